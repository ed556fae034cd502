/*
 * Builds and runs a timed flight through eight rings. Build lays out the land, then the course,
 * whose ring points place the wasps, then the dragonfly, whose root goes to the camera and the
 * course and whose controller goes to the buttons. From then on the components work frame by
 * frame: SkyCourseC compares the flyer's last two positions with the next ring, scores the run and
 * draws the panel, HoverBobC moves the wasps, and SkyKeysC turns keys into clicks on the on-screen
 * buttons. Wasps are counted by tag, so they must exist before the course's Start.
 */
using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Core;
using Silkfang.Game.Movement.Flying;
using static Silkfang.Game.Content.LevelData.UiKit;

namespace Silkfang.Game.Content.Arena;

/// <summary>Bobs its object up and down about where it started and turns it slowly (a hovering wasp).</summary>
public sealed class HoverBobC : Component
{
    /// <summary>
    /// Travel to each side of the starting height, so the whole swing is twice this.
    /// </summary>
    public float height = 0.4f;
    /// <summary>
    /// Full bobs per second; Update multiplies by a whole turn.
    /// </summary>
    public float rate = 1.3f;
    /// <summary>
    /// Degrees per second about the world's up axis.
    /// </summary>
    public float spin = 25f;
    Vector3 home;
    float t;

    /// <summary>
    /// Taken in Start rather than when the component is added, so the place given to the object
    /// during building becomes its centre.
    /// </summary>
    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        t += dt;
        // Set from home each frame instead of added to the present position, so the bob cannot
        // drift. It also means that movement from elsewhere is overwritten while this component
        // runs.
        Transform.Position = home + new Vector3(0, MathF.Sin(t * rate * MathF.Tau) * height, 0);
        Transform.Rotate(MathX.Up, spin * dt, Space.World);
    }
}

/// <summary>
/// The sky course: rings to fly through in order, timed from the first. The next ring glows gold, rings flown
/// turn green; the panel shows the count, the time, where the next ring lies and how many wasps were stung.
/// Flying the first ring again after the last starts a new run.
/// </summary>
public sealed class SkyCourseC : Component
{
    /// <summary>
    /// In flying order; next is an index into this array.
    /// </summary>
    public Transform?[] rings = [];
    /// <summary>
    /// One row for each ring, in the same order as rings, holding the renderers of that ring's
    /// pieces for Paint to colour.
    /// </summary>
    public MeshRenderer?[][] ringLooks = [];
    /// <summary>
    /// How far from the centre a crossing still counts. Course sets it to the radius it draws with.
    /// </summary>
    public float ringRadius = 3.2f;
    public Transform? flyer;
    /// <summary>
    /// Index of the ring to be flown next, from 0. It returns to 0 when a run ends, so between
    /// updates it stays below the number of rings.
    /// </summary>
    public int next;
    public bool running;
    public double startedAt;
    /// <summary>
    /// Seconds of the latest finished run; a negative value means that none has been finished, and
    /// bestTime follows the same rule.
    /// </summary>
    public float lastTime = -1f;
    public float bestTime = -1f;
    /// <summary>
    /// The total counted once in Start. Wasps added later would not raise it and would throw off
    /// the stung count.
    /// </summary>
    public int wasps;

    static readonly Color NextColor = new(1f, 0.8f, 0.2f);
    static readonly Color DoneColor = new(0.35f, 0.9f, 0.4f);
    static readonly Color WaitColor = new(0.85f, 0.85f, 0.9f, 0.55f);

    /// <summary>
    /// The flyer's place at the previous update, meaningful once hasLast is true.
    /// </summary>
    Vector3 lastPos;
    bool hasLast;
    GuiStyle? big, small, box;
    /// <summary>
    /// Scratch list reused for tag searches, so that drawing the panel needs no new list; it is
    /// emptied after each count.
    /// </summary>
    readonly List<GameObject> foes = new();

    protected override void Awake()
    {
        big = GuiStyle.Text(20, new Color(1f, 0.9f, 0.55f));
        big.fontStyle = FontStyle.Bold;
        small = GuiStyle.Text(16, new Color(0.95f, 0.95f, 0.92f));
        box = new GuiStyle { normal = new GuiStyleState { background = Texture.Solid("course box", new Color(0f, 0f, 0f, 0.5f)) } };
    }

