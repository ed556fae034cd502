using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Hud;

/// <summary>
/// The hero's gauges beside the level HUD's health bar: health, mana and stamina numbers and fills, the
/// objective line with the kill count, and the web button's cool-down started by every web shot.
/// Texts are rebuilt only when a value changes.
/// </summary>
public sealed class HeroHud : Component
{
    public StatusC? hero;
    public PlayerInputControllerC? moves;
    public AttackTriggerC? attacks;
    public UiImage? manaFill;
    public UiImage? staminaFill;
    public UiText? healthText;
    public UiText? manaText;
    public UiText? staminaText;
    public UiText? objectiveText;
    public UiText? skillText;
    /// <summary>Objective for a kill level: "{0}" is replaced by kills, "{1}" by the target; any other brace shows as written.</summary>
    public string killObjective = "Defeat the monsters: {0} / {1}";
    /// <summary>Per level of the scene (by the controller's level index), in place of <see cref="killObjective"/>.</summary>
    public string[] killObjectiveByLevel = [];
    /// <summary>Objective for a level without a kill target.</summary>
    public string plainObjective = "";
    /// <summary>Skill slots of the web shot and the venom burst, whose cool-downs the skill line shows.</summary>
    public int webSlot = 0, venomSlot = 1;

    int shownHp = -1, shownMaxHp = -1, shownMana = -1, shownStamina = -1, shownKills = -1, shownTarget = -1;
    int shownWeb = -1, shownVenom = -1;
    int lastWebCooldown;
    // Every hit, cast and dodge changes a line: each number's line is built once.
    readonly GaugeLines healthLines = new("HP ", " / "), manaLines = new("MP ", " / "), staminaLines = new("SP ", " / ");

    protected override void Awake()
    {
        killObjective = DesignerData.Text(this, killObjective, nameof(killObjective));
        killObjectiveByLevel = DesignerData.List(this, killObjectiveByLevel, nameof(killObjectiveByLevel));
        plainObjective = DesignerData.Text(this, plainObjective, nameof(plainObjective));
    }

    protected override void Update()
    {
        if (EngineObject.IsAlive(hero))
        {
            var h = hero!;
            int max = h.FloorMaxHealth();
            if (h.health != shownHp || max != shownMaxHp)
            {
                shownHp = h.health; shownMaxHp = max;
                if (healthText) healthText!.text = healthLines.Of(Math.Max(0, h.health), max);
            }
            if (h.mana != shownMana)
            {
                shownMana = h.mana;
                if (manaText) manaText!.text = manaLines.Of(h.mana, h.totalMaxMana);
            }
            if (manaFill) manaFill!.fillAmount = h.totalMaxMana > 0 ? MathX.Clamp((float)h.mana / h.totalMaxMana, 0f, 1f) : 0f;
        }
        else if (shownHp != 0 && healthText)
        {
            shownHp = 0;
            healthText!.text = "HP 0";
        }

        if (EngineObject.IsAlive(moves))
        {
            var m = moves!;
            int st = (int)MathF.Ceiling(m.stamina);
            if (st != shownStamina)
            {
                shownStamina = st;
                if (staminaText) staminaText!.text = staminaLines.Of(st, (int)m.maxStamina);
            }
            if (staminaFill) staminaFill!.fillAmount = m.maxStamina > 0 ? MathX.Clamp(m.stamina / m.maxStamina, 0f, 1f) : 0f;
        }

        UpdateSkills();
        UpdateObjective();
    }

    void UpdateSkills()
    {
        if (!EngineObject.IsAlive(attacks)) return;
        var a = attacks!;
        int web = Cooldown(a, webSlot), venom = Cooldown(a, venomSlot);
        // A web shot just went out: the web button runs its cool-down ring.
        if (web > 0 && lastWebCooldown == 0)
        {
            var ctl = AnimalGameController.ins;
            if (ctl is not null) ctl.isWebAttack = true;
        }
        lastWebCooldown = web;
        if (web == shownWeb && venom == shownVenom) return;
        shownWeb = web; shownVenom = venom;
        if (skillText) skillText!.text = SkillLine(web, venom);
    }

    // The line changes every second of a cool-down: each pair of seconds' line is built once.
    const int KeptSeconds = 32;
    string?[]? skillLines;

    string SkillLine(int web, int venom)
    {
        if (web is < 0 or >= KeptSeconds || venom is < 0 or >= KeptSeconds) return BuildSkillLine(web, venom);
        skillLines ??= new string?[KeptSeconds * KeptSeconds];
        return skillLines[web * KeptSeconds + venom] ??= BuildSkillLine(web, venom);
    }

    static string BuildSkillLine(int web, int venom) => "[1] Web " + Ready(web) + "    [2] Venom " + Ready(venom);

    static string Ready(int cd) => cd > 0 ? cd.ToString(CultureInfo.InvariantCulture) + "s" : "ready";

    static int Cooldown(AttackTriggerC a, int slot) => slot < a.skillCoolDown.Length ? a.skillCoolDown[slot] : 0;

    void UpdateObjective()
    {
        if (!objectiveText) return;
        var counter = LevelManager.ins;
        if (counter is null)
        {
            if (shownTarget != -2) { shownTarget = -2; objectiveText!.text = plainObjective; }
            return;
        }
        int kills = Math.Min(counter.LevelTargets, counter.TotalTargets);
        if (kills == shownKills && counter.TotalTargets == shownTarget) return;
        shownKills = kills; shownTarget = counter.TotalTargets;
        int level = AnimalGameController.ins?.levelIndex ?? -1;
        string line = level >= 0 && level < killObjectiveByLevel.Length && !string.IsNullOrEmpty(killObjectiveByLevel[level])
            ? killObjectiveByLevel[level] : killObjective;
        objectiveText!.text = Fill(line, kills, counter.TotalTargets);
    }

    /// <summary>
    /// A designer's text with its two counts put in: only "{0}" and "{1}" are replaced, so a text with other
    /// braces (a typo, a quote) shows as written instead of failing as a format string.
    /// </summary>
    public static string Fill(string text, int kills, int target) =>
        text.Replace("{0}", kills.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
