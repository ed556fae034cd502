using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>
/// Keeps a touch overlay (the level's stick canvas, shown by the level controller at the start and on resume)
/// to players who play by touch: its children show only while the touch controls are on.
/// </summary>
public sealed class ShowWhileTouchC : Component
{
    bool? shown;

    protected override void Update()
    {
        bool on = TouchControls.IsOn(World);
        if (shown == on) return;
        shown = on;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(on);
    }
}
