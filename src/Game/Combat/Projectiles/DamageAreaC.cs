using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>A hazard (lava, spikes) that hurts the hero each time he steps into it.</summary>
public class DamageAreaC : Component
{
    public int damage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.Player) return;
        var status = go.GetComponent<StatusC>();
        if (status is null)
        {
            World.Log.Write($"\"{go.Name}\" is tagged \"Player\" but has no StatusC; hazard skipped");
            return;
        }
        status.OnDamage(damage, (int)Elementala.Normal);
    }
}
