/*
 * Builds the dragonfly the player flies and beats its wings. Build first makes two projectile
 * templates, a dart and a net, then inside one world batch assembles the root object: status,
 * body, four wing pivots, rider, animation clips, flight controller and sound. It hands back the
 * root for the camera and course, and the controller for the buttons. WingBeatC then runs by
 * itself each frame, reading the controller's boost flag from the same object. The order of the
 * wings array and of the melee array is a contract with the code that reads them.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Core;
using Silkfang.Game.Movement.Flying;

namespace Silkfang.Game.Content.Arena;

/// <summary>Beats wing pivots up and down about their long axis, front and hind pairs half a beat apart; faster when boosting.</summary>
public sealed class WingBeatC : Component
{
    /// <summary>
    /// Order matters: even entries are on the +X side and odd ones on -X, entries 0 and 1 are the
    /// front pair and later ones the hind pair. Null entries are skipped.
    /// </summary>
    public Transform?[] wings = [];
    /// <summary>Beats per second.</summary>
    public float rate = 7f;
    public float boostRate = 11f;
    /// <summary>Half the stroke, in degrees.</summary>
    public float stroke = 28f;

    /// <summary>
    /// Stays null when the object has no such controller; the wings then beat at the plain rate.
    /// </summary>
    MyEagelController? pilot;
    /// <summary>
    /// Beat angle in radians, summed frame by frame.
    /// </summary>
    float phase;

    protected override void Awake() => pilot = GetComponent<MyEagelController>();

    protected override void LateUpdate()
    {
        float r = pilot is not null && pilot.isSpeedUp ? boostRate : rate;
        // Adding to the phase, rather than multiplying total time by the rate, lets the rate
        // change in mid-beat without the wings jumping.
        phase += World.Time.DeltaTime * r * MathF.Tau;
        // Takes off 150 whole turns, about 942.5 radians, so the sine is unchanged (1000 becomes
        // about 57.5) while the float stays small enough to keep its precision.
        if (phase > 1000f) phase -= MathF.Tau * 150f;
        for (int i = 0; i < wings.Length; i++)
        {
            var w = wings[i];
            if (w is null || !w) continue;
            int side = i % 2 == 0 ? 1 : -1;
            bool hind = i >= 2;
            // The hind pair runs a quarter turn ahead: at phase 0 the front wings are at
            // mid-stroke while the hind ones are at their full 28 degrees.
            float a = MathF.Sin(phase + (hind ? MathF.PI * 0.5f : 0f)) * stroke;
            // Multiplying by side mirrors the angles, so both wings of a pair rise together. The
            // added 6 shifts the stroke, giving -22 to 34 degrees at the default setting. Front
            // and hind pairs are swept in opposite directions about Y.
            w.LocalRotation = MathX.Euler(0, hind ? -8f * side : 6f * side, side * (a + 6f));
        }
    }
}

/// <summary>
/// The dragonfly the spider flies on: a slim blue body with a long banded tail, great green eyes and two pairs
/// of glassy wings, with the spider perched on its back. It is the hero of the sky course: it flies by its
/// own steering and buttons (booster, sting, web) and looses its stings from the point before its head.
/// </summary>
internal static class Dragonfly
{
    public const string Name = "Dragonfly";

    static readonly Color Body = new(0.12f, 0.42f, 0.62f);
    static readonly Color Band = new(0.15f, 0.7f, 0.75f);
    static readonly Color Eye = new(0.35f, 0.85f, 0.45f);
    static readonly Color WingColor = new(0.85f, 0.95f, 1f, 0.38f);

    /// <summary>
    /// What the caller needs after building. Both fields are filled before Build returns, which is
    /// why they may start as null!.
    /// </summary>
    public sealed class Parts
    {
        public GameObject root = null!;
        public MyEagelController pilot = null!;
    }

    public static Parts Build(World world, Vector3 at, float yaw, Transform popup)
    {
        var p = new Parts();
        var sting = Sting(world, popup);
        var net = Net(world, popup);
        using (world.Batch())
        {
            var root = world.CreateObject(Name);
            // SkyCourseC looks for this tag when it has no live flyer of its own.
            root.Tag = Tags.Player;
            root.Transform.Position = at;
            root.Transform.EulerAngles = new Vector3(0, yaw, 0);
            p.root = root;

            var st = root.AddComponent<StatusC>();
            st.characterName = "Dragonfly";
            st.maxHealth = 120f;
            st.health = 120;
            st.atk = 8;
            st.matk = 8;

            var model = Look.Pivot(root, "Model", Vector3.Zero);
            Look.Part(model, "Thorax", MeshShape.Sphere, new Vector3(0.55f, 0.5f, 0.8f), Body, new Vector3(0, 0, 0.1f));
            var head = Look.Part(model, "Head", MeshShape.Sphere, new Vector3(0.42f, 0.36f, 0.36f), Body, new Vector3(0, 0.02f, 0.62f));
            for (int side = -1; side <= 1; side += 2)
                Look.Part(head, "Compound eye", MeshShape.Sphere, new Vector3(0.3f, 0.32f, 0.3f), Eye, new Vector3(0.15f * side, 0.06f, 0.08f));
            // Seven segments run from z -0.45 to -2.43 and shrink from 0.26 to 0.128. The step of
            // 0.33 is shorter than a segment's length of 0.4, so they overlap into one tail, and
            // each sits 0.02 higher than the last.
            for (int i = 0; i < 7; i++)
            {
                float z = -0.45f - i * 0.33f;
                float r = 0.26f - i * 0.022f;
                Look.Part(model, "Tail segment", MeshShape.Sphere, new Vector3(r, r, 0.4f), i % 2 == 0 ? Body : Band, new Vector3(0, 0.02f * i, z));
            }
            Look.Part(model, "Tail tip", MeshShape.Cone, new Vector3(0.1f, 0.25f, 0.1f), Band, new Vector3(0, 0.15f, -2.85f), new Vector3(-90, 0, 0));
            for (int i = 0; i < 3; i++)
                for (int side = -1; side <= 1; side += 2)
                    Look.Part(model, "Leg", MeshShape.Box, new Vector3(0.04f, 0.35f, 0.04f), new Color(0.1f, 0.12f, 0.15f),
                        new Vector3(0.16f * side, -0.32f, 0.3f - i * 0.2f), new Vector3(20f - i * 20f, 0, side * 20f));

            var wings = new Transform?[4];
            for (int pair = 0; pair < 2; pair++)
                for (int s = 0; s < 2; s++)
                {
                    int side = s == 0 ? 1 : -1;
                    // The pivot sits at the wing's root and the blade hangs 0.98 out from it. With
                    // a half-length of 0.95 the blade begins just beside the pivot, so turning the
                    // pivot flaps the wing from the body, not about its middle.
                    var pivot = Look.Pivot(model, "Wing", new Vector3(0.12f * side, 0.22f, pair == 0 ? 0.28f : -0.05f));
                    var wing = Look.Part(pivot, "Wing blade", MeshShape.Box, new Vector3(1.9f, 0.02f, pair == 0 ? 0.42f : 0.48f), WingColor,
                        new Vector3(0.98f * side, 0, 0), unlit: true);
                    wing.GetComponent<MeshRenderer>()!.castShadows = false;
                    Look.Part(pivot, "Wing vein", MeshShape.Box, new Vector3(1.85f, 0.03f, 0.03f), new Color(0.25f, 0.35f, 0.45f, 0.8f),
                        new Vector3(0.98f * side, 0.01f, 0.1f));
                    // This index gives front +X, front -X, hind +X, hind -X, the order from which
                    // WingBeatC works out side and pair. For example pair 1, s 1 lands in slot 3:
                    // odd, so -X, and 2 or more, so hind.
                    wings[pair * 2 + s] = pivot.Transform;
                }

            // The spider rides on its back, between the wings.
            var rider = Look.Pivot(model, "Spider rider", new Vector3(0, 0.2f, -0.05f));
            Hero.BuildModel(rider, out _, out _, 0.42f);

            // Hangs from the root and not from the model, and at z 1.3 lies well ahead of the
            // head, whose centre is at 0.62.
            var point = Look.Pivot(root, "AttackPoint", new Vector3(0, 0, 1.3f));

            var anim = root.AddComponent<Animation>();
            var pilot = root.AddComponent<MyEagelController>();
            pilot.idle = new AnimationClip("hover", 1.4f, PoseKind.Fly, WrapMode.Loop) { amplitude = 0.8f };
            pilot.Walk = new AnimationClip("fly", 0.9f, PoseKind.Fly, WrapMode.Loop) { amplitude = 0.5f };
            pilot.Run = new AnimationClip("dash", 0.5f, PoseKind.Fly, WrapMode.Loop) { amplitude = 1.3f };
            pilot.WalkBack = new AnimationClip("back off", 1.2f, PoseKind.Fly, WrapMode.Loop) { amplitude = 0.4f };
            pilot.Attack1 = AnimationClip.Attack("sting", 0.8f);
            pilot.Attack2 = new AnimationClip("spin web", 0.8f, PoseKind.Cast, WrapMode.Once);
            foreach (var c in new[] { pilot.idle, pilot.Walk, pilot.Run, pilot.WalkBack, pilot.Attack1, pilot.Attack2 }) anim.AddClip(c);
            anim.clip = pilot.idle;
            // The positions are used as numbers elsewhere: the Dart button passes 0 and the Net
            // button 1, and SkyKeysC compares newMelee with the same two values. Reorder them
            // together.
            pilot.melee = [sting, net];
            pilot.AttackPoint = point.Transform;
            // The same 8s are given to StatusC above as separate literals, so a change here does
            // not reach the status.
            pilot.str = 8;
            pilot.matk = 8;
            pilot.walkSpeed = 7f;
            pilot.RunSpeed = 16f;
            p.pilot = pilot;

            root.AddComponent<WingBeatC>().wings = wings;
            var buzz = Sounds.Source(root, AudioClip.Noise("wing buzz", 0.4f, 0.08f, seed: 9), 0.25f);
            buzz.loop = true;
            buzz.playOnAwake = true;
        }
        return p;
    }

    /// <summary>A quick golden dart loosed straight ahead.</summary>
    static GameObject Sting(World world, Transform popup)
    {
        var go = world.CreateTemplate("Sting dart");
        var c = go.AddComponent<BulletStatusC>();
        c.damage = 10;
        c.damageMax = 14;
        c.Popup = popup;
        c.hitEffect = AttackTemplates.HitSpark(world, "Sting spark", 0.3f);
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.45f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        // A quarter turn about X lays the cone along the line of flight instead of leaving it
        // upright.
        Look.Part(go, "Dart", MeshShape.Cone, new Vector3(0.18f, 0.7f, 0.18f), new Color(1f, 0.8f, 0.25f), Vector3.Zero, new Vector3(90, 0, 0), unlit: true);
        var glow = go.AddComponent<Light>();
        glow.type = LightType.Point;
        glow.color = new Color(1f, 0.8f, 0.3f);
        glow.range = 3f;
        glow.intensity = 1.2f;
        var mover = go.AddComponent<BulletShotC>();
        mover.Speed = 34f;
        mover.duration = 1.4f;
        Sounds.Source(go, Sounds.Swing3, 0.4f).playOnAwake = true;
        return go;
    }

    /// <summary>A slow silk net that holds what it catches.</summary>
    static GameObject Net(World world, Transform popup)
    {
        // Starts from the shared web shot and overrides its damage, spark, reach and speed;
        // whatever is not set here stays as WebShot made it.
        var go = AttackTemplates.WebShot(world, popup);
        var c = go.GetComponent<BulletStatusC>()!;
        c.damage = 6;
        c.damageMax = 9;
        c.hitEffect = AttackTemplates.HitSpark(world, "Net splat", 0.5f);
        var col = go.GetComponent<SphereCollider>();
        // The collider and the mover are adjusted if present, whereas BulletStatusC above is
        // required.
        if (col is not null) col.radius = 0.9f;
        var mover = go.GetComponent<BulletShotC>();
        if (mover is not null) { mover.Speed = 18f; mover.duration = 2f; }
        Look.Part(go, "Net", MeshShape.Sphere, new Vector3(1.3f, 1.3f, 0.2f), new Color(1f, 1f, 1f, 0.45f), Vector3.Zero, unlit: true);
        Sounds.Source(go, Sounds.WebCast, 0.4f).playOnAwake = true;
        return go;
    }
}
