using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The menu's switch for the touch controls, in the bottom right corner: a click (or the key T) turns them on
/// or off, and the choice is kept for the next run. In play (<see cref="onlyForTouch"/>) it is there only for a
/// player who plays by touch, as the levels' touch kit is: while fingers are what the player uses, while the
/// touch controls are on (the saved switch or --touch), so a keyboard or pad player neither sees it nor flips it
/// with a stray T mid-fight.
/// </summary>
public class TouchControlsToggleC : Component
{
    public const string Key = "t";
    /// <summary>Shown (and T answered) only while touch is in use or the touch controls are on; for a field in play.</summary>
    public bool onlyForTouch;
    public Rect area = new(-260, -64, 240, 44);
    /// <summary>Where it sits while the touch buttons of a hero in play take the bottom right corner: above them.</summary>
    public Rect areaOverTouchButtons = new(-260, -330, 240, 44);

    GuiStyle? style;

    protected override void Awake()
    {
        style = GuiStyle.Text(18, Color.White, TextAnchor.MiddleCenter);
        style.normal.background = Texture.Solid("touch toggle", new Color(0.26f, 0.34f, 0.52f));
        style.hover.background = Texture.Solid("touch toggle hover", new Color(0.34f, 0.44f, 0.66f));
        style.hover.textColor = Color.White;
    }

    /// <summary>Where the switch sits for the current screen (negative coordinates count from the right and bottom).</summary>
    public Rect ScreenRect
    {
        get
        {
            // In the GUI's layout units, as the switch draws.
            var gui = World.Gui;
            gui.ScaleTo(Layout.ReferenceHeight);
            var a = TouchControls.IsOn(World) && World.FindWithTag(Tags.Player) is not null ? areaOverTouchButtons : area;
            return new Rect(a.x < 0 ? gui.Width + a.x : a.x, a.y < 0 ? gui.Height + a.y : a.y, a.width, a.height);
        }
    }

    /// <summary>Whether the switch is there now.</summary>
    public bool Shown => !onlyForTouch || World.Input.TouchInUse || TouchControls.IsOn(World);

    protected override void Update()
    {
        if (!Shown) return;
        if (World.Input.GetKeyDown(Key) && !World.Ui.PointerOverUi && !ScreensAbove.Of(World).AnyShowing()) Flip();
    }

    void Flip() => TouchControls.Choose(World, !TouchControls.IsOn(World));

    protected override void OnGui()
    {
        // The options or the credits in front hide the corner it sits in.
        if (ScreensAbove.Of(World).AnyShowing() || !Shown) return;
        bool on = TouchControls.IsOn(World);
        bool now = World.Gui.Toggle(ScreenRect, on, on ? "Touch controls: On (T)" : "Touch controls: Off (T)", style);
        // A question over the menu takes the clicks (its dimmed backdrop covers this corner too).
        if (now != on && !World.Ui.PointerOverUi) Flip();
    }
}
