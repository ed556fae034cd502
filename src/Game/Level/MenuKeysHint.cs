using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>The menu's key hints say what Enter and A do with what is chosen now: play, press the button, or leave the slider.</summary>
public sealed class MenuKeysHint : Component
{
    public MenuNavigation? navigation;
    public UiText? keys, pad;

    public const string NothingKeys = "Enter: play   Mouse: click";
    public const string NothingPad = "Arrows or d-pad: choose   A: press";
    public const string ButtonKeys = "Enter: press the chosen button";
    public const string ButtonPad = "Arrows or d-pad: choose   A: press";
    public const string SliderKeys = "Left, right: change   Enter: back to Play";
    public const string SliderPad = "d-pad left, right: change   A: back to Play";

    int shown = -1;

    protected override void Update()
    {
        int state = navigation is null || !navigation || !navigation.Showing ? 0 : navigation.Selected is UiSlider ? 2 : 1;
        if (state == shown) return;
        shown = state;
        if (keys is not null && keys) keys.text = state switch { 2 => SliderKeys, 1 => ButtonKeys, _ => NothingKeys };
        if (pad is not null && pad) pad.text = state switch { 2 => SliderPad, 1 => ButtonPad, _ => NothingPad };
    }
}
