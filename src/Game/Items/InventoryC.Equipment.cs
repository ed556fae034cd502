using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Items;

public partial class InventoryC
{
    /// <summary>The id worn in the slot of <paramref name="type"/>.</summary>
    public int WornIn(EqType type) => type switch
    {
        EqType.Weapon => weaponEquip,
        EqType.Armor => armorEquip,
        EqType.Accessory => accessoryEquip,
        EqType.Headgear => hatEquip,
        EqType.Gloves => glovesEquip,
        EqType.Boots => bootsEquip,
        _ => 0,
    };

    void SetWorn(EqType type, int id)
    {
        switch (type)
        {
            case EqType.Weapon: weaponEquip = id; break;
            case EqType.Armor: armorEquip = id; break;
            case EqType.Accessory: accessoryEquip = id; break;
            case EqType.Headgear: hatEquip = id; break;
            case EqType.Gloves: glovesEquip = id; break;
            case EqType.Boots: bootsEquip = id; break;
        }
    }

    bool HasEmptyEquipmentSlot()
    {
        foreach (int id in equipment) if (id == 0) return true;
        return false;
    }

    /// <summary>
    /// Wears equipment <paramref name="id"/>. <paramref name="slot"/> is the equipment-bag slot it came from
    /// (emptied), or an index past the bag when it comes from elsewhere. The piece it replaces goes back
    /// into the bag; when the bag has no room for it nothing changes.
    /// </summary>
    public void EquipItem(int id, int slot)
    {
        if (id == 0) return;
        var db = Data;
        if (db is null) return;
        var r = db.Gear(id);
        if (r is null)
        {
            World.Log.Write($"EquipItem: equipment {id} is not in the database");
            return;
        }
        var type = r.EquipmentType;
        int previous = WornIn(type);
        bool fromBag = slot >= 0 && slot < equipment.Length;
        // The piece taken off needs a place: the slot this one leaves, or an empty one.
        if (previous != 0 && !fromBag && !HasEmptyEquipmentSlot())
        {
            World.Log.Write($"Full: no room in the bag for \"{db.GearName(previous)}\"; \"{r.itemName}\" is not worn");
            return;
        }

        SetWorn(type, id);
        if (type == EqType.Weapon) HandOverWeapon(db, r);
        if (fromBag) equipment[slot] = 0;
        AssignWeaponAnimation(id);
        SettingEquipmentStatus();
        AutoSortEquipment();
        AddEquipment(previous);
    }

    void HandOverWeapon(ItemDataC db, Equip r)
    {
        var atk = Attack;
        if (atk is not null)
        {
            if (EngineObject.IsAlive(r.attackPrefab)) atk.attackPrefab = r.attackPrefab!.Transform;
            atk.weaponType = r.weaponType;
            atk.requireItemId = r.requireItemId;
            atk.requireItemName = db.ItemName(r.requireItemId);
            atk.attackSoundEffect = r.soundEffect;
        }

        var display = ShowAmmoC.showAmmo;
        if (display is not null)
        {
            if (r.requireItemId >= 1)
            {
                display.OnOffShowing(true);
                display.UpdateSprite(db.Item(r.requireItemId)?.iconSprite);
                display.UpdateAmmo(CountOf(r.requireItemId));
            }
            else display.OnOffShowing(false);
        }

        if (!EngineObject.IsAlive(r.model) || weapon.Length == 0 || !EngineObject.IsAlive(weapon[0])) return;
        for (int i = 0; i < weapon.Length; i++)
        {
            var holder = weapon[i];
            if (!EngineObject.IsAlive(holder)) break;
            if (i == 0 || r.assignAllWeapon) weapon[i] = ReplaceModel(holder!, r.model!);
            else holder!.SetActive(false);
        }
    }

    GameObject ReplaceModel(GameObject holder, GameObject model)
    {
        holder.SetActive(true);
        var t = holder.Transform;
        var copy = World.Instantiate(model, t.Position, t.Rotation);
        copy.Transform.SetParent(t.Parent, true);
        World.Destroy(holder);
        return copy;
    }

