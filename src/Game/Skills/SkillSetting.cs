using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Skills;

/// <summary>Where a skill's hit volume appears.</summary>
public enum BSpawnType
{
    /// <summary>Cast at once; the volume spawns at the hero's attack point.</summary>
    FromPlayer = 0,
    /// <summary>The shortcut raises a ground marker; the cast lands on the aimed point.</summary>
    AtMouse = 1,
}

/// <summary>A follow-up hit of a skill: its own clip, wait, volume, sound and recovery.</summary>
public sealed class SkillAdditionHit
{
    public Transform? skillPrefab;
    public AnimationClip? skillAnimation;
    public string mecanimTriggerName = "";
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public AudioClip? soundEffect;

    /// <summary>A separate record with the same values (templates and clips stay shared assets).</summary>
    public SkillAdditionHit Copy() => new()
    {
        skillPrefab = skillPrefab,
        skillAnimation = skillAnimation,
        mecanimTriggerName = mecanimTriggerName,
        castTime = castTime,
        skillDelay = skillDelay,
        soundEffect = soundEffect,
    };
}

/// <summary>
/// One skill: its look, its price in mana, its timing and what it spawns. The catalogue holds the
/// designer's records; each hero shortcut holds its own copy, so casting never touches the catalogue.
/// </summary>
public sealed class SkillSetting
{
    public string skillName = "";
    public Texture? icon;
    public Sprite? iconSprite;
    /// <summary>The volume a cast spawns; a shortcut without one is empty and cannot be cast.</summary>
    public Transform? skillPrefab;
    public AnimationClip? skillAnimation;
    public string mecanimTriggerName = "";
    public int manaCost = 10;
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    /// <summary>Whole seconds before the shortcut can be cast again.</summary>
    public int coolDown = 1;
    public string description = "";
    public GameObject? castEffect;
    /// <summary>Message sent to the hero when the cast starts; nobody has to answer it.</summary>
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
    public BSpawnType skillSpawn = BSpawnType.FromPlayer;
    public AudioClip? soundEffect;
    public bool requireWeapon;
    public int requireWeaponType;
    /// <summary>Further hits after the first, in order. Never null: an empty list means a single hit.</summary>
    public SkillAdditionHit[] multipleHit = [];

    /// <summary>True when there is nothing to cast.</summary>
    public bool IsEmpty => !EngineObject.IsAlive(skillPrefab);

    /// <summary>
    /// Fills a shortcut record from this catalogue record: everything a cast reads, and a new list of new
    /// follow-up records. The shortcut keeps its own name and description.
    /// </summary>
    public void CopyInto(SkillSetting target)
    {
        target.manaCost = manaCost;
        target.skillPrefab = skillPrefab;
        target.skillAnimation = skillAnimation;
        target.mecanimTriggerName = mecanimTriggerName;
        target.icon = icon;
        target.iconSprite = iconSprite;
        target.sendMsg = sendMsg;
        target.castEffect = castEffect;
        target.castTime = castTime;
        target.skillDelay = skillDelay;
        target.whileAttack = whileAttack;
        target.coolDown = coolDown;
        target.skillSpawn = skillSpawn;
        target.requireWeapon = requireWeapon;
        target.requireWeaponType = requireWeaponType;
        target.soundEffect = soundEffect;
        var hits = multipleHit ?? [];
        var copy = new SkillAdditionHit[hits.Length];
        for (int i = 0; i < hits.Length; i++) copy[i] = hits[i]?.Copy() ?? new SkillAdditionHit();
        target.multipleHit = copy;
    }

    /// <summary>
    /// A shortcut's own copy of this record: every field copied, and a new list of new follow-up
    /// records, so a shortcut never shares a record with the catalogue.
    /// </summary>
    public SkillSetting Copy()
    {
        var hits = multipleHit ?? [];
        var copy = new SkillAdditionHit[hits.Length];
        for (int i = 0; i < hits.Length; i++) copy[i] = hits[i]?.Copy() ?? new SkillAdditionHit();
        return new SkillSetting
        {
            skillName = skillName,
            icon = icon,
            iconSprite = iconSprite,
            skillPrefab = skillPrefab,
            skillAnimation = skillAnimation,
            mecanimTriggerName = mecanimTriggerName,
            manaCost = manaCost,
            castTime = castTime,
            skillDelay = skillDelay,
            coolDown = coolDown,
            description = description,
            castEffect = castEffect,
            sendMsg = sendMsg,
            whileAttack = whileAttack,
            skillSpawn = skillSpawn,
            soundEffect = soundEffect,
            requireWeapon = requireWeapon,
            requireWeaponType = requireWeaponType,
            multipleHit = copy,
        };
    }
}
