using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Combat;

/// <summary>
/// The numbers of one fighter (hero, monster, ally, pet): base stats, equipment and buff bonuses, derived
/// totals, pools, level and experience, condition flags, element table, resistances and the way it dies.
/// Damage, ailments and buffs live in other files of this partial class.
/// </summary>
public partial class StatusC : Component
{
    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    /// <summary>Base maximum health; a float because level-ups and status points add fractions of a bar.</summary>
    public float maxHealth = 100f;
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    /// <summary>Child carrying the model and its animation player.</summary>
    public GameObject? mainModel;
    /// <summary>Total physical attack: base + buff + weapon.</summary>
    public int addAtk;
    /// <summary>Defence bonus of worn equipment (not a total).</summary>
    public int addDef;
    /// <summary>Total magic attack: base + buff + weapon.</summary>
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    /// <summary>Spawned where the fighter died (corpse, death effect, the hero's game-over object).</summary>
    public GameObject? deathBody;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    /// <summary>Cannot act: held while stunned or webbed.</summary>
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public bool block;
    public GameObject? poisonEffect;
    public GameObject? silenceEffect;
    public GameObject? stunEffect;
    public GameObject? webbedUpEffect;
    public AnimationClip? stunAnimation;
    public AnimationClip? webbedUpAnimation;
    /// <summary>Element table, indexed by <see cref="Elementala"/>.</summary>
    public elem[] elementEffective =
    {
        new("Normal"), new("Fire"), new("Ice"), new("Earth"), new("Lightning"),
    };
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    /// <summary>True when <see cref="mainModel"/> is driven by the state-machine animator, false for the clip player.</summary>
    public bool useMecanim;
    public string sendMsgWhenDead = "";
    public bool canControl = true;

    // The death sequence has begun; a fall and a hit in the same frame must not run it twice.
    bool dying;

    /// <summary>True once the death sequence has started (the object goes at the end of the frame).</summary>
    public bool IsDying => dying;

    /// <summary>Status point choices offered by the status windows.</summary>
    public const int SpendAttack = 0, SpendDefence = 1, SpendMagicAttack = 2, SpendMagicDefence = 3;

    // The level's services and the world's combat events, resolved once. A fighter on an inactive object
    // (not yet created) can still die or level up, so the first use resolves them too.
    ServiceSlot<ILevelOutcome>? outcome;
    ServiceSlot<IKillCounter>? killCounter;
    CombatEvents? events;

    ServiceSlot<ILevelOutcome> Outcome => outcome ??= World.Services.Slot<ILevelOutcome>();
    ServiceSlot<IKillCounter> KillCounter => killCounter ??= World.Services.Slot<IKillCounter>();
    CombatEvents Events => events ??= CombatEvents.Of(World);

