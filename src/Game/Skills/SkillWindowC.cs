using System.Collections;
using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Persistence;
using Silkfang.Game.Core;

namespace Silkfang.Game.Skills;

/// <summary>
/// The hero's skill list: which skills it has learned (by level or in the skill tree), which learned skill
/// sits on each shortcut, and the small skill window of the classic interface (shortcut page and skill-list
/// page) with the "You Learned" notice. Assigning copies the catalogue record into the attack controller's
/// shortcut, keeps a skill on one shortcut only and carries a running cool-down along with it.
/// </summary>
public sealed class SkillWindowC : Component, IImmediateWindow
{
    /// <summary>A skill granted when the hero reaches <see cref="level"/>.</summary>
    public sealed class LearnSkillLV
    {
        public int level = 1;
        public int skillId = 1;
    }

    public GameObject? database;
    /// <summary>Skill id per shortcut, parallel to the attack controller's shortcut records.</summary>
    public int[] skill = new int[8];
    /// <summary>The learned skills, front to back; 0 is an empty entry.</summary>
    public int[] skillListSlot = new int[30];
    public LearnSkillLV[] learnSkill = [new LearnSkillLV(), new LearnSkillLV()];
    public bool menu;
    public bool shortcutPage = true;
    public bool skillListPage;
    public int skillSelect;
    public GuiSkin? skin1;
    public Rect windowRect = new(360, 80, 360, 185);
    public Rect originalRect;
    // The arrow keys and the pad walk the window's buttons; Escape or B goes back.
    readonly GuiKeyWalk keys = new();
    public GuiStyle? textStyle, textStyle2;
    public bool showSkillLearned;
    public string showSkillName = "";
    public int pageMultiply = 8;
    public int page;
    public bool autoAssignSkill = true;
    /// <summary>Key "k" opens this window rather than the window manager's skill tree.</summary>
    public bool useLegacyUi;

    public const string NotReady = "This Skill is not Ready";
    public const float NoticeSeconds = 10.5f;
    const int Rows = 8;

    AttackTriggerC? attack;
    SkillDataC? catalogue;
    bool warnedNoCatalogue;
    string noticeText = "";
    readonly Action<int> drawShortcutPage, drawListPage;
    readonly SkillSetting blank = new() { manaCost = 0, coolDown = 0 };


    public SkillWindowC()
    {
        drawShortcutPage = DrawShortcutPage;
        drawListPage = DrawListPage;
    }

    HeroWindowKind IImmediateWindow.Kind => HeroWindowKind.Skill;
    bool IImmediateWindow.InUse => useLegacyUi;
    bool IImmediateWindow.IsOpen => menu;

    AttackTriggerC? Attack => EngineObject.IsAlive(attack) ? attack : attack = GetComponent<AttackTriggerC>();

    // The fighter on this object learns by level and carries its skills over through the world's combat events.
    protected override void Awake()
    {
        var events = CombatEvents.Of(World);
        events.LevelledUp.Add(OnLevelledUp);
        events.SavingCarryOver.Add(OnSavingCarryOver);
    }

    protected override void OnDestroy()
    {
        var events = CombatEvents.Of(World);
        events.LevelledUp.Remove(OnLevelledUp);
        events.SavingCarryOver.Remove(OnSavingCarryOver);
    }

    void OnLevelledUp(StatusC fighter, int level)
    {
        if (fighter.GameObject == GameObject) LearnSkillByLevel(level);
    }

    void OnSavingCarryOver(StatusC hero, IKeyValueStore store)
    {
        if (hero.GameObject == GameObject) SaveCarryOver(store);
    }

    protected override void Start()
    {
        originalRect = windowRect;
        if (autoAssignSkill) AssignAllSkill();
    }

    protected override void Update()
    {
        if (useLegacyUi && World.Input.GetButtonDown(GameActions.SkillWindow)) OnOffMenu();
    }

    // ------------------------------------------------------------------ the catalogue

    SkillDataC? Catalogue
    {
        get
        {
            if (EngineObject.IsAlive(catalogue)) return catalogue;
            catalogue = EngineObject.IsAlive(database) ? database!.GetComponent<SkillDataC>() : null;
            if (catalogue is null && !warnedNoCatalogue)
            {
                warnedNoCatalogue = true;
                World.Log.Write("SkillWindowC on \"" + GameObject.Name + "\" has no skill database: every skill reads as empty");
            }
            return catalogue;
        }
    }

    /// <summary>True when <paramref name="id"/> names a record of the catalogue.</summary>
    public bool IsKnownId(int id)
    {
        var db = Catalogue;
        return db is not null && db.skill is not null && id >= 0 && id < db.skill.Length && db.skill[id] is not null;
    }

