using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Hud;

/// <summary>
/// The HUD's bar panel: health and mana bars that glide to their level at one bar a second of real time,
/// the experience bar, the numbers, the level, and a cool-down display per skill shortcut. Survives scene
/// loads and goes when its hero goes.
/// </summary>
public sealed class HealthBarCanvasC : HeroPanelC
{
    public UiImage? hpBar, mpBar, expBar;
    public UiText? hpText, mpText, lvText;
    public SkillShortCutUI[] skillShortcuts = [new(), new(), new(), new(), new(), new(), new(), new()];

    StatusC? status;
    AttackTriggerC? attack;
    GameObject? statusOf;
    int shownHp = int.MinValue, shownMaxHp, shownMp = int.MinValue, shownMaxMp, shownLv = int.MinValue;
    bool warnedBars;

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player))
        {
            World.Destroy(GameObject);
            return;
        }
        if (!ReferenceEquals(statusOf, player))
        {
            statusOf = player;
            status = player!.GetComponent<StatusC>();
            attack = player.GetComponent<AttackTriggerC>();
        }
        var st = status;
        if (st is null) return;
        if (!EngineObject.IsAlive(hpBar) || !EngineObject.IsAlive(mpBar))
        {
            if (!warnedBars) World.Log.Write("HealthBarCanvasC on \"" + GameObject.Name + "\" needs its health and mana bars");
            warnedBars = true;
        }
        float step = World.Time.UnscaledDeltaTime;
        Glide(hpBar, Fraction(st.health, st.totalMaxHealth), step);
        Glide(mpBar, Fraction(st.mana, st.totalMaxMana), step);
        if (EngineObject.IsAlive(expBar)) expBar!.fillAmount = Fraction(st.exp, st.maxExp);

        if (st.level != shownLv && EngineObject.IsAlive(lvText))
        {
            shownLv = st.level;
            lvText!.text = st.level.ToString(CultureInfo.InvariantCulture);
        }
        if ((st.health != shownHp || st.totalMaxHealth != shownMaxHp) && EngineObject.IsAlive(hpText))
        {
            shownHp = st.health;
            shownMaxHp = st.totalMaxHealth;
            hpText!.text = hpLines.Of(st.health, st.totalMaxHealth);
        }
        if ((st.mana != shownMp || st.totalMaxMana != shownMaxMp) && EngineObject.IsAlive(mpText))
        {
            shownMp = st.mana;
            shownMaxMp = st.totalMaxMana;
            mpText!.text = mpLines.Of(st.mana, st.totalMaxMana);
        }

        var cd = attack?.skillCoolDown;
        if (cd is null || skillShortcuts is null) return;
        int n = Math.Min(skillShortcuts.Length, cd.Length);
        for (int i = 0; i < n; i++) skillShortcuts[i]?.ShowCoolDown(cd[i]);
    }

    // Rewritten at every hit: each number's line is built once.
    readonly GaugeLines hpLines = new("", "/"), mpLines = new("", "/");

    /// <summary>How full a pool is; an empty or broken pool (0 or less) shows an empty bar.</summary>
    public static float Fraction(float value, float total) =>
        total > 0 && float.IsFinite(value) && float.IsFinite(total) ? MathX.Clamp01(value / total) : 0f;

    /// <summary>The bar rises, then falls, by <paramref name="step"/> towards <paramref name="target"/>, never past it.</summary>
    static void Glide(UiImage? bar, float target, float step)
    {
        if (!EngineObject.IsAlive(bar)) return;
        float f = bar!.fillAmount;
        if (f < target) f = MathF.Min(f + step, target);
        if (f > target) f = MathF.Max(f - step, target);
        bar.fillAmount = f;
    }
}
