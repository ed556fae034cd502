using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Persistence;

/// <summary>
/// The parts of a saved hero that the persistence rules write and read themselves: the status of a slot, the
/// quest log, the skill list and its shortcuts, and the story tables. (The inventory spells its own part, the
/// status its carry-over part.) Everything read back is outside input: a stored size below 0 reads as 0, one
/// past <see cref="MaxStoredLength"/> as that, and an id the databases do not know as 0, each with a log line.
/// </summary>
public static class HeroRecord
{
    /// <summary>The longest quest array a record may ask for (no quest list comes near it).</summary>
    public const int MaxStoredLength = 4096;

    // ------------------------------------------------------------------ status (slot)

    /// <summary>The status keys of a slot, in the record's order: character, level, base stats, experience, pools, points.</summary>
    public static void WriteStatus(IKeyValueStore s, int slot, StatusC st)
    {
        var k = RecordKeys.Slot(slot);
        s.SetInt(k.CharacterId, st.characterId);
        s.SetInt(k.Key("PlayerLevel"), st.level);
        s.SetInt(k.Key("PlayerATK"), st.atk);
        s.SetInt(k.Key("PlayerDEF"), st.def);
        s.SetInt(k.Key("PlayerMATK"), st.matk);
        s.SetInt(k.Key("PlayerMDEF"), st.mdef);
        s.SetInt(k.Key("PlayerEXP"), st.exp);
        s.SetInt(k.Key("PlayerMaxEXP"), st.maxExp);
        s.SetInt(k.Key("PlayerMaxHP"), st.FloorMaxHealth());
        s.SetInt(k.Key("PlayerHP"), st.health);
        s.SetInt(k.Key("PlayerMaxMP"), st.maxMana);
        s.SetInt(k.Key("PlayerSTP"), st.statusPoint);
        s.SetInt(k.Key("PlayerSKP"), st.skillPoint);
    }

    /// <summary>
    /// Name, level, base stats, experience, maximum health (a whole number), maximum mana and points of a slot.
    /// The in-game load also takes the saved health and fills mana; the character id is never read back (the
    /// title screen spawned the character the slot names).
    /// </summary>
    public static void ReadStatus(IKeyValueStore s, int slot, StatusC st, bool inGame)
    {
        var k = RecordKeys.Slot(slot);
        st.characterName = s.GetString(k.Key("Name"));
        st.level = s.GetInt(k.Key("PlayerLevel"));
        st.atk = s.GetInt(k.Key("PlayerATK"));
        st.def = s.GetInt(k.Key("PlayerDEF"));
        st.matk = s.GetInt(k.Key("PlayerMATK"));
        st.mdef = s.GetInt(k.Key("PlayerMDEF"));
        st.exp = s.GetInt(k.Key("PlayerEXP"));
        st.maxExp = s.GetInt(k.Key("PlayerMaxEXP"));
        st.maxHealth = s.GetInt(k.Key("PlayerMaxHP"));
        if (inGame) st.health = s.GetInt(k.Key("PlayerHP"));
        st.maxMana = s.GetInt(k.Key("PlayerMaxMP"));
        if (inGame) st.mana = st.maxMana;
        st.statusPoint = s.GetInt(k.Key("PlayerSTP"));
        st.skillPoint = s.GetInt(k.Key("PlayerSKP"));
        if (!string.IsNullOrEmpty(st.characterName)) st.GameObject.Name = st.characterName;
    }

    // ------------------------------------------------------------------ quests

    public static void WriteQuests(IKeyValueStore s, RecordKeys k, QuestStatC q)
    {
        var progress = q.questProgress ?? [];
        var slots = q.questSlot ?? [];
        s.SetInt(k.Key("QuestSize"), progress.Length);
        for (int i = 0; i < progress.Length; i++) s.SetInt(k.Key("Questp", i), progress[i]);
        s.SetInt(k.Key("QuestSlotSize"), slots.Length);
        for (int i = 0; i < slots.Length; i++) s.SetInt(k.Key("Questslot", i), slots[i]);
    }

    /// <summary>
    /// Recreates both quest arrays at their stored sizes and fills them (entries the record lacks read 0), then
    /// grows the counters to the current quest list. A record without a size keeps the hero's own array; a held
    /// quest the database does not know is dropped from its slot.
    /// </summary>
    public static void ReadQuests(IKeyValueStore s, RecordKeys k, QuestStatC q, Log log)
    {
        if (s.HasKey(k.Key("QuestSize")))
            q.questProgress = ReadArray(s, k, "QuestSize", "Questp", log);
        if (s.HasKey(k.Key("QuestSlotSize")))
        {
            var slots = ReadArray(s, k, "QuestSlotSize", "Questslot", log);
            var db = q.Database;
            for (int i = 0; i < slots.Length; i++)
            {
                int id = slots[i];
                if (id == 0 || db is null || db.IsQuestId(id)) continue;
                log.Write($"Saved quest slot {i} holds quest {id}, which the quest list does not have; the slot is emptied");
                slots[i] = 0;
            }
            q.questSlot = slots;
        }
        q.FitToDatabase();
    }

