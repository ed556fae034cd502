/*
 * Builds a small world with a hero, an item database, two weapon holders and an ammunition
 * counter, and reads the outcome back as short strings. Templates come first, then the database
 * whose records refer to them, then the hero, wired up inside one batch; the caller's configure
 * hook runs last in that batch, and one frame is stepped after it. Items and Gear write straight
 * to the inventory's arrays, and ItemBag and GearBag read the same arrays. AmmoReadout owns the
 * text and image the counter writes to, and BellListener counts a message that reaches it by name.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Core;
using Silkfang.Game.Items;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Items;

/// <summary>The HUD's ammunition counter, read back as the player would see it.</summary>
public sealed class AmmoReadout
{
    public readonly ShowAmmoC show;
    readonly UiText quantity;
    readonly UiImage icon;

    /// <summary>
    /// The number and the icon sit on objects of their own, so `shown` reports the number object's
    /// own active flag, not that of the object carrying the counter.
    /// </summary>
    public AmmoReadout(World world, string name = "AmmoCounter")
    {
        var go = world.CreateObject(name);
        show = go.AddComponent<ShowAmmoC>();
        quantity = world.CreateObject(name + "Count").AddComponent<UiText>();
        icon = world.CreateObject(name + "Icon").AddComponent<UiImage>();
        show.ammoQuantity = quantity;
        show.ammoSprite = icon;
        quantity.text = "";
    }

    public bool shown => quantity.GameObject.ActiveSelf;
    /// <summary>
    /// Text that is not a whole number reads as -1, which keeps "nothing written yet" apart from a
    /// real count of 0: "" gives -1 and "12" gives 12.
    /// </summary>
    public int count => int.TryParse(quantity.text, out int n) ? n : -1;
    public Sprite? sprite => icon.sprite;
    /// <summary>
    /// Blanks the text so that a number read later proves a fresh write, even when the amount held
    /// has not changed.
    /// </summary>
    public void Forget() => quantity.text = "";
}

/// <summary>Records named messages that reach the hero.</summary>
public sealed class BellListener : Component
{
    public int rings;
    /// <summary>
    /// Reached by name through the Bell record's sendMsg, "Ring", so renaming this method means
    /// changing that record too.
    /// </summary>
    public void Ring() => rings++;
}

/// <summary>
/// A hero with a status, an attack controller, a clip driver (or the animator driver) and an inventory
/// over a small database, two weapon holders on its head and a fist template. Ids are named below.
/// </summary>
public sealed class BagFixture
{
    public const float Frame = 1f / 60f;

    // Usable ids
    public const int Potion = 1, Ether = 2, Tonic = 3, Arrow = 4, Silk = 5, Bell = 6, Antidote = 7;
    // Equipment ids
    public const int Blade = 1, Bow = 2, Shell = 3, Helm = 4, Mitts = 5, Boots = 6, Ring = 7, Carapace = 8,
        Stick = 9, GapBlade = 10, Bracer = 11;

    public readonly World world;
    public readonly ScriptedInput input;
    public readonly GameObject hero;
    public readonly StatusC stat;
    public readonly AttackTriggerC atk;
    public readonly InventoryC inv;
    public readonly ItemDataC db;
    /// <summary>
    /// Exactly one of `clips` and `stance` is set, chosen by the constructor's mecanim flag;
    /// `animator` is set together with `stance`.
    /// </summary>
    public readonly PlayerAnimationC? clips;
    public readonly PlayerMecanimAnimationC? stance;
    public readonly Animation player;
    public readonly Animator? animator;
    public readonly GameObject fist, bladeHit, arrowShot, bladeModel, bowModel, handL, handR;
    /// <summary>
    /// The Blade record gets these clips in an array of its own, so this one stays a fixed
    /// reference to compare the attack controller's combo with.
    /// </summary>
    public readonly AnimationClip[] bladeCombo = [new("cut1", 0.3f), new("cut2", 0.3f), new("cut3", 0.4f)];
    public readonly AnimationClip bite = new("bite", 0.3f);
    public readonly AnimationClip bowShot = new("shoot", 0.5f);
    public readonly AnimationClip shellRun = new("shellRun", 0.6f);
    public readonly Sprite arrowSprite = Sprite.Solid("arrow icon", Color.Yellow);
    /// <summary>
    /// Null when the fixture is built with withDisplay false; otherwise set before the configure
    /// hook runs, so the hook may use it.
    /// </summary>
    public AmmoReadout? ammo;

    public BagFixture(bool mecanim = false, bool withDisplay = true, Action<BagFixture>? configure = null)
    {
        world = new World();
        input = world.Input.UseScripted();
        fist = Volume("Fist");
        bladeHit = Volume("BladeHit");
        arrowShot = Volume("ArrowShot");
        bladeModel = world.CreateTemplate("BladeModel");
        bowModel = world.CreateTemplate("BowModel");

        var dataObj = world.CreateObject("ItemDatabase");
        db = dataObj.AddComponent<ItemDataC>();
        // A record's position is its id: the usable constants above index this table, so inserting
        // a record in the middle shifts the ids after it. Entry 0 is the blank record that an
        // empty slot refers to.
        db.usableItem =
        [
            Usable.Blank(),
            new() { itemName = "Potion", hpRecover = 50, price = 20 },
            new() { itemName = "Ether", mpRecover = 30 },
            new() { itemName = "Power Tonic", atkPlus = 2 },
            new() { itemName = "Arrow", unusable = true, price = 2, iconSprite = arrowSprite },
            new() { itemName = "Silk", unusable = true },
            new() { itemName = "Bell", sendMsg = "Ring" },
            new() { itemName = "Antidote", sendMsg = "CurePoison" },
        ];
        // Numbered apart from the usable items: 5 is Silk there and Mitts here. The gaps in some
        // records are what the tests use: Stick has no model and no combo, Gap Blade has a null in
        // the middle of its combo, and Ring and Bracer both resist poison so that 30 + 15 can be
        // seen to add up.
        db.equipment =
        [
            Equip.Blank(),
            new() { itemName = "Fang Blade", attack = 10, model = bladeModel, attackPrefab = bladeHit, attackCombo = [.. bladeCombo],
                canBlock = true, weaponType = 1, attackSpeed = 0.2f, attackDelay = 0.1f, whileAttack = whileAtk.MeleeFwd },
            new() { itemName = "Bow", attack = 6, model = bowModel, assignAllWeapon = false, attackPrefab = arrowShot, attackCombo = [bowShot],
                requireItemId = Arrow, weaponType = 2, whileAttack = whileAtk.WalkFree, attackSpeed = 0.5f, attackDelay = 0.05f },
            new() { itemName = "Shell", EquipmentType = EqType.Armor, attack = 0, defense = 5, hpBonus = 20, runAnimation = shellRun },
            new() { itemName = "Helm", EquipmentType = EqType.Headgear, attack = 0, defense = 2, magicDefense = 3 },
            new() { itemName = "Mitts", EquipmentType = EqType.Gloves, attack = 2, magicAttack = 1 },
            new() { itemName = "Boots", EquipmentType = EqType.Boots, attack = 0, defense = 1, canDoubleJump = true, mpBonus = 10 },
            new() { itemName = "Ring", EquipmentType = EqType.Accessory, attack = 0, statusResist = new Resist { poisonResist = 30, webResist = 5 },
                autoGuard = 10, drainTouch = 4, mpReduce = 20 },
            new() { itemName = "Carapace", EquipmentType = EqType.Armor, attack = 0, defense = 8 },
            new() { itemName = "Stick", attack = 3, attackPrefab = bladeHit, weaponType = 3 },
            new() { itemName = "Gap Blade", attack = 4, attackCombo = [bladeCombo[0], null, bladeCombo[2]] },
            new() { itemName = "Bracer", EquipmentType = EqType.Gloves, attack = 1, statusResist = new Resist { poisonResist = 15, stunResist = 50 } },
        ];

        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            stat = hero.AddComponent<StatusC>();
            // The expected totals in the equipment tests are built on these base values, for
            // example attack 5 + 10 for the Blade = 15.
            stat.atk = 5;
            stat.def = 3;
            stat.maxHealth = 100;
            stat.health = 100;
            stat.maxMana = 50;
            stat.mana = 50;
            player = hero.AddComponent<Animation>();
            if (mecanim)
            {
                animator = hero.AddComponent<Animator>();
                animator.controller = new AnimatorController()
                    .Parameter("weaponType", AnimatorParameterType.Int).Parameter("changeWeapon", AnimatorParameterType.Trigger);
                stance = hero.AddComponent<PlayerMecanimAnimationC>();
            }
            else
            {
                clips = hero.AddComponent<PlayerAnimationC>();
                clips.run = new AnimationClip("run", 0.5f);
                clips.idle = new AnimationClip("idle", 1f);
            }
            atk = hero.AddComponent<AttackTriggerC>();
            // The unarmed start: one bite clip and the fist template, both different from what the
            // weapon records carry, so a change or a kept value shows.
            atk.attackCombo = [bite];
            atk.attackPrefab = fist.Transform;
            inv = hero.AddComponent<InventoryC>();
            inv.database = dataObj;
            inv.fistPrefab = fist;
            // ShownModels looks this object up by the name "Head" and lists its children, so the
            // holders must hang directly under it.
            var head = world.CreateObject("Head");
            head.Transform.SetParent(hero.Transform, false);
            head.Transform.LocalPosition = new Vector3(0, 0.5f, 0.4f);
            handL = world.CreateObject("HolderL");
            handL.Transform.SetParent(head.Transform, false);
            handL.Transform.LocalPosition = new Vector3(-0.2f, 0, 0.1f);
            handR = world.CreateObject("HolderR");
            handR.Transform.SetParent(head.Transform, false);
            handR.Transform.LocalPosition = new Vector3(0.2f, 0, 0.1f);
            // Order matters: a weapon with assignAllWeapon false, such as the Bow, puts its model
            // on the first holder only.
            inv.weapon = [handL, handR];
            hero.AddComponent<BellListener>();
            hero.AddComponent<ItemRemediesC>();
            if (withDisplay) ammo = new AmmoReadout(world);
            // The hero is complete at this point, so the hook can change tags or fields before the
            // first frame sees them.
            configure?.Invoke(this);
        }
        Step();
    }

    GameObject Volume(string name)
    {
        var t = world.CreateTemplate(name);
        t.AddComponent<BulletStatusC>();
        return t;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public IReadOnlyList<string> Log => world.Log.Lines;

    /// <summary>Fills the item bag from a "id x count" list, the rest empty.</summary>
    public void Items(params (int id, int qty)[] held)
    {
        // Both arrays are cleared first so that no old count outlives its item. An id of 0 leaves
        // a gap, and more pairs than slots throws. Nothing is told about the write, so the
        // ammunition counter keeps its old number.
        Array.Clear(inv.itemSlot);
        Array.Clear(inv.itemQuantity);
        for (int i = 0; i < held.Length; i++) (inv.itemSlot[i], inv.itemQuantity[i]) = held[i];
    }

    /// <summary>The item bag as "id x count" pairs up to the last occupied slot ("-" for an empty one).</summary>
    public string ItemBag => Show(inv.itemSlot, inv.itemQuantity);

    public string GearBag => Show(inv.equipment, null);

    static string Show(int[] ids, int[]? counts)
    {
        // An empty bag gives -1, so the loop does not run and the text is "". Gaps before the last
        // occupied slot print as "-", those after it are dropped: 3, 0, 4, 0 reads "3 - 4".
        int last = Array.FindLastIndex(ids, x => x != 0);
        var parts = new List<string>();
        for (int i = 0; i <= last; i++)
            parts.Add(ids[i] == 0 ? "-" : counts is null ? ids[i].ToString() : $"{ids[i]}x{counts[i]}");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Ids are not checked against the database, and a call without arguments empties the bag.
    /// </summary>
    public void Gear(params int[] ids)
    {
        Array.Clear(inv.equipment);
        for (int i = 0; i < ids.Length; i++) inv.equipment[i] = ids[i];
    }

    /// <summary>Visible weapon models under the hero's head, by template name.</summary>
    public string[] ShownModels() => hero.Transform.Find("Head")!.Children
        .Where(t => !t.GameObject.IsDestroyed && t.GameObject.ActiveSelf).Select(t => t.Name).ToArray();
}