    protected override void Start()
    {
        World.FindAllWithTag(Tags.Enemy, foes);
        wasps = foes.Count;
        foes.Clear();
        // Colours the rings before the first frame of flight; after this they are repainted when a
        // ring is passed.
        Paint();
    }

    protected override void Update()
    {
        // The builder normally sets the flyer; this search by tag covers one that was not given or
        // has been destroyed.
        if (!EngineObject.IsAlive(flyer)) flyer = World.FindWithTag(Tags.Player)?.Transform;
        if (flyer is null || rings.Length == 0) return;
        var p = flyer.Position;
        // The first update merely records a position, since a crossing needs two. The ring at next
        // is the sole one tested, so flying through others out of order has no effect. The test
        // must come before lastPos is overwritten.
        if (hasLast && next < rings.Length && rings[next] is { } ring && ring && Through(ring, lastPos, p)) Passed();
        lastPos = p;
        hasLast = true;
    }

    /// <summary>
    /// Tests the whole step between two frames and not the position alone, so a fast flyer cannot
    /// skip over a thin ring. Crossing from either side counts.
    /// </summary>
    bool Through(Transform ring, Vector3 from, Vector3 to)
    {
        var n = ring.Forward;
        // Signed distances from the ring's plane: positive on the side its Forward points to,
        // negative behind it.
        float a = Vector3.Dot(from - ring.Position, n), b = Vector3.Dot(to - ring.Position, n);
        // With equal signs the step stayed on one side. Equal distances mean it ran parallel to
        // the plane, and leaving here also keeps the division below from being by zero. A step
        // that ends exactly on the plane has sign 0 there, so it counts.
        if (a == b || MathF.Sign(a) == MathF.Sign(b)) return false;
        // The share of the step at which the plane is met: from -2 to 3 it is -2 / -5 = 0.4, so
        // the crossing point lies 40 percent along the way.
        float t = a / (a - b);
        var hit = from + (to - from) * t;
        return Vector3.Distance(hit, ring.Position) <= ringRadius;
    }

    /// <summary>
    /// Advances the course by one ring. The clock starts at the first ring, not when the scene
    /// loads, and stops at the last.
    /// </summary>
    void Passed()
    {
        double now = World.Time.GameTime;
        if (next == 0)
        {
            running = true;
            startedAt = now;
        }
        next++;
        // After the eighth of eight rings next becomes 8: the time is stored, the best is replaced
        // if there was none or this one is shorter, and next goes back to 0 so the first ring can
        // start another run.
        if (next >= rings.Length)
        {
            lastTime = (float)(now - startedAt);
            if (bestTime < 0 || lastTime < bestTime) bestTime = lastTime;
            World.Log.Write(string.Format(CultureInfo.InvariantCulture, "Sky course flown in {0:0.0} s", lastTime));
            running = false;
            next = 0;
        }
        Paint();
    }

    void Paint()
    {
        for (int i = 0; i < ringLooks.Length; i++)
        {
            // The order of the tests matters. With next at 3 in a run, rings 0 to 2 are green, 3
            // is gold and the rest pale. Once a run ends, running is false, so the finished rings
            // turn pale again and the first glows.
            var c = i == next ? NextColor : running && i < next ? DoneColor : WaitColor;
            foreach (var r in ringLooks[i]) if (r is not null && r) r.color = c;
        }
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        var screen = World.Screen;
        // Recounted at each drawing; the stung figure is the starting total minus the enemies
        // still found by tag.
        World.FindAllWithTag(Tags.Enemy, foes);
        int left = foes.Count;
        foes.Clear();
        // The panel is 460 wide, so this leaves a margin of 10 at the right edge.
        float x = screen.Width - 470;
        gui.Box(new Rect(x, 10, 460, 86), "", box);
        // Three cases: the current ring and clock during a run, the last and best times after one,
        // and an invitation before the first. As next counts from 0 and the first ring starts the
        // clock, the headline begins at "Ring 2 of 8".
        string head = running
            ? string.Format(CultureInfo.InvariantCulture, "Ring {0} of {1}   {2:0.0} s", next + 1, rings.Length, World.Time.GameTime - startedAt)
            : lastTime >= 0
                ? string.Format(CultureInfo.InvariantCulture, "Course flown in {0:0.0} s (best {1:0.0} s)", lastTime, bestTime)
                : "Fly through the gold ring to start the course";
        gui.Label(new Rect(x + 12, 14, 440, 26), head, big);
        gui.Label(new Rect(x + 12, 42, 440, 22), Direction(), small);
        gui.Label(new Rect(x + 12, 66, 440, 22), string.Format(CultureInfo.InvariantCulture, "Wasps stung: {0} of {1}", wasps - left, wasps), small);
    }

