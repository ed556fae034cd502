using Silkfang.Engine;
using Silkfang.Game.Level;

namespace Silkfang.Game.Items;

/// <summary>One panel of a window for <see cref="PanelKeys"/>: what Escape (or B) and Enter (or A) press while it shows.</summary>
public sealed class PanelKeyEntry
{
    public GameObject? panel;
    /// <summary>Pressed by Escape or the pad's B.</summary>
    public UiButton? back;
    /// <summary>Pressed by Enter or the pad's A while no control is chosen with the keys.</summary>
    public UiButton? confirm;
    /// <summary>The panel uses the arrow keys itself (quantity stepping): the key walking rests while it shows.</summary>
    public bool takesArrows;
}

/// <summary>
/// The keys and pad buttons of a retained window besides walking its controls: the first listed panel that
/// shows takes Escape / B and Enter / A. A panel is answered only from the frame after it appeared, so the
/// press that opened it does not also confirm it. While a panel takes the arrows, the window's key walking
/// (<see cref="navigation"/>) is switched off, and its choice is shown again when it comes back.
/// </summary>
public sealed class PanelKeys : Component
{
    public MenuNavigation? navigation;
    public PanelKeyEntry[] panels = [];

    GameObject? lastPanel;
    UiSelectable? firstChoice;
    bool remembered;

    protected override void Update()
    {
        var input = World.Input;
        bool back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1");
        bool confirm = input.GetKeyDown("return") || input.GetKeyDown("joystick button 0");
        PanelKeyEntry? on = null;
        if (panels is not null)
            foreach (var e in panels)
                if (e is not null && EngineObject.IsAlive(e.panel) && e.panel!.ActiveInHierarchy) { on = e; break; }

        bool walking = on is null || !on.takesArrows;
        if (EngineObject.IsAlive(navigation))
        {
            if (!remembered) { firstChoice = navigation!.preferred; remembered = true; }
            // The control that opened a panel of its own is where the choice comes back to; a closed window
            // starts again at its first choice.
            if (!walking && navigation!.Enabled && EngineObject.IsAlive(navigation.Selected)) navigation.preferred = navigation.Selected;
            if (on is null) navigation!.preferred = firstChoice;
            if (navigation!.Enabled != walking) navigation.Enabled = walking;
        }

        var panel = on?.panel;
        bool fresh = !ReferenceEquals(panel, lastPanel);
        lastPanel = panel;
        if (on is null || fresh) return;
        if (back) { Press(on.back); return; }
        bool choosing = walking && EngineObject.IsAlive(navigation) && navigation!.Showing;
        if (confirm && !choosing) Press(on.confirm);
    }

    static void Press(UiButton? b)
    {
        if (EngineObject.IsAlive(b) && b!.GameObject.ActiveInHierarchy) b.Click();
    }
}

/// <summary>
/// Tooltips for the keys and the pad: the control chosen by the key walking gets the pointer-enter hooks of
/// its row (as if the pointer were over it) and the tooltip panel sits beside it instead of at the pointer.
/// </summary>
public sealed class KeyTooltips : Component
{
    public MenuNavigation? navigation;
    /// <summary>The tooltip panel to place beside the chosen control.</summary>
    public UiRect? tooltip;

    GameObject? entered;

    protected override void LateUpdate()
    {
        var chosen = EngineObject.IsAlive(navigation) && navigation!.Enabled && navigation.Showing && EngineObject.IsAlive(navigation.Selected)
            ? navigation.Selected!.GameObject : null;
        if (!ReferenceEquals(chosen, entered))
        {
            if (EngineObject.IsAlive(entered)) entered!.GetComponent<UiPointerEvents>()?.OnPointerExit();
            entered = chosen;
            if (chosen is not null) chosen.GetComponent<UiPointerEvents>()?.OnPointerEnter();
        }
        // Only a tooltip the choice asked for is moved beside it (one the pointer's row asked for stays there).
        if (chosen is null || chosen.GetComponent<UiPointerEvents>() is null || !EngineObject.IsAlive(tooltip) || !tooltip!.GameObject.ActiveInHierarchy) return;
        var r = chosen.GetComponent<UiRect>()?.ScreenRect;
        if (r is not { } at) return;
        // Beside the control: on its right when there is room, else on its left.
        ItemTooltip.Place(tooltip, new System.Numerics.Vector2(at.xMax, at.y), at.x);
    }
}