    static int[] ReadArray(IKeyValueStore s, RecordKeys k, string sizeKey, string entryKey, Log log)
    {
        int n = StoredSize(s.GetInt(k.Key(sizeKey)), k.Key(sizeKey), log);
        var a = new int[n];
        for (int i = 0; i < n; i++) a[i] = s.GetInt(k.Key(entryKey, i));
        return a;
    }

    /// <summary>A stored length as an array may take it: below 0 reads as 0, above the cap as the cap.</summary>
    public static int StoredSize(int stored, string key, Log log)
    {
        if (stored < 0)
        {
            log.Write($"Saved size \"{key}\" is {stored}; read as 0");
            return 0;
        }
        if (stored > MaxStoredLength)
        {
            log.Write($"Saved size \"{key}\" is {stored}; read as {MaxStoredLength}");
            return MaxStoredLength;
        }
        return stored;
    }

    // ------------------------------------------------------------------ skills

    /// <summary>The learned list under "Skill" and the shortcuts under "SkillList".</summary>
    public static void WriteSkills(IKeyValueStore s, RecordKeys k, SkillWindowC w)
    {
        var learned = w.skillListSlot ?? [];
        for (int i = 0; i < learned.Length; i++) s.SetInt(k.Key("Skill", i), learned[i]);
        var shortcuts = w.skill ?? [];
        for (int i = 0; i < shortcuts.Length; i++) s.SetInt(k.Key("SkillList", i), shortcuts[i]);
    }

    /// <summary>
    /// Fills the learned list and the shortcuts to the lengths the hero has (a longer record is cut, a shorter
    /// one leaves 0), drops ids the skill catalogue does not know, and puts the shortcuts on the attack controller.
    /// </summary>
    public static void ReadSkills(IKeyValueStore s, RecordKeys k, SkillWindowC w)
    {
        var learned = w.skillListSlot ?? [];
        for (int i = 0; i < learned.Length; i++) learned[i] = w.CheckedId(s.GetInt(k.Key("Skill", i)));
        var shortcuts = w.skill ?? [];
        for (int i = 0; i < shortcuts.Length; i++) shortcuts[i] = w.CheckedId(s.GetInt(k.Key("SkillList", i)));
        w.AssignAllSkill();
    }

    // ------------------------------------------------------------------ the hero's progress

    /// <summary>The quest log and the skills of <paramref name="hero"/>, for the parts it has.</summary>
    public static void WriteProgress(IKeyValueStore s, RecordKeys k, GameObject hero)
    {
        var quests = hero.GetComponent<QuestStatC>();
        if (quests is not null) WriteQuests(s, k, quests);
        var skills = hero.GetComponent<SkillWindowC>();
        if (skills is not null) WriteSkills(s, k, skills);
    }

    /// <summary>Reads back what <see cref="WriteProgress"/> wrote, into the parts <paramref name="hero"/> has.</summary>
    public static void ReadProgress(IKeyValueStore s, RecordKeys k, GameObject hero, Log log)
    {
        var quests = hero.GetComponent<QuestStatC>();
        if (quests is not null) ReadQuests(s, k, quests, log);
        var skills = hero.GetComponent<SkillWindowC>();
        if (skills is not null) ReadSkills(s, k, skills);
    }

    // ------------------------------------------------------------------ story tables (slot only)

    public static void WriteGlobals(IKeyValueStore s, int slot, StoryGlobals g)
    {
        var k = RecordKeys.Slot(slot);
        for (int i = 0; i < g.eventVar.Length; i++) s.SetInt(k.Key("GlobalVar", i), g.eventVar[i]);
        for (int i = 0; i < g.globalInt.Length; i++) s.SetInt(k.Key("GlobalInt", i), g.globalInt[i]);
        for (int i = 0; i < g.globalBoolean.Length; i++) s.SetInt(k.Key("GlobalBool", i), g.globalBoolean[i] ? 1 : 0);
    }

    /// <summary>Copies the variables; a stored flag of 1 or more sets its flag, 0 leaves a set flag set.</summary>
    public static void ReadGlobals(IKeyValueStore s, int slot, StoryGlobals g)
    {
        var k = RecordKeys.Slot(slot);
        for (int i = 0; i < g.eventVar.Length; i++) g.eventVar[i] = s.GetInt(k.Key("GlobalVar", i));
        for (int i = 0; i < g.globalInt.Length; i++) g.globalInt[i] = s.GetInt(k.Key("GlobalInt", i));
        for (int i = 0; i < g.globalBoolean.Length; i++)
            if (s.GetInt(k.Key("GlobalBool", i)) >= 1) g.globalBoolean[i] = true;
    }
}
