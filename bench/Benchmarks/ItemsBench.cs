using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Movement;

namespace Silkfang.Benchmarks;

/// <summary>
/// The hero's bag and worn pieces: stacking an item onto a nearly full bag, changing armour from the bag
/// (totals recomputed, the old piece re-bagged), changing weapons (attack, clips and model handed over),
/// and a frame of a yard with 50 pickups on the ground that the hero stands among.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ItemsBench
{
    World world = null!;
    InventoryC inv = null!;
    World yard = null!;
    int turn;

    const int Potion = 1, Arrow = 2, Shell = 2, Carapace = 3, Blade = 1, Bow = 4;

    static World Hero(out InventoryC inv)
    {
        var world = new World(seed: 3);
        world.Input.UseScripted();
        var model = world.CreateTemplate("BladeModel");
        MeshRenderer.Add(model, MeshShape.Box, new Vector3(0.1f, 0.1f, 0.8f), Color.White);
        var bowModel = world.CreateTemplate("BowModel");
        MeshRenderer.Add(bowModel, MeshShape.Cylinder, new Vector3(0.1f, 1f, 0.1f), Color.White);
        var hit = world.CreateTemplate("Hit");
        hit.AddComponent<BulletStatusC>();
        var dbo = world.CreateObject("Items");
        var db = dbo.AddComponent<ItemDataC>();
        db.usableItem = [Usable.Blank(), new() { itemName = "Potion", hpRecover = 20 }, new() { itemName = "Arrow", unusable = true }];
        AnimationClip[] combo = [new("a", 0.3f), new("b", 0.3f), new("c", 0.4f)];
        db.equipment =
        [
            Equip.Blank(),
            new() { itemName = "Blade", attack = 9, model = model, attackPrefab = hit, attackCombo = [.. combo] },
            new() { itemName = "Shell", EquipmentType = EqType.Armor, attack = 0, defense = 4, hpBonus = 10 },
            new() { itemName = "Carapace", EquipmentType = EqType.Armor, attack = 0, defense = 7 },
            new() { itemName = "Bow", attack = 5, model = bowModel, assignAllWeapon = false, attackPrefab = hit, attackCombo = [combo[0]], requireItemId = Arrow },
        ];
        using (world.Batch())
        {
            var hero = world.CreateObject("Hero");
            hero.Tag = "Player";
            hero.AddComponent<StatusC>();
            hero.AddComponent<Animation>();
            hero.AddComponent<PlayerAnimationC>();
            hero.AddComponent<AttackTriggerC>();
            inv = hero.AddComponent<InventoryC>();
            inv.database = dbo;
            inv.fistPrefab = hit;
            var holder = world.CreateObject("Holder");
            holder.Transform.SetParent(hero.Transform, false);
            inv.weapon = [holder];
            hero.AddComponent<CharacterController>();
        }
        world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = Hero(out inv);
        // Fifteen slots taken, the potion stack in the last one: the longest walk short of a full bag.
        for (int i = 0; i < 14; i++) { inv.itemSlot[i] = Arrow + 100 + i; inv.itemQuantity[i] = 1; }
        inv.itemSlot[14] = Potion;
        inv.itemQuantity[14] = 1;
        inv.equipment[0] = Carapace;
        inv.EquipItem(Shell, 99);
        inv.EquipItem(Blade, 99);

        yard = Hero(out var yardInv);
        yardInv.cash = 0;
        var popup = yard.CreateTemplate("Popup");
        popup.AddComponent<DamagePopupC>();
        for (int i = 0; i < 50; i++)
        {
            var root = yard.CreateObject("Pickup" + i);
            root.Transform.Position = new Vector3(4 + (i % 10) * 2f, 0.5f, 4 + (i / 10) * 2f);
            MeshRenderer.Add(root, MeshShape.Sphere, new Vector3(0.5f), Color.Red);
            root.AddComponent<PickupSpinC>();
            root.AddComponent<SphereCollider>().radius = 0.6f;
            if (i % 2 == 0)
            {
                var p = root.AddComponent<AddItemC>();
                p.itemID = Potion;
                p.textPopup = "Potion";
                p.popup = popup.Transform;
                p.duration = 0;
            }
            else
            {
                var c = root.AddComponent<AddCashC>();
                c.popup = popup.Transform;
                c.duration = 0;
            }
        }
        for (int i = 0; i < 10; i++) yard.Step(1f / 60f);
    }

    [Benchmark]
    public bool AddItem() => inv.AddItem(Potion, 1);

    /// <summary>Armour from bag slot 0; the armour it replaces goes back into slot 0.</summary>
    [Benchmark]
    public void EquipArmour() => inv.EquipItem(inv.equipment[0], 0);

    /// <summary>Blade and bow in turn from outside the bag: a new model copy each time (the old one goes at the end of the frame).</summary>
    [Benchmark]
    public void EquipWeapon()
    {
        inv.EquipItem((turn++ & 1) == 0 ? Bow : Blade, 999);
        inv.AutoSortEquipment();
        inv.equipment[0] = Carapace;
        for (int i = 1; i < inv.equipment.Length; i++) inv.equipment[i] = 0;
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWith50Pickups() => yard.Step(1f / 60f);
}
