using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Skills;

/// <summary>One entry of the skill tree: the skill, its price in skill points, the level it needs and the skills to learn first.</summary>
public sealed class SkillSlot
{
    public string skillName = "";
    public int skillId;
    public int[] unlockConditionId = [];
    public int unlockLevel = 1;
    public int skPointUse = 1;
    /// <summary>The hero knows the skill (recomputed every time the tree is shown).</summary>
    public bool learned;
    /// <summary>Cleared once the level and the prerequisites are met; never set again.</summary>
    public bool locked = true;
}

/// <summary>
/// The skill tree window: entries unlock by the hero's level and the skills learned before them, are bought
/// with skill points, and a learned entry opens a small panel that puts the skill on one of the shortcuts.
/// </summary>
public sealed class SkillTreeCanvasC : Component, IHeroWindow
{
    public SkillSlot[] skillSlots = [new(), new(), new(), new(), new()];
    public UiText? skillPointText;
    public GameObject? shortcutPanel;
    public GameObject? player;
    public int buttonSelect;
    public UiImage[] shortcutIcons = [];

    public const string NotEnoughPoints = "Not enough Skill Point";

    readonly List<SkillButtonCanvasC> buttons = new();
    int shownPoints = int.MinValue;

    public void SetHero(GameObject hero) => player = hero;

    public void OnWindowShown() => Refresh();

    bool HasPlayer => EngineObject.IsAlive(player);
    SkillWindowC? List => HasPlayer ? player!.GetComponent<SkillWindowC>() : null;
    StatusC? Status => HasPlayer ? player!.GetComponent<StatusC>() : null;

    protected override void Start() => Refresh();

    /// <summary>The tree refresh: unlocks first, then the icons.</summary>
    public void Refresh()
    {
        CheckUnlockSkill();
        UpdateSkillButton();
    }

    protected override void Update()
    {
        var st = Status;
        if (st is null || !EngineObject.IsAlive(skillPointText)) return;
        if (st.skillPoint == shownPoints) return;
        shownPoints = st.skillPoint;
        skillPointText!.text = st.skillPoint.ToString(CultureInfo.InvariantCulture);
    }

    public SkillSlot? Slot(int buttonId) =>
        skillSlots is not null && buttonId >= 0 && buttonId < skillSlots.Length ? skillSlots[buttonId] : null;

    public void CheckLearnedSkill()
    {
        var list = List;
        if (list is null || skillSlots is null) return;
        foreach (var s in skillSlots)
            if (s is not null && s.skillId > 0) s.learned = list.HaveSkill(s.skillId);
    }

    public void CheckUnlockSkill()
    {
        var list = List;
        var st = Status;
        if (list is null || st is null || skillSlots is null) return;
        CheckLearnedSkill();
        foreach (var s in skillSlots)
        {
            if (s is null) continue;
            var need = s.unlockConditionId ?? [];
            int have = 0;
            foreach (int id in need)
                if (list.HaveSkill(id)) have++;
            if (s.unlockLevel <= st.level && have >= need.Length) s.locked = false;
        }
    }

    public void UpdateSkillButton()
    {
        buttons.Clear();
        buttons.AddRange(GameObject.GetComponentsInChildren<SkillButtonCanvasC>(includeInactive: true));
        foreach (var b in buttons) b.UpdateIcon();
    }

    public void ButtonSkillClick(int buttonId)
    {
        if (!HasPlayer) return;
        var slot = Slot(buttonId);
        if (slot is null)
        {
            World.Log.Write("Skill tree has no entry " + buttonId);
            return;
        }
        if (slot.locked) return;
        if (slot.learned)
        {
            buttonSelect = buttonId;
            ShowShortcutSetting();
            return;
        }
        LearnSkill(buttonId);
    }

