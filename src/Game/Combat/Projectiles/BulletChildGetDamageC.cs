using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Takes its carrier's damage and side from a master volume (a split projectile, a trail of the main shot).</summary>
public class BulletChildGetDamageC : Component
{
    public GameObject? master;

    protected override void Start()
    {
        var own = ProjectileUtil.Carrier(this);
        var from = EngineObject.IsAlive(master) ? master!.GetComponent<BulletStatusC>() : null;
        if (from is null)
        {
            World.Log.Write($"BulletChildGetDamageC on \"{GameObject.Name}\" has no master carrier");
            return;
        }
        if (own is null) return;
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}
