/*
 * Assembles a rideable beetle from primitive shapes and animates its legs, shell and feelers in
 * code. Build creates the object tree, then hands the leg pivots, their rest angles, the shell and
 * the feelers to the gait component, and the seat, clips and step sound to the mount controller.
 * Each late update the gait works out ground speed from the change in position, so it needs no
 * link to the motor. That speed drives two values, phase and stride, which the legs and shell
 * share. Both classes rely on the same array order for legs and feelers.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Core;
using Silkfang.Game.Movement;
using Silkfang.Game.Movement.Riding;

namespace Silkfang.Game.Content.Arena;

/// <summary>
/// The steed's walk: six legs in two alternating tripods (front and back on one side with the middle leg of
/// the other), slow heavy strides, and a shell that rolls from side to side and dips with each step. Standing,
/// the legs settle and only the feelers twitch.
/// </summary>
public sealed class BeetleGaitC : Component
{
    /// <summary>
    /// Two entries per pair, front pair first, with the +X leg at the even index. The gait derives
    /// side and pair from the index, so the order must hold. Unset entries are skipped.
    /// </summary>
    public Transform?[] legs = [];
    /// <summary>
    /// Angles in degrees, matched to legs by index. A leg without an entry rests at zero.
    /// </summary>
    public Vector3[] restEuler = [];
    public Transform? shell;
    public Transform?[] feelers = [];
    public float swing = 26f;
    public float lift = 18f;
    /// <summary>
    /// Full phase cycles per metre, so one cycle covers about 2.2 metres, in which both tripods
    /// step once.
    /// </summary>
    public float stepsPerMetre = 0.45f;
    /// <summary>
    /// Speed at which the stride reaches its full size; faster movement only quickens the steps.
    /// </summary>
    public float fullStrideSpeed = 6f;
    public float sway = 4f;
    public float dip = 0.06f;

    /// <summary>
    /// Phase is the running step angle in radians; stride, from 0 to 1, scales how far the legs and
    /// shell move.
    /// </summary>
    public float phase;
    public float stride;
    Vector3 lastPosition, shellRest;
    bool hasLast;

    protected override void Start()
    {
        // The bob is added to this resting position each frame, so it is read once, before any bob
        // is applied.
        if (shell is not null && shell) shellRest = shell.LocalPosition;
    }

    /// <summary>
    /// Forgets the old position, so a move made while disabled is not read as a burst of speed on
    /// the first frame back.
    /// </summary>
    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        var p = Transform.Position;
        float speed = 0f;
        if (hasLast && dt > 0f)
        {
            var d = p - lastPosition;
            // Height is ignored, so falling or being lifted does not make the legs run.
            d.Y = 0;
            speed = d.Length() / dt;
            // Phase accumulates, so a single infinite or NaN speed would spoil every later frame.
            if (!float.IsFinite(speed)) speed = 0f;
        }
        lastPosition = p;
        hasLast = true;

        // Stride changes by at most 4 per second, taking a quarter of a second from standing to
        // full. At 3 metres per second the target is 0.5. The floor of 0.01 avoids dividing by
        // zero.
        stride = MathX.MoveTowards(stride, MathX.Clamp01(speed / MathF.Max(0.01f, fullStrideSpeed)), dt * 4f);
        // The constant 0.8 keeps phase moving when the steed stands, which drives the slow bob of
        // the shell; the legs stay still because stride is then 0.
        phase += dt * (speed * stepsPerMetre * MathF.Tau + 0.8f);
        // Keeps the number small enough for float precision. 150 whole turns leave the sines
        // unchanged, and the 0.7 factor in the idle bob turns them into 105 whole turns, so that
        // does not jump either.
        if (phase > 1000f) phase -= MathF.Tau * 150f;

        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg is null || !leg) continue;
            // Legs 0, 3 and 4 come out as the first tripod and 1, 2 and 5 as the second, half a
            // cycle later.
            int side = i % 2 == 0 ? 1 : -1;
            int pair = i / 2;
            // Tripods: front-right, middle-left, back-right step together, then the other three.
            bool first = ((pair + (side > 0 ? 0 : 1)) % 2) == 0;
            float legPhase = phase + (first ? 0f : MathF.PI);
            float s = MathF.Sin(legPhase);
            // Cosine is positive while the sine rises, so the leg is raised during one sweep of
            // its swing and stays down on the return.
            float up = MathF.Max(0f, MathF.Cos(legPhase));
            var rest = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            // Written from the rest pose each frame, so errors do not build up. Multiplying the
            // lift by side raises the legs on both sides instead of lowering one.
            leg.LocalRotation = MathX.Euler(rest.X, rest.Y + s * swing * stride, rest.Z + side * up * lift * stride);
        }

        if (shell is not null && shell)
        {
            float roll = MathF.Sin(phase) * sway * stride;
            // The first term dips the shell twice per cycle, once for each tripod, by up to 0.06
            // at full stride. The second fades in as the steed slows and moves it by at most
            // 0.012.
            float bob = -MathF.Abs(MathF.Sin(phase)) * dip * stride + (1f - stride) * 0.012f * MathF.Sin(phase * 0.7f);
            shell.LocalRotation = MathX.Euler(0, 0, roll);
            shell.LocalPosition = shellRest + new Vector3(0, bob, 0);
        }
        float t = (float)World.Time.GameTime;
        for (int i = 0; i < feelers.Length; i++)
        {
            var f = feelers[i];
            if (f is null || !f) continue;
            int side = i == 0 ? 1 : -1;
            // Each feeler swings about its own side's base yaw, between 17 and 33 degrees outward.
            // The unequal rates and the offset by index keep the pair from moving in step.
            f.LocalRotation = MathX.Euler(-35f + 6f * MathF.Sin(t * 3.1f + i), side * 25f + 8f * MathF.Sin(t * 2.3f + i * 1.7f), 0);
        }
    }
}

/// <summary>
/// A rideable beetle made of primitives: a bronze-green domed shell split down the back, a horned head with
/// feelers, six jointed legs and a saddle. It carries the spider at a heavy trot.
/// </summary>
internal static class BeetleSteed
{
    public const string Name = "Beetle Steed";

    static readonly Color ShellColor = new(0.22f, 0.36f, 0.2f);
    static readonly Color ShellSheen = new(0.45f, 0.58f, 0.3f);
    static readonly Color Chitin = new(0.12f, 0.14f, 0.1f);
    static readonly Color Leather = new(0.45f, 0.28f, 0.14f);
    static readonly Color Cloth = new(0.7f, 0.16f, 0.14f);

    public static readonly AudioClip Step = AudioClip.Sweep("beetle step", 140f, 55f, 0.16f, 0.35f, Waveform.Square);

    /// <summary>Builds the steed standing at <paramref name="at"/>, turned to <paramref name="yaw"/>; for the rider the clips of getting on, riding and getting off.</summary>
    public static MountControllerC Build(World world, Vector3 at, float yaw)
    {
        // Declared outside the batch so that it can be returned once the batch has closed.
        MountControllerC ctl;
        using (world.Batch())
        {
            var root = world.CreateObject(Name);
            root.Tag = Tags.Mount;
            root.Transform.Position = at;
            root.Transform.EulerAngles = new Vector3(0, yaw, 0);

            var cc = root.AddComponent<CharacterController>();
            cc.radius = 0.95f;
            cc.height = 1.6f;
            cc.center = new Vector3(0, 0.8f, 0);
            cc.stepOffset = 0.4f;
            cc.slopeLimit = 45f;
            var motor = root.AddComponent<CharacterMotorC>();
            motor.movement.maxGroundAcceleration = 18f;
            motor.movement.maxBackwardsSpeed = 9f;

            var anim = root.AddComponent<Animation>();
            // Kept in locals because the same clip objects go to the steed's Animation and to the
            // mount controller's set further down.
            var idle = new AnimationClip("steed idle", 2.4f, PoseKind.Idle, WrapMode.Loop) { amplitude = 0.6f };
            var walk = new AnimationClip("steed trot", 0.9f, PoseKind.Walk, WrapMode.Loop) { amplitude = 0.5f };
            anim.AddClip(idle);
            anim.AddClip(walk);
            anim.clip = idle;
            var steps = root.AddComponent<AudioSource>();
            steps.playOnAwake = false;
            steps.volume = 0.35f;

            var body = Look.Pivot(root, "Body", new Vector3(0, 0.55f, 0));
            // Saddle and head hang from the shell and follow its roll and bob. The legs hang from
            // the body instead, so that motion does not drag the feet.
            var shell = Look.Pivot(body, "Shell", Vector3.Zero);
            Look.Part(shell, "Belly", MeshShape.Sphere, new Vector3(1.55f, 0.55f, 2.1f), Chitin, new Vector3(0, 0.05f, -0.1f));
            Look.Part(shell, "Left wing case", MeshShape.Sphere, new Vector3(0.85f, 0.8f, 2.0f), ShellColor, new Vector3(0.37f, 0.32f, -0.25f));
            Look.Part(shell, "Right wing case", MeshShape.Sphere, new Vector3(0.85f, 0.8f, 2.0f), ShellColor, new Vector3(-0.37f, 0.32f, -0.25f));
            Look.Part(shell, "Seam", MeshShape.Box, new Vector3(0.05f, 0.06f, 1.9f), Chitin, new Vector3(0, 0.71f, -0.25f));
            Look.Part(shell, "Sheen", MeshShape.Sphere, new Vector3(0.35f, 0.12f, 0.8f), ShellSheen, new Vector3(0.42f, 0.66f, -0.05f));
            Look.Part(shell, "Sheen 2", MeshShape.Sphere, new Vector3(0.35f, 0.12f, 0.8f), ShellSheen, new Vector3(-0.42f, 0.66f, -0.05f));
            var thorax = Look.Part(shell, "Pronotum", MeshShape.Sphere, new Vector3(1.1f, 0.62f, 0.75f), ShellColor, new Vector3(0, 0.28f, 0.82f));
            var head = Look.Part(thorax, "Head", MeshShape.Sphere, new Vector3(0.62f, 0.42f, 0.5f), Chitin, new Vector3(0, -0.08f, 0.48f));
            Look.Part(head, "Horn", MeshShape.Cone, new Vector3(0.16f, 0.7f, 0.16f), ShellSheen, new Vector3(0, 0.22f, 0.2f), new Vector3(-55, 0, 0));
            for (int side = -1; side <= 1; side += 2)
                Look.Part(head, "Eye", MeshShape.Sphere, new Vector3(0.12f), new Color(0.95f, 0.75f, 0.2f), new Vector3(0.22f * side, 0.06f, 0.15f), unlit: true);
            var feelers = new Transform?[2];
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? 1 : -1;
                // The pivot is at the feeler's base and the stalk is shifted forward by half its
                // length, so twitching turns it about the head. Index 0 is the +X one, as the gait
                // expects.
                var pivot = Look.Pivot(head, "Feeler", new Vector3(0.12f * side, 0.12f, 0.22f));
                Look.Part(pivot, "Feeler stalk", MeshShape.Box, new Vector3(0.04f, 0.04f, 0.55f), Chitin, new Vector3(0, 0, 0.27f));
                Look.Part(pivot, "Feeler club", MeshShape.Sphere, new Vector3(0.1f), Chitin, new Vector3(0, 0, 0.55f));
                feelers[s] = pivot.Transform;
            }

            // The saddle on the back, with its cloth hanging down both flanks.
            Look.Part(shell, "Saddle", MeshShape.Box, new Vector3(0.75f, 0.12f, 0.8f), Leather, new Vector3(0, 0.76f, -0.05f));
            Look.Part(shell, "Saddle cloth", MeshShape.Box, new Vector3(1.25f, 0.04f, 0.6f), Cloth, new Vector3(0, 0.72f, -0.05f));
            Look.Part(shell, "Pommel", MeshShape.Cylinder, new Vector3(0.12f, 0.22f, 0.12f), Leather, new Vector3(0, 0.88f, 0.32f));

            var legs = new Transform?[6];
            var rest = new Vector3[6];
            for (int pair = 0; pair < 3; pair++)
                for (int s = 0; s < 2; s++)
                {
                    int side = s == 0 ? 1 : -1;
                    int i = pair * 2 + s;
                    // Gives 50, 0 and -50 degrees from the front pair to the back on the +X side,
                    // mirrored on the other.
                    float legYaw = side * (50f - pair * 50f);
                    rest[i] = new Vector3(0, legYaw, 0);
                    // The pivot starts at the same angles the gait receives as rest, so the legs
                    // do not jump when it first runs.
                    var pivot = Look.Pivot(body, "Leg" + i, new Vector3(0.55f * side, -0.05f, 0.55f - pair * 0.55f), rest[i]);
                    var upper = Look.Pivot(pivot, "Upper", Vector3.Zero, new Vector3(0, 0, side * 20f));
                    Look.Part(upper, "Femur", MeshShape.Box, new Vector3(0.6f, 0.13f, 0.13f), Chitin, new Vector3(0.3f * side, 0, 0));
                    // The thigh rises 20 degrees and the knee bends 70 back, leaving the shin 50
                    // below level. From a hip at 0.5 the knee is near 0.7 and the claw, 0.92 along
                    // the shin, comes down to about 0.
                    var knee = Look.Pivot(upper, "Knee", new Vector3(0.58f * side, 0, 0), new Vector3(0, 0, side * -70f));
                    Look.Part(knee, "Tibia", MeshShape.Box, new Vector3(0.9f, 0.1f, 0.1f), Chitin, new Vector3(0.45f * side, 0, 0));
                    Look.Part(knee, "Claw", MeshShape.Cone, new Vector3(0.1f, 0.16f, 0.1f), ShellSheen, new Vector3(0.92f * side, -0.02f, 0), new Vector3(0, 0, side * 90f));
                    legs[i] = pivot.Transform;
                }

            var gait = root.AddComponent<BeetleGaitC>();
            gait.legs = legs;
            gait.restEuler = rest;
            gait.shell = shell.Transform;
            gait.feelers = feelers;

            // Both points hang from the root, so the rider's seat does not roll with the shell.
            // The get-off point is 2.1 to the side, clear of the controller's radius of 0.95.
            var seat = Look.Pivot(root, "Saddle point", new Vector3(0, 1.08f, -0.1f));
            var getOff = Look.Pivot(root, "Get-off point", new Vector3(2.1f, 0.05f, -0.1f));

            ctl = root.AddComponent<MountControllerC>();
            ctl.mainModel = root;
            ctl.runSpeed = 9f;
            ctl.getOnPosition = seat.Transform;
            ctl.getOffPosition = getOff.Transform;
            ctl.mountPoint = seat.Transform;
            ctl.walkingSound = Step;
            ctl.legacyAnimationSet = new MountLegacyC
            {
                idleAnimation = idle,
                movingAnimation = walk,
                getOnAnimation = new AnimationClip("climb on", 0.6f, PoseKind.Jump, WrapMode.Once),
                ridingAnimation = new AnimationClip("ride", 0.9f, PoseKind.Ride, WrapMode.Loop),
                getOffAnimation = new AnimationClip("climb off", 0.5f, PoseKind.Land, WrapMode.Once),
            };
        }
        return ctl;
    }
}
