using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>Which worn slot a piece of equipment occupies. The reserve weapon is a second weapon, not a type.</summary>
public enum EqType
{
    Weapon = 0,
    Armor = 1,
    Accessory = 2,
    Headgear = 3,
    Gloves = 4,
    Boots = 5,
}

/// <summary>Which of the two id spaces an item id belongs to (pickups, shops, crafting, rewards).</summary>
public enum ItType
{
    Usable = 0,
    Equipment = 1,
}

/// <summary>A usable item: potion, tonic, ammunition, ingredient, key or quest item.</summary>
public sealed class Usable
{
    public string itemName = "";
    /// <summary>Icon of the immediate-mode windows.</summary>
    public Texture? icon;
    /// <summary>Icon of the panels and of the ammunition display.</summary>
    public Sprite? iconSprite;
    public Color spriteColor = Color.White;
    /// <summary>How the item looks lying in the world (pickups use it).</summary>
    public GameObject? model;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    /// <summary>Shop price of one unit; the sell value is derived from it.</summary>
    public int price = 10;
    public int hpRecover;
    public int mpRecover;
    /// <summary>Permanent raises of the base stats on use.</summary>
    public int atkPlus;
    public int defPlus;
    public int matkPlus;
    public int mdefPlus;
    /// <summary>Cannot be used from the bag (ingredients, keys, quest items, ammunition).</summary>
    public bool unusable;
    /// <summary>Message sent, without argument, to the hero on use; nobody answering is fine.</summary>
    public string sendMsg = "";

    /// <summary>The record an empty bag cell stands for: nothing, worth nothing, not usable.</summary>
    public static Usable Blank() => new() { price = 0, unusable = true };

    /// <summary>True when the record adds nothing and cannot be used, as entry 0 must.</summary>
    public bool IsBlank =>
        unusable && string.IsNullOrEmpty(itemName) && price == 0 && hpRecover == 0 && mpRecover == 0
        && atkPlus == 0 && defPlus == 0 && matkPlus == 0 && mdefPlus == 0 && string.IsNullOrEmpty(sendMsg);
}

/// <summary>A piece of equipment: a weapon with its attack and clips, or armour, accessory, headgear, gloves, boots.</summary>
public sealed class Equip
{
    public string itemName = "";
    public Texture? icon;
    public Sprite? iconSprite;
    public Color spriteColor = Color.White;
    /// <summary>Weapon model put into the hero's weapon holders.</summary>
    public GameObject? model;
    /// <summary>The model goes to every weapon holder, or only to the first (the others are hidden).</summary>
    public bool assignAllWeapon = true;
    /// <summary>The weapon allows guarding.</summary>
    public bool canBlock;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    /// <summary>Weapon class number; skills may require one and the animator switches stance on it.</summary>
    public int weaponType;
    public int attack = 5;
    public int defense;
    public int magicAttack;
    public int magicDefense;
    public int hpBonus;
    public int mpBonus;
    public EqType EquipmentType = EqType.Weapon;
    /// <summary>Hit volume or projectile this weapon's swings spawn.</summary>
    public GameObject? attackPrefab;
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    /// <summary>Movement clips that replace the hero's while worn (clip-animation heroes).</summary>
    public AnimationClip? idleAnimation;
    public AnimationClip? runAnimation;
    public AnimationClip? rightAnimation;
    public AnimationClip? leftAnimation;
    public AnimationClip? backAnimation;
    public AnimationClip? jumpAnimation;
    public AnimationClip? jumpUpAnimation;
    public AnimationClip? blockingAnimation;
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public float attackSpeed = 0.18f;
    public float attackDelay = 0.12f;
    public AudioClip? soundEffect;
    public Resist statusResist = new();
    public bool canDoubleJump;
    public int autoGuard;
    public int drainTouch;
    public int mpReduce;
    /// <summary>Usable item spent as ammunition, one per swing; 0 for none.</summary>
    public int requireItemId;

    /// <summary>The record an empty worn slot counts as: a weapon that adds nothing.</summary>
    public static Equip Blank() => new() { price = 0, attack = 0, attackCombo = [] };

    /// <summary>True when the record adds nothing to the totals, as entry 0 must.</summary>
    public bool IsBlank
    {
        get
        {
            var r = statusResist;
            bool noResist = r is null || (r.poisonResist == 0 && r.stunResist == 0 && r.silenceResist == 0 && r.webResist == 0);
            return EquipmentType == EqType.Weapon && string.IsNullOrEmpty(itemName) && price == 0 && attack == 0
                && defense == 0 && magicAttack == 0 && magicDefense == 0 && hpBonus == 0 && mpBonus == 0
                && noResist && !canDoubleJump && autoGuard == 0 && drainTouch == 0 && mpReduce == 0 && requireItemId == 0;
        }
    }
}