    /// <summary>
    /// The id as the catalogue can serve it: an id outside the catalogue (a stale or edited save, a
    /// shrunk catalogue) reads as 0, with a log line.
    /// </summary>
    public int CheckedId(int id)
    {
        if (id == 0 || IsKnownId(id)) return id;
        if (Catalogue is not null) World.Log.Write("Skill id " + id + " is not in the skill catalogue; read as no skill");
        return 0;
    }

    /// <summary>The catalogue record of an id (record 0, or a blank one, for an id it lacks).</summary>
    public SkillSetting Record(int id)
    {
        var db = Catalogue;
        if (db is null || db.skill is null || db.skill.Length == 0) return blank;
        if (!IsKnownId(id)) id = 0;
        return db.skill[id] ?? blank;
    }

    // ------------------------------------------------------------------ learning

    public bool HaveSkill(int id)
    {
        if (skillListSlot is null) return false;
        foreach (int s in skillListSlot)
            if (s == id) return true;
        return false;
    }

    public void AddSkill(int id)
    {
        if (skillListSlot is null || id == 0) return;
        if (!IsKnownId(id))
        {
            CheckedId(id);
            return;
        }
        for (int i = 0; i < skillListSlot.Length; i++)
        {
            if (skillListSlot[i] == id) return;
            if (skillListSlot[i] != 0) continue;
            skillListSlot[i] = id;
            StartRoutine(ShowLearnedSkill(id));
            return;
        }
    }

    public void LearnSkillByLevel(int lv)
    {
        if (learnSkill is null) return;
        foreach (var grant in learnSkill)
            if (grant is not null && grant.level <= lv) AddSkill(grant.skillId);
    }

    public IEnumerator ShowLearnedSkill(int id)
    {
        showSkillLearned = true;
        showSkillName = Record(id).skillName ?? "";
        noticeText = "You Learned  " + showSkillName;
        yield return new WaitSeconds(NoticeSeconds);
        showSkillLearned = false;
    }

    // ------------------------------------------------------------------ shortcuts

    /// <summary>Shortcuts that exist on both sides: the id list and the attack controller's records.</summary>
    int ShortcutCount
    {
        get
        {
            var atk = Attack;
            if (atk is null || atk.skill is null || skill is null) return 0;
            return Math.Min(skill.Length, atk.skill.Length);
        }
    }

    /// <summary>Copies catalogue record <paramref name="id"/> into the attack controller's shortcut <paramref name="slot"/>.</summary>
    void CopyToShortcut(int id, int slot)
    {
        var atk = Attack!;
        var target = atk.skill[slot] ??= new SkillSetting();
        Record(id).CopyInto(target);
    }

    public void AssignSkillByID(int slot, int skillId)
    {
        var atk = Attack;
        if (atk is null || slot < 0 || slot >= ShortcutCount) return;
        if (CoolDownOf(atk, slot) > 0 || atk.isCasting)
        {
            World.Log.Write(NotReady);
            return;
        }
        skillId = CheckedId(skillId);
        CopyToShortcut(skillId, slot);
        skill[slot] = skillId;
        CheckSameSkill(skillId, slot);
    }

    /// <summary>Puts the learned skill at list index <paramref name="sk"/> on shortcut <paramref name="id"/>; an empty entry empties the shortcut.</summary>
    public void AssignSkill(int id, int sk)
    {
        int skillId = skillListSlot is not null && sk >= 0 && sk < skillListSlot.Length ? skillListSlot[sk] : 0;
        AssignSkillByID(id, skillId);
    }

    public void AssignAllSkill()
    {
        int n = ShortcutCount;
        for (int i = 0; i < n; i++)
        {
            skill[i] = CheckedId(skill[i]);
            CopyToShortcut(skill[i], i);
        }
        RefreshIcons();
    }

    public void CheckSameSkill(int id, int slot)
    {
        var atk = Attack;
        int n = ShortcutCount;
        if (atk is not null)
        {
            for (int i = 0; i < n; i++)
            {
                if (i == slot || skill[i] != id) continue;
                EmptyShortcut(atk.skill[i] ??= new SkillSetting());
                int cd = CoolDownOf(atk, i);
                if (cd >= 1 && slot >= 0 && slot < atk.skillCoolDown.Length) atk.skillCoolDown[slot] = cd;
                if (i < atk.skillCoolDown.Length) atk.skillCoolDown[i] = 0;
                skill[i] = 0;
            }
        }
        RefreshIcons();
    }

    void EmptyShortcut(SkillSetting s)
    {
        s.manaCost = 0;
        s.skillPrefab = null;
        s.icon = null;
        s.iconSprite = Record(0).iconSprite;
        s.sendMsg = "";
        s.castEffect = null;
        s.castTime = 0;
        s.skillDelay = 0;
        s.coolDown = 0;
        s.requireWeapon = false;
        s.requireWeaponType = 0;
        s.soundEffect = null;
    }

