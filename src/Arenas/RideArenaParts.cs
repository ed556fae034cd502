using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Movement;

namespace Silkfang.Arenas;

/// <summary>Lines of help under a title, in a dark box in the top left corner.</summary>
public sealed class ArenaHelpBox : Component
{
    public string title = "";
    public string[] lines = [];
    GuiStyle? titleStyle, lineStyle, boxStyle;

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
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Box(new Rect(10, 10, 640, 34 + lines.Length * 20), "", boxStyle);
        gui.Label(new Rect(20, 14, 620, 24), title, titleStyle);
        for (int i = 0; i < lines.Length; i++) gui.Label(new Rect(20, 38 + i * 20, 620, 20), lines[i], lineStyle);
    }
}

/// <summary>
/// A six-legged walk: two alternating tripods (front and back on one side with the middle leg of the other),
/// slow heavy strides, and a shell that rolls from side to side and dips with each step. Standing, the legs
/// settle and only the feelers twitch.
/// </summary>
public sealed class BeetleGaitC : Component
{
    public Transform?[] legs = [];
    public Vector3[] restEuler = [];
    public Transform? shell;
    public Transform?[] feelers = [];
    public float swing = 26f;
    public float lift = 18f;
    public float stepsPerMetre = 0.45f;
    public float fullStrideSpeed = 6f;
    public float sway = 4f;
    public float dip = 0.06f;

    public float phase;
    public float stride;
    Vector3 lastPosition, shellRest;
    bool hasLast;

    protected override void Start()
    {
        if (shell is not null && shell) shellRest = shell.LocalPosition;
    }

    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        var p = Transform.Position;
        float speed = 0f;
        if (hasLast && dt > 0f)
        {
            var d = p - lastPosition;
            d.Y = 0;
            speed = d.Length() / dt;
            if (!float.IsFinite(speed)) speed = 0f;
        }
        lastPosition = p;
        hasLast = true;

        stride = MathX.MoveTowards(stride, MathX.Clamp01(speed / MathF.Max(0.01f, fullStrideSpeed)), dt * 4f);
        phase += dt * (speed * stepsPerMetre * MathF.Tau + 0.8f);
        if (phase > 1000f) phase -= MathF.Tau * 150f;

        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg is null || !leg) continue;
            int side = i % 2 == 0 ? 1 : -1;
            int pair = i / 2;
            bool first = ((pair + (side > 0 ? 0 : 1)) % 2) == 0;
            float legPhase = phase + (first ? 0f : MathF.PI);
            float s = MathF.Sin(legPhase);
            float up = MathF.Max(0f, MathF.Cos(legPhase));
            var rest = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            leg.LocalRotation = MathX.Euler(rest.X, rest.Y + s * swing * stride, rest.Z + side * up * lift * stride);
        }

        if (shell is not null && shell)
        {
            float roll = MathF.Sin(phase) * sway * stride;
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
            f.LocalRotation = MathX.Euler(-35f + 6f * MathF.Sin(t * 3.1f + i), side * 25f + 8f * MathF.Sin(t * 2.3f + i * 1.7f), 0);
        }
    }
}

/// <summary>Beats wing pivots up and down about their long axis, front and hind pairs a quarter beat apart; faster when boosting.</summary>
public sealed class WingBeatC : Component
{
    public Transform?[] wings = [];
    public float rate = 7f;
    public float boostRate = 11f;
    public float stroke = 28f;

    MyEagelController? pilot;
    float phase;

    protected override void Awake() => pilot = GetComponent<MyEagelController>();

    protected override void LateUpdate()
    {
        float r = pilot is not null && pilot.isSpeedUp ? boostRate : rate;
        phase += World.Time.DeltaTime * r * MathF.Tau;
        if (phase > 1000f) phase -= MathF.Tau * 150f;
        for (int i = 0; i < wings.Length; i++)
        {
            var w = wings[i];
            if (w is null || !w) continue;
            int side = i % 2 == 0 ? 1 : -1;
            bool hind = i >= 2;
            float a = MathF.Sin(phase + (hind ? MathF.PI * 0.5f : 0f)) * stroke;
            w.LocalRotation = MathX.Euler(0, hind ? -8f * side : 6f * side, side * (a + 6f));
        }
    }
}

/// <summary>Swims round and round a point at its own depth, facing the way it goes.</summary>
public sealed class FishSwimC : Component
{
    public Vector3 centre;
    public float radius = 3f;
    public float speed = 1.2f;
    public float phase;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (radius <= 0.01f || dt <= 0) return;
        phase += speed / radius * dt;
        var at = centre + new Vector3(MathF.Cos(phase) * radius, MathF.Sin(phase * 2.3f) * 0.15f, MathF.Sin(phase) * radius);
        var heading = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)) * MathF.Sign(speed);
        Transform.Position = at;
        Transform.Rotation = MathX.LookRotation(heading);
    }
}

