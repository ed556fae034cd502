/*
 * Lets the attack controller's parts work on its fields and the hero's body through narrow
 * interfaces, each implemented explicitly so these members are reached only through the interface.
 * State that a part must change is handed out by reference, so the controller and its parts share
 * one copy and nothing has to be synced back. Settings are plain reads, taken afresh on each
 * access, so a changed field shows at the next read. The methods choose between the clip player
 * and the animator by useMecanim.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Combat;

// How the attack controller's parts reach its fields and the hero's body. The fields stay the public face
// (designers set them, equipment rewrites them, the HUD and the camera read them); the parts read and write
// them through these views.
public partial class AttackTriggerC : IAttackBody, ISwingWeapon, IAimMarker, ISkillShortcuts, IReach
{
    // ------------------------------------------------------------------ the body and its shared state

    StatusC? IAttackBody.Status => stat;
    /// <summary>
    /// A ref return gives the field itself: adding 1 to ComboStep through the interface changes c
    /// at once, with no setter involved.
    /// </summary>
    ref int IAttackBody.ComboStep => ref c;
    ref float IAttackBody.NextFire => ref nextFire;
    ref bool IAttackBody.Casting => ref isCasting;
    ref bool IAttackBody.Attacking => ref onAttacking;
    ref bool IAttackBody.Dashing => ref meleefwd;
    ref bool IAttackBody.FinalPause => ref atkDelay;
    ref int IAttackBody.Strength => ref str;
    ref int IAttackBody.MagicPower => ref matk;
    /// <summary>
    /// Without an attackPoint, hits spawn at the hero's own transform, so callers get a point
    /// either way.
    /// </summary>
    Transform IAttackBody.AttackPoint => attackPoint ?? Transform;
    void IAttackBody.PlayOnce(AudioClip clip) => PlayOnce(clip);
    void IAttackBody.SpawnHit(Transform template, Vector3 position, Quaternion rotation, bool drain) =>
        SpawnHit(template, position, rotation, drain);

    // ------------------------------------------------------------------ the weapon

    AnimationClip?[] ISwingWeapon.Combo => attackCombo ?? [];
    float ISwingWeapon.SwingInterval => attackSpeed;
    float ISwingWeapon.HitDelay => atkDelay1;
    whileAtk ISwingWeapon.WhileAttack => whileAttack;
    Transform? ISwingWeapon.SwingTemplate => attackPrefab;
    int ISwingWeapon.AmmoItem => requireItemId;
    string ISwingWeapon.AmmoName => requireItemName;
    bool ISwingWeapon.UsesAnimator => useMecanim;

    /// <summary>
    /// Takes one item per call. A hero without a bag gets the same false as one whose bag lacks the
    /// item.
    /// </summary>
    bool ISwingWeapon.TakeAmmo(int id)
    {
        var bag = GetComponent<IAttackInventory>();
        return bag != null && bag.RemoveItem(id, 1);
    }

    /// <summary>
    /// Plays the swing's sounds, then its animation, and returns a length in seconds, or 0 when
    /// there is none to report. The sounds come first, so they are heard even when no clip or
    /// driver is found.
    /// </summary>
    float ISwingWeapon.PlaySwing(AnimationClip? clip, int step)
    {
        var voices = sound.attackComboVoice;
        // A step past the end of the voices, or an empty slot, is silent: with three voices, step
        // 3 plays none.
        if (voices != null && step < voices.Length && voices[step] != null) PlayOnce(voices[step]!);
        if (attackSoundEffect != null) PlayOnce(attackSoundEffect);

        if (!useMecanim)
        {
            var clips = ClipPlayer;
            if (clips == null || clip == null) return 0;
            PlayClipNow(clips, clip, attackAnimationSpeed);
            return clip.length;
        }
        var animator = MainAnimator;
        if (animator != null && mecanimSetting.useSetTriggerAtk)
        {
            // One trigger serves every combo step here, so neither the clip nor the step matters.
            animator.SetTrigger(mecanimSetting.triggerName);
            return 0;
        }
        var driver = GetComponent<IAttackAnimator>();
        if (driver == null) return 0;
        driver.AttackAnimation(clip != null ? clip.name : "");
        // The length comes from the animator's state on layer 0, less 0.3: a state of 1.0 gives
        // 0.7.
        return animator != null ? animator.GetCurrentAnimatorStateInfo(0).length - 0.3f : 0;
    }

    // ------------------------------------------------------------------ the ground marker

    ref bool IAimMarker.Aiming => ref skillAim;
    ref Vector3 IAimMarker.AimPoint => ref skillSpawnPos;
    ref float IAimMarker.AimDistance => ref dist;
    ref int IAimMarker.Selected => ref skSelect;
    float IAimMarker.Range => skillRange;
    bool IAimMarker.AlongScreenCentre => raycastAiming;
    Transform? IAimMarker.Marker => skillAimProj;

    // ------------------------------------------------------------------ the skill shortcuts

    SkillSetting[] ISkillShortcuts.Shortcuts => skill;
    /// <summary>
    /// A missing array reads as empty, so check the length before indexing by shortcut slot.
    /// </summary>
    int[] ISkillShortcuts.Cooldowns => skillCoolDown ?? [];
    float[] ISkillShortcuts.CooldownClock => wait ?? [];
    int ISkillShortcuts.WeaponType => weaponType;
    AudioClip? ISkillShortcuts.CastVoice => sound.magicCastVoice;
    ref GameObject? ISkillShortcuts.CastEffect => ref castEff;

    void ISkillShortcuts.PlaySkillClip(AnimationClip clip, string trigger, bool useTrigger)
    {
        if (!useMecanim)
        {
            var clips = ClipPlayer;
            if (clips == null) return;
            // The layer is set before the clip starts, so it already plays on AttackAnimLayer.
            SetClipLayer(clips, clip, AttackAnimLayer);
            PlayClipNow(clips, clip, 1f);
            return;
        }
        var animator = MainAnimator;
        // The trigger needs the flag, an animator and a non-empty name; failing any of these, the
        // driver plays the state named after the clip.
        if (useTrigger && animator != null && !string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
        else GetComponent<IAttackAnimator>()?.AttackAnimation(clip.name);
    }

    // ------------------------------------------------------------------ what is in reach

    ref GameObject? IReach.Offered => ref actvateObj;
    ref string IReach.Message => ref actvateMsg;
    ref string IReach.Caption => ref buttonText;
    ref bool IReach.Prompting => ref showButton;
}
