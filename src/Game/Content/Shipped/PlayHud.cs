using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Content.Shipped;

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

    int shownHp = -1, shownMaxHp = -1, shownMana = -1, shownStamina = -1, shownKills = -1, shownTarget = -1;
    int shownWeb = -1, shownVenom = -1;
    int lastWebCooldown;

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
                if (healthText) healthText!.text = "HP " + Math.Max(0, h.health).ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
            }
            if (h.mana != shownMana)
            {
                shownMana = h.mana;
                if (manaText) manaText!.text = "MP " + h.mana.ToString(CultureInfo.InvariantCulture) + " / " + h.totalMaxMana.ToString(CultureInfo.InvariantCulture);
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
                if (staminaText) staminaText!.text = "SP " + st.ToString(CultureInfo.InvariantCulture) + " / " + ((int)m.maxStamina).ToString(CultureInfo.InvariantCulture);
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
        int web = Cooldown(a, Hero.WebSlot), venom = Cooldown(a, Hero.VenomSlot);
        // A web shot just went out: the web button runs its cool-down ring.
        if (web > 0 && lastWebCooldown == 0)
        {
            var ctl = AnimalGameController.ins;
            if (ctl is not null) ctl.isWebAttack = true;
        }
        lastWebCooldown = web;
        if (web == shownWeb && venom == shownVenom) return;
        shownWeb = web; shownVenom = venom;
        if (skillText) skillText!.text = "[1] Web " + Ready(web) + "    [2] Venom " + Ready(venom);
    }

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

/// <summary>
/// Keyboard and gamepad play around the level HUD: Escape (or Start) pauses and resumes, the result panels
/// answer Enter/A and Escape/B, gamepad buttons fire the skills and dodge, the pointer is held for mouse-look
/// during play and freed over panels. Pausing stops game time; leaving the level restores it.
/// </summary>
public sealed class PlayControls : Component
{
    public AnimalGameController? controller;
    public AttackTriggerC? attacks;
    public PlayerInputControllerC? moves;
    public UiButton? nextButton, successMenuButton, retryButton, failMenuButton, resumeButton, quitButton;
    /// <summary>Walks the result and pause panels' buttons with the keys or a pad.</summary>
    public MenuNavigation? navigation;
    public AudioSource? jingles;
    public GameObject? helpPanel;

    bool successShown, failShown, stoppedTime, lastLevel, victorSpared;

    protected override void Update()
    {
        var input = World.Input;
        var ctl = controller;
        if (!EngineObject.IsAlive(ctl)) return;
        bool paused = Active(ctl!._pauseCanvas);
        bool won = Active(ctl._successCanvas);
        bool lost = Active(ctl._failCanvas);

        // A won level is over for the monsters too: a last spit still in the air cannot kill the victor.
        if (ctl.Outcome == LevelOutcome.Won && !victorSpared)
        {
            victorSpared = true;
            if (EngineObject.IsAlive(attacks) && attacks!.GetComponent<StatusC>() is { } victor) victor.immortal = true;
        }
        if (won && !successShown)
        {
            successShown = true;
            jingles.Alive()?.PlayOneShot(Sounds.Win);
            // After the last level there is nothing to go on to: Enter goes back to the menu.
            var progress = World.Services.Get<ILevelProgress>();
            lastLevel = progress is null || !(progress.HasNext("level") || (progress.HasExtension() && progress.CanContinue()));
            if (lastLevel && nextButton is not null && nextButton) nextButton.GameObject.SetActive(false);
        }
        if (lost && !failShown) { failShown = true; jingles.Alive()?.PlayOneShot(Sounds.Lose); }

        // A button chosen with the keys or pad takes Enter and A itself.
        bool choosing = navigation is not null && navigation && navigation.Showing;
        bool confirm = !choosing && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0"));
        bool back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1") || input.GetKeyDown("joystick button 7");

        if (won)
        {
            if (confirm) Press(lastLevel ? successMenuButton : nextButton);
            else if (back) Press(successMenuButton);
        }
        else if (lost)
        {
            if (confirm) Press(retryButton);
            else if (back) Press(failMenuButton);
        }
        else if (paused)
        {
            if (input.GetKeyDown("escape") || input.GetKeyDown("p") || input.GetKeyDown("joystick button 7") || input.GetKeyDown("joystick button 1")) Press(resumeButton);
            else if (confirm) Press(resumeButton);
        }
        else
        {
            if (input.GetKeyDown("escape") || input.GetKeyDown("p") || input.GetKeyDown("joystick button 7")) ctl.Pause();
            else PlayKeys(input);
        }

        if (input.GetKeyDown("h") && helpPanel is not null) helpPanel.SetActive(!helpPanel.ActiveSelf);

        paused = Active(ctl._pauseCanvas);
        bool panel = paused || Active(ctl._successCanvas) || Active(ctl._failCanvas);
        // Only the pause stops time: the result panels show while the level's closing routines still run.
        // Time is given back only if the pause took it, so nothing else that stops time is undone.
        if (paused && !stoppedTime) { World.Time.TimeScale = 0f; stoppedTime = true; }
        else if (!paused && stoppedTime) { World.Time.TimeScale = 1f; stoppedTime = false; }
        input.SetPointerFree(panel);
    }

