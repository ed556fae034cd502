using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Inflicts an ailment on the opposing fighters its volume touches, whatever the carrier's hit did.</summary>
[ReusableCopy]
public class AbnormalStatAttackC : Component
{
    /// <summary>Ailment ids, the same numbers as the fighter's ailment routines.</summary>
    public enum AbStat { Poison = 0, Silence = 1, Stun = 2, WebbedUp = 3 }

    public AbStat inflictStatus = AbStat.Poison;
    public int chance = 100;
    /// <summary>Seconds; for poison its floor is the number of ticks.</summary>
    public float statusDuration = 5.5f;
    public string shooterTag = Tags.Player;

    protected override void Start()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier is not null) shooterTag = carrier.shooterTag;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (DamageRules.IsValidTarget(shooterTag, other.GameObject.Tag)) InflictAbnormalStats(other.GameObject);
    }

    /// <summary>The chance roll, then the target's own resistance roll; no side rule here.</summary>
    public void InflictAbnormalStats(GameObject target)
    {
        if (chance < 1 || !EngineObject.IsAlive(target)) return;
        if (World.Random.Range(0, 100) > chance) return;
        var status = target.GetComponent<StatusC>();
        if (status is null)
        {
            World.Log.Write($"\"{target.Name}\" has no StatusC; ailment skipped");
            return;
        }
        status.ApplyAbnormalStat((int)inflictStatus, statusDuration);
    }
}
