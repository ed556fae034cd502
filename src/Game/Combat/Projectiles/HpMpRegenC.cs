/*
 * Update runs one timer for health and one for mana; once a timer has reached its delay,
 * HPRecovery or MPRecovery adds the share and sets that timer back to zero. A timer advances only
 * while its pool is below the maximum, and keeps its value while the pool is full.
 */
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Restores a percent of the fighter's maximum health and mana at fixed intervals while the pool is not full.</summary>
public class HpMpRegenC : Component
{
    public int hpRegen;
    public int mpRegen = 3;
    public float hpRegenDelay = 3f;
    public float mpRegenDelay = 3f;
    public float hpTime;
    public float mpTime;
    public StatusC? stat;

    protected override void Awake()
    {
        if (stat is null) stat = GetComponent<StatusC>();
    }

    protected override void Start()
    {
        // A second try, for a StatusC that Awake did not find.
        if (stat is null) stat = GetComponent<StatusC>();
        if (stat is null) World.Log.Write($"HpMpRegenC on \"{GameObject.Name}\" has no StatusC");
    }

    protected override void Update()
    {
        if (stat is null) return;
        float dt = World.Time.DeltaTime;
        if (hpRegen >= 1 && stat.health < stat.totalMaxHealth)
        {
            if (hpTime < hpRegenDelay) hpTime += dt;
            else HPRecovery();
        }
        if (mpRegen >= 1 && stat.mana < stat.totalMaxMana)
        {
            if (mpTime < mpRegenDelay) mpTime += dt;
            else MPRecovery();
        }
    }

    public void HPRecovery()
    {
        if (stat is null) return;
        // The product is taken as long, so a large maximum cannot overflow before the division by
        // 100.
        int amount = Math.Max(1, DamageRules.Saturate((long)hpRegen * stat.totalMaxHealth / 100));
        stat.health = Math.Min(DamageRules.Saturate((long)stat.health + amount), stat.totalMaxHealth);
        hpTime = 0;
    }

    public void MPRecovery()
    {
        if (stat is null) return;
        // The division drops the fraction and the floor is 1: 3 percent of 250 gives 7, and 3
        // percent of 20 gives 0, raised to 1.
        int amount = Math.Max(1, DamageRules.Saturate((long)mpRegen * stat.totalMaxMana / 100));
        stat.mana = Math.Min(DamageRules.Saturate((long)stat.mana + amount), stat.totalMaxMana);
        mpTime = 0;
    }
}
