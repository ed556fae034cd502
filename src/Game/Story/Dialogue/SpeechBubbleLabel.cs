using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// Puts a screen panel (the typewriter's text on its backing) over a speech bubble in the world: the panel
/// follows the bubble's place on screen and shows only while the bubble does and stands before the camera.
/// </summary>
public class SpeechBubbleLabel : Component
{
    /// <summary>The bubble in the world; shown while any renderer of its direct children is on.</summary>
    public Transform? bubble;
    /// <summary>The panel to place; its pivot goes to the bubble.</summary>
    public UiRect? panel;
    /// <summary>Screen pixels added to the bubble's place (y down).</summary>
    public Vector2 offset;

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(panel)) return;
        bool shown = false;
        var cam = Camera.Main(World);
        if (EngineObject.IsAlive(bubble) && cam is not null && BubbleShown(bubble!))
        {
            var p = cam.WorldToGuiPoint(bubble!.Position);
            if (p.Z > 0)
            {
                shown = true;
                panel!.SetScreenPosition(new Vector2(p.X, p.Y) + offset);
            }
        }
        var go = panel!.GameObject;
        if (go.ActiveSelf != shown) go.SetActive(shown);
    }

    static bool BubbleShown(Transform bubble)
    {
        var kids = bubble.Children;
        for (int k = 0; k < kids.Count; k++)
        {
            var r = kids[k].GameObject.GetComponent<MeshRenderer>();
            if (r is not null && r.Enabled && kids[k].GameObject.ActiveInHierarchy) return true;
        }
        return false;
    }
}
