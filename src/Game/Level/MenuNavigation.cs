using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>
/// Walks a screen's buttons and sliders without a pointer: up and down (arrow keys, the pad's d-pad or left
/// stick) step through the controls in the order the screen lists them, left and right move to the nearest
/// control on the same row or move a chosen slider, Enter or the pad's A presses the chosen button (or starts
/// typing in a chosen text field). The choice shows once a direction is pressed and hides again when the mouse
/// moves, so pointer players never see it.
/// </summary>
public sealed class MenuNavigation : Component
{
    /// <summary>Where the controls live; while <see cref="overlay"/> is up, only its controls are walked.</summary>
    public GameObject? root;
    /// <summary>A panel in front of the screen (the consent question) that takes the choice while it shows.</summary>
    public GameObject? overlay;
    /// <summary>Chosen first on the screen, and on the overlay.</summary>
    public UiSelectable? preferred, overlayPreferred;
    /// <summary>How far one press moves a slider.</summary>
    public float sliderStep = 0.1f;

    /// <summary>The control chosen with the keys or the pad (null before the first press).</summary>
    public UiSelectable? Selected { get; private set; }
    /// <summary>True while the choice is shown (after a direction key, until the mouse moves).</summary>
    public bool Showing { get; private set; }

    readonly List<UiSelectable> controls = new();
    readonly List<UiSelectable> found = new();
    readonly PointerHand hand = new();
    bool stickHeld;
    bool wasTyping;

    protected override void Update()
    {
        // A screen in front (the options) has the keys; its own navigation sits on it.
        if (ScreensAbove.Of(World).AnyShowing(GetComponent<IScreenAbove>())) return;
        var input = World.Input;
        if (hand.Moved(World) && Showing) Show(false);
        // While a text field has the keyboard (and in the frame its Enter ends the typing) the keys are its own.
        bool typing = World.Ui.FocusedField is not null;
        if (typing || wasTyping)
        {
            wasTyping = typing;
            return;
        }

        bool onOverlay = overlay is not null && overlay && overlay.ActiveInHierarchy;
        var scope = onOverlay ? overlay : root;
        if (scope is null || !scope) return;
        // The panel that held the choice has closed: nothing is chosen until the next press.
        if (EngineObject.IsAlive(Selected) && !Within(Selected!, scope)) { Show(false); Choose(null); }

        int dx = 0, dy = 0;
        bool pushed = StickPushed(input, out int sx, out int sy);
        if (input.GetKeyDown("left")) dx = -1;
        else if (input.GetKeyDown("right")) dx = 1;
        else if (input.GetKeyDown("up")) dy = -1;
        else if (input.GetKeyDown("down")) dy = 1;
        else if (pushed) { dx = sx; dy = sy; }
        if (dx == 0 && dy == 0)
        {
            if (Showing && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0")))
            {
                if (Selected is UiButton b) b.Click();
                else if (Selected is UiInputField field) field.ActivateInputField();
                // A slider is done with: the choice goes back to the screen's first control (Play on the menu).
                else if (Selected is UiSlider)
                {
                    Gather(scope);
                    if (FirstOf(onOverlay ? overlayPreferred : preferred) is { } back) Choose(back);
                }
            }
            return;
        }

        // Over a canvas of closed panels (play, with the arrows steering the hero) there is nothing to walk.
        if (!AnyActiveChild(scope)) return;
        Gather(scope);
        if (!Showing || !EngineObject.IsAlive(Selected) || !Selected!.IsInteractable())
        {
            // The first press only shows where the choice is; with nothing to choose it does nothing.
            var first = FirstOf(onOverlay ? overlayPreferred : preferred);
            if (first is null) return;
            Choose(first);
            Show(true);
            return;
        }
        if (dx != 0 && Selected is UiSlider slider)
        {
            slider.value = MathX.Clamp(slider.value + dx * sliderStep * (slider.maxValue - slider.minValue), slider.minValue, slider.maxValue);
            return;
        }
        // A group that turns its own pages (the level carousel) takes left and right.
        if (dx != 0 && SidewaysGroup(Selected!) is { } group)
        {
            var to = group.Sideways(Selected!, dx);
            if (to is not null) Choose(to);
            return;
        }
        var next = dy != 0 ? Step(Selected!, dy) : Beside(Selected!, dx);
        if (next is not null) Choose(next);
    }

    /// <summary>
    /// The movement axes (the pad's left stick, and the keys) as one press per push, like the d-pad. A held
    /// arrow key also holds the axis, so it does not count twice.
    /// </summary>
    bool StickPushed(Engine.Input input, out int dx, out int dy)
    {
        float x = input.GetAxisRaw("Horizontal"), y = input.GetAxisRaw("Vertical");
        bool held = MathF.Abs(x) > 0.6f || MathF.Abs(y) > 0.6f;
        bool fresh = held && !stickHeld;
        stickHeld = held;
        dx = dy = 0;
        if (!fresh) return false;
        if (MathF.Abs(x) > MathF.Abs(y)) dx = x > 0 ? 1 : -1;
        else dy = y > 0 ? -1 : 1; // up is positive on the axis; the screen's y grows downwards
        return true;
    }

    void Gather(GameObject scope)
    {
        controls.Clear();
        // Gathered at every push of a direction, also the walking keys in play: into a kept list.
        scope.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (!c.IsInteractable() || c.GetComponent<UiRect>() is null || UiRectMask.Hides(c)) continue;
            if (SidewaysGroup(c) is { } group && !group.Walked(c)) continue;
            controls.Add(c);
        }
    }

