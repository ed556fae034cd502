using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>
/// The guard, paid for with stamina: none while dodging or unless the stamina is above its cost; a raised
/// guard plays the weapon's guard clip through the fighter's status and starts the stamina refilling again.
/// </summary>
public sealed class AttackGuard
{
    /// <summary>
    /// Raises the guard of <paramref name="status"/> with <paramref name="clip"/> when <paramref name="gauge"/> can
    /// pay <paramref name="cost"/>; false when it cannot. <paramref name="clips"/>, the clip player of the hero's
    /// model, gets the clip first, since the guard starts it by name.
    /// </summary>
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
