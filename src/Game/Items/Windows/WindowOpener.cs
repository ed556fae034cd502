using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>
/// A trigger volume in front of a panel window (a shop counter, a loom): while the hero stands inside, its
/// interaction key or prompt runs <see cref="onOpen"/>, the designer's actions that open the window.
/// </summary>
public sealed class WindowOpener : Component
{
    /// <summary>The caption of the hero's prompt.</summary>
    public string caption = "Open";
    public UiEvent onOpen = new();

    public const string OpenMessage = "OpenWindow";

    protected override void Awake() => onOpen = DesignerData.Record(this, onOpen, nameof(onOpen));

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        go.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, OpenMessage, caption);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(Tags.Player)) go.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    /// <summary>The hero's interaction reached this volume: a window opens only while game time runs.</summary>
    public void OpenWindow()
    {
        if (World.Time.TimeScale == 0) return;
        onOpen.Invoke();
    }
}
