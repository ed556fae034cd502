using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// Keys for the flying creature's on-screen buttons (each key presses its button, so a cooling web button
/// refuses the key too): sprint (Shift) boosts, a click or bite (Ctrl) stings, web (Q, or 1) webs, lock on (Tab)
/// picks dart or net, as the player has bound them; the pad keeps its own flight buttons beside. Shows which
/// attack is chosen and whether the booster button offers boost or cruise.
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
        if (input.GetButtonDown(GameActions.Sprint) || input.GetKeyDown("joystick button 5")) Press(booster);
        // A click on a panel or button is theirs, not a sting.
        bool overUi = input.GetMouseButtonDown(0) && World.Ui.PointerOverUi;
        if (!overUi && (input.GetMouseButtonDown(0) || input.GetButtonDown(GameActions.Bite))) Press(attack);
        if (input.GetButtonDown(GameActions.Web) || input.GetKeyDown("1")) Press(web);
        if (input.GetButtonDown(GameActions.Lock) || input.GetKeyDown("joystick button 4"))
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