    /// <summary>
    /// Describes where the next ring lies from the flyer's point of view, or gives an empty string
    /// when there is no flyer or ring to measure from.
    /// </summary>
    string Direction()
    {
        if (flyer is null || next >= rings.Length || rings[next] is not { } ring || !ring) return "";
        var to = ring.Position - flyer.Position;
        // Height is dropped from both vectors, so the distance and angle are those seen on a map.
        to.Y = 0;
        float dist = to.Length();
        var f = flyer.Forward;
        f.Y = 0;
        float angle = MathX.Angle(f, to);
        // Worked through: facing +Z with the ring towards +X gives 0 * 0 - 1 * 1 = -1, so it reads
        // "to the right".
        float side = f.X * to.Z - f.Z * to.X; // y of cross(to, f): positive when the ring is to the left
        // Less than 20 degrees off the nose is ahead and more than 150 is behind; the sign of side
        // decides just for what lies between.
        string where = angle < 20f ? "straight ahead" : angle > 150f ? "behind you" : side > 0 ? "to the left" : "to the right";
        return string.Format(CultureInfo.InvariantCulture, "Next ring {0}, {1:0} m", where, dist);
    }
}

/// <summary>Keys for the flying creature's on-screen buttons: Shift boost, click or Ctrl sting, Q web, Tab dart or net.</summary>
public sealed class SkyKeysC : Component
{
    public UiButton? booster;
    public UiButton? attack;
    public UiButton? web;
    public UiButton? dart;
    public UiButton? net;
    public MyEagelController? pilot;
    public UiImage? dartLook;
    public UiImage? netLook;
    public UiText? boosterLabel;

    /// <summary>
    /// Keys do not call the controller but click the button, so a key and a mouse press go through
    /// the same action.
    /// </summary>
    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("left shift") || input.GetKeyDown("joystick button 5")) Press(booster);
        // A click that lands on the interface is left out; otherwise pressing Boost with the mouse
        // would sting as well.
        bool click = input.GetMouseButtonDown(0) && !World.Ui.PointerOverUi;
        if (click || input.GetKeyDown("left ctrl") || input.GetKeyDown("joystick button 2")) Press(attack);
        if (input.GetKeyDown("q") || input.GetKeyDown("1") || input.GetKeyDown("joystick button 3")) Press(web);
        // Switches between the two shots: with the dart chosen (0) it presses Net, otherwise Dart.
        // Without a live pilot it falls to Dart.
        if (input.GetKeyDown("tab") || input.GetKeyDown("joystick button 4"))
            Press(pilot is not null && pilot && pilot.newMelee == 0 ? net : dart);
        if (pilot is not null && pilot)
        {
            // The highlight is read back from the pilot each frame, so it is right whether the
            // choice came from a key or a button.
            if (dartLook is not null) dartLook.color = pilot.newMelee == 0 ? new Color(0.85f, 0.6f, 0.15f) : ButtonColor;
            if (netLook is not null) netLook.color = pilot.newMelee == 1 ? new Color(0.85f, 0.6f, 0.15f) : ButtonColor;
            if (boosterLabel is not null)
            {
                // The label names what the next press will do, not the present state: it reads
                // "Cruise" while boosting.
                boosterLabel.text = pilot.isSpeedUp ? "Cruise" : "Boost";
                boosterLabel.color = pilot.isSpeedUp ? new Color(0.15f, 0.12f, 0.05f) : TextColor;
            }
        }
    }

    /// <summary>
    /// A button that is missing or destroyed is passed over quietly.
    /// </summary>
    static void Press(UiButton? b)
    {
        if (b is not null && b) b.Click();
    }
}

