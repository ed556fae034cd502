/*
 * Toggles a status window over stopped game time and draws it in immediate mode. Update turns the
 * button press into OnOffMenu, which flips show and changes time scale and pointer with it. While
 * show is set, OnGui starts the key walk and hands DrawWindow to the GUI as the window body.
 * DrawWindow reads the hero's StatusC, turns its numbers into cached strings through Value and
 * passes a pressed "+" to StatusPoints.Spend.
 */
using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Hud;

/// <summary>
/// The classic status window on the hero, opened with "c": level, base statistics, experience, what the next
/// level needs and unspent status points, with a "+" per statistic while points are left. Draggable; put back
/// where it started when it was left off screen.
/// </summary>
public sealed class StatusWindowC : Component, IImmediateWindow
{
    public bool show;
    public GuiStyle? textStyle, textStyle2;
    public GuiSkin? skin;
    public Rect windowRect = new(180, 170, 240, 320);
    public Rect originalRect;
    // The arrow keys and the pad walk the window's buttons; Escape or B goes back.
    readonly GuiKeyWalk keys = new();

    StatusC? status;
    readonly Action<int> draw;
    /// <summary>
    /// values[i] is the text made from shown[i], so a number is formatted again only when it
    /// changes and not on every GUI pass.
    /// </summary>
    readonly string[] values = new string[8];
    readonly int[] shown = new int[8];
    bool first = true;

    /// <summary>
    /// The order is tied to the Value calls in DrawWindow: row i shows values[i], so a row moved
    /// here needs its index moved there too.
    /// </summary>
    static readonly (string caption, Rect caption_, Rect value)[] Rows =
    [
        ("Level", new Rect(20, 40, 100, 50), new Rect(30, 40, 100, 50)),
        ("STR", new Rect(20, 70, 100, 50), new Rect(70, 70, 100, 50)),
        ("DEF", new Rect(20, 100, 100, 50), new Rect(70, 100, 100, 50)),
        ("MATK", new Rect(20, 130, 100, 50), new Rect(70, 130, 100, 50)),
        ("MDEF", new Rect(20, 160, 100, 50), new Rect(70, 160, 100, 50)),
        ("EXP", new Rect(20, 220, 100, 50), new Rect(95, 220, 100, 50)),
        ("Next LV", new Rect(20, 250, 100, 50), new Rect(95, 250, 100, 50)),
        ("Status Point", new Rect(20, 280, 120, 50), new Rect(95, 280, 100, 50)),
    ];

    /// <summary>
    /// Heights of the "+" buttons, equal to those of the STR, DEF, MATK and MDEF rows. The index is
    /// also the statistic number given to StatusPoints.Spend, so 0 raises STR and 3 raises MDEF.
    /// </summary>
    static readonly int[] PlusY = [70, 100, 130, 160];

    public StatusWindowC() => draw = DrawWindow;

    HeroWindowKind IImmediateWindow.Kind => HeroWindowKind.Status;
    /// <summary>An enabled classic status window is the one the hero plays with.</summary>
    bool IImmediateWindow.InUse => Enabled;
    bool IImmediateWindow.IsOpen => show;

    protected override void Start()
    {
        originalRect = windowRect;
        status = GetComponent<StatusC>();
    }

    protected override void Update()
    {
        if (World.Input.GetButtonDown(GameActions.StatusWindow)) OnOffMenu();
    }

    public void OnOffMenu()
    {
        var time = World.Time;
        // The time check sits inside the opening branch because the window stops time itself;
        // tested earlier, it would keep the open window from closing.
        if (!show)
        {
            // Another window holds the game stopped.
            if (time.TimeScale == 0) return;
            show = true;
            time.TimeScale = 0;
            ResetPosition();
            World.Input.SetPointerFree(true);
        }
        else
        {
            show = false;
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
        }
    }

    void ResetPosition()
    {
        if (WindowPlace.OffScreen(windowRect, World.Screen)) windowRect = originalRect;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        if (skin is not null) gui.Skin = skin;
        if (!show) return;
        keys.Begin(World);
        // Begin has to run before Back is read. Going back returns at once, so the window is not
        // drawn in the pass that closes it.
        if (keys.Back) { OnOffMenu(); return; }
        // The returned rectangle is stored so that a drag carries over to the next pass.
        windowRect = gui.Window(0, windowRect, draw, "Status");
    }

    void DrawWindow(int id)
    {
        var gui = World.Gui;
        // Looks again when Start found no StatusC. Until there is one, only the X button and the
        // drag area work.
        var st = status ??= GetComponent<StatusC>();
        if (st is not null)
        {
            Value(0, st.level);
            Value(1, st.atk);
            Value(2, st.def);
            Value(3, st.matk);
            Value(4, st.mdef);
            Value(5, st.exp);
            // Experience still missing: with maxExp 100 and exp 30 the row shows 70.
            Value(6, st.maxExp - st.exp);
            Value(7, st.statusPoint);
            first = false;
            for (int i = 0; i < Rows.Length; i++)
            {
                gui.Label(Rows[i].caption_, Rows[i].caption, textStyle);
                gui.Label(Rows[i].value, values[i], textStyle2);
            }
        }
        if (keys.Button(gui, new Rect(200, 5, 30, 30), "X")) OnOffMenu();
        if (st is not null && st.statusPoint > 0)
        {
            for (int i = 0; i < PlusY.Length; i++)
                if (keys.Button(gui, new Rect(200, PlusY[i], 25, 25), "+")) StatusPoints.Spend(st, i);
        }
        // The drag area is larger than the window and comes last, so the buttons get the press
        // first.
        gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }

    void Value(int i, int v)
    {
        // shown starts as zeros, so without first a statistic of 0 would look unchanged and keep a
        // null text.
        if (!first && shown[i] == v && values[i] is not null) return;
        shown[i] = v;
        values[i] = v.ToString(CultureInfo.InvariantCulture);
    }
}
