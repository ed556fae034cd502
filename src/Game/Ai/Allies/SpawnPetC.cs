using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Ai;

/// <summary>
/// On a summoning skill's spawned object: the caster's old pet dies and a new one takes its place, its stats
/// scaled from <see cref="minStatus"/> at level 1 to <see cref="maxStatus"/> at <see cref="maxLevel"/>.
/// </summary>
public class SpawnPetC : Component
{
    public GameObject? petPrefab;
    /// <summary>Spawn height above the summoning object.</summary>
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    /// <summary>Runtime: the level-1 share and the top-level share of the last stats set.</summary>
    public StatusParam min = new();
    public StatusParam max = new();

    // Runs once the spawner has told the carrier who cast it.
    protected override void Start()
    {
        Summon();
        World.Destroy(GameObject);
    }

    void Summon()
    {
        var caster = GetComponent<BulletStatusC>()?.shooter.Alive();
        if (caster is null)
        {
            World.Log.Write($"{GameObject.Name}: summoning has no caster; no pet appears");
            return;
        }
        var trigger = caster.GetComponent<AttackTriggerC>();
        if (trigger is null)
        {
            World.Log.Write($"{GameObject.Name}: caster \"{caster.Name}\" has no AttackTriggerC to keep a pet; no pet appears");
            return;
        }
        if (!EngineObject.IsAlive(petPrefab))
        {
            World.Log.Write($"{GameObject.Name}: no pet template; no pet appears");
            return;
        }
        var old = trigger.pet.Alive();
        if (old is not null)
        {
            var oldStatus = old.GetComponent<StatusC>();
            if (oldStatus is not null) oldStatus.Death();
            else World.Destroy(old); // two pets must never share one caster
        }
        var pet = World.Instantiate(petPrefab!, Transform.Position + new System.Numerics.Vector3(0, additionY, 0), caster.Transform.Rotation);
        var friend = pet.GetComponent<AIfriendC>();
        if (friend is not null) friend.master = caster.Transform;
        trigger.pet = pet;
        if (autoSetLvStatus)
        {
            var casterStatus = caster.GetComponent<StatusC>();
            if (casterStatus is not null) currentLv = casterStatus.level;
            else World.Log.Write($"{GameObject.Name}: caster has no StatusC; the pet keeps level {currentLv}");
            CalculateStatLv(pet);
        }
    }

    /// <summary>Sets the pet's six stats for <see cref="currentLv"/>, linearly between the two records; mana is refilled.</summary>
    public void CalculateStatLv(GameObject pet)
    {
        var s = pet.GetComponent<StatusC>();
        if (s is null)
        {
            World.Log.Write($"{pet.Name}: pet has no StatusC; its stats stay as they are");
            return;
        }
        if (maxLevel <= 1)
        {
            // A one-level pet is simply at its top.
            Copy(new StatusParam { atk = 0, def = 0, matk = 0, mdef = 0, maxHealth = 0, maxMana = 0 }, min);
            Copy(maxStatus, max);
        }
        else
        {
            // Hero levels are uncapped; a pet never goes past its own range.
            int lv = Math.Clamp(currentLv, 1, maxLevel);
            int low = maxLevel - lv, high = lv - 1, span = maxLevel - 1;
            min.atk = Part(minStatus.atk, low, span); max.atk = Part(maxStatus.atk, high, span);
            min.def = Part(minStatus.def, low, span); max.def = Part(maxStatus.def, high, span);
            min.matk = Part(minStatus.matk, low, span); max.matk = Part(maxStatus.matk, high, span);
            min.mdef = Part(minStatus.mdef, low, span); max.mdef = Part(maxStatus.mdef, high, span);
            min.maxHealth = Part(minStatus.maxHealth, low, span); max.maxHealth = Part(maxStatus.maxHealth, high, span);
            min.maxMana = Part(minStatus.maxMana, low, span); max.maxMana = Part(maxStatus.maxMana, high, span);
        }
        s.atk = Sum(min.atk, max.atk);
        s.def = Sum(min.def, max.def);
        s.matk = Sum(min.matk, max.matk);
        s.mdef = Sum(min.mdef, max.mdef);
        s.maxHealth = Sum(min.maxHealth, max.maxHealth);
        s.maxMana = Sum(min.maxMana, max.maxMana);
        s.mana = s.maxMana;
    }

    static int Part(int stat, int weight, int span) => Sat((long)stat * weight / span);
    static int Sum(int a, int b) => Sat((long)a + b);
    static int Sat(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    static void Copy(StatusParam from, StatusParam to)
    {
        to.atk = from.atk; to.def = from.def; to.matk = from.matk;
        to.mdef = from.mdef; to.maxHealth = from.maxHealth; to.maxMana = from.maxMana;
    }
}