/// <summary>
/// High over a patchwork of fields and woods the spider rides a dragonfly round a course of rings between
/// floating islands, with wasps hovering along the way to sting. The booster spends the bar at the bottom
/// left; the web's button fills up again after each web.
/// </summary>
public static class SkyArena
{
    public const string Name = "SkyArena";
    /// <summary>
    /// The common flying height. Rings, islands, clouds and the dragonfly's start are all placed
    /// from it, so changing it moves them together, while fields, lake and trees stay at the
    /// ground.
    /// </summary>
    public const float Altitude = 16f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        // Time scale belongs to the world, so a slowed or stopped value set earlier would
        // otherwise carry into this scene.
        world.Time.TimeScale = 1f;
        // The flight is steered with keys, and the pointer must be free to reach the on-screen
        // buttons.
        world.Input.SetPointerFree(true);
        RideArenaKit.Sky(world, new Color(0.45f, 0.66f, 0.92f), new Color(0.72f, 0.82f, 0.93f), 70f, 300f,
            new Vector3(40f, -40f, 0f), new Color(1f, 0.95f, 0.85f), 1f, out _);
        // Must follow the Sky call, which writes an ambient light of its own.
        world.Rendering.ambientLight = new Color(0.42f, 0.45f, 0.5f);

        Landscape(world);
        var popup = AttackTemplates.Popup(world).Transform;
        // The ring points come back with the course because the wasps are placed between them.
        var course = Course(world, out var ringPoints);
        Wasps(world, ringPoints);

        // Starts 18 units short of the first ring at z -22, level with it and facing +Z.
        var fly = Dragonfly.Build(world, new Vector3(0, Altitude, -40f), 0f, popup);
        var camGo = world.CreateObject("Sky camera");
        camGo.Tag = Tags.MainCamera;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        // Farther than the fog's end at 300, so the land has faded into fog before it is cut off.
        cam.farClipPlane = 420f;
        var chase = camGo.AddComponent<ChaseCameraC>();
        chase.target = fly.root.Transform;
        chase.distance = 7.5f;
        chase.height = 2.6f;
        chase.lookHeight = 1.1f;
        // Given directly so that the course can track from its first update without a search by
        // tag.
        course.flyer = fly.root.Transform;

        Controls(world, fly.pilot);

