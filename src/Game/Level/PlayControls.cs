using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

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
    /// <summary>Shown in Next's place after the last level: on to the ending.</summary>
    public UiButton? endingButton;
    /// <summary>Shown on the failure panel when the hero falls after the win.</summary>
    public GameObject? failNote;
    /// <summary>Walks the result and pause panels' buttons with the keys or a pad.</summary>
    public MenuNavigation? navigation;
    public AudioSource? jingles;
    public GameObject? helpPanel;
    public AudioClip? winJingle, loseJingle;
    /// <summary>Skill slots the web and venom keys cast.</summary>
    public int webSlot = 0, venomSlot = 1;
    /// <summary>The HUD's web button; the touch controls bring their own, so it gives way to them.</summary>
    public GameObject? webButton;

    bool successShown, failShown, stoppedTime, lastLevel, victorSpared, touchShown;

    protected override void Update()
    {
        var input = World.Input;
        var ctl = controller;
        if (!EngineObject.IsAlive(ctl)) return;
        bool paused = Active(ctl!._pauseCanvas);
        bool won = Active(ctl._successCanvas);
        bool lost = Active(ctl._failCanvas);
        // A level keeps both outcomes, but the player reads one panel: the later one takes the screen. A win
        // after the fall replaces the failure panel; a fall after the win says the win is kept.
        if (won && lost)
        {
            if (!successShown) { ctl._failCanvas!.SetActive(false); lost = false; }
            else
            {
                ctl._successCanvas!.SetActive(false);
                won = false;
                failNote.Alive()?.SetActive(true);
            }
        }

        // A won level is over for the monsters too: a last spit still in the air cannot kill the victor.
        if (ctl.Outcome == LevelOutcome.Won && !victorSpared)
        {
            victorSpared = true;
            if (EngineObject.IsAlive(attacks) && attacks!.GetComponent<StatusC>() is { } victor) victor.immortal = true;
        }
        if (won && !successShown)
        {
            successShown = true;
            if (winJingle is not null) jingles.Alive()?.PlayOneShot(winJingle);
            // After the last level there is no next one: Enter goes on to the ending (or, without one, to the menu).
            var progress = World.Services.Get<ILevelProgress>();
            lastLevel = progress is null || !(progress.HasNext("level") || (progress.HasExtension() && progress.CanContinue()));
            if (lastLevel && nextButton is not null && nextButton) nextButton.GameObject.SetActive(false);
            if (lastLevel && endingButton is not null && endingButton) endingButton.GameObject.SetActive(true);
        }
        if (lost && !failShown) { failShown = true; if (loseJingle is not null) jingles.Alive()?.PlayOneShot(loseJingle); }

        // The options over the pause panel have the keys until they close.
        if (ScreensAbove.Of(World).AnyShowing()) return;
        // A button chosen with the keys or pad takes Enter and A itself.
        bool choosing = navigation is not null && navigation && navigation.Showing;
        bool confirm = !choosing && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0"));
        bool back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1") || input.GetKeyDown("joystick button 7");

        if (won)
        {
            if (confirm) Press(lastLevel ? (endingButton is not null && endingButton ? endingButton : successMenuButton) : nextButton);
            else if (back) Press(successMenuButton);
        }
        else if (lost)
        {
            if (confirm) Press(retryButton);
            else if (back) Press(failMenuButton);
        }
        else if (paused)
        {
            if (input.GetButtonDown(GameActions.Pause) || input.GetKeyDown("joystick button 1")) Press(resumeButton);
            else if (confirm) Press(resumeButton);
        }
        else
        {
            if (input.GetButtonDown(GameActions.Pause)) ctl.Pause();
            else PlayKeys(input);
        }

        if (input.GetButtonDown(GameActions.Help) && helpPanel is not null) helpPanel.SetActive(!helpPanel.ActiveSelf);

        // The touch controls take the bottom of the screen: the keyboard line and the HUD's web button make room.
        bool touch = Movement.TouchControls.IsOn(World);
        if (touch != touchShown)
        {
            touchShown = touch;
            if (helpPanel is not null && helpPanel) helpPanel.SetActive(!touch);
            if (webButton is not null && webButton) webButton.SetActive(!touch);
        }

        paused = Active(ctl._pauseCanvas);
        bool panel = paused || Active(ctl._successCanvas) || Active(ctl._failCanvas);
        // Only the pause stops time: the result panels show while the level's closing routines still run.
        // Time is given back only if the pause took it, so nothing else that stops time is undone.
        if (paused && !stoppedTime) { World.Time.TimeScale = 0f; stoppedTime = true; }
        else if (!paused && stoppedTime) { World.Time.TimeScale = 1f; stoppedTime = false; }
        // With the touch controls on, the pointer is a finger: it stays free to reach the on-screen buttons.
        input.SetPointerFree(panel || Movement.TouchControls.IsOn(World));
    }

    void PlayKeys(Engine.Input input)
    {
        if (!EngineObject.IsAlive(attacks)) return;
        if (input.GetButtonDown("Fire1")) BiteAssist();
        if (input.GetButtonDown(GameActions.Web)) attacks!.TriggerSkill(webSlot);
        if (input.GetButtonDown(GameActions.Venom)) attacks!.TriggerSkill(venomSlot);
        if (input.GetButtonDown(GameActions.Dodge)) Dodge(input);
    }

    readonly List<GameObject> foes = new();

    /// <summary>Monsters this close draw the bite, wherever they stand (one behind counts as this much farther).</summary>
    public float assistReach = 3.4f, behindPenalty = 1.2f;

    ARPGcameraC? followCam;

    /// <summary>
    /// A bite turns the spider to the nearest monster in reach, so close fights do not need exact aim: one in
    /// front is preferred, but a beetle biting the spider's flank or back is bitten back. The follow camera
    /// turns the spider to its own yaw for the whole bite, so the camera is turned with it.
    /// </summary>
    void BiteAssist()
    {
        var hero = attacks!.Transform;
        if (attacks.isCasting || attacks.skillAim) return;
        // A locked monster is the one bitten: the lock turns the spider to it.
        if (attacks.GetComponent<TargetLockC>() is { Locked: true }) return;
        World.FindAllWithTag("Enemy", foes);
        Transform? best = null;
        float bestScore = float.MaxValue;
        foreach (var f in foes)
        {
            if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is { dead: true }) continue;
            var to = f.Transform.Position - hero.Position;
            to.Y = 0;
            float d = to.Length();
            if (d >= assistReach || d < 0.01f) continue;
            float score = d + (System.Numerics.Vector3.Dot(to / d, hero.Forward) < -0.2f ? behindPenalty : 0f);
            if (score >= bestScore) continue;
            best = f.Transform; bestScore = score;
        }
        foes.Clear();
        if (best is null || GlobalConditionC.freezePlayer) return;
        var dir = best.Position - hero.Position;
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        hero.Rotation = MathX.Euler(0, yaw, 0);
        if (!EngineObject.IsAlive(followCam) || !ReferenceEquals(followCam!.target, hero))
            followCam = World.FindWithTag(Tags.MainCamera)?.GetComponent<ARPGcameraC>();
        if (followCam is not null && ReferenceEquals(followCam.target, hero)) followCam.x += MathX.DeltaAngle(followCam.x, yaw);
    }

    /// <summary>The web button on the HUD.</summary>
    public void WebShot()
    {
        if (EngineObject.IsAlive(attacks)) attacks!.TriggerSkill(webSlot);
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
