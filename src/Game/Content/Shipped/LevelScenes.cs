/*
 * Builds the two playable scenes in code, the meadow and the grove. Each build method applies a
 * mood, calls Common for what both scenes share, lays ground, walls and scenery, then fills
 * inactive variant objects with a sun, a mood and monsters. It ends by giving the controller two
 * parallel arrays, start poses and variants, indexed by the level argument, so one scene can hold
 * several levels. The small components at the end do the run-time work: SceneMood sets the
 * atmosphere when its variant is enabled, HideAfter closes banners, and GuideFlight leads the hero
 * through the grove.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Level;
using static Silkfang.Game.Content.LevelData.UiKit;

namespace Silkfang.Game.Content.Shipped;

/// <summary>What every level scene holds: controller, HUD, hero, monster templates.</summary>
public sealed class LevelBase
{
    public AnimalGameController controller = null!;
    public LevelHud hud = null!;
    public HeroParts hero = null!;
    public MonsterKit monsters = null!;
    public HeroHud gauges = null!;
    public PlayControls controls = null!;
    /// <summary>
    /// One popup transform passed to both the hero and the monster builders, so it must exist
    /// before either runs.
    /// </summary>
    public Transform popup = null!;
}

/// <summary>
/// The two level scenes. The meadow holds Level 1 (day: three beetles) and Level 2 (dusk: a mixed pack,
/// then a second wave); the grove holds Level 3 (follow the firefly past the guards and the Stag King to
/// the captive spider).
/// </summary>
public static class LevelScenes
{
    /// <summary>
    /// Half the side of the square play area: walls stand 1 beyond it and the ground reaches 3
    /// beyond.
    /// </summary>
    public const float MeadowHalf = 30f;

    public static readonly string[] HelpLines =
    [
        "WASD move   mouse look   click bite   right-click guard   1/Q web   2/F venom (aim, click)   C dodge   Shift sprint   Space jump   Esc pause   H help",
        "Gamepad: move left stick   look right stick   bite X   guard B   web Y   venom LB   dodge RB   jump A   pause Start",
    ];

    // ------------------------------------------------------------------ shared furniture

    static LevelBase Common(World world, string sceneName, Vector3 heroAt)
    {
        // The order matters: the controller comes first because the HUD buttons target it, then
        // the HUD because the hero needs its health bar and slider, then the hero because the
        // gauges and controls read its parts. The caller still has to fill the controller's Levels
        // and PlayerPositions.
        var b = new LevelBase();
        // The scale belongs to the world, not to the scene, so it is reset in case the previous
        // level left it changed.
        world.Time.TimeScale = 1f;
        world.CreateObject("Ads Hub").AddComponent<Allads>();

        var gc = world.CreateObject("GameController");
        var ctl = gc.AddComponent<AnimalGameController>();
        b.controller = ctl;
        var click = Sounds.Source(gc, Sounds.Click, 0.8f);
        var jingles = gc.AddComponent<AudioSource>();
        jingles.playOnAwake = false;
        b.hud = LevelHudBuilder.Build(world, ctl, sceneName, click);
        // The follow camera draws the map in the top right corner: the HUD's map panel only frames it, and the
        // pause button sits below it.
        var mapImage = b.hud.minimap.GetComponent<UiImage>();
        // Alpha 0 hides only the image; the object stays, as the controller holds it as MapC.
        if (mapImage is not null) mapImage.color = new Color(0f, 0f, 0f, 0f);
        // The score sits right of its label instead of on top of it.
        foreach (var score in new[] { b.hud.successScore, b.hud.failScore })
        {
            var r = score.GameObject.GetComponent<UiRect>();
            // The label spans -170 to 30 around the centre; at 120 and 160 wide the score spans 40
            // to 200, which clears it.
            if (r is not null) r.anchoredPosition = new Vector2(120, -20);
        }
        var pauseRect = b.hud.pauseButton.GameObject.GetComponent<UiRect>();
        if (pauseRect is not null) pauseRect.anchoredPosition = new Vector2(-26, 286);

        b.popup = AttackTemplates.Popup(world).Transform;
        b.hero = Hero.Build(world, heroAt, b.popup, b.hud.heroHealthFill, b.hud.heroHealthSlider);
        ctl._player = b.hero.hero;
        b.monsters = Monsters.Build(world, b.popup);

        // Gauges and lines beside the builder's health bar.
        var hudRoot = b.hud.hud.GameObject;
        var gauges = gc.AddComponent<HeroHud>();
        gauges.hero = b.hero.status;
        gauges.moves = b.hero.input;
        gauges.attacks = b.hero.attack;
        gauges.healthText = Text(hudRoot, "HealthText", "HP", TopLeft, new Vector2(330, 18), new Vector2(200, 28), fontSize: 18, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        gauges.manaFill = Bar(hudRoot, "HeroManaFill", TopLeft, new Vector2(20, 70), new Vector2(300, 16), new Color(0.25f, 0.45f, 0.95f));
        gauges.manaText = Text(hudRoot, "ManaText", "MP", TopLeft, new Vector2(330, 64), new Vector2(200, 26), fontSize: 16, align: TextAnchor.MiddleLeft);
        gauges.staminaFill = Bar(hudRoot, "HeroStaminaFill", TopLeft, new Vector2(20, 94), new Vector2(300, 16), new Color(0.95f, 0.8f, 0.2f));
        gauges.staminaText = Text(hudRoot, "StaminaText", "SP", TopLeft, new Vector2(330, 88), new Vector2(200, 26), fontSize: 16, align: TextAnchor.MiddleLeft);
        // Stacks under the stamina bar, which ends at 110; the box runs from 120 to 182 and holds
        // two lines of text.
        var objBox = Box(hudRoot, "ObjectiveBox", TopLeft, new Vector2(20, 120), new Vector2(560, 62), new Color(0f, 0f, 0f, 0.45f));
        gauges.objectiveText = Text(objBox.GameObject, "ObjectiveText", "", TopLeft, new Vector2(10, 4), new Vector2(545, 28), fontSize: 20, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        gauges.skillText = Text(objBox.GameObject, "SkillText", "", TopLeft, new Vector2(10, 32), new Vector2(545, 26), fontSize: 16, align: TextAnchor.MiddleLeft);
        b.gauges = gauges;

        var help = Box(hudRoot, "HelpPanel", BottomCentre, new Vector2(-40, -12), new Vector2(1040, 58), new Color(0f, 0f, 0f, 0.55f)).GameObject;
        Text(help, "HelpKeys", HelpLines[0], TopCentre, new Vector2(0, 4), new Vector2(1030, 24), fontSize: 15);
        Text(help, "HelpPad", HelpLines[1], TopCentre, new Vector2(0, 30), new Vector2(1030, 24), fontSize: 15).color = new Color(0.8f, 0.85f, 0.9f);

        var controls = gc.AddComponent<PlayControls>();
        controls.controller = ctl;
        controls.attacks = b.hero.attack;
        controls.moves = b.hero.input;
        controls.nextButton = b.hud.nextButton;
        controls.successMenuButton = b.hud.successMenuButton;
        controls.retryButton = b.hud.retryButton;
        controls.failMenuButton = b.hud.failMenuButton;
        controls.resumeButton = b.hud.resumeButton;
        controls.quitButton = b.hud.quitButton;
        controls.jingles = jingles;
        controls.helpPanel = help;
        // Rooted at the panels canvas, so one navigation component covers the success, failure and
        // pause panels.
        var panelKeys = gc.AddComponent<MenuNavigation>();
        panelKeys.root = b.hud.panels.GameObject;
        controls.navigation = panelKeys;
        b.controls = controls;
        // Wired here and not in LevelHudBuilder because PlayControls did not exist when the HUD
        // was made.
        b.hud.webClick.onClick.Add(UiAction.Call(controls, nameof(PlayControls.WebShot)));
        return b;
    }

    static Transform StartPose(World world, string name, Vector3 at, float yaw)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go.Transform;
    }

    /// <summary>
    /// Variants start inactive so that building several levels into one scene does not start any of
    /// them; the controller gets them through Levels.
    /// </summary>
    static GameObject Variant(World world, string name)
    {
        var v = world.CreateObject(name);
        v.SetActive(false);
        return v;
    }

    static GameObject Sun(World world, GameObject parent, Vector3 euler, Color color, float intensity)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.SetParent(parent.Transform, false);
        sun.Transform.EulerAngles = euler;
        var light = sun.AddComponent<Light>();
        light.color = color;
        light.intensity = intensity;
        return sun;
    }

    static void Ground(World world, float halfX, float halfZ, Color a, Color c, float tile = 10f)
    {
        var ground = world.CreateObject("Ground");
        // One collider carries the whole floor; its top is at y 0, since the centre is at -0.1 and
        // the height 0.2. The extra 6 gives a margin of 3 on each side.
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(halfX * 2 + 6, 0.2f, halfZ * 2 + 6);
        col.center = new Vector3(0, -0.1f, 0);
        // Rounded up so the tiles cover the collider: the meadow's 66 over 10 gives 7 tiles, or
        // 70; the grove's 38 and 102 give 4 and 11.
        int nx = (int)MathF.Ceiling((halfX * 2 + 6) / tile), nz = (int)MathF.Ceiling((halfZ * 2 + 6) / tile);
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var t = world.CreateObject("Turf");
                t.Transform.SetParent(ground.Transform, false);
                // Centres the grid on the origin: with 7 tiles the centres run from (0 - 3) * 10 =
                // -30 to 30.
                t.Transform.LocalPosition = new Vector3((x - (nx - 1) * 0.5f) * tile, 0, (z - (nz - 1) * 0.5f) * tile);
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile), (x + z) % 2 == 0 ? a : c);
            }
    }

    static void Walls(World world, float halfX, float halfZ, Color stone, float height = 2.2f)
    {
        (Vector3 pos, Vector3 size)[] walls =
        {
            (new Vector3(0, height / 2, halfZ + 1), new Vector3(halfX * 2 + 4, height, 1.5f)),
            (new Vector3(0, height / 2, -halfZ - 1), new Vector3(halfX * 2 + 4, height, 1.5f)),
            (new Vector3(halfX + 1, height / 2, 0), new Vector3(1.5f, height, halfZ * 2 + 2)),
            (new Vector3(-halfX - 1, height / 2, 0), new Vector3(1.5f, height, halfZ * 2 + 2)),
        };
        // Centres lie 1 beyond the half size and the walls are 1.5 thick, so the inner faces stand
        // 0.25 outside it: 30.25 for the meadow. The side walls run 1 past the half length and
        // meet the end walls, which closes the corners.
        foreach (var (pos, size) in walls) Look.Solid(world, "Wall", pos, size, stone, tag: "Wall");
    }

    static void Rock(World world, float x, float z, float size, float yaw)
    {
        var r = Look.Solid(world, "Rock", new Vector3(x, size * 0.35f, z), new Vector3(size, size * 0.7f, size * 0.8f), new Color(0.5f, 0.5f, 0.52f), yaw, tag: "Wall");
        Look.Part(r, "Moss", MeshShape.Box, new Vector3(size * 0.8f, 0.08f, size * 0.6f), new Color(0.3f, 0.5f, 0.25f), new Vector3(0, size * 0.36f, 0));
    }

    static void Mushroom(World world, float x, float z, float scale, Color cap, bool turning = false)
    {
        var m = world.CreateObject("Mushroom");
        m.Transform.Position = new Vector3(x, 0, z);
        Look.Part(m, "Stalk", MeshShape.Cylinder, new Vector3(0.35f, 1.2f, 0.35f) * scale, new Color(0.92f, 0.88f, 0.78f), new Vector3(0, 0.6f * scale, 0));
        var c = Look.Part(m, "Cap", MeshShape.Sphere, new Vector3(1.5f, 0.7f, 1.5f) * scale, cap, new Vector3(0, 1.25f * scale, 0));
        for (int i = 0; i < 4; i++)
        {
            // Steps of 1.6 radians, about 92 degrees, spread the four spots round the cap. They
            // are parented to the cap, so they turn with it.
            float a = i * 1.6f;
            Look.Part(c, "Spot", MeshShape.Sphere, new Vector3(0.18f), new Color(1f, 1f, 0.95f), new Vector3(MathF.Cos(a) * 0.5f, 0.22f, MathF.Sin(a) * 0.5f));
        }
        // The capsule covers the stalk from the ground up to 1.4 times the scale, and the box
        // added after it covers the cap from 1.0 to 1.6.
        var col = m.AddComponent<CapsuleCollider>();
        col.radius = 0.25f * scale;
        col.height = 1.4f * scale;
        col.center = new Vector3(0, 0.7f * scale, 0);
        // The cap is solid above the spider's head: the follow camera pulls in before it instead of looking
        // through a wall of red, and shots stop on it.
        m.Tag = "Wall";
        var capCol = m.AddComponent<BoxCollider>();
        capCol.size = new Vector3(1.5f, 0.6f, 1.5f) * scale;
        capCol.center = new Vector3(0, 1.3f * scale, 0);
        // Only the cap's transform is handed over, so the stalk and both colliders stay put.
        if (turning) m.AddComponent<GroundRotate>().localTransform = c.Transform;
    }

    static void Flowers(World world, float x, float z, int seed)
    {
        // A fixed seed puts the flowers in the same places on each build. Each flower draws x, z
        // and then a petal, so an extra draw in the loop would shift everything after it.
        // Positions stay within 1.5 of the given point on each axis.
        var rng = new Random(seed);
        Color[] petals = [new(1f, 0.85f, 0.2f), new(0.95f, 0.4f, 0.6f), new(0.9f, 0.9f, 1f), new(0.6f, 0.5f, 1f)];
        for (int i = 0; i < 6; i++)
        {
            var f = world.CreateObject("Flower");
            f.Transform.Position = new Vector3(x + (float)rng.NextDouble() * 3f - 1.5f, 0, z + (float)rng.NextDouble() * 3f - 1.5f);
            Look.Part(f, "Stem", MeshShape.Cylinder, new Vector3(0.04f, 0.5f, 0.04f), new Color(0.2f, 0.5f, 0.2f), new Vector3(0, 0.25f, 0));
            Look.Part(f, "Bloom", MeshShape.Sphere, new Vector3(0.22f, 0.1f, 0.22f), petals[rng.Next(petals.Length)], new Vector3(0, 0.52f, 0));
        }
    }

    static void Tree(World world, float x, float z, float scale)
    {
        var t = world.CreateObject("Tree");
        t.Tag = "Wall";
        t.Transform.Position = new Vector3(x, 0, z);
        Look.Part(t, "Trunk", MeshShape.Cylinder, new Vector3(0.8f, 4f, 0.8f) * scale, new Color(0.4f, 0.27f, 0.15f), new Vector3(0, 2f * scale, 0));
        Look.Part(t, "Crown", MeshShape.Cone, new Vector3(4f, 4.5f, 4f) * scale, new Color(0.14f, 0.38f, 0.18f), new Vector3(0, 5.2f * scale, 0));
        Look.Part(t, "Crown top", MeshShape.Cone, new Vector3(3f, 3.5f, 3f) * scale, new Color(0.18f, 0.45f, 0.2f), new Vector3(0, 7f * scale, 0));
        var col = t.AddComponent<CapsuleCollider>();
        col.radius = 0.45f * scale;
        col.height = 8f * scale;
        col.center = new Vector3(0, 4f * scale, 0);
    }

    static void Mood(GameObject variant, Color sky, Color fog, Color ambient, float fogStart, float fogEnd)
    {
        // The variant is inactive while these fields are set, so when it is enabled SceneMood
        // applies these values and not its defaults.
        var m = variant.AddComponent<SceneMood>();
        m.sky = sky; m.fogColor = fog; m.ambient = ambient; m.fogStart = fogStart; m.fogEnd = fogEnd;
    }

    // ------------------------------------------------------------------ the meadow

    public static void BuildMeadow(World world)
    {
        // Gives the scene the day mood from the start; a variant's own SceneMood overwrites it
        // when enabled, which is what turns the meadow to dusk in Level 2.
        SceneMood.Apply(world, new Color(0.45f, 0.65f, 0.9f), new Color(0.7f, 0.8f, 0.88f), new Color(0.38f, 0.4f, 0.42f), 30f, 95f);

        var b = Common(world, LevelCatalog.MeadowScene, new Vector3(0, 0, -22f));
        var ctl = b.controller;
        Ground(world, MeadowHalf, MeadowHalf, new Color(0.36f, 0.56f, 0.27f), new Color(0.4f, 0.6f, 0.3f));
        Walls(world, MeadowHalf, MeadowHalf, new Color(0.55f, 0.5f, 0.44f));

        // A dirt path from the start up the middle, a pond, rocks, mushrooms and flowers to steer by.
        for (int i = 0; i < 8; i++)
        {
            var p = world.CreateObject("Path");
            // Eight pieces from z -24 to 18, swaying up to 2 sideways; y 0.01 lifts them off the
            // turf, which lies at 0.
            p.Transform.Position = new Vector3(MathF.Sin(i * 0.7f) * 2f, 0.01f, -24f + i * 6f);
            MeshRenderer.Add(p, MeshShape.Cylinder, new Vector3(4f, 0.02f, 6f), new Color(0.55f, 0.45f, 0.3f));
        }
        var pond = world.CreateObject("Pond");
        pond.Transform.Position = new Vector3(-15f, 0.02f, 12f);
        MeshRenderer.Add(pond, MeshShape.Cylinder, new Vector3(9f, 0.03f, 7f), new Color(0.25f, 0.5f, 0.75f));
        var pondWall = Look.Pivot(pond, "Reeds", Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            // Ten reeds, 36 degrees apart, on an ellipse of 4.6 by 3.6, just outside half the
            // pond's 9 by 7.
            float a = i * MathF.Tau / 10f;
            Look.Part(pondWall, "Reed", MeshShape.Cylinder, new Vector3(0.08f, 1.4f, 0.08f), new Color(0.35f, 0.55f, 0.2f), new Vector3(MathF.Cos(a) * 4.6f, 0.7f, MathF.Sin(a) * 3.6f));
        }
        var pondCol = pond.AddComponent<CapsuleCollider>();
        pondCol.radius = 3.3f;
        pondCol.height = 8f;
        Rock(world, 14f, -10f, 2.2f, 20f);
        Rock(world, 17f, -7f, 1.4f, 70f);
        Rock(world, -20f, -15f, 2.6f, -15f);
        Rock(world, 20f, 18f, 3f, 35f);
        Rock(world, -6f, 24f, 2f, 10f);
        Mushroom(world, 8f, 6f, 1.4f, new Color(0.85f, 0.15f, 0.12f), turning: true);
        Mushroom(world, -9f, -6f, 1.1f, new Color(0.9f, 0.55f, 0.15f));
        Mushroom(world, 22f, 4f, 1.8f, new Color(0.8f, 0.2f, 0.5f));
        Mushroom(world, -22f, 22f, 1.6f, new Color(0.85f, 0.15f, 0.12f));
        Flowers(world, -4f, -14f, 1);
        Flowers(world, 10f, -18f, 2);
        Flowers(world, 12f, 16f, 3);
        Flowers(world, -16f, 0f, 4);
        Flowers(world, 3f, 20f, 5);
        for (int i = 0; i < 6; i++) Tree(world, -26f + i * 10.4f, 27f, 1f);

        // Level 1: a sunny morning and three beetles.
        var day = Variant(world, "Variant_0");
        Sun(world, day, new Vector3(50f, -30f, 0f), new Color(1f, 0.96f, 0.86f), 0.95f);
        Mood(day, new Color(0.45f, 0.65f, 0.9f), new Color(0.7f, 0.8f, 0.88f), new Color(0.38f, 0.4f, 0.42f), 30f, 95f);
        var lm0 = day.AddComponent<LevelManager>();
        lm0.TotalTargets = 3;
        lm0.TimeDelayEvent = 2f;
        var hint0 = Banner(b, "Hint_0", "Defeat 3 beetles!");
        lm0.StartFunc.Add(UiAction.SetActive(hint0, true));
        Monsters.Place(world, b.monsters.beetle, day, -6f, -8f, 160f);
        Monsters.Place(world, b.monsters.beetle, day, 7f, 0f, 200f);
        Monsters.Place(world, b.monsters.beetle, day, -2f, 12f, 180f);

        // Level 2: dusk, a mixed pack, and a second wave that flies in after eight seconds.
        var dusk = Variant(world, "Variant_1");
        Sun(world, dusk, new Vector3(18f, 60f, 0f), new Color(1f, 0.62f, 0.4f), 0.85f);
        Mood(dusk, new Color(0.55f, 0.38f, 0.45f), new Color(0.45f, 0.33f, 0.4f), new Color(0.3f, 0.26f, 0.34f), 22f, 75f);
        var lm1 = dusk.AddComponent<LevelManager>();
        lm1.TotalTargets = 6;
        lm1.TimeDelayEvent = 8f;
        Monsters.Place(world, b.monsters.beetle, dusk, -5f, -6f, 170f);
        Monsters.Place(world, b.monsters.beetle, dusk, 6f, -2f, 190f);
        Monsters.Place(world, b.monsters.wasp, dusk, 0f, 6f, 180f);
        Monsters.Place(world, b.monsters.spitter, dusk, 12f, 10f, 200f);
        // Has an active switch of its own: enabling the dusk variant leaves the wave off until
        // StartFunc turns it on.
        var wave = world.CreateObject("Wave2");
        wave.Transform.SetParent(dusk.Transform, false);
        Monsters.Place(world, b.monsters.wasp, wave, -14f, 20f, 150f);
        Monsters.Place(world, b.monsters.wasp, wave, 14f, 20f, 210f);
        Monsters.Place(world, b.monsters.beetle, wave, 0f, 22f, 180f);
        wave.SetActive(false);
        var hint1 = Banner(b, "Hint_1", "Second wave! Wasps from the trees!");
        lm1.StartFunc.Add(UiAction.SetActive(wave, true));
        lm1.StartFunc.Add(UiAction.SetActive(hint1, true));

        // Entry 0 is for Level 1 and entry 1 for Level 2; {0} and {1} are format slots for the
        // counts.
        b.gauges.killObjectiveByLevel = ["Beetles defeated: {0} / {1}", "Monsters defeated: {0} / {1}"];

        // Same index as Levels below, and both poses match the point where Common placed the hero.
        ctl.PlayerPositions = [StartPose(world, "Start_0", new Vector3(0, 0, -22f), 0f), StartPose(world, "Start_1", new Vector3(0, 0, -22f), 0f)];
        ctl.Levels = [day, dusk];
    }

    /// <summary>A centred announcement that shows for a few seconds when activated.</summary>
    static GameObject Banner(LevelBase b, string name, string text)
    {
        // Lives on the HUD canvas at order 0, so result panels cover it. It is switched off after
        // HideAfter is added, and each later activation restarts the countdown in
        // HideAfter.OnEnable.
        var root = b.hud.hud.GameObject;
        var box = Box(root, name, Centre, new Vector2(0, -150), new Vector2(640, 64), new Color(0f, 0f, 0f, 0.55f));
        Text(box.GameObject, name + " Text", text, Centre, Vector2.Zero, new Vector2(620, 60), fontSize: 30, style: FontStyle.Bold).color = new Color(1f, 0.92f, 0.6f);
        box.GameObject.AddComponent<HideAfter>().seconds = 4f;
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    // ------------------------------------------------------------------ the grove

    public const float GroveHalfX = 16f, GroveHalfZ = 48f;
    /// <summary>
    /// The captive, its web, the camera and the sparkles are all placed relative to this point, so
    /// moving it moves them together; the last waypoint of the firefly is separate and has to be
    /// moved by hand.
    /// </summary>
    public static readonly Vector3 CaptiveAt = new(0, 0, 40f);

    public static void BuildGrove(World world)
    {
        // Must come before the variant is built: the Mood call below reads these colours back from
        // the world's rendering settings.
        SceneMood.Apply(world, new Color(0.36f, 0.46f, 0.44f), new Color(0.42f, 0.5f, 0.46f), new Color(0.34f, 0.38f, 0.36f), 14f, 60f);
        var rs = world.Rendering;

        var b = Common(world, LevelCatalog.GroveScene, new Vector3(0, 0, -42f));
        var ctl = b.controller;
        Ground(world, GroveHalfX, GroveHalfZ, new Color(0.26f, 0.4f, 0.24f), new Color(0.3f, 0.44f, 0.26f));
        Walls(world, GroveHalfX, GroveHalfZ, new Color(0.4f, 0.36f, 0.32f), 3f);

        // Trees line a winding path from the south end to the captive's web at the north end.
        for (int i = 0; i < 9; i++)
        {
            // The left row sits at z -40 to 40 and alternates x -13 and -11; the right row is 4
            // further north and cycles through 13, 12 and 11, so the trees do not line up.
            float z = -40f + i * 10f;
            Tree(world, -13f + (i % 2) * 2f, z, 1.1f);
            Tree(world, 13f - (i % 3), z + 4f, 1.0f);
        }
        Tree(world, -5f, -18f, 0.9f);
        Tree(world, 6f, 2f, 0.9f);
        Tree(world, -4f, 20f, 0.8f);
        for (int i = 0; i < 14; i++)
        {
            var p = world.CreateObject("Path");
            // Fourteen pieces from z -44 to 40.5, swaying up to 4 sideways, end at the captive.
            p.Transform.Position = new Vector3(MathF.Sin(i * 0.55f) * 4f, 0.01f, -44f + i * 6.5f);
            MeshRenderer.Add(p, MeshShape.Cylinder, new Vector3(3.5f, 0.02f, 6.5f), new Color(0.45f, 0.37f, 0.26f));
        }
        Rock(world, 8f, -30f, 2f, 10f);
        Rock(world, -8f, -4f, 2.4f, 40f);
        Rock(world, 9f, 14f, 1.8f, -20f);
        Mushroom(world, -9f, -34f, 1.2f, new Color(0.6f, 0.3f, 0.8f), turning: true);
        Mushroom(world, 10f, -12f, 1.5f, new Color(0.3f, 0.6f, 0.9f));
        Mushroom(world, -10f, 28f, 1.3f, new Color(0.6f, 0.3f, 0.8f));

        var rescue = Variant(world, "Variant_2");
        Sun(world, rescue, new Vector3(55f, 20f, 0f), new Color(0.9f, 1f, 0.9f), 0.8f);
        Mood(rescue, rs.skyColor, rs.fogColor, rs.ambientLight, 14f, 60f);

        // The captive: a pale spider bound in a web between two posts.
        var captive = world.CreateObject("CaptiveSpider");
        captive.Transform.SetParent(rescue.Transform, false);
        captive.Transform.Position = CaptiveAt;
        captive.Transform.EulerAngles = new Vector3(0, 180, 0);
        Hero.BuildModel(captive, out var cLegs, out var cRest, 0.9f, new Color(0.75f, 0.7f, 0.8f), new Color(0.5f, 0.8f, 1f));
        var struggle = captive.AddComponent<SpiderLegs>();
        struggle.legs = cLegs;
        struggle.restEuler = cRest;
        var web = world.CreateObject("Web");
        web.Transform.SetParent(rescue.Transform, false);
        web.Transform.Position = CaptiveAt + new Vector3(0, 0, 1.5f);
        // Six full-width strands through the centre, 30 degrees apart, look like twelve spokes.
        for (int i = 0; i < 6; i++)
            Look.Part(web, "Strand", MeshShape.Box, new Vector3(6f, 0.05f, 0.05f), new Color(0.95f, 0.95f, 1f, 0.8f), new Vector3(0, 1.6f, 0), new Vector3(0, 0, i * 30f), unlit: true);
        for (int r = 1; r <= 3; r++)
            for (int i = 0; i < 12; i++)
            {
                // Twelve segments per ring, 30 degrees apart and turned a further 90 to lie along
                // the circle. The chord is about 0.518 times r, so a length of 0.55 times r makes
                // neighbours overlap slightly.
                float a = i * MathF.Tau / 12f;
                Look.Part(web, "Ring", MeshShape.Box, new Vector3(r * 0.55f, 0.04f, 0.04f), new Color(0.95f, 0.95f, 1f, 0.7f),
                    new Vector3(MathF.Cos(a) * r, 1.6f + MathF.Sin(a) * r, 0), new Vector3(0, 0, a * 180f / MathF.PI + 90f), unlit: true);
            }
        // Posts at 3.2 stand just outside the strands, which reach 3 to each side. They are built
        // in world coordinates first, so they are parented with true to keep that pose.
        Look.Solid(world, "Web post", CaptiveAt + new Vector3(-3.2f, 1.8f, 1.5f), new Vector3(0.4f, 3.6f, 0.4f), new Color(0.4f, 0.3f, 0.2f)).Transform.SetParent(rescue.Transform, true);
        Look.Solid(world, "Web post", CaptiveAt + new Vector3(3.2f, 1.8f, 1.5f), new Vector3(0.4f, 3.6f, 0.4f), new Color(0.4f, 0.3f, 0.2f)).Transform.SetParent(rescue.Transform, true);

        var allyCam = world.CreateObject("AllyCam");
        allyCam.Tag = "MainCamera";
        allyCam.Transform.SetParent(rescue.Transform, false);
        allyCam.Transform.Position = CaptiveAt + new Vector3(4.5f, 3f, -7f);
        allyCam.Transform.LookAt(CaptiveAt + new Vector3(0, 1f, 0));
        allyCam.AddComponent<Camera>().fieldOfView = 50f;
        // Starts off, since it carries the MainCamera tag beside the follow camera that draws
        // play; AllyDist receives it as AllyCamera.
        allyCam.SetActive(false);

        var sparkles = world.CreateObject("RescueSparkles");
        sparkles.Transform.SetParent(rescue.Transform, false);
        sparkles.Transform.Position = CaptiveAt + new Vector3(0, 1.5f, 0);
        var burst = sparkles.AddComponent<ParticleBurst>();
        burst.color = new Color(1f, 0.95f, 0.5f);
        burst.count = 60;
        burst.radius = 3f;
        burst.duration = 2f;
        burst.loop = true;
        sparkles.SetActive(false);

        var ally = rescue.AddComponent<AllyDist>();
        ally.Spider = b.hero.hero.Transform;
        ally.Ally_Spider = captive.Transform;
        // The firefly's last waypoint is 6 short of the captive along z, so the hero has to walk
        // on past it to get this close.
        ally.StopDist = 3.5f;
        ally.AllyCamera = allyCam;
        ally.AllyParticales = sparkles;

        // The firefly guide flies the path ahead and waits while the hero lags.
        var fly = world.CreateObject("Firefly");
        fly.Transform.SetParent(rescue.Transform, false);
        // Starts 4 ahead of the hero, who stands at z -42, so it is within the guide's waiting
        // distance at once.
        fly.Transform.Position = new Vector3(0, 1.8f, -38f);
        Look.Part(fly, "Glow", MeshShape.Sphere, new Vector3(0.35f), new Color(1f, 1f, 0.45f), Vector3.Zero, unlit: true);
        Look.Part(fly, "Halo", MeshShape.Sphere, new Vector3(0.8f), new Color(1f, 1f, 0.5f, 0.25f), Vector3.Zero, unlit: true);
        var glow = fly.AddComponent<Light>();
        glow.type = LightType.Point;
        glow.color = new Color(1f, 0.95f, 0.5f);
        glow.range = 6f;
        glow.intensity = 1.2f;
        var guide = fly.AddComponent<GuideFlight>();
        guide.waypoints = [new(0, 1.8f, -30f), new(3f, 1.8f, -14f), new(-3f, 2f, 2f), new(3f, 2f, 18f), new(0, 2f, 34f)];
        guide.speed = 3f;
        guide.hero = b.hero.hero.Transform;
        fly.AddComponent<PlayerAhead>();

        Monsters.Place(world, b.monsters.beetle, rescue, -4f, -22f, 180f);
        Monsters.Place(world, b.monsters.beetle, rescue, 5f, -6f, 180f);
        Monsters.Place(world, b.monsters.wasp, rescue, -3f, 8f, 180f);
        Monsters.Place(world, b.monsters.spitter, rescue, 7f, 20f, 200f);
        Monsters.Place(world, b.monsters.boss, rescue, -7f, 31f, 120f);
        b.gauges.plainObjective = "Follow the firefly and free the captive spider";

        ctl.PlayerPositions = [null, null, StartPose(world, "Start_2", new Vector3(0, 0, -42f), 0f)];
        ctl.Levels = [null, null, rescue];
    }
}

/// <summary>Sets the sky, fog and ambient light of its level variant when the variant starts.</summary>
public sealed class SceneMood : Component
{
    public Color sky, fogColor, ambient;
    public float fogStart = 20f, fogEnd = 80f;

    /// <summary>
    /// Runs when the variant is switched on; the settings are the world's, so the last mood applied
    /// wins.
    /// </summary>
    protected override void OnEnable() => Apply(World, sky, fogColor, ambient, fogStart, fogEnd);

    /// <summary>Linear fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/> in the fog colour, with the sky and ambient light.</summary>
    public static void Apply(World world, Color sky, Color fogColor, Color ambient, float fogStart, float fogEnd)
    {
        var rs = world.Rendering;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.skyColor = sky;
        rs.fogColor = fogColor;
        rs.ambientLight = ambient;
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
    }
}

/// <summary>Hides its object a few seconds after it is shown (announcements).</summary>
public sealed class HideAfter : Component
{
    public float seconds = 4f;
    float shownAt;

    protected override void OnEnable() => shownAt = World.Time.GameTimeF;

    protected override void Update()
    {
        // Shown at 10 with seconds 4, the object goes off in the first update at 14 or later.
        // Being off, it gets no more updates until it is shown again.
        if (World.Time.GameTimeF - shownAt >= seconds) GameObject.SetActive(false);
    }
}

/// <summary>
/// The guide's flight: from waypoint to waypoint along the path, bobbing; holds at each until the hero comes
/// within a few metres, so the guide always stays in sight ahead. <see cref="PlayerAhead"/> stops it when the
/// hero is far behind.
/// </summary>
public sealed class GuideFlight : Component, IGuidePatrol
{
    public Vector3[] waypoints = [];
    public float speed = 3f;
    /// <summary>
    /// Distance in three dimensions, height included; beyond it the guide stops wherever it is, not
    /// only at waypoints.
    /// </summary>
    public float waitForHero = 9f;
    public Transform? hero;
    /// <summary>
    /// Index of the waypoint being flown to; Update raises it by one at a time and stops at the
    /// last.
    /// </summary>
    public int next;
    /// <summary>
    /// Seconds still to hold, settable from outside; Update counts it down and does not move the
    /// guide until it is used up.
    /// </summary>
    public float idleDuration { get; set; }

    /// <summary>
    /// The list set in code goes in as the argument and the result replaces it, so later reads see
    /// whatever DesignerData.List returned.
    /// </summary>
    protected override void Awake() => waypoints = DesignerData.List(this, waypoints, nameof(waypoints));

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        float dt = World.Time.DeltaTime;
        // The frame that uses up the wait still returns, so flight resumes in the next one.
        if (idleDuration > 0f) { idleDuration = MathF.Max(0f, idleDuration - dt); return; }
        // Min keeps the index valid if next is set too high from outside. Vector3 is a value type,
        // so changing goal.Y for the bob leaves the stored waypoint alone.
        var goal = waypoints[Math.Min(next, waypoints.Length - 1)];
        // Bobs 0.25 up and down about every 2.5 seconds (2 pi / 2.5).
        goal.Y += MathF.Sin(World.Time.GameTimeF * 2.5f) * 0.25f;
        var p = Transform.Position;
        // Wait until the hero has caught up before flying on.
        if (hero is not null && hero && Vector3.Distance(hero.Position, p) > waitForHero) return;
        // Moves at most speed * dt, for example 3 * 0.02 = 0.06 per frame, and does not overshoot
        // the goal.
        Transform.Position = MathX.MoveTowards(p, goal, speed * dt);
        // Arrival within 0.4 is enough, measured to the bobbing goal. At the last waypoint next
        // stays put, so the guide keeps hovering there.
        if (Vector3.Distance(Transform.Position, goal) < 0.4f && next < waypoints.Length - 1) next++;
    }
}