    void PlayKeys(Engine.Input input)
    {
        if (!EngineObject.IsAlive(attacks)) return;
        if (input.GetButtonDown("Fire1")) BiteAssist();
        if (input.GetKeyDown("q") || input.GetKeyDown("joystick button 3")) attacks!.TriggerSkill(Hero.WebSlot);
        if (input.GetKeyDown("f") || input.GetKeyDown("joystick button 4")) attacks!.TriggerSkill(Hero.VenomSlot);
        if (input.GetKeyDown("c") || input.GetKeyDown("joystick button 5")) Dodge(input);
    }

    readonly List<GameObject> foes = new();

    /// <summary>A bite turns the spider to the nearest monster in reach in front of it, so close fights do not need exact aim.</summary>
    void BiteAssist()
    {
        var hero = attacks!.Transform;
        if (attacks.isCasting || attacks.skillAim) return;
        World.FindAllWithTag("Enemy", foes);
        Transform? best = null;
        float bestD = 3.4f;
        foreach (var f in foes)
        {
            if (!f.ActiveInHierarchy) continue;
            var to = f.Transform.Position - hero.Position;
            to.Y = 0;
            float d = to.Length();
            if (d >= bestD || d < 0.01f) continue;
            if (System.Numerics.Vector3.Dot(to / d, hero.Forward) < -0.2f) continue;
            best = f.Transform; bestD = d;
        }
        foes.Clear();
        if (best is null) return;
        var dir = best.Position - hero.Position;
        hero.Rotation = MathX.Euler(0, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI, 0);
    }

    /// <summary>The web button on the HUD.</summary>
    public void WebShot()
    {
        if (EngineObject.IsAlive(attacks)) attacks!.TriggerSkill(Hero.WebSlot);
    }

    void Dodge(Engine.Input input)
    {
        if (!EngineObject.IsAlive(moves)) return;
        var m = moves!;
        if (m.dodging || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return;
        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        var ds = m.dodgeRollSetting;
        if (MathF.Abs(h) > MathF.Abs(v)) { m.dir = h > 0 ? MathX.Right : MathX.Left; m.StartRoutine(m.DodgeRoll(h > 0 ? ds.dodgeRight : ds.dodgeLeft)); }
        else if (v < 0) { m.dir = MathX.Back; m.StartRoutine(m.DodgeRoll(ds.dodgeBack)); }
        else { m.dir = MathX.Forward; m.StartRoutine(m.DodgeRoll(ds.dodgeForward)); }
    }

    static bool Active(GameObject? go) => go is not null && go && go.ActiveInHierarchy;

    static void Press(UiButton? b)
    {
        if (b is not null && b) b.Click();
    }

    protected override void OnDestroy()
    {
        // Leaving mid-pause must not carry stopped time into the next scene.
        if (stoppedTime) World.Time.TimeScale = 1f;
        World.Input.SetPointerFree(true);
    }
}
