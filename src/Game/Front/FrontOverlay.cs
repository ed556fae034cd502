using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Front;

/// <summary>
/// A panel shown in front of a screen (the credits, the about and privacy pages): while it shows it has the keys
/// and the pad; Escape or the pad's B closes it, as its close button does.
/// </summary>
public sealed class FrontOverlay : Component, IScreenAbove
{
    public GameObject? panel;
    int openedFrame = -1;

    /// <summary>True while the panel shows, and in the frame it closed (the key that closed it is its own).</summary>
    public bool Showing => panel is not null && panel && panel.ActiveInHierarchy || closedFrame == World.Time.FrameCount;
    int closedFrame = -1;

    protected override void Awake() => ScreensAbove.Of(World).Add(this);
    protected override void OnDestroy() => ScreensAbove.Of(World).Remove(this);

    public void Open()
    {
        if (panel is null || !panel) return;
        panel.SetActive(true);
        openedFrame = World.Time.FrameCount;
        World.Input.SetPointerFree(true);
    }

    public void Close()
    {
        if (panel is null || !panel || !panel.ActiveSelf) return;
        closedFrame = World.Time.FrameCount;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (panel is null || !panel || !panel.ActiveInHierarchy || World.Time.FrameCount == openedFrame) return;
        var input = World.Input;
        if (input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) Close();
    }
}
