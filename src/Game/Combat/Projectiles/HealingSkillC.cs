using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>A heal and an optional buff on the caster, applied once when the skill appears; then the volume goes.</summary>
[ReusableCopy]
public class HealingSkillC : Component
{
    /// <summary>Buff ids, the same numbers as the fighter's buff routines.</summary>
#pragma warning disable CS8981 // the designer-facing name of the buff list
    public enum buff { None = 0, Barrier = 1, MagicBarrier = 2, Brave = 3, Faith = 4 }
#pragma warning restore CS8981

    public int hpRestore;
    public int variance = 15;
    public Transform? Popup;
    public buff buffs = buff.None;
    public int statusAmount;
    public float statusDuration = 5.5f;
    public GameObject? hitEffect;
    public GameObject? target;

    protected override void Start() => ApplyEffect();

    public void ApplyEffect()
    {
        var carrier = ProjectileUtil.Carrier(this);
        target = carrier?.shooter;
        var status = EngineObject.IsAlive(target) ? target!.GetComponent<StatusC>() : null;
        if (status is null)
        {
            // Nobody to heal: skip the effect but never leave the volume behind.
            World.Log.Write($"HealingSkillC on \"{GameObject.Name}\": the caster is gone or has no StatusC; heal skipped");
        }
        else
        {
            var tt = target!.Transform;
            if (hpRestore >= 1)
            {
                variance = Math.Clamp(variance, 1, 100);
                hpRestore = DamageRules.Spread(World.Random, hpRestore, variance);
                status.Heal(hpRestore, 0);
                if (EngineObject.IsAlive(Popup))
                {
                    var p = PopupShelf.Of(World).Take(World, Popup!.GameObject, tt.Position, Transform.Rotation);
                    if (p is not null) p.damage = DamageRules.Text(hpRestore);
                }
            }
            // Nothing keeps an effect once it is out: its copy may be one the shelf made new.
            if (EngineObject.IsAlive(hitEffect)) World.Copies.Take(hitEffect!, tt.Position, hitEffect!.Transform.Rotation);
            if (buffs != buff.None) status.ApplyBuff((int)buffs, statusDuration, statusAmount);
        }
        World.Destroy(GameObject);
    }
}
