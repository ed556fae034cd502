using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// Counts one step of a held quest: when it appears (a beetle's remains, say) or when the hero touches it
/// (a dewdrop to gather, a place to reach); a touched source that counted is used up.
/// </summary>
public class QuestProgressiveC : Component
{
    public enum progressType
    {
        Auto = 0,
        Trigger = 1,
    }

    public int questId = 1;
    public GameObject? player;
    public progressType type = progressType.Auto;

    protected override void Start()
    {
        if (type != progressType.Auto) return;
        player = World.FindWithTag(Tags.Player);
        player?.GetComponent<QuestStatC>()?.Progress(questId);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (type != progressType.Trigger) return;
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        var log = go.GetComponent<QuestStatC>();
        if (log is null) return;
        player = go;
        if (log.Progress(questId)) World.Destroy(GameObject);
    }
}

/// <summary>
/// Scenery that depends on a quest: once when the scene starts (or on its messages "Spawn", "Activate" and
/// "Deactivate"), if the hero holds the quest with progress in [progressAbove, progressBelow), a copy of the
/// object appears, or the object is shown, hidden or removed.
/// </summary>
public class SpawnFromQuestC : Component
{
    public enum SpawmQType
    {
        Instantiate = 0,
        Active = 1,
        Deactivate = 2,
        Destroy = 3,
    }

    public int questId = 1;
    /// <summary>The template to copy, or the object to show, hide or remove.</summary>
    public GameObject? spawnObject;
    /// <summary>Lowest progress that passes.</summary>
    public int progressAbove;
    /// <summary>First progress that no longer passes.</summary>
    public int progressBelow = 9999;
    public GameObject? player;
    public SpawmQType by = SpawmQType.Instantiate;

    bool warned;

    protected override void Start()
    {
        switch (by)
        {
            case SpawmQType.Instantiate: Spawn(); break;
            case SpawmQType.Active: Activate(); break;
            case SpawmQType.Deactivate: Deactivate(); break;
            case SpawmQType.Destroy:
                if (Passes() && Target() is { } t) World.Destroy(t);
                break;
        }
    }

    /// <summary>True when the hero holds the quest with progress in [progressAbove, progressBelow).</summary>
    public bool Passes()
    {
        player = World.FindWithTag(Tags.Player);
        var log = player?.GetComponent<QuestStatC>();
        if (log is null || !log.CheckQuestSlot(questId)) return false;
        int progress = log.CheckQuestProgress(questId);
        return progressAbove <= progress && progress < progressBelow;
    }

    GameObject? Target()
    {
        if (EngineObject.IsAlive(spawnObject)) return spawnObject;
        if (!warned) World.Log.Write($"SpawnFromQuestC on \"{Name}\": no object to act on");
        warned = true;
        return null;
    }

    /// <summary>On a pass, a copy of the template at this object's pose, named exactly as the template.</summary>
    public void Spawn()
    {
        if (!Passes() || Target() is not { } template) return;
        var copy = World.Instantiate(template, Transform.Position, Transform.Rotation);
        copy.Name = template.Name;
    }

    /// <summary>On a pass, shows the object.</summary>
    public void Activate()
    {
        if (Passes() && Target() is { } t) t.SetActive(true);
    }

    /// <summary>On a pass, hides the object.</summary>
    public void Deactivate()
    {
        if (Passes() && Target() is { } t) t.SetActive(false);
    }
}