    static int CoolDownOf(AttackTriggerC atk, int slot) =>
        atk.skillCoolDown is not null && slot >= 0 && slot < atk.skillCoolDown.Length ? atk.skillCoolDown[slot] : 0;

    void RefreshIcons() => GetComponent<UiMasterC>()?.SetSkillShortCutIcons();

    // ------------------------------------------------------------------ carry-over record

    /// <summary>Writes the learned list and the shortcuts into the carry-over record.</summary>
    public void SaveCarryOver(IKeyValueStore store) => HeroRecord.WriteSkills(store, RecordKeys.CarryOver, this);

    // ------------------------------------------------------------------ the classic window

    /// <summary>The notice line; rebuilt only when the name changes.</summary>
    public string NoticeText
    {
        get
        {
            if (noticeText.Length != 13 + showSkillName.Length || !noticeText.EndsWith(showSkillName, StringComparison.Ordinal))
                noticeText = "You Learned  " + showSkillName;
            return noticeText;
        }
    }

    public void OnOffMenu()
    {
        var time = World.Time;
        if (!menu)
        {
            // Another window holds the game stopped: this one stays shut.
            if (time.TimeScale == 0) return;
            skillListPage = false;
            menu = true;
            shortcutPage = true;
            time.TimeScale = 0;
            World.Input.SetPointerFree(true);
            ResetPosition();
        }
        else
        {
            menu = false;
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
        }
    }

    public void ResetPosition()
    {
        if (WindowPlace.OffScreen(windowRect, World.Screen)) windowRect = originalRect;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        if (skin1 is not null) gui.Skin = skin1;
        if (showSkillLearned)
            gui.Label(new Rect(gui.Width / 2f - 50, 85, 400, 50), NoticeText, textStyle2);
        if (!menu) return;
        keys.Begin(World);
        if (keys.Back)
        {
            // Back from the skill list to the shortcuts, then out.
            if (skillListPage) { skillListPage = false; shortcutPage = true; keys.Reset(); }
            else OnOffMenu();
            return;
        }
        if (shortcutPage)
        {
            windowRect.width = 360;
            windowRect.height = 185;
            windowRect = gui.Window(1, windowRect, drawShortcutPage, "Skill");
        }
        if (skillListPage)
        {
            windowRect.width = 300;
            windowRect.height = 555;
            windowRect = gui.Window(1, windowRect, drawListPage, "Skill");
        }
    }

    void DrawShortcutPage(int id)
    {
        var gui = World.Gui;
        if (keys.Button(gui, new Rect(310, 2, 30, 30), "X")) OnOffMenu();
        for (int i = 0; i < 3; i++)
        {
            int shortcutId = skill is not null && i < skill.Length ? skill[i] : 0;
            var r = new Rect(30 + 100 * i, 45, 80, 80);
            if (keys.Button(gui, r, new GuiContent("", Record(shortcutId).icon, Record(shortcutId).skillName)))
            {
                skillSelect = i;
                shortcutPage = false;
                skillListPage = true;
                keys.Reset();
            }
            gui.Label(new Rect(70 + 100 * i, 145, 20, 20), ShortcutLabels[i], textStyle);
        }
        gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }

    static readonly string[] ShortcutLabels = ["1", "2", "3"];

    void DrawListPage(int id)
    {
        var gui = World.Gui;
        if (keys.Button(gui, new Rect(260, 2, 30, 30), "X")) OnOffMenu();
        for (int k = 0; k < Rows; k++)
        {
            int index = page + k;
            // Rows past the end of a shortened list are left blank.
            if (skillListSlot is null || index < 0 || index >= skillListSlot.Length) continue;
            var record = Record(skillListSlot[index]);
            float y = 60 + 60 * k;
            if (keys.Button(gui, new Rect(30, y, 50, 50), new GuiContent("", record.icon, record.description ?? "")))
            {
                AssignSkill(skillSelect, index);
                shortcutPage = true;
                skillListPage = false;
                keys.Reset();
            }
            if (skillListSlot[index] == 0) continue;
            gui.Label(new Rect(95, y + 15, 140, 40), record.skillName ?? "", textStyle);
            gui.Label(new Rect(220, y + 15, 140, 40), "MP : " + record.manaCost.ToString(CultureInfo.InvariantCulture), textStyle);
        }
        if (keys.Button(gui, new Rect(220, 514, 25, 30), "1")) page = 0;
        if (keys.Button(gui, new Rect(250, 514, 25, 30), "2")) page = pageMultiply;
        if (gui.Tooltip.Length > 0) gui.Box(new Rect(20, 20, 240, 26), gui.Tooltip);
        gui.DragWindow(new Rect(0, 0, 10000, 10000));
    }
}