    public void LearnSkill(int buttonId)
    {
        var list = List;
        var st = Status;
        var slot = Slot(buttonId);
        if (list is null || st is null || slot is null) return;
        // A skill the hero already knows, or an entry with no skill, costs nothing: it just reads as learned.
        if (slot.skillId <= 0 || list.HaveSkill(slot.skillId))
        {
            Refresh();
            return;
        }
        if (slot.skPointUse > st.skillPoint)
        {
            World.Log.Write(NotEnoughPoints);
            return;
        }
        st.skillPoint -= slot.skPointUse;
        list.AddSkill(slot.skillId);
        Refresh();
    }

    public void ShowShortcutSetting()
    {
        if (!EngineObject.IsAlive(shortcutPanel)) return;
        var panel = shortcutPanel!;
        panel.SetActive(true);
        var rect = panel.GetComponent<UiRect>();
        if (rect is not null) PlacePanel(rect);
        var atk = HasPlayer ? player!.GetComponent<AttackTriggerC>() : null;
        if (atk is null || shortcutIcons is null || atk.skill is null) return;
        int n = Math.Min(shortcutIcons.Length, atk.skill.Length);
        for (int i = 0; i < n; i++)
        {
            var icon = shortcutIcons[i];
            if (!EngineObject.IsAlive(icon)) continue;
            var sprite = atk.skill[i]?.iconSprite;
            icon.sprite = sprite;
            icon.color = sprite is null ? Color.Clear : Color.White;
        }
    }

    /// <summary>
    /// The panel opens at the pointer, or beside the chosen icon when the tree is walked with the keys or a
    /// pad, and is kept wholly on screen.
    /// </summary>
    void PlacePanel(UiRect rect)
    {
        var at = World.Input.PointerPosition;
        foreach (var b in buttons)
        {
            if (b.buttonId != buttonSelect || !b.IsChosenByKeys) continue;
            var r = b.ScreenRect;
            at = new Vector2(r.xMax + 8, r.y);
        }
        rect.SetScreenPosition(at);
        var now = rect.ScreenRect;
        float dx = 0, dy = 0;
        if (now.xMax > World.Screen.Width) dx = World.Screen.Width - now.xMax;
        if (now.x + dx < 0) dx = -now.x;
        if (now.yMax > World.Screen.Height) dy = World.Screen.Height - now.yMax;
        if (now.y + dy < 0) dy = -now.y;
        // Pixels of the screen are layout units of a canvas scaled to the window.
        rect.anchoredPosition += new Vector2(dx, dy) / rect.Scale;
    }

    public void SetSlot(int slot)
    {
        if (EngineObject.IsAlive(shortcutPanel)) shortcutPanel!.SetActive(false);
        var slotEntry = Slot(buttonSelect);
        if (slotEntry is null) return;
        List?.AssignSkillByID(slot, slotEntry.skillId);
    }

    /// <summary>Hides the shortcut panel without choosing (its back button).</summary>
    public void CloseShortcutPanel()
    {
        if (EngineObject.IsAlive(shortcutPanel)) shortcutPanel!.SetActive(false);
    }

    public void CloseMenu()
    {
        World.Time.TimeScale = 1;
        World.Input.SetPointerFree(false);
        CloseShortcutPanel();
        foreach (var b in buttons) b.HideTooltip();
        GameObject.SetActive(false);
    }
}

/// <summary>One icon of the skill tree: normal or locked picture, what it costs, and its tooltip.</summary>
public sealed class SkillButtonCanvasC : Component
{
    public int buttonId;
    public UiImage? iconImageObj;
    public Sprite? icon;
    public Sprite? iconLocked;
    public string skillName = "";
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public SkillTreeCanvasC? skillTree;
    public GameObject? tooltip;
    public UiImage? tooltipIcon;
    public UiText? tooltipName;
    public UiText? tooltipText1, tooltipText2, tooltipText3;
    /// <summary>Shown while the hero knows the skill (optional).</summary>
    public GameObject? learnedMark;
    /// <summary>What the entry needs, or that it is learned (optional).</summary>
    public UiText? stateText;