        var help = world.CreateObject("Help").AddComponent<ArenaHelpC>();
        help.title = "Sky course";
        help.lines =
        [
            "W forward, S back off, A / D turn (or the left stick)",
            "Shift or the Boost button: booster, while the bar lasts",
            "Click, Ctrl or Sting: sting   Q or Web: web (its button refills)   Tab: dart or net",
        ];
    }

    // ------------------------------------------------------------------ the world below

    static void Landscape(World world)
    {
        Color[] fields = [new(0.38f, 0.56f, 0.28f), new(0.55f, 0.6f, 0.3f), new(0.44f, 0.5f, 0.24f), new(0.62f, 0.55f, 0.32f)];
        // A fixed seed gives the same land on each load. Fields and trees draw from one sequence,
        // so an extra draw in the field loop would shift the trees too.
        var rng = new System.Random(21);
        // Eight tiles of 60 make a square of 480; the tile middles run from -210 to 210 about the
        // origin.
        const int n = 8;
        const float tile = 60f;
        var ground = world.CreateObject("Farmland");
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                var t = world.CreateObject("Field");
                t.Transform.SetParent(ground.Transform, false);
                t.Transform.LocalPosition = new Vector3((x - (n - 1) * 0.5f) * tile, 0, (z - (n - 1) * 0.5f) * tile);
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile), fields[rng.Next(fields.Length)]);
            }
        var lake = world.CreateObject("Lake");
        // Lifted slightly so the water does not share a plane with the fields at height 0, where
        // the two would flicker.
        lake.Transform.Position = new Vector3(-40f, 0.05f, 30f);
        MeshRenderer.Add(lake, MeshShape.Cylinder, new Vector3(50f, 0.1f, 36f), new Color(0.25f, 0.5f, 0.75f));
        for (int i = 0; i < 60; i++)
        {
            var tree = world.CreateObject("Tree");
            // The wood covers x 40 to 120 and z -60 to 30, clear of the rings, whose x goes no
            // higher than 24.
            tree.Transform.Position = new Vector3(40f + (float)rng.NextDouble() * 80f, 0, -60f + (float)rng.NextDouble() * 90f);
            float s = 1.5f + (float)rng.NextDouble() * 1.5f;
            // The crown is 6 * s high and raised by half of that, so it stands on the ground: at s
            // = 2 it is 12 high with its centre at 6.
            Look.Part(tree, "Crown", MeshShape.Cone, new Vector3(3f, 6f, 3f) * s, new Color(0.15f, 0.38f, 0.18f), new Vector3(0, 3f * s, 0));
        }
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f + 0.3f;
            var cloud = world.CreateObject("Cloud");
            // The distance repeats after 3 clouds (80, 105, 130) and the height after 4 (8 to 17
            // over Altitude), so none of the 12 clouds shares both with another.
            cloud.Transform.Position = new Vector3(MathF.Sin(a) * (80f + i % 3 * 25f), Altitude + 8f + i % 4 * 3f, MathF.Cos(a) * (80f + i % 3 * 25f));
            for (int k = 0; k < 3; k++)
                Look.Part(cloud, "Puff", MeshShape.Sphere, new Vector3(9f - k * 2f, 4f, 7f), new Color(1f, 1f, 1f, 0.85f), new Vector3(k * 5f - 5f, k % 2, k));
        }
        (Vector3 at, float size)[] islands = [(new(30f, Altitude - 6f, 10f), 9f), (new(-28f, Altitude - 8f, 38f), 11f), (new(-35f, Altitude - 5f, -22f), 8f), (new(8f, Altitude - 9f, 58f), 12f)];
        foreach (var (at, size) in islands) Island(world, at, size);
    }

    /// <summary>
    /// The point given is the middle of the turf slab, and the other parts are placed from it in
    /// proportion to size.
    /// </summary>
    static void Island(World world, Vector3 at, float size)
    {
        var isl = world.CreateObject("Floating island");
        isl.Transform.Position = at;
        Look.Part(isl, "Turf", MeshShape.Cylinder, new Vector3(size, 1f, size), new Color(0.35f, 0.6f, 0.3f), Vector3.Zero);
        // Turned upside down so the point hangs below. At size 10 the cone is 8 high with its
        // centre at -4.2, so its wide end at -0.2 is hidden in the turf.
        Look.Part(isl, "Rock", MeshShape.Cone, new Vector3(size * 0.95f, size * 0.8f, size * 0.95f), new Color(0.45f, 0.4f, 0.35f), new Vector3(0, -size * 0.42f, 0), new Vector3(180, 0, 0));
        Look.Part(isl, "Island tree", MeshShape.Cone, new Vector3(2.5f, 5f, 2.5f), new Color(0.16f, 0.42f, 0.2f), new Vector3(size * 0.2f, 3f, 0));
        Look.Part(isl, "Island trunk", MeshShape.Cylinder, new Vector3(0.4f, 1.2f, 0.4f), new Color(0.4f, 0.27f, 0.15f), new Vector3(size * 0.2f, 0.9f, 0));
    }

    // ------------------------------------------------------------------ the course

    static SkyCourseC Course(World world, out Vector3[] points)
    {
        // A loop round the islands, all at the dragonfly's height: it steers, it does not climb.
        points =
        [
            new(0f, Altitude, -22f), new(18f, Altitude, -8f), new(24f, Altitude, 22f), new(6f, Altitude, 42f),
            new(-18f, Altitude, 50f), new(-40f, Altitude, 18f), new(-30f, Altitude, -8f), new(-12f, Altitude, -30f),
        ];
        var rings = new Transform?[points.Length];
        var looks = new MeshRenderer?[points.Length][];
        const int pieces = 14;
        const float radius = 3.2f;
        for (int i = 0; i < points.Length; i++)
        {
            // Adding the length before the remainder keeps the index from going negative: for ring
            // 0 of 8 it gives 7, the last point, closing the loop.
            var prev = points[(i + points.Length - 1) % points.Length];
            var nxt = points[(i + 1) % points.Length];
            // Facing along the line from the previous ring to the next sets the ring across the
            // curve, instead of square to just one of its two legs.
            var dir = MathX.Normalize(nxt - prev);
            var ring = world.CreateObject("Ring " + (i + 1));
            ring.Transform.Position = points[i];
            ring.Transform.Rotation = MathX.LookRotation(dir);
            looks[i] = new MeshRenderer?[pieces];
            for (int k = 0; k < pieces; k++)
            {
                float a = k * MathF.Tau / pieces;
                // Fourteen pieces stand about 25.7 degrees apart. At radius 3.2 that is some 1.44
                // along the circle, so pieces 1.5 long close it with a slight overlap. The extra
                // 90 degrees lays the long side along the circle: at angle 0 the piece stands
                // upright.
                var piece = Look.Part(ring, "Ring piece", MeshShape.Box, new Vector3(1.5f, 0.32f, 0.32f), Color.White,
                    new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), new Vector3(0, 0, a * 180f / MathF.PI + 90f), unlit: true);
                looks[i][k] = piece.GetComponent<MeshRenderer>();
            }
            rings[i] = ring.Transform;
        }
        var c = world.CreateObject("Sky course").AddComponent<SkyCourseC>();
        c.rings = rings;
        c.ringLooks = looks;
        // The drawn radius is also the scoring radius, so what looks like a pass counts as one.
        c.ringRadius = radius;
        return c;
    }

    static void Wasps(World world, Vector3[] ringPoints)
    {
        // One death effect is shared by the wasps as their deathBody.
        var puff = world.CreateTemplate("Wasp puff");
        var burst = puff.AddComponent<ParticleBurst>();
        burst.color = new Color(1f, 0.85f, 0.3f);
        burst.count = 26;
        burst.radius = 1.6f;
        burst.duration = 0.8f;
        // Removal after 1 comes later than the burst's 0.8, so the particles are not cut short.
        puff.AddComponent<DestroyObjectC>().duration = 1f;
        Sounds.Source(puff, Sounds.Death, 0.5f).playOnAwake = true;

        // Takes every second leg of the loop: eight points give four wasps. The remainder below
        // matters for an odd number of points, where the last would pair with the first.
        for (int i = 0; i < ringPoints.Length; i += 2)
        {
            var a = ringPoints[i];
            var b = ringPoints[(i + 1) % ringPoints.Length];
            // Halfway along the leg, then moved aside by 2.5 and up by 0.4. The first one, between
            // (0, -22) and (18, -8), ends at x 11.5, z -15.
            var at = Vector3.Lerp(a, b, 0.5f) + new Vector3(2.5f, 0.4f, 0);
            var wasp = world.CreateObject("Sky wasp");
            // This tag is what makes the wasp count in the course panel.
            wasp.Tag = Tags.Enemy;
            wasp.Transform.Position = at;
            var st = wasp.AddComponent<StatusC>();
            st.characterName = "Sky wasp";
            st.maxHealth = 24f;
            st.health = 24;
            st.def = 1;
            st.deathBody = puff;
            wasp.AddComponent<SphereCollider>().radius = 0.8f;
            Look.Part(wasp, "Wasp body", MeshShape.Sphere, new Vector3(0.5f, 0.5f, 0.7f), new Color(0.95f, 0.75f, 0.1f), Vector3.Zero);
            Look.Part(wasp, "Wasp stripe", MeshShape.Sphere, new Vector3(0.52f, 0.3f, 0.3f), new Color(0.1f, 0.08f, 0.05f), new Vector3(0, 0.05f, -0.1f));
            Look.Part(wasp, "Wasp tail", MeshShape.Cone, new Vector3(0.3f, 0.5f, 0.3f), new Color(0.95f, 0.75f, 0.1f), new Vector3(0, 0, -0.5f), new Vector3(-90, 0, 0));
            Look.Part(wasp, "Wasp head", MeshShape.Sphere, new Vector3(0.32f), new Color(0.15f, 0.1f, 0.05f), new Vector3(0, 0.05f, 0.42f));
            for (int side = -1; side <= 1; side += 2)
                Look.Part(wasp, "Wasp wing", MeshShape.Box, new Vector3(0.8f, 0.02f, 0.3f), new Color(0.9f, 0.95f, 1f, 0.45f), new Vector3(0.45f * side, 0.3f, 0), new Vector3(0, 0, side * 20f), unlit: true);
            var bob = wasp.AddComponent<HoverBobC>();
            // With i at 0, 2, 4 and 6 the rates are 0.8, 1.0, 1.2 and 1.4, so the wasps do not bob
            // in step.
            bob.rate = 0.8f + i * 0.1f;
        }
    }

    // ------------------------------------------------------------------ the buttons

    static void Controls(World world, MyEagelController pilot)
    {
        var canvas = UiKit.Canvas(world, "Flight controls", 20);
        var root = canvas.GameObject;
        var clickGo = world.CreateObject("Click");
        // One source is shared by the five buttons for their click sound.
        var click = Sounds.Source(clickGo, Sounds.Click, 0.6f);

        Text(root, "Boost label", "BOOST", BottomLeft, new Vector2(20, -58), new Vector2(90, 24), fontSize: 16, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        var bar = Bar(root, "Booster bar", BottomLeft, new Vector2(20, -28), new Vector2(300, 22), new Color(1f, 0.65f, 0.15f));

        // Offered boost: orange. Boosting (the button is tinted yellow then): pale, so it reads bright yellow.
        var runsp = new Sprite(Texture.Solid("boost sprite", new Color(0.95f, 0.55f, 0.15f)), name: "run");
        var walksp = new Sprite(Texture.Solid("cruise sprite", new Color(1f, 1f, 0.9f)), name: "walk");

        // The actions name the controller's methods through nameof, so renaming one without
        // updating this code stops the build instead of leaving a dead button.
        var booster = Button(root, "Booster button", "Boost", BottomRight, new Vector2(-290, -24), new Vector2(120, 64), click,
            UiAction.Call(pilot, nameof(MyEagelController.BoostUp)));
        var boostImage = booster.GetComponent<UiImage>()!;
        boostImage.sprite = runsp;
        var attack = Button(root, "Sting button", "Sting", BottomRight, new Vector2(-156, -24), new Vector2(120, 64), click,
            UiAction.Call(pilot, nameof(MyEagelController.Attack1Func)));
        var web = Button(root, "Web button", "Web", BottomRight, new Vector2(-22, -24), new Vector2(120, 64), click,
            UiAction.Call(pilot, nameof(MyEagelController.Attack2Func)));
        var webImage = web.GetComponent<UiImage>()!;
        // A filled image can be drawn in part, which the web's refill display needs; the pilot
        // receives this button's object below.
        webImage.type = UiImageType.Filled;
        webImage.fillMethod = UiFillMethod.Vertical;
        webImage.color = new Color(0.75f, 0.78f, 0.9f);
        // The 0 here and the 1 below are positions in the pilot's melee array, as ordered in
        // Dragonfly.Build.
        var dart = Button(root, "Dart button", "Dart", BottomRight, new Vector2(-156, -98), new Vector2(120, 40), click,
            UiAction.Call(pilot, nameof(MyEagelController.meleeIndex), 0));
        var net = Button(root, "Net button", "Net", BottomRight, new Vector2(-22, -98), new Vector2(120, 40), click,
            UiAction.Call(pilot, nameof(MyEagelController.meleeIndex), 1));

        // Dragonfly.Build leaves these fields unset because it knows nothing of the interface;
        // they are handed over here, while the scene is still being built.
        pilot.BoosterBar = bar;
        pilot.btnBooster = booster;
        pilot.WebAttackButton = web.GameObject;
        pilot.runsp = runsp;
        pilot.walksp = walksp;
        pilot.BoosterUp = Indicator(root, "Booster on", "BOOST!", new Color(0.95f, 0.55f, 0.12f, 0.85f));
        pilot.BoosterDown = Indicator(root, "Booster off", "Cruising", new Color(0.25f, 0.5f, 0.85f, 0.85f));

        var keys = root.AddComponent<SkyKeysC>();
        keys.booster = booster;
        keys.attack = attack;
        keys.web = web;
        keys.dart = dart;
        keys.net = net;
        keys.pilot = pilot;
        keys.dartLook = dart.GetComponent<UiImage>();
        keys.netLook = net.GetComponent<UiImage>();
        // The caption is text on a child of the button, so the search goes into the children,
        // unlike the two images above.
        keys.boosterLabel = booster.GetComponentInChildren<UiText>();
    }

    /// <summary>
    /// Makes a message panel that stays hidden until it is activated, with a short pop animation
    /// ready to play.
    /// </summary>
    static GameObject Indicator(GameObject root, string name, string text, Color color)
    {
        var panel = Box(root, name, TopCentre, new Vector2(0, 110), new Vector2(260, 56), color).GameObject;
        Text(panel, name + " text", text, Centre, Vector2.Zero, new Vector2(260, 56), fontSize: 30, style: FontStyle.Bold);
        var animator = panel.AddComponent<Animator>();
        // The state takes its name from the controller's own constant, so the two sides cannot
        // drift apart.
        animator.controller = new AnimatorController().State(MyEagelController.IndicatorState, new AnimationClip("pop", 0.4f, PoseKind.Spawn, WrapMode.Once));
        // Hidden after its text and animator are in place, so neither message shows when the
        // flight begins.
        panel.SetActive(false);
        return panel;
    }
}
