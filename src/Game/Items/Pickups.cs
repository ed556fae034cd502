using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>One entry of a drop table: what may fall and the percent chance (a roll of 0 to 99 at or below it).</summary>
public sealed class ItemDrop
{
    /// <summary>Usually a pickup carrying <see cref="AddItemC"/> or <see cref="AddCashC"/>.</summary>
    public GameObject? itemPrefab;
    public int dropChance = 20;
}

/// <summary>
/// Rolls its drop table once, when it first runs (typically on the remains a creature leaves), and spawns
/// every pickup that won, scattered toward +x and +z by up to <see cref="randomPosition"/>.
/// </summary>
public class DropItemC : Component
{
    public ItemDrop[] itemDropSetting = [new()];
    public float randomPosition = 1f;
    /// <summary>Height added to the drop position.</summary>
    public float dropUpward;

    protected override void Start()
    {
        var table = itemDropSetting;
        if (table is null) return;
        var rng = World.Random;
        var at = Transform.Position;
        for (int i = 0; i < table.Length; i++)
        {
            var entry = table[i];
            if (entry is null) continue;
            if (rng.Range(0, 100) > entry.dropChance) continue;
            if (!EngineObject.IsAlive(entry.itemPrefab))
            {
                World.Log.Write($"Drop table of \"{GameObject.Name}\": entry {i} won but has no item template");
                continue;
            }
            float a = rng.Range(0f, randomPosition);
            float b = rng.Range(0f, randomPosition);
            var template = entry.itemPrefab!;
            World.Instantiate(template, at + new Vector3(a, dropUpward, b), template.Transform.Rotation);
        }
    }
}

/// <summary>What item and cash pickups share: the trigger, the whole pickup they remove, the popup, taking once.</summary>
public abstract class PickupC : Component
{
    /// <summary>Seconds before an untaken pickup is removed; 0 or less keeps it.</summary>
    public float duration = 30f;
    /// <summary>The whole pickup, what goes when it is taken or expires: the topmost object unless data names one.</summary>
    public Transform? master;
    /// <summary>Floating text template (carries a <see cref="DamagePopupC"/>).</summary>
    public Transform? popup;

    // Removal waits for the end of the frame: a second contact in the same step must find it already gone.
    bool taken;

    /// <summary>True once the pickup has been handed over.</summary>
    public bool Taken => taken;

    protected override void Start()
    {
        // A pickup placed under a grouping object of a scene names its own top in data, so taking it
        // does not remove the whole group; otherwise the topmost object is the pickup.
        if (!EngineObject.IsAlive(master)) master = Transform.Root;
        var trigger = GetComponent<Collider>();
        if (trigger is null) World.Log.Write($"Pickup \"{GameObject.Name}\" has no collider: it cannot be touched");
        else trigger.isTrigger = true;
        if (duration > 0) World.Destroy(master!.GameObject, duration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken) return;
        var toucher = other.GameObject;
        if (!toucher.CompareTag(Tags.Player)) return;
        var inventory = toucher.GetComponent<InventoryC>();
        if (inventory is null)
        {
            World.Log.Write($"\"{toucher.Name}\" touched pickup \"{GameObject.Name}\" but has no inventory");
            return;
        }
        if (!Give(inventory)) return;
        taken = true;
        World.Destroy((master ?? Transform.Root).GameObject);
    }

    /// <summary>Hands the pickup over; false leaves it lying (a full bag).</summary>
    protected abstract bool Give(InventoryC inventory);

    protected void ShowPopup(string text)
    {
        if (!EngineObject.IsAlive(popup)) return;
        var copy = World.Instantiate(popup!.GameObject, Transform.Position, Transform.Rotation);
        var label = copy.GetComponent<DamagePopupC>();
        if (label is null) World.Log.Write($"Popup template \"{popup.GameObject.Name}\" carries no DamagePopupC");
        else label.damage = text;
    }
}

/// <summary>An item lying in the world: a usable item (with a count) or a piece of equipment for the hero who touches it.</summary>
public class AddItemC : PickupC
{
    public int itemID;
    /// <summary>Units given; a piece of equipment is always one.</summary>
    public int itemQuantity = 1;
    /// <summary>Floating text on pickup; empty shows none.</summary>
    public string textPopup = "";
    public ItType itemType = ItType.Usable;

    protected override bool Give(InventoryC inventory)
    {
        bool full = itemType == ItType.Equipment ? inventory.AddEquipment(itemID) : inventory.AddItem(itemID, itemQuantity);
        if (full) return false;
        if (!string.IsNullOrEmpty(textPopup)) ShowPopup(textPopup);
        return true;
    }
}

/// <summary>Money lying in the world: a random amount from <see cref="cashMin"/> up to, not including, <see cref="cashMax"/>.</summary>
public class AddCashC : PickupC
{
    public int cashMin = 10;
    public int cashMax = 50;

    protected override bool Give(InventoryC inventory)
    {
        // An empty range (max at or below min) gives the minimum.
        int amount = World.Random.Range(cashMin, cashMax);
        inventory.cash = InventoryC.Sat((long)inventory.cash + amount);
        ShowPopup("Money " + amount);
        return true;
    }
}

/// <summary>Turns and bobs a pickup's model so it catches the eye on the ground.</summary>
public class PickupSpinC : Component
{
    /// <summary>Degrees a second about the vertical.</summary>
    public float spinSpeed = 90f;
    public float bobHeight = 0.12f;
    /// <summary>Bobs a second.</summary>
    public float bobRate = 0.8f;

    float baseY, phase;

    protected override void Start()
    {
        baseY = Transform.LocalPosition.Y;
        // Pickups lying side by side do not bob in step; taken from the place, so the game's dice are left alone.
        var p = Transform.Position;
        phase = MathF.Abs(p.X * 1.7f + p.Z * 2.3f) % MathF.Tau;
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0) return;
        Transform.Rotate(new Vector3(0, spinSpeed * dt, 0));
        phase += dt * bobRate * MathF.Tau;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        var p = Transform.LocalPosition;
        p.Y = baseY + MathF.Sin(phase) * bobHeight;
        Transform.LocalPosition = p;
    }
}
