using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>
/// Enter or the gamepad's A (or Start) starts the game from the menu while no control is chosen with the keys;
/// Escape or the pad's B answers the consent question with No.
/// </summary>
public sealed class MenuKeys : Component
{
    public MenuNavigation? navigation;
    public UiButton? play;
    public GameObject? consentPanel;
    public UiButton? consentNo;

    protected override void Update()
    {
        var input = World.Input;
        if (ScreensAbove.Of(World).AnyShowing()) return;
        bool asking = consentPanel is not null && consentPanel && consentPanel.ActiveInHierarchy;
        if (asking)
        {
            if ((input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) && consentNo is not null && consentNo) consentNo.Click();
            return;
        }
        // A control chosen with the keys takes Enter itself.
        if (navigation is not null && navigation && navigation.Showing) return;
        if ((input.GetKeyDown("return") || input.GetKeyDown("joystick button 0") || input.GetKeyDown("joystick button 7")) && play is not null && play)
            play.Click();
    }
}