/// <summary>Bobs its object up and down about where it started and turns it slowly (a hovering wasp).</summary>
public sealed class HoverBobC : Component
{
    public float height = 0.4f;
    public float rate = 1.3f;
    public float spin = 25f;
    Vector3 home;
    float t;

    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        t += dt;
        Transform.Position = home + new Vector3(0, MathF.Sin(t * rate * MathF.Tau) * height, 0);
        Transform.Rotate(MathX.Up, spin * dt, Space.World);
    }
}

/// <summary>
/// Copies of a template strewn over a rectangle round this object, the same on every run (weeds on a pond bed,
/// pebbles, a wood seen from the air): each at a random place, turn and size.
/// </summary>
public sealed class ScatterC : Component
{
    public GameObject? template;
    public int count = 10;
    /// <summary>Width (x) and depth (z) of the rectangle.</summary>
    public Vector2 area = new(10, 10);
    public int seed = 1;
    public float minScale = 1f;
    public float maxScale = 1f;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(template))
        {
            World.Log.Write($"ScatterC on {Name}: no template to strew");
            return;
        }
        var rng = new Random(seed);
        int n = Math.Clamp(count, 0, 2000);
        for (int i = 0; i < n; i++)
        {
            var at = Transform.Position + new Vector3(((float)rng.NextDouble() - 0.5f) * area.X, 0, ((float)rng.NextDouble() - 0.5f) * area.Y);
            var copy = World.Instantiate(template!, at, MathX.Euler(0, (float)rng.NextDouble() * 360f, 0));
            float s = minScale + (float)rng.NextDouble() * (maxScale - minScale);
            copy.Transform.LocalScale *= s;
            copy.Transform.SetParent(Transform, true);
        }
    }
}

/// <summary>A hoop to fly through, made of short bars round a circle in the object's own plane (facing along its forward).</summary>
public sealed class RingGateC : Component
{
    public float radius = 3.2f;
    public int pieces = 14;
    public float thickness = 0.32f;
    public Color color = Color.White;

    readonly List<MeshRenderer> bars = new();

    protected override void Awake()
    {
        int n = Math.Clamp(pieces, 3, 64);
        float bar = radius * MathF.Tau / n * 1.05f;
        for (int k = 0; k < n; k++)
        {
            float a = k * MathF.Tau / n;
            var piece = World.CreateObject("Ring bar");
            piece.Transform.SetParent(Transform, false);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            piece.Transform.LocalRotation = MathX.Euler(0, 0, a * 180f / MathF.PI + 90f);
            var r = MeshRenderer.Add(piece, MeshShape.Box, new Vector3(bar, thickness, thickness), color);
            r.unlit = true;
            bars.Add(r);
        }
    }

    public void SetColor(Color c)
    {
        color = c;
        foreach (var b in bars) if (b) b.color = c;
    }
}

/// <summary>
/// The sky course: rings to fly through in order, timed from the first. The next ring glows gold, rings flown
/// turn green; a panel shows the count, the time, where the next ring lies and how many wasps were stung.
/// Flying the first ring again after the last starts a new run.
/// </summary>
public sealed class SkyCourseC : Component
{
    public Transform?[] rings = [];
    public float ringRadius = 3.2f;
    public Transform? flyer;
    public int next;
    public bool running;
    public double startedAt;
    public float lastTime = -1f;
    public float bestTime = -1f;
    public int wasps;

    static readonly Color NextColor = new(1f, 0.8f, 0.2f);
    static readonly Color DoneColor = new(0.35f, 0.9f, 0.4f);
    static readonly Color WaitColor = new(0.85f, 0.85f, 0.9f, 0.55f);