    /// <summary>Hides the weapon holders (up to the first missing one).</summary>
    public void RemoveWeaponMesh()
    {
        for (int i = 0; i < weapon.Length; i++)
        {
            var holder = weapon[i];
            if (!EngineObject.IsAlive(holder)) break;
            holder!.SetActive(false);
        }
    }

    /// <summary>Takes off whatever is worn in the slot type of <paramref name="id"/> and puts it into the equipment bag (nothing changes when the bag is full).</summary>
    public void UnEquip(int id)
    {
        var db = Data;
        if (db is null) return;
        var r = db.Gear(id);
        if (r is null)
        {
            World.Log.Write($"UnEquip: equipment {id} is not in the database");
            return;
        }
        var type = r.EquipmentType;
        int current = WornIn(type);
        if (current != 0 && AddEquipment(current)) return;
        SetWorn(type, 0);
        if (type == EqType.Weapon) ArmFist();
        SettingEquipmentStatus();
    }

    // The empty hand: no weapon class or ammunition, the bare-handed attack, no weapon model.
    // Combo clips and timings stay those of the last weapon.
    void ArmFist()
    {
        var atk = Attack;
        if (atk is not null)
        {
            atk.weaponType = 0;
            atk.requireItemId = 0;
            atk.requireItemName = "";
        }
        UpdateAmmoUI();
        if (atk is not null)
        {
            if (EngineObject.IsAlive(fistPrefab)) atk.attackPrefab = fistPrefab!.Transform;
            else World.Log.Write($"Inventory of \"{GameObject.Name}\" has no fist template: the last weapon's attack stays");
        }
        RemoveWeaponMesh();
    }

    /// <summary>Exchanges the worn weapon with the reserve weapon; an empty reserve leaves the hand bare.</summary>
    public void SwapWeapon()
    {
        int w = weaponEquip, s = subWeaponEquip;
        if (s != 0 && Data?.Gear(s) is null)
        {
            World.Log.Write($"SwapWeapon: reserve weapon {s} is not in the database; nothing swapped");
            return;
        }
        weaponEquip = 0;
        if (s == 0) UnEquip(0);
        else EquipItem(s, equipment.Length + SwapSlotOffset);
        subWeaponEquip = w;
    }

    /// <summary>Sums the worn pieces into the hero's equipment contributions, resistances and hidden abilities, then recomputes its totals.</summary>
    public void SettingEquipmentStatus()
    {
        var st = Status;
        var db = Data;
        if (st is null || db is null) return;

        long atkSum = 0, defSum = 0, matkSum = 0, mdefSum = 0, hpSum = 0, mpSum = 0;
        long poison = 0, stun = 0, silence = 0, web = 0, guard = 0, drain = 0, reduce = 0;
        bool doubleJump = false;
        // Weapon, armour, headgear, gloves, boots, accessory; an empty slot counts as entry 0.
        for (int k = 0; k < 6; k++)
        {
            int id = k switch
            {
                0 => weaponEquip,
                1 => armorEquip,
                2 => hatEquip,
                3 => glovesEquip,
                4 => bootsEquip,
                _ => accessoryEquip,
            };
            var r = db.Gear(id);
            if (r is null)
            {
                World.Log.Write($"Worn equipment {id} is not in the database; it counts as nothing");
                continue;
            }
            atkSum += r.attack;
            defSum += r.defense;
            matkSum += r.magicAttack;
            mdefSum += r.magicDefense;
            hpSum += r.hpBonus;
            mpSum += r.mpBonus;
            var res = r.statusResist;
            if (res is not null)
            {
                poison += res.poisonResist;
                stun += res.stunResist;
                silence += res.silenceResist;
                web += res.webResist;
            }
            if (r.canDoubleJump) doubleJump = true;
            guard += r.autoGuard;
            drain += r.drainTouch;
            reduce += r.mpReduce;
        }

        st.weaponAtk = Sat(atkSum);
        st.addDef = Sat(defSum);
        st.weaponMatk = Sat(matkSum);
        st.addMdef = Sat(mdefSum);
        st.addHP = Sat(hpSum);
        st.addMP = Sat(mpSum);
        var eq = st.eqResist ??= new Core.Resist();
        eq.poisonResist = Sat(poison);
        eq.stunResist = Sat(stun);
        eq.silenceResist = Sat(silence);
        eq.webResist = Sat(web);
        var hidden = st.hiddenStatus ??= new Core.HiddenStat();
        hidden.doubleJump = doubleJump;
        hidden.autoGuard = Sat(guard);
        hidden.drainTouch = Sat(drain);
        hidden.mpReduce = Sat(reduce);
        st.CalculateStatus();
    }

