using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>Pulses damage into every opposing fighter within <see cref="radius"/>, every <see cref="delayPerHit"/> seconds.</summary>
[ReusableCopy]
public class AreaDamageSkillC : Component
{
    public float radius = 5f;
    public float delayPerHit = 1f;
    /// <summary>Lifetime; 0 or less lives until something else removes it.</summary>
    public float duration = 3.1f;
    public Elementala element;
    public AtkType attackType;
    public int variance;
    public Transform? popup;
    public GameObject? hitEffect;
    public float wait;
    public BulletStatusC? bl;

    readonly List<Collider> found = new();
    object? flinchDirection;

    protected override void Start()
    {
        bl = ProjectileUtil.Carrier(this);
        if (bl is not null)
        {
            hitEffect = bl.hitEffect;
            popup = bl.Popup;
            attackType = bl.AttackType;
            element = bl.element;
            variance = bl.variance;
        }
        ApplyDamage();
        if (duration > 0) World.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (wait >= delayPerHit)
        {
            ApplyDamage();
            wait = 0;
        }
        else wait += World.Time.DeltaTime;
    }

    /// <summary>One pulse: every valid target collider in range except the caster, once per collider.</summary>
    public void ApplyDamage()
    {
        if (bl is null) return;
        World.Physics.OverlapSphere(Transform.Position, radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!EngineObject.IsAlive(c)) continue;
            var go = c.GameObject;
            if (!DamageRules.IsValidTarget(bl.shooterTag, go.Tag)) continue;
            if (EngineObject.IsAlive(bl.shooter) && ReferenceEquals(go, bl.shooter)) continue;
            Damage(go);
        }
        found.Clear();
    }

    /// <summary>Damages one target with a second spread on the carrier's roll; no criticals, drain or level record.</summary>
    public void Damage(GameObject target)
    {
        if (!EngineObject.IsAlive(target) || bl is null) return;
        var tt = target.Transform;
        // Nothing keeps an effect or a popup once it is out: either may be one a shelf made new.
        if (EngineObject.IsAlive(hitEffect)) World.Copies.Take(hitEffect!, tt.Position, Transform.Rotation);
        var status = target.GetComponent<StatusC>();
        if (status is null)
        {
            World.Log.Write($"\"{target.Name}\" is tagged \"{target.Tag}\" but has no StatusC; area hit skipped");
            return;
        }
        int amount = DamageRules.Spread(World.Random, bl.totalDamage, variance);
        string result = attackType == AtkType.Magic
            ? status.OnMagicDamage(amount, (int)element)
            : status.OnDamage(amount, (int)element);
        if (EngineObject.IsAlive(popup))
        {
            var p = PopupShelf.Of(World).Take(World, popup!.GameObject, tt.Position, Transform.Rotation);
            if (p is not null) p.damage = result;
        }
        if (bl.flinch)
        {
            // One box per volume, refilled for every target (a receiver reads the direction as it is called).
            System.Runtime.CompilerServices.Unsafe.Unbox<System.Numerics.Vector3>(flinchDirection ??= System.Numerics.Vector3.Zero) =
                MathX.Normalize(tt.Position - Transform.Position);
            target.SendMessage("Flinch", flinchDirection);
        }
        if (ProjectileUtil.IsNumber(result))
            GetComponent<AbnormalStatAttackC>()?.InflictAbnormalStats(target);
    }
}