    Vector3 lastPos;
    bool hasLast;
    GuiStyle? big, small, box;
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
        Paint();
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(flyer)) flyer = World.FindWithTag(Tags.Player)?.Transform;
        if (flyer is null || rings.Length == 0) return;
        var p = flyer.Position;
        if (hasLast && next < rings.Length && rings[next] is { } ring && ring && Through(ring, lastPos, p)) Passed();
        lastPos = p;
        hasLast = true;
    }

    bool Through(Transform ring, Vector3 from, Vector3 to)
    {
        var n = ring.Forward;
        float a = Vector3.Dot(from - ring.Position, n), b = Vector3.Dot(to - ring.Position, n);
        if (a == b || MathF.Sign(a) == MathF.Sign(b)) return false;
        float t = a / (a - b);
        return Vector3.Distance(from + (to - from) * t, ring.Position) <= ringRadius;
    }

    void Passed()
    {
        double now = World.Time.GameTime;
        if (next == 0)
        {
            running = true;
            startedAt = now;
        }
        next++;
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
        for (int i = 0; i < rings.Length; i++)
        {
            var gate = rings[i] is { } r && r ? r.GameObject.GetComponent<RingGateC>() : null;
            gate?.SetColor(i == next ? NextColor : running && i < next ? DoneColor : WaitColor);
        }
    }

    // The panel's lines, made again only when what they say changes (not every frame).
    string head = "", where = "", stung = "";
    long headKey = long.MinValue, whereKey = long.MinValue, stungKey = long.MinValue;

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        var screen = (Width: (int)gui.Width, Height: (int)gui.Height);
        World.FindAllWithTag(Tags.Enemy, foes);
        int left = foes.Count;
        foes.Clear();
        Refresh(left);
        float x = screen.Width - 500;
        gui.Box(new Rect(x, 10, 490, 86), "", box);
        gui.Label(new Rect(x + 12, 14, 470, 26), head, big);
        gui.Label(new Rect(x + 12, 42, 470, 22), where, small);
        gui.Label(new Rect(x + 12, 66, 470, 22), stung, small);
    }

    void Refresh(int waspsLeft)
    {
        long tenths = running ? (long)((World.Time.GameTime - startedAt) * 10) : -1;
        long key = running ? (next + 1) * 1_000_000L + tenths : lastTime >= 0 ? -2 - (long)(lastTime * 10) * 100_000 - (long)(bestTime * 10) : -1;
        if (key != headKey)
        {
            headKey = key;
            head = running
                ? string.Format(CultureInfo.InvariantCulture, "Ring {0} of {1}   {2:0.0} s", next + 1, rings.Length, tenths / 10.0)
                : lastTime >= 0
                    ? string.Format(CultureInfo.InvariantCulture, "Course flown in {0:0.0} s (best {1:0.0} s)", lastTime, bestTime)
                    : "Fly through the gold ring to start the course";
        }
        int side = Direction(out int metres);
        long wk = side * 100_000L + metres;
        if (wk != whereKey)
        {
            whereKey = wk;
            where = side < 0 ? "" : string.Format(CultureInfo.InvariantCulture, "Next ring {0}, {1} m",
                side == 0 ? "straight ahead" : side == 1 ? "behind you" : side == 2 ? "to the left" : "to the right", metres);
        }
        long sk = (wasps - waspsLeft) * 1000L + wasps;
        if (sk != stungKey)
        {
            stungKey = sk;
            stung = string.Format(CultureInfo.InvariantCulture, "Wasps stung: {0} of {1}", wasps - waspsLeft, wasps);
        }
    }

    /// <summary>Where the next ring lies: -1 none, 0 ahead, 1 behind, 2 left, 3 right; and how far, in whole metres.</summary>
    int Direction(out int metres)
    {
        metres = 0;
        if (flyer is null || next >= rings.Length || rings[next] is not { } ring || !ring) return -1;
        var to = ring.Position - flyer.Position;
        to.Y = 0;
        metres = (int)MathF.Round(to.Length());
        var f = flyer.Forward;
        f.Y = 0;
        float angle = MathX.Angle(f, to);
        float cross = f.X * to.Z - f.Z * to.X;
        return angle < 20f ? 0 : angle > 150f ? 1 : cross > 0 ? 2 : 3;
    }
}

/// <summary>
/// Keys for the flying creature's on-screen buttons (each key presses its button, so a cooling web button
/// refuses the key too): Shift boost, click or Ctrl sting, Q web, Tab dart or net. Shows which attack is chosen
/// and whether the booster button offers boost or cruise.
/// </summary>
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
    public Color chosenColor = new(0.85f, 0.6f, 0.15f);
    public Color plainColor = new(0.26f, 0.34f, 0.52f);

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown("left shift") || input.GetKeyDown("joystick button 5")) Press(booster);
        bool click = input.GetMouseButtonDown(0) && !World.Ui.PointerOverUi;
        if (click || input.GetKeyDown("left ctrl") || input.GetKeyDown("joystick button 2")) Press(attack);
        if (input.GetKeyDown("q") || input.GetKeyDown("1") || input.GetKeyDown("joystick button 3")) Press(web);
        if (input.GetKeyDown("tab") || input.GetKeyDown("joystick button 4"))
            Press(pilot is not null && pilot && pilot.newMelee == 0 ? net : dart);
        if (pilot is null || !pilot) return;
        if (dartLook is not null) dartLook.color = pilot.newMelee == 0 ? chosenColor : plainColor;
        if (netLook is not null) netLook.color = pilot.newMelee == 1 ? chosenColor : plainColor;
        if (boosterLabel is not null)
        {
            boosterLabel.text = pilot.isSpeedUp ? "Cruise" : "Boost";
            boosterLabel.color = pilot.isSpeedUp ? new Color(0.15f, 0.12f, 0.05f) : Color.White;
        }
    }

    static void Press(UiButton? b)
    {
        if (b is not null && b) b.Click();
    }
}