    /// <summary>Shows the ammunition counter with what is left of the worn weapon's ammunition, or hides it.</summary>
    public void UpdateAmmoUI()
    {
        var display = ShowAmmoC.showAmmo;
        if (display is null) return;
        var atk = Attack;
        int r = atk?.requireItemId ?? 0;
        if (r >= 1)
        {
            display.OnOffShowing(true);
            display.UpdateAmmo(CountOf(r));
        }
        else display.OnOffShowing(false);
    }

    /// <summary>Hands the piece's attack clips, timings and movement clips to the hero's animation and attack components.</summary>
    public void AssignWeaponAnimation(int id)
    {
        var pa = GetComponent<PlayerAnimationC>();
        if (pa is null)
        {
            AssignMecanimAnimation(id);
            return;
        }
        var r = Data?.Gear(id);
        if (r is null) return;
        var atk = Attack;
        var combo = r.attackCombo;
        if (atk is not null && r.EquipmentType == EqType.Weapon && combo is { Length: > 0 } && combo[0] is not null)
        {
            // Unset entries are left out, so every step of the combo has a clip.
            int n = 0;
            foreach (var clip in combo) if (clip is not null) n++;
            var copy = new AnimationClip?[n];
            n = 0;
            foreach (var clip in combo) if (clip is not null) copy[n++] = clip;
            atk.attackCombo = copy;
            var player = ClipPlayerOf(atk.mainModel);
            if (player is not null)
                foreach (var clip in copy)
                {
                    if (!player.Has(clip!.name)) player.AddClip(clip);
                    player[clip.name].layer = AttackTriggerC.AttackAnimLayer;
                }
            SetAttackTimings(atk, r);
        }
        if (r.idleAnimation is not null) pa.idle = r.idleAnimation;
        if (r.runAnimation is not null) pa.run = r.runAnimation;
        if (r.rightAnimation is not null) pa.right = r.rightAnimation;
        if (r.leftAnimation is not null) pa.left = r.leftAnimation;
        if (r.backAnimation is not null) pa.back = r.backAnimation;
        if (r.jumpAnimation is not null) pa.jump = r.jumpAnimation;
        if (r.jumpUpAnimation is not null) pa.jumpUp = r.jumpUpAnimation;
        pa.AnimationSpeedSet();
    }

    /// <summary>The state-machine hero's weapon hand-over: timings, guard, stance and combo.</summary>
    public void AssignMecanimAnimation(int id)
    {
        var r = Data?.Gear(id);
        if (r is null || r.EquipmentType != EqType.Weapon) return;
        var atk = Attack;
        if (atk is not null) SetAttackTimings(atk, r);
        GetComponent<PlayerMecanimAnimationC>()?.SetWeaponType(r.weaponType);
        if (atk is not null)
        {
            var combo = r.attackCombo ?? [];
            var copy = new AnimationClip?[combo.Length];
            Array.Copy(combo, copy, combo.Length);
            atk.attackCombo = copy;
        }
    }

    static void SetAttackTimings(AttackTriggerC atk, Equip r)
    {
        atk.WhileAttackSet((int)r.whileAttack);
        atk.attackSpeed = r.attackSpeed;
        atk.atkDelay1 = r.attackDelay;
        atk.blockingAnimation = r.blockingAnimation;
        atk.canBlock = r.canBlock;
    }

    static Animation? ClipPlayerOf(GameObject? model)
    {
        if (!EngineObject.IsAlive(model)) return null;
        return model!.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }
}