    static IMenuSideways? SidewaysGroup(UiSelectable c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMenuSideways g && comps[i].IsActiveAndEnabled) return g;
        }
        return null;
    }

    UiSelectable? FirstOf(UiSelectable? wanted)
    {
        if (EngineObject.IsAlive(wanted) && controls.Contains(wanted!)) return wanted;
        return controls.Count > 0 ? controls[0] : null;
    }

    /// <summary>The next or previous control in the screen's own order.</summary>
    UiSelectable? Step(UiSelectable from, int by)
    {
        int i = controls.IndexOf(from);
        if (i < 0) return controls.Count > 0 ? controls[0] : null;
        int j = i + by;
        return j >= 0 && j < controls.Count ? controls[j] : null;
    }

    /// <summary>The nearest control to the left or right that shares the chosen one's row (their heights overlap).</summary>
    UiSelectable? Beside(UiSelectable from, int side)
    {
        var here = Centre(from);
        float halfHeight = from.GetComponent<UiRect>()!.ScreenRect.height / 2;
        UiSelectable? best = null;
        float bestDist = float.MaxValue;
        foreach (var c in controls)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = Centre(c) - here;
            // A tab bar just above a grid is not the grid's row, however near its middle is.
            if (d.X * side <= 1f || MathF.Abs(d.Y) >= halfHeight + c.GetComponent<UiRect>()!.ScreenRect.height / 2) continue;
            if (MathF.Abs(d.X) < bestDist) { bestDist = MathF.Abs(d.X); best = c; }
        }
        return best;
    }

    static Vector2 Centre(UiSelectable c)
    {
        var r = c.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    static bool AnyActiveChild(GameObject scope)
    {
        var t = scope.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) return true;
        return false;
    }

    static bool Within(UiSelectable c, GameObject scope)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, scope)) return c.IsInteractable();
        return false;
    }

    void Choose(UiSelectable? c)
    {
        if (EngineObject.IsAlive(Selected)) Selected!.IsSelected = false;
        Selected = c;
        if (c is not null) c.IsSelected = Showing;
    }

    void Show(bool on)
    {
        Showing = on;
        if (EngineObject.IsAlive(Selected)) Selected!.IsSelected = on;
    }
}