    protected override void Awake()
    {
        characterName = DesignerData.Text(this, characterName, nameof(characterName));
        elementEffective = DesignerData.List(this, elementEffective, nameof(elementEffective));
        statusResist = DesignerData.Record(this, statusResist, nameof(statusResist));
        eqResist = DesignerData.Record(this, eqResist, nameof(eqResist));
        totalResist = DesignerData.Record(this, totalResist, nameof(totalResist));
        hiddenStatus = DesignerData.Record(this, hiddenStatus, nameof(hiddenStatus));
        sendMsgWhenDead = DesignerData.Text(this, sendMsgWhenDead, nameof(sendMsgWhenDead));
        spawnPointName = DesignerData.Text(this, spawnPointName, nameof(spawnPointName));
        outcome = World.Services.Slot<ILevelOutcome>();
        killCounter = World.Services.Slot<IKillCounter>();
        events = CombatEvents.Of(World);
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(characterName)) GameObject.Name = characterName;
        CalculateStatus();
    }

    /// <summary>Base maximum health as the whole number used in every integer formula.</summary>
    public int FloorMaxHealth() => FloorToInt(maxHealth);

    /// <summary>Recomputes the totals; caps the pools at them but never refills.</summary>
    public void CalculateStatus()
    {
        addAtk = Sat((long)buffAtk + atk + weaponAtk);
        addMatk = Sat((long)buffMatk + matk + weaponMatk);
        totalMaxHealth = Sat((long)FloorMaxHealth() + addHP);
        totalMaxMana = Sat((long)addMP + maxMana);
        if (health >= totalMaxHealth) health = totalMaxHealth;
        if (mana >= totalMaxMana) mana = totalMaxMana;
        totalResist ??= new Resist();
        totalResist.SetSum(statusResist ?? new Resist(), eqResist ?? new Resist());
    }

    /// <summary>Adds to both pools, capped at the totals; negative amounts lower them.</summary>
    public void Heal(int hp, int mp)
    {
        health = Sat(Math.Min((long)health + hp, totalMaxHealth));
        mana = Sat(Math.Min((long)mana + mp, totalMaxMana));
    }

    /// <summary>Adds experience and climbs as many levels as it fills.</summary>
    public void gainEXP(int gain)
    {
        exp = Sat((long)exp + gain);
        if (exp < maxExp) return;
        if (maxExp < 1)
        {
            World.Log.Write($"{GameObject.Name}: experience threshold {maxExp} is below 1, no level-up");
            return;
        }
        LevelUp(exp - maxExp);
    }

    /// <summary>
    /// One level-up with the experience left over, then the further level-ups the remainder still pays for,
    /// then the skills the new level unlocks. Run by <see cref="gainEXP"/>.
    /// </summary>
    public void LevelUp(int remainingEXP)
    {
        LevelUpOnce(remainingEXP);
        while (maxExp >= 1 && exp >= maxExp)
        {
            if (NextMaxExp(maxExp) == maxExp)
            {
                // The threshold has stopped growing (3 or less): settle every remaining level at once so a
                // huge gain cannot spin for billions of rounds.
                ClimbFlat(exp / maxExp);
                break;
            }
            LevelUpOnce(exp - maxExp);
        }
        if (maxExp < 1 && exp >= maxExp)
            World.Log.Write($"{GameObject.Name}: experience threshold {maxExp} is below 1, no level-up");
        Events.LevelledUp.Raise(this, level);
    }

    void LevelUpOnce(int remainingEXP)
    {
        exp = remainingEXP;
        maxHealth += 20f;
        level = Sat((long)level + 1);
        statusPoint = Sat((long)statusPoint + 5);
        skillPoint = Sat((long)skillPoint + 1);
        maxExp = NextMaxExp(maxExp);
        maxMana = Sat((long)maxMana + 10);
        RefillAfterLevelUp();
    }

    void ClimbFlat(int levels)
    {
        exp = Sat((long)exp - (long)levels * maxExp);
        maxHealth += 20f * levels;
        level = Sat((long)level + levels);
        statusPoint = Sat((long)statusPoint + 5L * levels);
        skillPoint = Sat((long)skillPoint + levels);
        maxMana = Sat((long)maxMana + 10L * levels);
        RefillAfterLevelUp();
    }

    void RefillAfterLevelUp()
    {
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
    }

    /// <summary>The next experience threshold: × 125 / 100, truncated, held within 32 bits.</summary>
    public static int NextMaxExp(int current) => Sat((long)current * 125 / 100);

    /// <summary>
    /// Spends one status point on attack, defence (also +5 base health), magic attack (also +3 base mana)
    /// or magic defence, then recomputes. Returns false when no point is left or the choice is unknown.
    /// </summary>
    public bool SpendStatusPoint(int choice)
    {
        if (statusPoint < 1) return false;
        switch (choice)
        {
            case SpendAttack: atk = Sat((long)atk + 1); break;
            case SpendDefence: def = Sat((long)def + 1); maxHealth += 5f; break;
            case SpendMagicAttack: matk = Sat((long)matk + 1); maxMana = Sat((long)maxMana + 3); break;
            case SpendMagicDefence: mdef = Sat((long)mdef + 1); break;
            default:
                World.Log.Write($"{GameObject.Name}: unknown status point choice {choice}");
                return false;
        }
        statusPoint--;
        CalculateStatus();
        return true;
    }

    /// <summary>Damage from a long fall, in percent of the base maximum health. Ignores dodge, guard and elements.</summary>
    public void FallingDamage(int amount)
    {
        if (GlobalConditionC.freezeAll) return;
        if (dead || dying) return;
        int damage = Sat((long)FloorMaxHealth() * amount / 100);
        World.Log.Write("Falling " + damage);
        health = Sat((long)health - damage);
        if (health < 1)
        {
            health = 0;
            Death();
        }
    }

    /// <summary>
    /// The death sequence: death message, level failed (hero) or kill counted (monster), the world hears of
    /// the death, the object goes at the end of the frame, remains appear. Runs at most once per fighter.
    /// </summary>
    public void Death()
    {
        if (dying) return;
        dying = true;
        var go = GameObject;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) go.SendMessage(sendMsgWhenDead);
        if (go.CompareTag(Tags.Player)) Outcome.Value?.LevelFail(true);
        else if (go.CompareTag(Tags.Enemy)) KillCounter.Value?.CountKill(go);
        Events.FighterDied.Raise(this);
        World.Destroy(go);
        if (EngineObject.IsAlive(deathBody))
            World.Instantiate(deathBody!, Transform.Position, Transform.Rotation);
        else
            World.Log.Write("This Object didn't assign the Death Body");
    }

    /// <summary>
    /// Writes the hero's carry-over record (the status part here; inventory, quests and skills as listeners of
    /// <see cref="CombatEvents.SavingCarryOver"/>). The marker goes last, so a record is only marked valid once
    /// everything is in it.
    /// </summary>
    public void SaveData()
    {
        var s = World.Store;
        s.SetString("TempName", characterName ?? "");
        s.SetInt("TempID", characterId);
        s.SetInt("TempPlayerLevel", level);
        s.SetInt("TempPlayerATK", atk);
        s.SetInt("TempPlayerDEF", def);
        s.SetInt("TempPlayerMATK", matk);
        s.SetInt("TempPlayerMDEF", mdef);
        s.SetInt("TempPlayerEXP", exp);
        s.SetInt("TempPlayerMaxEXP", maxExp);
        s.SetFloat("TempPlayerMaxHP", maxHealth);
        s.SetInt("TempPlayerMaxMP", maxMana);
        s.SetInt("TempPlayerSTP", statusPoint);
        s.SetInt("TempPlayerSKP", skillPoint);
        Events.SavingCarryOver.Raise(this, s);
        s.SetInt("PreviousSave", 10);
        World.Log.Write("Saved");
    }

    /// <summary>
    /// Rebuilds the status from the carry-over record (a retry after death): level, character, base stats,
    /// experience, points, the carried maximum health with health at its whole part, and maximum mana with mana
    /// full. With no record in the store (no level written) nothing changes and false is returned, so a hero
    /// keeps its template's values rather than becoming a level-0 hero with no health.
    /// </summary>
    public bool LoadData()
    {
        var s = World.Store;
        int lv = s.GetInt("TempPlayerLevel");
        if (lv < 1)
        {
            World.Log.Write("No carry-over record to rebuild \"" + GameObject.Name + "\" from; it keeps its own values");
            return false;
        }
        level = lv;
        characterId = s.GetInt("TempID");
        characterName = s.GetString("TempName");
        atk = s.GetInt("TempPlayerATK");
        def = s.GetInt("TempPlayerDEF");
        matk = s.GetInt("TempPlayerMATK");
        mdef = s.GetInt("TempPlayerMDEF");
        exp = s.GetInt("TempPlayerEXP");
        maxExp = s.GetInt("TempPlayerMaxEXP");
        float hp = s.GetFloat("TempPlayerMaxHP");
        if (float.IsFinite(hp)) maxHealth = hp;
        else World.Log.Write($"Carried maximum health {hp} is not a number; \"{GameObject.Name}\" keeps {maxHealth}");
        health = FloorMaxHealth();
        maxMana = s.GetInt("TempPlayerMaxMP");
        mana = maxMana;
        statusPoint = s.GetInt("TempPlayerSTP");
        skillPoint = s.GetInt("TempPlayerSKP");
        return true;
    }

    internal static int Sat(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    internal static int FloorToInt(float f)
    {
        if (float.IsNaN(f)) return 0;
        double d = Math.Floor((double)f);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }
}
