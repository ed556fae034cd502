using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>
/// The guard, paid for with stamina: none while dodging or unless the stamina is above its cost; a raised
/// guard plays the weapon's guard clip through the fighter's status and starts the stamina refilling again.
/// </summary>
public sealed class AttackGuard
{
    /// <summary>Raises the guard when <paramref name="gauge"/> can pay <paramref name="cost"/>; false when it cannot.</summary>
    /// <param name="clips">The clip player of the hero's model; the guard clip is put on it first, since the guard starts it by name.</param>
    public bool TryRaise(IGuardStamina? gauge, int cost, StatusC status, AnimationClip? clip, Animation? clips)
    {
        if (gauge == null || gauge.IsDodging || gauge.GuardStamina <= cost) return false;
        gauge.GuardStamina -= cost;
        if (clip != null && clips != null && !clips.Has(clip.name)) clips.AddClip(clip);
        status.GuardUp(clip != null ? clip.name : "");
        gauge.RestartStaminaRecovery();
        return true;
    }
}
