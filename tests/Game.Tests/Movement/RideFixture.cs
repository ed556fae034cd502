/*
 * Builds a small world in code, with a hero, a follow camera and an optional floor, so that
 * movement tests need no scene file. The constructor wires the hero's components and keeps them in
 * public fields, which tests read and change directly. Time advances only through Step, and the
 * other stepping helpers and Tap go through it, so durations come out as whole frames of Dt.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>
/// A hero as the game builds one (capsule, motor, input controller, status, attack controller, clip
/// driver, a disabled swimming controller and a ride look-out at chest height) with a follow camera,
/// on a floor, stepped in fixed frames.
/// </summary>
public sealed class RideFixture
{
    /// <summary>
    /// Fifty frames make a second. Tests multiply frame counts by this to get seconds.
    /// </summary>
    public const float Dt = 0.02f;

    public readonly World world = new();
    public readonly ScriptedInput input;
    public GameObject hero = null!;
    public CharacterMotorC motor = null!;
    public PlayerInputControllerC pic = null!;
    public PlayerAnimationC clips = null!;
    public AttackTriggerC atk = null!;
    public UnderwaterControllerC swim = null!;
    public MountActivatorC activator = null!;
    public Animation anim = null!;
    public ARPGcameraC cam = null!;

    public readonly AnimationClip swimIdle = new("swimIdle", 1f, PoseKind.Swim, WrapMode.Loop);
    public readonly AnimationClip swimForward = new("swimForward", 1f, PoseKind.Swim, WrapMode.Loop);

    public RideFixture(Vector3 heroFeet, float floorTop = 0f, bool floor = true)
    {
        input = world.Input.UseScripted();
        // The box is 1 thick and centred half a unit below floorTop, so its upper face lies
        // exactly at floorTop.
        if (floor) Box("Floor", new Vector3(0, floorTop - 0.5f, 0), new Vector3(200, 1, 200));
        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            hero.Tag = "Player";
            hero.Transform.Position = heroFeet;
            var cc = hero.AddComponent<CharacterController>();
            cc.height = 2f;
            cc.radius = 0.5f;
            // Half the height of 2, so the capsule's bottom is at the object's own position and
            // heroFeet really is where the feet are.
            cc.center = new Vector3(0, 1, 0);
            hero.AddComponent<StatusC>();
            anim = hero.AddComponent<Animation>();
            motor = hero.AddComponent<CharacterMotorC>();
            pic = hero.AddComponent<PlayerInputControllerC>();
            clips = hero.AddComponent<PlayerAnimationC>();
            clips.idle = AnimationClip.Idle();
            clips.walk = AnimationClip.Walk();
            clips.Run2 = AnimationClip.Run("Run2");
            clips.jump = AnimationClip.Jump();
            swim = hero.AddComponent<UnderwaterControllerC>();
            swim.swimIdle = swimIdle;
            swim.swimForward = swimForward;
            // Switched off inside the batch, so the hero starts out on foot.
            swim.Enabled = false;
            var lookout = world.CreateObject("RideLookout");
            lookout.Transform.SetParent(hero.Transform, false);
            // Local to the hero, so the look-out turns and moves along with it.
            lookout.Transform.LocalPosition = new Vector3(0, 1f, 0);
            activator = lookout.AddComponent<MountActivatorC>();
            atk = hero.AddComponent<AttackTriggerC>();
        }
        var camObj = world.CreateObject("Camera");
        camObj.Tag = "MainCamera";
        cam = camObj.AddComponent<ARPGcameraC>();
        // Tests compare this target with the hero or the steed to see who has the camera.
        cam.target = hero.Transform;
    }

    public GameObject Box(string name, Vector3 centre, Vector3 size, string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>
    /// Rounds because the float quotient can fall just under a whole number, where a plain cast
    /// would lose a frame. 0.3 seconds gives 15 frames.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until the condition holds; the frames taken, or -1 after <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> done, int max = 1500)
    {
        for (int i = 1; i <= max; i++)
        {
            // Steps before it checks, so a condition that already holds still costs one frame and
            // returns 1. The default limit of 1500 frames is 30 seconds.
            Step();
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(string key)
    {
        input.Tap(key);
        Step();
    }

    public Vector3 HeroPos => hero.Transform.Position;
    public IReadOnlyList<string> Log => world.Log.Lines;
}
