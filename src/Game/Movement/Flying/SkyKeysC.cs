using Silkfang.Engine;

namespace Silkfang.Game.Movement;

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
