using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Story;
using Silkfang.Game.Core;

namespace Silkfang.Game.Skills;

/// <summary>
/// The hero's window manager: spawns the HUD and the retained windows (status, skill tree, inventory,
/// quests) once, tells each who the hero is, and opens one at a time on "c", "i", "k" and "q", stopping
/// game time while one is open. Keeps the touch-screen skill icons' cool-downs current. The windows it
/// spawned go when its hero goes.
/// </summary>
public sealed class UiMasterC : Component
{
    public GameObject? eventSystemPrefab;
    public GameObject? healthBarPrefab;
    public GameObject? statusWindowPrefab;
    public GameObject? skillWindowPrefab;
    public GameObject? inventoryPrefab;
    public GameObject? questWindowPrefab;
    public GameObject? st, sk, inv, ev, hp, qu;
    public SkillShortCutUI[] mobileSkillIcon = [];

    AttackTriggerC? attack;

    AttackTriggerC? Attack => EngineObject.IsAlive(attack) ? attack : attack = GetComponent<AttackTriggerC>();

    protected override void Start()
    {
        var hero = GameObject;
        if (EngineObject.IsAlive(eventSystemPrefab))
        {
            ev = Spawn(eventSystemPrefab!);
            World.DontDestroyOnLoad(ev);
        }
        if (EngineObject.IsAlive(healthBarPrefab))
        {
            hp = Spawn(healthBarPrefab!);
            var bars = hp.GetComponentInChildren<HealthBarCanvasC>(includeInactive: true);
            if (bars is not null) bars.player = hero;
            TellHero(hp, hero);
            SetSkillShortCutIcons();
        }
        st = SpawnWindow(statusWindowPrefab, hero);
        inv = SpawnWindow(inventoryPrefab, hero);
        sk = SpawnWindow(skillWindowPrefab, hero);
        qu = SpawnWindow(questWindowPrefab, hero);
    }

    GameObject Spawn(GameObject template) =>
        World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    GameObject? SpawnWindow(GameObject? template, GameObject hero)
    {
        if (!EngineObject.IsAlive(template)) return null;
        var w = Spawn(template!);
        TellHero(w, hero);
        World.DontDestroyOnLoad(w);
        w.SetActive(false);
        return w;
    }

    static void TellHero(GameObject window, GameObject hero)
    {
        foreach (var part in window.GetComponentsInChildren<IHeroWindow>(includeInactive: true)) part.SetHero(hero);
    }

    protected override void OnDestroy() => DestroyAllUi();

    protected override void Update()
    {
        if (GlobalConditionC.freezeAll) return;
        var input = World.Input;
        // A shop, crafting station or conversation holds the screen: its keys are its own.
        if (!GlobalConditionC.interacting)
        {
            if (input.GetButtonDown(GameActions.StatusWindow)) KeyToggle(HeroWindowKind.Status);
            if (input.GetButtonDown(GameActions.BagWindow)) KeyToggle(HeroWindowKind.Inventory);
            if (input.GetButtonDown(GameActions.SkillWindow)) KeyToggle(HeroWindowKind.Skill);
            if (input.GetButtonDown(GameActions.QuestWindow)) KeyToggle(HeroWindowKind.Quest);
        }
        UpdateMobileIcons();
    }

    void KeyToggle(HeroWindowKind kind)
    {
        if (!HasWindow(kind)) return;
        // The classic form of the same window answers its own key.
        var classic = OpenGuiButtonC.ImmediateWindow(GameObject, kind);
        if (classic is not null && classic.InUse) return;
        Toggle(kind);
    }

    void UpdateMobileIcons()
    {
        var atk = Attack;
        if (mobileSkillIcon is null || mobileSkillIcon.Length == 0 || atk?.skillCoolDown is null) return;
        int n = Math.Min(mobileSkillIcon.Length, atk.skillCoolDown.Length);
        for (int i = 0; i < n; i++) mobileSkillIcon[i]?.ShowCoolDown(atk.skillCoolDown[i]);
    }

    // ------------------------------------------------------------------ windows

    public GameObject? WindowOf(HeroWindowKind kind) => kind switch
    {
        HeroWindowKind.Status => st,
        HeroWindowKind.Inventory => inv,
        HeroWindowKind.Skill => sk,
        HeroWindowKind.Quest => qu,
        _ => null,
    };

    public static string WindowName(HeroWindowKind kind) => kind switch
    {
        HeroWindowKind.Status => "status",
        HeroWindowKind.Inventory => "inventory",
        HeroWindowKind.Skill => "skill",
        HeroWindowKind.Quest => "quest",
        _ => "such",
    };

    public bool HasWindow(HeroWindowKind kind) => EngineObject.IsAlive(WindowOf(kind));

    /// <summary>True while one of this manager's windows is shown.</summary>
    public bool AnyShown =>
        Shown(st) || Shown(inv) || Shown(sk) || Shown(qu);

    static bool Shown(GameObject? w) => EngineObject.IsAlive(w) && w!.ActiveSelf;

    public void OnOffStatusMenu() => Toggle(HeroWindowKind.Status);
    public void OnOffInventoryMenu() => Toggle(HeroWindowKind.Inventory);
    public void OnOffSkillMenu() => Toggle(HeroWindowKind.Skill);
    public void OnOffQuestMenu() => Toggle(HeroWindowKind.Quest);

    /// <summary>
    /// Closes the window when it is shown; otherwise shows it (and closes any other), stopping game time.
    /// It opens only while game time runs or while another of these windows holds the pause, so it never
    /// opens over a menu or a scene that stopped time itself.
    /// </summary>
    public void Toggle(HeroWindowKind kind)
    {
        var w = WindowOf(kind);
        if (!EngineObject.IsAlive(w))
        {
            World.Log.Write("No " + WindowName(kind) + " window to open");
            return;
        }
        var time = World.Time;
        if (w!.ActiveSelf)
        {
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
            CloseAllMenu();
            return;
        }
        if (time.TimeScale == 0 && !AnyShown) return;
        time.TimeScale = 0;
        World.Input.SetPointerFree(true);
        CloseAllMenu();
        w.SetActive(true);
        foreach (var part in w.GetComponentsInChildren<IHeroWindow>(includeInactive: true)) part.OnWindowShown();
    }

    public void CloseAllMenu()
    {
        Hide(st);
        Hide(inv);
        Hide(sk);
        Hide(qu);
    }

    static void Hide(GameObject? w)
    {
        if (EngineObject.IsAlive(w) && w!.ActiveSelf) w.SetActive(false);
    }

    /// <summary>Gives the HUD's shortcut displays and the touch-screen icons the shortcuts' pictures.</summary>
    public void SetSkillShortCutIcons()
    {
        if (!EngineObject.IsAlive(hp)) return;
        var atk = Attack;
        if (atk?.skill is null) return;
        var bars = hp!.GetComponentInChildren<HealthBarCanvasC>(includeInactive: true);
        if (bars?.skillShortcuts is { } displays)
        {
            int n = Math.Min(displays.Length, atk.skill.Length);
            for (int i = 0; i < n; i++) displays[i]?.SetIcon(atk.skill[i]?.iconSprite);
        }
        if (mobileSkillIcon is not null)
        {
            int n = Math.Min(mobileSkillIcon.Length, atk.skill.Length);
            for (int i = 0; i < n; i++) mobileSkillIcon[i]?.SetIcon(atk.skill[i]?.iconSprite);
        }
    }

    public void DestroyAllUi()
    {
        foreach (var w in new[] { st, inv, sk, ev, hp, qu })
            if (EngineObject.IsAlive(w)) World.Destroy(w);
    }
}
