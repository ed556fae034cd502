/*
 * Draws a help panel, builds ring gates out of box meshes, and runs a timed course through a list
 * of such gates. Each frame SkyCourseC.Update tests the flyer's last step against the one ring
 * that is due; a hit goes to Passed, which moves the course on and has Paint recolour the gates
 * through RingGateC.SetColor. The GUI pass only reads that state: Refresh rebuilds the panel's
 * text when its keys change, and OnGui draws it. The field next ties these together, as the ring
 * to test, the ring to paint gold and the ring to point at.
 */
using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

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
        // The text starts at y 38 and the box ends at 44 plus 20 per line, so 6 units stay free
        // under the last line whatever the count: three lines end at 98, the box at 104.
        gui.Box(new Rect(10, 10, 640, 34 + lines.Length * 20), "", boxStyle);
        gui.Label(new Rect(20, 14, 620, 24), title, titleStyle);
        for (int i = 0; i < lines.Length; i++) gui.Label(new Rect(20, 38 + i * 20, 620, 20), lines[i], lineStyle);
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
        // Fewer than 3 bars could not close a loop, and the upper bound limits how many objects
        // one gate creates.
        int n = Math.Clamp(pieces, 3, 64);
        // One bar's share of the circumference plus 5%, so that neighbours overlap at the corners:
        // radius 3.2 with 14 bars gives about 1.51 instead of 1.44.
        float bar = radius * MathF.Tau / n * 1.05f;
        for (int k = 0; k < n; k++)
        {
            float a = k * MathF.Tau / n;
            var piece = World.CreateObject("Ring bar");
            piece.Transform.SetParent(Transform, false);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            // The extra 90 degrees lays the bar's long X side along the circle: the first bar, at
            // (radius, 0), stands upright.
            piece.Transform.LocalRotation = MathX.Euler(0, 0, a * 180f / MathF.PI + 90f);
            var r = MeshRenderer.Add(piece, MeshShape.Box, new Vector3(bar, thickness, thickness), color);
            r.unlit = true;
            bars.Add(r);
        }
    }

    public void SetColor(Color c)
    {
        // Stored as well as applied, so a colour set before Awake has made the bars is still the
        // one they are built with.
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
    /// <summary>
    /// A negative time means that no run has been finished yet; the panel and the best-time test
    /// both rely on it.
    /// </summary>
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
        // Taken once as the total; the panel later subtracts the enemies still found from it.
        wasps = foes.Count;
        foes.Clear();
        Paint();
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(flyer)) flyer = World.FindWithTag(Tags.Player)?.Transform;
        if (flyer is null || rings.Length == 0) return;
        var p = flyer.Position;
        // Needs a position from an earlier frame, so the first frame with a flyer only records
        // one. Other rings are not tested, which is what enforces the order.
        if (hasLast && next < rings.Length && rings[next] is { } ring && ring && Through(ring, lastPos, p)) Passed();
        lastPos = p;
        hasLast = true;
    }

    bool Through(Transform ring, Vector3 from, Vector3 to)
    {
        var n = ring.Forward;
        // Signed distances of both ends of the step from the ring's plane. Testing the path
        // between frames, not the position alone, catches a flyer that crosses the plane in a
        // single frame.
        float a = Vector3.Dot(from - ring.Position, n), b = Vector3.Dot(to - ring.Position, n);
        // Equal distances mean no crossing, and leaving here also keeps the division below from
        // being by zero. Either direction of flight counts.
        if (a == b || MathF.Sign(a) == MathF.Sign(b)) return false;
        // Share of the step at which the plane is met: a = -2 and b = 6 give 0.25, and that point
        // must lie within ringRadius of the centre.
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
        // Comes last because the colours depend on next and running, which a finished run has just
        // reset: the first ring turns gold again and the others go back to waiting.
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
    /// <summary>
    /// No real key takes this value, so the first Refresh builds all three texts.
    /// </summary>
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
        // Packs what the headline shows into one number. Running keys are positive: ring index 2
        // at 12.3 s gives 3,000,123. A finished run gives -2 or less (last 42.5 s, best 40.5 s:
        // -42,500,407), and -1 means not flown yet, so the three states do not collide. The text
        // thus changes at most ten times a second between rings.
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
        // Side and distance share one key: 45 m to the right is 300,045. With no ring it is
        // -100,000, which blanks the line.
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
        // Height is dropped here and from the heading below, so the distance is along the ground:
        // a ring 40 m ahead and 30 m up reads 40 m, not 50.
        to.Y = 0;
        metres = (int)MathF.Round(to.Length());
        var f = flyer.Forward;
        f.Y = 0;
        float angle = MathX.Angle(f, to);
        // The sign tells left from right: facing +Z with the ring towards -X gives a positive
        // value, which is left.
        float cross = f.X * to.Z - f.Z * to.X;
        // The angle has no sign, so the ahead and behind cones are settled first and cross only
        // decides between the sides, from 20 to 150 degrees.
        return angle < 20f ? 0 : angle > 150f ? 1 : cross > 0 ? 2 : 3;
    }
}

