/*
 * Builds a test yard in code and puts a playable hero in it. Registering the scene stores a
 * builder; running it lays out the light and the blocks, assembles the hero inside one world
 * batch, then spawns the follow camera and points it and the minimap at the hero. The block sizes
 * are chosen against the hero's capsule limits, a 0.3 step and a 45 degree slope, so changing
 * either side changes what can be climbed. The shuttle and the help text run on their own once
 * created.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>Shuttles its object between its start and an offset, in physics steps (a ride for the hero).</summary>
public class ShuttlePlatformC : Component
{
    public Vector3 offset = new(8, 0, 0);
    /// <summary>
    /// Units per second along the offset; with the default offset of 8, one way takes 4 s. Zero or
    /// less stops the shuttling but not the turning.
    /// </summary>
    public float speed = 2f;
    public float yawPerSecond;

    Vector3 start;
    float along;
    float direction = 1f;

    /// <summary>
    /// The route is anchored where the object stands when Start runs, so it has to be placed before
    /// that.
    /// </summary>
    protected override void Start() => start = Transform.Position;

    protected override void FixedUpdate()
    {
        float length = offset.Length();
        float dt = World.Time.DeltaTime;
        // A zero offset has no direction, and dividing by its length below would give invalid
        // positions.
        if (length > 0 && speed > 0)
        {
            along += direction * speed * dt;
            // Overshoot is cut off at the end point: at 7.99 a step of 0.04 gives 8, and the next
            // step heads back.
            if (along >= length) { along = length; direction = -1f; }
            else if (along <= 0) { along = 0; direction = 1f; }
            // The position is computed from the start each time rather than added up, so rounding
            // errors do not make the route drift.
            Transform.Position = start + offset / length * along;
        }
        if (yawPerSecond != 0) Transform.Rotate(MathX.Up, yawPerSecond * dt, Space.World);
    }
}

/// <summary>The control hints of the movement arena.</summary>
public class MovementArenaHelpC : Component
{
    GuiStyle? style;

    protected override void Awake() => style = GuiStyle.Text(14, new Color(0.95f, 0.95f, 0.9f));

    protected override void OnGui()
    {
        World.Gui.Label(new Rect(16, 12, 700, 22),
            "WASD / left stick: move   mouse / right stick: look   wheel: zoom   Space: jump (twice in the air)", style);
        World.Gui.Label(new Rect(16, 32, 700, 22),
            "Shift + forward: sprint   double-tap a direction: roll   M: minimap", style);
    }
}

/// <summary>
/// A yard to walk the hero around: flat ground, a walkable and a too-steep ramp, low and high steps,
/// a tower with a ramp up for falls, a shuttling platform and "Wall" blocks the camera pulls in
/// before. The hero carries the motor, the input controller, the clip driver and the follow camera.
/// </summary>
public static class MovementArena
{
    public const string Name = "MovementArena";

    public static void Register(World world) => world.Scenes.Register(Name, w => Build(w));

    /// <summary>
    /// The collider and the mesh get the same size, so what is seen is what is hit.
    /// </summary>
    static GameObject Block(World world, string name, Vector3 center, Vector3 size, Color color, float pitch = 0, string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = center;
        go.Transform.Rotation = MathX.Euler(pitch, 0, 0);
        go.AddComponent<BoxCollider>().size = size;
        MeshRenderer.Add(go, MeshShape.Box, size, color);
        return go;
    }

    public static GameObject Build(World world)
    {
        var stone = new Color(0.55f, 0.55f, 0.6f);
        var grass = new Color(0.32f, 0.5f, 0.3f);
        var wall = new Color(0.45f, 0.35f, 0.3f);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<Light>().type = LightType.Directional;

        // Centred at -0.5 with height 1, so the surface lies at y = 0, the level the other heights
        // count from.
        Block(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), grass);
        // At 25 degrees it is below the slope limit of 45; the next ramp, at 60, is above it.
        Block(world, "GentleRamp", new Vector3(-12, 1.2f, 8), new Vector3(4, 1, 10), stone, pitch: -25f);
        Block(world, "SteepRamp", new Vector3(-20, 2.5f, 8), new Vector3(4, 1, 8), stone, pitch: -60f);
        // Its top is at 0.25, under the step offset of 0.3; HighStep's top, at 0.6, is over it.
        Block(world, "LowStep", new Vector3(8, 0.125f, 6), new Vector3(4, 0.25f, 4), stone);
        Block(world, "HighStep", new Vector3(14, 0.3f, 6), new Vector3(4, 0.6f, 4), stone);
        Block(world, "Tower", new Vector3(0, 3f, 20), new Vector3(6, 6, 6), stone);
        // The ramp's upper edge comes out at about y = 6.0 and z = 17.1, meeting the tower's top
        // edge at y = 6 and z = 17.
        Block(world, "TowerRamp", new Vector3(0, 2.62f, 12.1f), new Vector3(3, 0.5f, 12), stone, pitch: -32f);
        var ride = Block(world, "Shuttle", new Vector3(-10, 0f, -10), new Vector3(4, 0.5f, 4), new Color(0.7f, 0.6f, 0.3f));
        ride.AddComponent<ShuttlePlatformC>().yawPerSecond = 20f;
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f * MathX.Deg2Rad;
            // Step 0 gives (0, 2, 39.5) and step 1 gives (39.5, 2, 0). With a thickness of 1, the
            // outer faces end flush with the ground's edge at 40.
            var pos = new Vector3(MathF.Sin(a) * 39.5f, 2f, MathF.Cos(a) * 39.5f);
            var size = i % 2 == 0 ? new Vector3(80, 4, 1) : new Vector3(1, 4, 80);
            Block(world, "Wall" + i, pos, size, wall, tag: Tags.Wall);
        }
        Block(world, "Pillar", new Vector3(6, 2f, -6), new Vector3(1.5f, 4, 1.5f), wall, tag: Tags.Wall);

        GameObject hero;
        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            hero.Tag = Tags.Player;
            hero.Transform.Position = new Vector3(0, 0.1f, 0);
            MeshRenderer.Add(hero, MeshShape.Capsule, new Vector3(1, 2, 1), new Color(0.2f, 0.2f, 0.25f), new Vector3(0, 1, 0));
            hero.AddComponent<StatusC>();
            var pic = HeroMovementKit.AddTo(hero);
            pic.dodgeRollSetting.canDodgeRoll = true;
            pic.doubleJump = true;
            pic.fallingDamage.enable = true;
            pic.staminaGauge = Texture.Solid("stamina gauge", new Color(1f, 0.85f, 0.2f));
            pic.staminaBorder = Texture.Solid("stamina border", new Color(0.1f, 0.1f, 0.1f, 0.8f));
            hero.AddComponent<Animation>();
            var clips = hero.AddComponent<PlayerAnimationC>();
            clips.idle = AnimationClip.Idle();
            clips.run = AnimationClip.Run();
            clips.right = AnimationClip.Run("right");
            clips.left = AnimationClip.Run("left");
            clips.back = AnimationClip.Walk("back");
            clips.jump = AnimationClip.Jump();
            clips.walk = AnimationClip.Walk();
            clips.Run2 = AnimationClip.Run("Run2");
            // The first AnimFunc therefore replaces run, left and right with Run2 and back with
            // walk.
            clips.isRunning = true;
            world.CreateObject("Help").AddComponent<MovementArenaHelpC>();
        }

        // No AttackTriggerC is added to this hero here, so the camera is spawned by hand.
        var cam = world.Instantiate(FollowCameraBuilder.BuildTemplate(world), hero.Transform.Position, Quaternion.Identity);
        cam.GetComponent<ARPGcameraC>()!.target = hero.Transform;
        MinimapOnOffC.AssignTarget(world, hero);
        return hero;
    }
}
