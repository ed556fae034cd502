/*
 * Holds the shared pieces of the test arenas: a help panel and a set of builders for light and
 * fog, ground, walls, rocks and the player's spider. The builders keep no state between calls;
 * each adds objects to the world it is given, and Sky also overwrites the world's rendering
 * settings. MountArena uses the whole set, while SkyArena takes Sky and the help panel. ArenaHelpC
 * makes its styles once and then redraws whatever its title and lines hold at that moment.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Movement.Riding;
using Silkfang.Game.Movement.Swimming;

namespace Silkfang.Game.Content.Arena;

/// <summary>Lines of help in a dark box in the top left corner of a test arena.</summary>
public sealed class ArenaHelpC : Component
{
    public string title = "";
    public string[] lines = [];
    GuiStyle? titleStyle, lineStyle, boxStyle;

    /// <summary>
    /// The styles are made here once because OnGui runs again for each drawing of the panel.
    /// </summary>
    protected override void Awake()
    {
        titleStyle = GuiStyle.Text(18, new Color(1f, 0.85f, 0.45f));
        titleStyle.fontStyle = FontStyle.Bold;
        lineStyle = GuiStyle.Text(15, new Color(0.95f, 0.95f, 0.9f));
        boxStyle = new GuiStyle { normal = new GuiStyleState { background = Texture.Solid("help box", new Color(0f, 0f, 0f, 0.55f)) } };
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        // 34 for the title and margins plus 20 a line: three lines give a height of 94, so the box
        // ends at 104 and the last line at 98. Long lines do not widen it.
        float h = 34 + lines.Length * 20;
        gui.Box(new Rect(10, 10, 640, h), "", boxStyle);
        gui.Label(new Rect(20, 14, 620, 24), title, titleStyle);
        for (int i = 0; i < lines.Length; i++) gui.Label(new Rect(20, 38 + i * 20, 620, 20), lines[i], lineStyle);
    }
}

/// <summary>The pieces the ride, water and sky arenas share: the look of the sky, ground and walls, and the spider.</summary>
internal static class RideArenaKit
{
    public static void Sky(World world, Color sky, Color fog, float fogStart, float fogEnd, Vector3 sunEuler, Color sunColor, float sunIntensity,
        out GameObject sun)
    {
        var rs = world.Rendering;
        rs.skyColor = sky;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = fog;
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
        // Ambient light is not a parameter; an arena that wants another must set it after this
        // call, as SkyArena does.
        rs.ambientLight = new Color(0.36f, 0.38f, 0.42f);
        sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = sunEuler;
        var light = sun.AddComponent<Light>();
        light.color = sunColor;
        light.intensity = sunIntensity;
    }

    /// <summary>A tiled field whose top is at <paramref name="top"/>.</summary>
    public static GameObject Field(World world, string name, Vector3 centre, Vector2 size, float top, Color a, Color b, float tile = 8f)
    {
        var ground = world.CreateObject(name);
        // The height comes from top alone; centre.Y is not used.
        ground.Transform.Position = new Vector3(centre.X, top, centre.Z);
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(size.X, 1f, size.Y);
        // The box is 1 thick and centred half a unit down, so its upper face lies exactly at top.
        // One collider spans the field, and the tiles below are there for looks.
        col.center = new Vector3(0, -0.5f, 0);
        // Rounds to a whole number of tiles, at least one, then stretches them to fill the field
        // exactly. A side of 25 with tile 8 gives 3 tiles of 8.33; MountArena's 60 with tile 10
        // gives 6 of 10.
        int nx = Math.Max(1, (int)MathF.Round(size.X / tile)), nz = Math.Max(1, (int)MathF.Round(size.Y / tile));
        float tx = size.X / nx, tz = size.Y / nz;
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var t = world.CreateObject("Turf");
                t.Transform.SetParent(ground.Transform, false);
                // Centres the grid on its parent: with 6 tiles of 10 the middles run from -25 to
                // 25, so the outer edges meet the collider at -30 and 30.
                t.Transform.LocalPosition = new Vector3((x - (nx - 1) * 0.5f) * tx, 0, (z - (nz - 1) * 0.5f) * tz);
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tx, 1, tz), (x + z) % 2 == 0 ? a : b);
            }
        return ground;
    }

    /// <summary>
    /// The walls are 1.5 thick and centred 0.75 beyond half, so their inner faces stand exactly at
    /// half. Those along X are 3 longer to close the corners: for half 30 they measure 63.
    /// </summary>
    public static void Walls(World world, float half, float height, Color stone)
    {
        (Vector3 pos, Vector3 size)[] walls =
        {
            (new Vector3(0, height / 2, half + 0.75f), new Vector3(half * 2 + 3, height, 1.5f)),
            (new Vector3(0, height / 2, -half - 0.75f), new Vector3(half * 2 + 3, height, 1.5f)),
            (new Vector3(half + 0.75f, height / 2, 0), new Vector3(1.5f, height, half * 2)),
            (new Vector3(-half - 0.75f, height / 2, 0), new Vector3(1.5f, height, half * 2)),
        };
        foreach (var (pos, size) in walls) Look.Solid(world, "Wall", pos, size, stone, tag: "Wall");
    }

    /// <summary>
    /// The given point is on the ground: the rock is 0.7 of size high and is raised by half of
    /// that, so its base rests there. The moss sits at 0.36 of size, just over the top face at
    /// 0.35.
    /// </summary>
    public static void Rock(World world, Vector3 at, float size, float yaw)
    {
        var r = Look.Solid(world, "Rock", at + new Vector3(0, size * 0.35f, 0), new Vector3(size, size * 0.7f, size * 0.8f), new Color(0.5f, 0.5f, 0.52f), yaw, tag: "Wall");
        Look.Part(r, "Moss", MeshShape.Box, new Vector3(size * 0.8f, 0.08f, size * 0.6f), new Color(0.3f, 0.5f, 0.25f), new Vector3(0, size * 0.36f, 0));
    }

    /// <summary>
    /// The spider hero with its follow camera, a look-out at chest height for mounts ("Press [F] to ride.") and
    /// the swimming controller, off until it dives.
    /// </summary>
    public static HeroParts Spider(World world, Vector3 at, float yaw)
    {
        var popup = AttackTemplates.Popup(world).Transform;
        HeroParts parts;
        // The hero, its mount look-out and its swimming parts are put together within one batch,
        // which closes before the parts are returned.
        using (world.Batch())
        {
            parts = Hero.Build(world, at, popup, null, null);
            var hero = parts.hero;
            hero.Transform.EulerAngles = new Vector3(0, yaw, 0);

            var lookout = Look.Pivot(hero, "RideLookout", new Vector3(0, 0.6f, 0.2f));
            var activator = lookout.AddComponent<MountActivatorC>();
            activator.checkDistance = 1.5f;
            activator.textStyle = PromptStyle();

            var swim = hero.AddComponent<UnderwaterControllerC>();
            swim.swimIdle = new AnimationClip("swim idle", 1.6f, PoseKind.Swim, WrapMode.Loop) { amplitude = 0.5f };
            swim.swimForward = new AnimationClip("swim", 0.7f, PoseKind.Swim, WrapMode.Loop);
            swim.swimRight = new AnimationClip("swim right", 0.8f, PoseKind.Swim, WrapMode.Loop);
            swim.swimLeft = new AnimationClip("swim left", 0.8f, PoseKind.Swim, WrapMode.Loop);
            swim.swimBack = new AnimationClip("swim back", 1f, PoseKind.Swim, WrapMode.Loop) { amplitude = 0.6f };
            swim.swimSpeed = 5f;
            // Switched off before the batch ends, so the swimming controller does not start out
            // competing with walking; other code has to enable it.
            swim.Enabled = false;
        }
        return parts;
    }

    public static GuiStyle PromptStyle()
    {
        var s = GuiStyle.Text(24, new Color(1f, 0.95f, 0.75f), TextAnchor.MiddleCenter);
        s.fontStyle = FontStyle.Bold;
        // Sets the background on the state GuiStyle.Text supplied, because putting a new state in
        // its place would lose what that one already holds.
        s.normal.background = Texture.Solid("ride prompt", new Color(0f, 0f, 0f, 0.5f));
        return s;
    }
}
