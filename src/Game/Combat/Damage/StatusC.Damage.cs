using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

// Taking a hit: evasion, invulnerability, guard, defence and the element table.
public partial class StatusC
{
    /// <summary>A physical hit; answers with the damage dealt as text, or "Evaded", "Invulnerable", "Guard".</summary>
    public string OnDamage(int amount, int element) => TakeHit(amount, element, AtkType.Physic, out _);

    /// <summary>A magic hit, measured against the magic defences.</summary>
    public string OnMagicDamage(int amount, int element) => TakeHit(amount, element, AtkType.Magic, out _);

    /// <summary>
    /// The hit itself. <paramref name="dealt"/> is the health actually taken (0 when nothing landed),
    /// so a drain never feeds on a dead fighter's echo of the incoming amount.
    /// </summary>
    public string TakeHit(int amount, int element, AtkType type, out int dealt)
    {
        dealt = 0;
        // Already dead this frame: the hit just echoes its amount and changes nothing.
        if (dead) return DamageRules.Text(amount);
        if (dodge) return DamageRules.Evaded;
        if (immortal) return DamageRules.Invulnerable;
        if (block) return DamageRules.Guard;
        int autoGuard = hiddenStatus is null ? 0 : hiddenStatus.autoGuard;
        if (autoGuard >= 1 && World.Random.Range(0, 100) <= autoGuard) return DamageRules.Guard;

        if (elementEffective is null || element < 0 || element >= elementEffective.Length || elementEffective[element] is null)
        {
            World.Log.Write($"Element {element} is outside the element table of \"{GameObject.Name}\"; hit not applied");
            return "";
        }

        int defence = type == AtkType.Magic
            ? DamageRules.Saturate((long)mdef + addMdef + buffMdef)
            : DamageRules.Saturate((long)def + addDef + buffDef);
        int damage = DamageRules.Mitigate(amount, defence, elementEffective[element].effective);

        health = DamageRules.Saturate((long)health - damage);
        dealt = damage;
        if (health <= 0)
        {
            health = 0;
            Enabled = false;
            dead = true;
            Death();
        }
        return DamageRules.Text(damage);
    }
}