    public const float TooltipOffset = 7f;

    bool showing;
    bool fromKeys;

    public Rect ScreenRect => GetComponent<UiRect>()?.ScreenRect ?? default;

    /// <summary>The tree is being walked with the keys or a pad and this icon is the chosen one.</summary>
    public bool IsChosenByKeys => GetComponent<UiSelectable>()?.IsSelected ?? false;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(skillTree)) skillTree = Transform.Root.GameObject.GetComponent<SkillTreeCanvasC>();
    }

    SkillSlot? Entry
    {
        get
        {
            var tree = EngineObject.IsAlive(skillTree) ? skillTree : Transform.Root.GameObject.GetComponent<SkillTreeCanvasC>();
            return tree?.Slot(buttonId);
        }
    }

    public void UpdateIcon()
    {
        var entry = Entry;
        if (entry is null) return;
        if (EngineObject.IsAlive(iconImageObj))
        {
            iconImageObj!.color = Color.White;
            iconImageObj.sprite = entry.locked ? iconLocked : icon;
        }
        if (EngineObject.IsAlive(learnedMark) && learnedMark!.ActiveSelf != entry.learned) learnedMark.SetActive(entry.learned);
        if (EngineObject.IsAlive(stateText)) stateText!.text = StateLine(entry);
    }

    static string StateLine(SkillSlot entry)
    {
        if (entry.learned) return "Learned";
        string pts = entry.skPointUse == 1 ? "1 pt" : entry.skPointUse.ToString(CultureInfo.InvariantCulture) + " pts";
        return entry.locked ? "Lv " + entry.unlockLevel.ToString(CultureInfo.InvariantCulture) + " · " + pts : pts;
    }

    public void ShowSkillTooltip()
    {
        if (!EngineObject.IsAlive(tooltip)) return;
        if (EngineObject.IsAlive(tooltipIcon)) tooltipIcon!.sprite = icon;
        if (EngineObject.IsAlive(tooltipName)) tooltipName!.text = skillName;
        if (EngineObject.IsAlive(tooltipText1)) tooltipText1!.text = description;
        if (EngineObject.IsAlive(tooltipText2)) tooltipText2!.text = description2;
        if (EngineObject.IsAlive(tooltipText3)) tooltipText3!.text = description3;
        tooltip!.SetActive(true);
        showing = true;
        Follow();
    }

    public void HideTooltip()
    {
        if (!showing) return;
        showing = false;
        fromKeys = false;
        if (EngineObject.IsAlive(tooltip)) tooltip!.SetActive(false);
    }

    protected override void Update()
    {
        // Walking the tree with the keys shows the chosen icon's tooltip beside it.
        bool chosen = IsChosenByKeys;
        if (chosen && !showing) { fromKeys = true; ShowSkillTooltip(); }
        else if (!chosen && fromKeys) HideTooltip();
        if (showing) Follow();
    }

    void Follow()
    {
        var rect = EngineObject.IsAlive(tooltip) ? tooltip!.GetComponent<UiRect>() : null;
        if (rect is null) return;
        var at = World.Input.PointerPosition + new Vector2(TooltipOffset, 0);
        if (fromKeys)
        {
            var r = ScreenRect;
            at = new Vector2(r.xMax + TooltipOffset, r.y);
        }
        rect.SetScreenPosition(at);
        // Keep the tooltip readable at the screen's right and bottom edges.
        var now = rect.ScreenRect;
        float s = rect.Scale;
        if (now.xMax > World.Screen.Width) rect.anchoredPosition += new Vector2(-(now.width / s + 2 * TooltipOffset + (fromKeys ? ScreenRect.width / s : 0)), 0);
        now = rect.ScreenRect;
        if (now.yMax > World.Screen.Height) rect.anchoredPosition += new Vector2(0, (World.Screen.Height - now.yMax) / s);
    }
}
