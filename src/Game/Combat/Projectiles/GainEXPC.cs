using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Placed on a monster's remains: gives the hero experience when it appears.</summary>
public class GainEXPC : Component
{
    public int expGain = 20;
    public GameObject? player;

    protected override void Start()
    {
        player = World.FindWithTag(Tags.Player);
        if (player is null) return;
        var status = player.GetComponent<StatusC>();
        if (status is null) World.Log.Write($"\"{player.Name}\" has no StatusC; experience not given");
        else status.gainEXP(expGain);
    }
}
