using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Items;

/// <summary>
/// Answers the messages remedies send to the hero when used from the bag ("CurePoison"), so an item's
/// <c>sendMsg</c> can cure what a plain heal cannot.
/// </summary>
public class ItemRemediesC : Component
{
    StatusC? status;

    protected override void Awake() => status = GetComponent<StatusC>();

    /// <summary>Ends a poison at once: no further tick.</summary>
    public void CurePoison()
    {
        if (status is null || !EngineObject.IsAlive(status))
        {
            World.Log.Write($"\"{GameObject.Name}\" has no StatusC to cure");
            return;
        }
        status.poison = false;
    }
}
