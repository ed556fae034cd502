using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// A group of controls that takes left and right itself while one of its controls is chosen with the keys or a
/// pad (a sliding page of levels turns its pages). The menu's key walker asks the nearest group above the chosen
/// control before moving sideways.
/// </summary>
public interface IMenuSideways
{
    /// <summary>Handles a sideways press from <paramref name="from"/>; returns the control to choose next, or null to keep the choice.</summary>
    UiSelectable? Sideways(UiSelectable from, int dx);

    /// <summary>Whether up and down stop on <paramref name="control"/> (the group may leave its arrows to left and right).</summary>
    bool Walked(UiSelectable control);
}
