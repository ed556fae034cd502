using Silkfang.Engine;

namespace Silkfang.Game.Combat;

// What the attack controller asks of the hero's other components and of the cameras. Each is found
// with GetComponent when needed; a hero or camera without one simply skips that step.

/// <summary>The hero's bag: ammunition for weapons that need it, and the weapon-swap key.</summary>
public interface IAttackInventory
{
    /// <summary>Takes <paramref name="amount"/> of item <paramref name="id"/>; false when none was there.</summary>
    bool RemoveItem(int id, int amount);
    /// <summary>Exchanges the worn weapon with the reserve weapon.</summary>
    void SwapWeapon();
}

/// <summary>The hero's movement controller as the guard sees it: a guard is paid for with stamina.</summary>
public interface IGuardStamina
{
    int GuardStamina { get; set; }
    /// <summary>True while a dodge roll runs; no guard then.</summary>
    bool IsDodging { get; }
    /// <summary>Stamina starts to refill from now (recovery flag on, its timer at zero).</summary>
    void RestartStaminaRecovery();
}

/// <summary>The clip-player animation driver, which owns the hero's hurt clip.</summary>
public interface IHurtClipSource
{
    AnimationClip? HurtClip { get; }
}

/// <summary>The animator driver: plays a named state for swings, casts and the guard.</summary>
public interface IAttackAnimator
{
    void AttackAnimation(string state);
}

/// <summary>The follow camera on the main camera object.</summary>
public interface IFollowCamera
{
    void SetFollowTarget(Transform target);
    /// <summary>While set the camera turns the hero with it (held for the cast of a skill).</summary>
    bool LockOn { get; set; }
}

/// <summary>The minimap switch on the object tagged "Minimap"; it hands the target to its minimap camera.</summary>
public interface IMinimapTarget
{
    void SetMinimapTarget(Transform target);
}
