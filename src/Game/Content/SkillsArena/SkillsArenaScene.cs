/*
 * Builds a walled practice yard in code and runs the small components that keep it going. Register
 * ties two scene names to the same Build, which makes the yard, the hero, the window components
 * for the chosen style, the screen buttons, the beetle spawner and the retry watcher, and returns
 * the main pieces in Parts. From then on the components work by themselves: ArenaSpawner refills
 * empty spawn points, ArenaRetry reloads the active scene once the hero is gone, WindowPadKeys
 * drives the window manager, and SkillsArenaHelp draws the key hints. ScreenIcons computes the
 * button pictures pixel by pixel.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Content;

/// <summary>
/// A walled yard to try the spider's skills, the skill tree, the status windows and the HUD: beetles keep
/// coming back to fight, and a dead spider is back after a moment. "SkillsArena" plays with the retained
/// windows of the window manager, "SkillsArenaClassic" with the classic immediate-mode windows.
/// </summary>
public static class SkillsArenaScene
{
    public const string Name = "SkillsArena";
    public const string ClassicName = "SkillsArenaClassic";
    /// <summary>
    /// Half the yard's inner size. The walls are centred at Half + 1 and are 1.5 thick, so their
    /// inner faces lie at 20.25; spawn points and rocks have to stay inside that.
    /// </summary>
    public const float Half = 20f;

    public static void Register(World world)
    {
        // Both names share one builder and differ only in the flag. ArenaRetry reloads by the
        // active scene's name, so a retry comes back in the same window style.
        world.Scenes.Register(Name, w => Build(w, classic: false));
        world.Scenes.Register(ClassicName, w => Build(w, classic: true));
    }

    /// <summary>What the scene built, for tests.</summary>
    public sealed class Parts
    {
        public HeroParts hero = null!;
        public SkillWindowC skills = null!;
        /// <summary>
        /// Set only with the retained windows; it stays null in the classic scene.
        /// </summary>
        public UiMasterC? windows;
        public SpiderSkills.Catalogue catalogue = null!;
    }

    /// <summary>
    /// The classic flag is applied in several places below: the skill list, the quest log, the
    /// status window and the branch that adds either the classic bars or the window manager. They
    /// must agree, or two styles would be mixed on one hero.
    /// </summary>
    public static Parts Build(World world, bool classic)
    {
        // The scene before may have been left with time stopped, so the scale is set back before
        // anything runs.
        world.Time.TimeScale = 1f;
        var rs = world.Rendering;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        // With linear fog between 30 and 90, something 60 away is half hidden: (60 - 30) / (90 -
        // 30) = 0.5.
        rs.fogStartDistance = 30f;
        rs.fogEndDistance = 90f;
        rs.fogColor = new Color(0.62f, 0.66f, 0.78f);
        rs.skyColor = new Color(0.4f, 0.52f, 0.78f);
        rs.ambientLight = new Color(0.38f, 0.38f, 0.44f);
        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 0.95f;

        Yard(world);
        // Made before the skills, the hero and the monsters because all three are handed this same
        // popup template.
        var popup = AttackTemplates.Popup(world).Transform;
        var catalogue = SpiderSkills.Build(world, popup);
        var hero = Hero.Build(world, new Vector3(0, 0, -10f), popup, null, null);
        var parts = new Parts { hero = hero, catalogue = catalogue };
        var go = hero.hero;
        var st = hero.status;
        // The yard plays with its own numbers, not the upgrades bought in the menu.
        world.DestroyImmediate(hero.power);
        st.atk = 8;
        st.def = 4;
        st.level = 2;
        st.statusPoint = 5;
        st.skillPoint = 2;
        st.maxExp = 120;

        var list = go.AddComponent<SkillWindowC>();
        list.database = catalogue.database;
        // Eight shortcuts, matching keys 1-8 in the help line; 0 stands for an empty one. The two
        // skills placed here are also entered in skillListSlot below, so the shortcuts and the
        // list of skills agree from the start.
        list.skill = [SpiderSkills.WebShot, SpiderSkills.VenomBurst, 0, 0, 0, 0, 0, 0];
        list.skillListSlot = new int[30];
        list.skillListSlot[0] = SpiderSkills.WebShot;
        list.skillListSlot[1] = SpiderSkills.VenomBurst;
        // The hero starts at level 2, so this level 4 entry is still ahead when the yard opens.
        list.learnSkill = [new SkillWindowC.LearnSkillLV { level = 4, skillId = SpiderSkills.HealingCocoon }];
        list.useLegacyUi = classic;
        list.skin1 = Skin();
        list.textStyle = GuiStyle.Text(16, new Color(0.95f, 0.95f, 0.9f), TextAnchor.MiddleLeft);
        list.textStyle2 = GuiStyle.Text(26, new Color(1f, 0.85f, 0.4f));
        list.textStyle2.fontStyle = FontStyle.Bold;
        parts.skills = list;

        var quests = world.CreateObject("QuestDatabase");
        var questData = quests.AddComponent<QuestDataC>();
        // The blank first entry takes index 0, which the log uses for a free slot. Beetle Hunt is
        // therefore quest 1, the number used both in questSlot and on the beetle's remains;
        // inserting a quest before it means changing both.
        questData.questData =
        [
            new QuestDataC.Quest { questName = "", description = "" },
            new QuestDataC.Quest { questName = "Beetle Hunt", description = "Defeat beetles in the yard", finishProgress = 5, rewardExp = 80 },
        ];
        var log = go.AddComponent<QuestStatC>();
        log.questDataBase = quests;
        log.questSlot = [1, 0, 0, 0, 0];
        log.useLegacyUi = classic;

        var status = go.AddComponent<StatusWindowC>();
        status.skin = Skin();
        status.textStyle = GuiStyle.Text(16, new Color(0.8f, 0.82f, 0.9f));
        // Values sit right-aligned in their boxes, clear of the captions they share a row with.
        status.textStyle2 = GuiStyle.Text(16, new Color(1f, 0.85f, 0.4f), TextAnchor.UpperRight);
        // The retained status panel is the one in play unless the classic windows are.
        status.Enabled = classic;

        var enemy = go.AddComponent<ShowEnemyHealthC>();
        enemy.border = Texture.Solid("EnemyBarBorder", new Color(0.05f, 0.05f, 0.07f, 0.85f));
        enemy.hpBar = Texture.Solid("EnemyBar", new Color(0.85f, 0.2f, 0.2f));
        enemy.borderWidth = 300;
        enemy.borderHeigh = 34;
        enemy.barMultiply = 2.8f;
        enemy.hpBarY = 29f;
        enemy.hpBarHeight = 26;
        enemy.textStyle = GuiStyle.Text(17, Color.White, TextAnchor.MiddleCenter);
        enemy.textStyle.fontStyle = FontStyle.Bold;

        if (classic)
        {
            // Only the classic style needs this component; in the other style the bars come from
            // the window manager's HUD prefab.
            var bars = go.AddComponent<HealthBarC>();
            bars.maxHpBar = Texture.Solid("HudFrame", new Color(0.05f, 0.06f, 0.09f, 0.75f));
            bars.hpBar = Texture.Solid("HudHealth", new Color(0.85f, 0.2f, 0.2f));
            bars.mpBar = Texture.Solid("HudMana", new Color(0.25f, 0.45f, 0.95f));
            bars.expBar = Texture.Solid("HudExp", new Color(0.95f, 0.8f, 0.25f));
            bars.textStyle = GuiStyle.Text(34, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleCenter);
            bars.textStyle.fontStyle = FontStyle.Bold;
            bars.hpTextStyle = GuiStyle.Text(14, Color.White, TextAnchor.MiddleCenter);
            bars.hpTextStyle.fontStyle = FontStyle.Bold;
            bars.player = go;
        }
        else
        {
            var ui = go.AddComponent<UiMasterC>();
            ui.eventSystemPrefab = world.CreateTemplate("UiEvents");
            ui.healthBarPrefab = WindowTemplates.Hud(world);
            ui.statusWindowPrefab = WindowTemplates.StatusPanel(world);
            ui.skillWindowPrefab = WindowTemplates.SkillTree(world, catalogue, WindowTemplates.SpiderTree);
            // Gets the same database object as the quest log, so both read the same quest numbers.
            ui.questWindowPrefab = WindowTemplates.QuestWindow(world, quests);
            parts.windows = ui;
            // Added after UiMasterC because it looks that component up on this object in its
            // Awake.
            go.AddComponent<WindowPadKeys>();
        }

        ScreenButtons(world, go);

        var kit = Monsters.Build(world, popup);
        // The reward sits on the template's death body rather than on each monster, so it is set
        // once here, before the spawner makes its copies. A template without a death body simply
        // gives no experience or quest progress.
        var remains = kit.beetle.GetComponent<StatusC>()!.deathBody;
        if (remains is not null)
        {
            remains.AddComponent<GainEXPC>().expGain = 45;
            remains.AddComponent<QuestProgressiveC>().questId = 1;
        }
        var spawner = world.CreateObject("BeetleSpawner").AddComponent<ArenaSpawner>();
        // Template and points are filled in before the spawner's Start, which sizes its arrays
        // from points and spawns the first beetles.
        spawner.template = kit.beetle;
        spawner.points = [new Vector3(-8, 0, 6), new Vector3(8, 0, 8), new Vector3(0, 0, 14)];

        var keep = world.CreateObject("Retry").AddComponent<ArenaRetry>();
        keep.hero = go;
        world.CreateObject("Help").AddComponent<SkillsArenaHelp>().classic = classic;
        return parts;
    }

    static void Yard(World world)
    {
        var ground = world.CreateObject("Ground");
        var col = ground.AddComponent<BoxCollider>();
        col.size = new Vector3(Half * 2 + 4, 0.2f, Half * 2 + 4);
        // The box is 0.2 high and centred 0.1 below zero, which puts the walking surface exactly
        // at y = 0.
        col.center = new Vector3(0, -0.1f, 0);
        const int tiles = 6;
        float tile = (Half * 2 + 4) / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                var t = world.CreateObject("Tile");
                t.Transform.SetParent(ground.Transform, false);
                // Centres the grid on the origin. Each tile is 44 / 6, about 7.33 wide, so the
                // first centre is -2.5 * 7.33 = -18.33 and its outer edge -22, the edge of the
                // ground box.
                t.Transform.LocalPosition = new Vector3((x - (tiles - 1) * 0.5f) * tile, 0, (z - (tiles - 1) * 0.5f) * tile);
                // Neighbours differ by one in x + z, so even and odd sums give a checkerboard.
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile), (x + z) % 2 == 0 ? new Color(0.34f, 0.46f, 0.3f) : new Color(0.4f, 0.52f, 0.34f));
            }
        var stone = new Color(0.52f, 0.5f, 0.5f);
        // Centre height 1 with height 2 stands the wall on the ground. The end walls run the full
        // 44; the side walls are 42 long and end inside them, which closes the corners.
        Look.Solid(world, "Wall", new Vector3(0, 1, Half + 1), new Vector3(Half * 2 + 4, 2, 1.5f), stone, tag: "Wall");
        Look.Solid(world, "Wall", new Vector3(0, 1, -Half - 1), new Vector3(Half * 2 + 4, 2, 1.5f), stone, tag: "Wall");
        Look.Solid(world, "Wall", new Vector3(Half + 1, 1, 0), new Vector3(1.5f, 2, Half * 2 + 2), stone, tag: "Wall");
        Look.Solid(world, "Wall", new Vector3(-Half - 1, 1, 0), new Vector3(1.5f, 2, Half * 2 + 2), stone, tag: "Wall");
        Look.Solid(world, "Rock", new Vector3(-12, 0.8f, -4), new Vector3(3, 1.6f, 2.4f), new Color(0.5f, 0.5f, 0.52f), 20f, tag: "Wall");
        Look.Solid(world, "Rock", new Vector3(13, 0.6f, 2), new Vector3(2.4f, 1.2f, 2f), new Color(0.5f, 0.5f, 0.52f), 60f, tag: "Wall");
    }

    static GuiSkin Skin()
    {
        // Every call makes a new skin, so the skill and status windows can be restyled separately.
        // Each style is copied from the skin's own first, which keeps the settings not named here.
        var skin = new GuiSkin { fontSize = 16 };
        skin.window = new GuiStyle(skin.window) { fontSize = 18, fontStyle = FontStyle.Bold };
        skin.window.normal = new GuiStyleState { background = Texture.Solid("ClassicWindow", new Color(0.08f, 0.09f, 0.13f, 0.94f)), textColor = new Color(1f, 0.85f, 0.45f) };
        skin.button = new GuiStyle(skin.button) { fontSize = 16, fontStyle = FontStyle.Bold };
        skin.box = new GuiStyle(skin.box) { fontSize = 15, wordWrap = true };
        return skin;
    }

    /// <summary>The on-screen window buttons (top right) and skill buttons for the first three shortcuts (bottom right).</summary>
    static void ScreenButtons(World world, GameObject hero)
    {
        (OpenGuiButtonC.GuiType kind, Color color)[] open =
        [
            (OpenGuiButtonC.GuiType.Status, new Color(0.85f, 0.35f, 0.3f)),
            (OpenGuiButtonC.GuiType.Skill, new Color(0.4f, 0.5f, 0.95f)),
            (OpenGuiButtonC.GuiType.Inventory, new Color(0.85f, 0.65f, 0.3f)),
            (OpenGuiButtonC.GuiType.Quest, new Color(0.45f, 0.8f, 0.45f)),
        ];
        for (int i = 0; i < open.Length; i++)
        {
            var go = world.CreateObject("Open" + open[i].kind + "Button");
            var img = go.AddComponent<UiScreenImage>();
            img.texture = ScreenIcons.Window(open[i].kind, open[i].color, false);
            img.color = Color.White;
            img.order = 5;
            var b = go.AddComponent<OpenGuiButtonC>();
            b.player = hero;
            b.open = open[i].kind;
            // A column under the bars: the follow camera's map takes the top right corner.
            b.alignment = OpenGuiButtonC.ButtonPos.TopLeft;
            b.size = 56;
            b.posX = 16;
            // Offsets are 140, 206, 272 and 338; with a size of 56 the step of 66 leaves a gap of
            // 10. Raising the size past 66 would make the buttons overlap.
            b.posY = 140 + i * 66;
            b.downTexture = ScreenIcons.Window(open[i].kind, open[i].color, true);
        }
        for (int s = 0; s < 3; s++)
        {
            var go = world.CreateObject("SkillButton" + (s + 1));
            var img = go.AddComponent<UiScreenImage>();
            img.texture = ScreenIcons.Skill(s, false);
            img.color = Color.White;
            img.order = 5;
            var b = go.AddComponent<SkillButtonC>();
            b.player = hero;
            b.skillID = s;
            b.size = 72;
            // The offset shrinks as the slot grows: 188, 104, 20. A step of 84 with a size of 72
            // leaves 12 between buttons.
            b.posX = 20 + (2 - s) * 84;
            b.posY = 120;
            b.downTexture = ScreenIcons.Skill(s, true);
        }
    }
}

/// <summary>Pictures of the on-screen buttons: a round button with a pictogram of its window or its shortcut number.</summary>
public static class ScreenIcons
{
    public static Texture Window(OpenGuiButtonC.GuiType kind, Color color, bool pressed) =>
        Texture.Generate("OpenButton" + kind + (pressed ? "Down" : ""), 60, 60, (x, y) =>
        {
            // Maps pixel centres to -1..1, so x = 0 gives about -0.98 and x = 59 about 0.98. The
            // half pixel keeps the picture symmetrical. The shapes below take v as growing
            // downwards: the figure's head is at v = -0.3.
            float u = (x + 0.5f) / 30f - 1f, v = (y + 0.5f) / 30f - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            if (r > 1f) return Color.Clear;
            var back = pressed ? new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f) : color;
            // The dark rim is returned before the pictogram is looked at, so no mark can draw over
            // it.
            if (r > 0.88f) return new Color(0.1f, 0.1f, 0.12f, 0.9f);
            // True where the pixel belongs to the light pictogram. Any kind without its own arm
            // gets the scroll: a light sheet with gaps cut inside its border wherever v * 5 is
            // more than 0.3 from a whole number. At v = 0.2 that distance is 0 and the pixel stays
            // light; at v = 0.3 it is 0.5 and the button colour shows.
            bool mark = kind switch
            {
                // A figure for the status, a star for the skills, a bag for the inventory, a scroll for the quests.
                OpenGuiButtonC.GuiType.Status => u * u + (v + 0.3f) * (v + 0.3f) < 0.06f || (v > 0.05f && v < 0.55f && MathF.Abs(u) < 0.35f - (0.55f - v) * 0.3f),
                OpenGuiButtonC.GuiType.Skill => Star(u, v),
                OpenGuiButtonC.GuiType.Inventory => (MathF.Abs(u) < 0.42f && v > -0.2f && v < 0.5f) || (MathF.Abs(u) < 0.2f && v > -0.45f && v < -0.2f && MathF.Abs(u) > 0.1f),
                _ => MathF.Abs(u) < 0.36f && MathF.Abs(v) < 0.48f && !(MathF.Abs(u) < 0.26f && MathF.Abs(v) < 0.38f && MathF.Abs(v * 5f - MathF.Round(v * 5f)) > 0.3f),
            };
            return mark ? new Color(0.98f, 0.97f, 0.92f) : back;
        });

    static bool Star(float u, float v)
    {
        float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
        // The absolute cosine repeats every 72 degrees of angle, which gives five points, with the
        // radius swinging between 0.3 and 0.55. The quarter-pi shift turns one tip straight up: at
        // -90 degrees the cosine's argument is -180 degrees, its size is 1 and the edge is 0.55.
        float edge = 0.3f + 0.25f * MathF.Abs(MathF.Cos(a * 2.5f + MathF.PI / 4f));
        return r < edge;
    }

    public static Texture Skill(int slot, bool pressed) =>
        Texture.Generate("SkillButton" + slot + (pressed ? "Down" : ""), 72, 72, (x, y) =>
        {
            float u = (x + 0.5f) / 36f - 1f, v = (y + 0.5f) / 36f - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            if (r > 1f) return Color.Clear;
            if (r > 0.86f) return new Color(0.95f, 0.8f, 0.4f, 0.95f);
            // Dots count the shortcut: one, two or three.
            for (int d = 0; d <= slot; d++)
            {
                // Spreads slot + 1 dots evenly about the middle: slot 0 gives 0, slot 1 gives
                // -0.21 and 0.21, slot 2 gives -0.42, 0 and 0.42. A dot's radius is about 0.17, so
                // dots stay apart, and up to four fit inside the rim at 0.86.
                float cx = (d - slot * 0.5f) * 0.42f;
                if ((u - cx) * (u - cx) + v * v < 0.03f) return Color.White;
            }
            return pressed ? new Color(0.25f, 0.2f, 0.35f, 0.9f) : new Color(0.15f, 0.12f, 0.22f, 0.75f);
        });
}

/// <summary>Keeps a few monsters in the yard: a fallen one comes back at its point after a while.</summary>
public sealed class ArenaSpawner : Component
{
    public GameObject? template;
    public Vector3[] points = [];
    public float respawnSeconds = 5f;

    /// <summary>
    /// Runs parallel to points and wait: index i is the monster last spawned at point i. Empty
    /// until Start, so an earlier Update would have nothing to loop over.
    /// </summary>
    GameObject?[] alive = [];
    float[] wait = [];

    protected override void Start()
    {
        // Sized once, so points must keep its length afterwards.
        alive = new GameObject?[points.Length];
        wait = new float[points.Length];
        for (int i = 0; i < points.Length; i++) Spawn(i);
    }

    void Spawn(int i)
    {
        if (!EngineObject.IsAlive(template)) return;
        // A yaw of 180 turns the monster towards negative z, the side where the hero starts.
        alive[i] = World.Instantiate(template!, points[i], MathX.Euler(0, 180, 0));
        wait[i] = 0;
    }

    protected override void Update()
    {
        for (int i = 0; i < alive.Length; i++)
        {
            // The wait begins when the monster's object is gone, not when its health runs out. It
            // counts scaled time, so a stopped game also holds back the respawn.
            if (EngineObject.IsAlive(alive[i])) continue;
            wait[i] += World.Time.DeltaTime;
            if (wait[i] >= respawnSeconds) Spawn(i);
        }
    }
}

/// <summary>A fallen spider is back after a moment: the yard is built anew, as a level's retry does.</summary>
public sealed class ArenaRetry : Component
{
    public GameObject? hero;
    public float delay = 2.5f;
    float wait;

    protected override void Update()
    {
        if (EngineObject.IsAlive(hero)) return;
        // Unscaled time, so the countdown still runs if the game's time was stopped when the hero
        // fell.
        wait += World.Time.UnscaledDeltaTime;
        // Without the pending check, every frame until the reload happens would ask for another
        // one.
        if (wait < delay || World.Scenes.LoadPending) return;
        World.Time.TimeScale = 1f;
        World.Scenes.Load(World.Scenes.ActiveName);
    }
}

/// <summary>
/// Pad and keyboard extras of the window manager: the pad's Back button walks through the windows, B or
/// Escape closes the shortcut choice, then the open window.
/// </summary>
public sealed class WindowPadKeys : Component
{
    UiMasterC? windows;
    /// <summary>
    /// Serves both as the order in which Next walks and as the order in which Back searches for an
    /// open window.
    /// </summary>
    static readonly HeroWindowKind[] Order = [HeroWindowKind.Status, HeroWindowKind.Skill, HeroWindowKind.Inventory, HeroWindowKind.Quest];

    protected override void Awake() => windows = GetComponent<UiMasterC>();

    protected override void Update()
    {
        if (windows is null || GlobalConditionC.freezeAll || GlobalConditionC.interacting) return;
        var input = World.Input;
        if (input.GetKeyDown("joystick button 6")) Next();
        if (input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) Back();
    }

    void Next()
    {
        // -1 means no window is open, so the first step lands on index 0. If several are open, the
        // last in Order counts.
        int open = -1;
        for (int i = 0; i < Order.Length; i++)
            if (windows!.WindowOf(Order[i]) is { } w && EngineObject.IsAlive(w) && w.ActiveSelf) open = i;
        for (int step = 1; step <= Order.Length; step++)
        {
            int k = open + step;
            // Past the last window, the open one is toggled shut and the round is over; the next
            // press starts from the beginning. From Skill (1) with no Inventory, step 1 is skipped
            // and step 2 opens Quest (3). From Quest, step 1 gives 4 and closes it.
            if (k >= Order.Length) { if (open >= 0) windows!.Toggle(Order[open]); return; }
            if (windows!.HasWindow(Order[k])) { windows.Toggle(Order[k]); return; }
        }
    }

    void Back()
    {
        // One press undoes one layer: it stops at the first open window, and if that window shows
        // its shortcut choice, only the choice is closed and the window stays for the next press.
        foreach (var kind in Order)
        {
            var w = windows!.WindowOf(kind);
            if (!EngineObject.IsAlive(w) || !w!.ActiveSelf) continue;
            var tree = w.GetComponent<SkillTreeCanvasC>();
            if (tree is not null && EngineObject.IsAlive(tree.shortcutPanel) && tree.shortcutPanel!.ActiveSelf)
            {
                tree.CloseShortcutPanel();
                return;
            }
            windows.Toggle(kind);
            return;
        }
    }
}

/// <summary>The key hints of the skills arena.</summary>
public sealed class SkillsArenaHelp : Component
{
    /// <summary>
    /// Read at each draw rather than in Awake, because Build sets it after the component has been
    /// added.
    /// </summary>
    public bool classic;
    GuiStyle? style;

    protected override void Awake()
    {
        style = GuiStyle.Text(15, new Color(0.95f, 0.95f, 0.9f), TextAnchor.MiddleCenter);
        style.normal.background = Texture.Solid("HelpBack", new Color(0f, 0f, 0f, 0.5f));
    }

    protected override void OnGui()
    {
        // Hides the hints while the game's time is stopped.
        if (World.Time.TimeScale == 0) return;
        string line = classic
            ? "1-8 skills   C status   K skill window   Q quests   mouse: bite / guard   Space jump"
            : "1-8 skills   C status   K skill tree   Q quests   pad Back: windows, B: close";
        World.Gui.Label(new Rect(World.Screen.Width / 2f - 330, World.Screen.Height - 124, 660, 24), line, style);
    }
}
