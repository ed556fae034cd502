/*
 * Lays out a level's on-screen UI on three canvases with rising sort orders: the HUD at 0, the
 * touch stick at 1 and the result and pause panels at 10. LevelHudBuilder.Build needs a controller
 * that already exists, because the button actions name methods on it. Panels and the enemy bar are
 * filled first and then switched off. At the end the controller receives the objects it drives,
 * and the returned LevelHud gives the caller the same objects plus the hero bars and buttons, for
 * further wiring.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Level;
using static Silkfang.Game.Content.UiKit;

namespace Silkfang.Game.Content;

/// <summary>What the level HUD builder made, for the scene builder to wire further (hero bars, the web shot).</summary>
public sealed class LevelHud
{
    public Canvas hud = null!;
    public Canvas touch = null!;
    public Canvas panels = null!;
    public UiImage heroHealthFill = null!;
    public UiSlider heroHealthSlider = null!;
    public GameObject enemyBarPanel = null!;
    public UiImage enemyBarFill = null!;
    public UiText enemyName = null!;
    public GameObject minimap = null!;
    public GameObject webButton = null!;
    /// <summary>
    /// Sits on the same object as webButton and webClick; a radial fill that starts full at 1, so
    /// lowering fillAmount empties it around the circle.
    /// </summary>
    public UiImage webFill = null!;
    /// <summary>
    /// Gets no action and no click sound in Build, so it does nothing until the caller adds a
    /// handler to onClick.
    /// </summary>
    public UiButton webClick = null!;
    public UiButton pauseButton = null!;
    /// <summary>
    /// Each is the full-screen dim panel rather than the inner box, so switching it on or off also
    /// covers the click blocking.
    /// </summary>
    public GameObject successPanel = null!, failPanel = null!, pausePanel = null!;
    public UiText successScore = null!, failScore = null!;
    /// <summary>Under the failure panel's score: shown when the hero falls after the level was already won.</summary>
    public UiText failNote = null!;
    public UiButton nextButton = null!, successMenuButton = null!, retryButton = null!, failMenuButton = null!;
    public UiButton resumeButton = null!, quitButton = null!;
}

/// <summary>Builds a level scene's HUD, touch canvas and result panels, wired to its <see cref="AnimalGameController"/>.</summary>
public static class LevelHudBuilder
{
    /// <summary>
    /// Makes the canvases inside the scene build (call within the world's batch). <paramref name="thisScene"/> is
    /// what Retry reloads; <paramref name="clickSound"/>, when given, plays on every button.
    /// </summary>
    public static LevelHud Build(World world, AnimalGameController controller, string thisScene, AudioSource? clickSound = null)
    {
        var h = new LevelHud();
        var ctl = controller;

        // Always-on HUD: hero bars, enemy bar, minimap, web and pause buttons. Nothing play needs sits on the touch canvas.
        h.hud = Canvas(world, "HUD", 0);
        var hud = h.hud.GameObject;
        h.heroHealthFill = Bar(hud, "HeroHealthFill", TopLeft, new Vector2(20, 20), new Vector2(300, 24), new Color(0.85f, 0.2f, 0.2f));
        h.heroHealthSlider = Slider(hud, "HeroHealthSlider", TopLeft, new Vector2(20, 50), new Vector2(300, 12), 1f, new Color(0.9f, 0.55f, 0.2f));
        // Health is shown on the slider, not set by it, so dragging is turned off.
        h.heroHealthSlider.interactable = false;

        h.enemyBarPanel = Box(hud, "EnemyBarPanel", TopCentre, new Vector2(0, 16), new Vector2(380, 64), PanelColor).GameObject;
        h.enemyName = Text(h.enemyBarPanel, "EnemyNameText", "", TopCentre, new Vector2(0, 4), new Vector2(360, 26), fontSize: 20);
        h.enemyBarFill = Bar(h.enemyBarPanel, "EnemyBarFill", TopCentre, new Vector2(0, 34), new Vector2(360, 20), new Color(0.75f, 0.1f, 0.1f));
        // Hidden only after its text and bar exist; both are children, so the panel's one switch
        // shows or hides the name and the fill together.
        h.enemyBarPanel.SetActive(false);

        h.minimap = Box(hud, "Minimap", TopRight, new Vector2(-20, 20), new Vector2(180, 180), new Color(0.12f, 0.3f, 0.16f, 0.85f)).GameObject;

        // Built by hand because Button makes a plain image, while this one needs a radial fill
        // that can be read as a gauge.
        h.webButton = Child(hud, "WebButton");
        At(h.webButton, BottomRight, new Vector2(-40, -40), new Vector2(110, 110));
        h.webFill = h.webButton.AddComponent<UiImage>();
        h.webFill.color = new Color(0.85f, 0.85f, 0.95f);
        h.webFill.type = UiImageType.Filled;
        h.webFill.fillMethod = UiFillMethod.Radial360;
        h.webFill.fillAmount = 1f;
        h.webClick = h.webButton.AddComponent<UiButton>();
        Text(h.webButton, "WebButton Label", "Web", Centre, Vector2.Zero, new Vector2(110, 110), fontSize: 22, style: FontStyle.Bold).color = new Color(0.1f, 0.1f, 0.15f);

        // The minimap spans 20 to 200 from the top, so 212 leaves a gap of 12 below it.
        h.pauseButton = Button(hud, "PauseButton", "Pause", TopRight, new Vector2(-20, 212), new Vector2(120, 40), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.Pause)));

        // Touch canvas: only the stick overlay; the controller shows it for the first second of a level.
        h.touch = Canvas(world, "TouchCanvas", 1);
        // Offsets grow to the right and downwards, so the negative y lifts the base 40 above the
        // bottom edge.
        var stick = Box(h.touch.GameObject, "StickBase", BottomLeft, new Vector2(40, -40), new Vector2(160, 160), new Color(1, 1, 1, 0.18f));
        Box(stick.GameObject, "StickKnob", Centre, Vector2.Zero, new Vector2(64, 64), new Color(1, 1, 1, 0.35f));

        // Result and pause panels, in front of everything and blocking clicks behind them.
        h.panels = Canvas(world, "Panels", 10);
        var panels = h.panels.GameObject;
        // One action value shared by the menu buttons of all three panels; each list puts it last,
        // so the calls before it run before the scene load is asked for.
        UiAction toMenu = UiAction.Call(ctl, nameof(AnimalGameController.LoadSceneNew), LevelCatalog.MenuScene);
        UiAction stopMusic = UiAction.Call(ctl, nameof(AnimalGameController.Destrbj));

        (h.successPanel, var sBox) = Modal(panels, "SuccessPanel", new Vector2(520, 340));
        Text(sBox, "Title", "Level Complete!", TopCentre, new Vector2(0, 24), new Vector2(480, 48), fontSize: 34, style: FontStyle.Bold);
        Text(sBox, "ScoreLabel", "Total score:", Centre, new Vector2(-70, -20), new Vector2(200, 36), fontSize: 22, align: TextAnchor.MiddleRight);
        h.successScore = Text(sBox, "SuccessScore", "0", Centre, new Vector2(80, -20), new Vector2(160, 36), fontSize: 26, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        // Actions run in list order: click sound, LevelCompleteFunc, then WaitForAnimation started
        // as a routine. The level's completion is thus handled before the routine begins.
        h.nextButton = Button(sBox, "NextButton", "Next", BottomCentre, new Vector2(-110, -30), new Vector2(180, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.LevelCompleteFunc)),
            UiAction.Routine(ctl, nameof(AnimalGameController.WaitForAnimation)));
        h.successMenuButton = Button(sBox, "MenuButton", "Menu", BottomCentre, new Vector2(110, -30), new Vector2(180, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.LevelCompleteFunc)), stopMusic, toMenu);
        h.successPanel.SetActive(false);

        (h.failPanel, var fBox) = Modal(panels, "FailPanel", new Vector2(520, 340));
        Text(fBox, "Title", "Level Failed", TopCentre, new Vector2(0, 24), new Vector2(480, 48), fontSize: 34, style: FontStyle.Bold);
        Text(fBox, "ScoreLabel", "Total score:", Centre, new Vector2(-70, -20), new Vector2(200, 36), fontSize: 22, align: TextAnchor.MiddleRight);
        h.failScore = Text(fBox, "FailScore", "0", Centre, new Vector2(80, -20), new Vector2(160, 36), fontSize: 26, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        h.failNote = Text(fBox, "FailNote", "The level stays won: its score is banked.", Centre, new Vector2(0, 28), new Vector2(480, 30), fontSize: 18);
        // Carries its own off switch, separate from the panel's, so showing the panel does not
        // reveal the note; it has to be switched on by itself.
        h.failNote.GameObject.SetActive(false);
        // LevelFailFunc is listed before LoadSceneNew so that it runs while this scene is still
        // the current one.
        h.retryButton = Button(fBox, "RetryButton", "Retry", BottomCentre, new Vector2(-110, -30), new Vector2(180, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.LevelFailFunc)),
            UiAction.Call(ctl, nameof(AnimalGameController.LoadSceneNew), thisScene));
        h.failMenuButton = Button(fBox, "MenuButton", "Menu", BottomCentre, new Vector2(110, -30), new Vector2(180, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.LevelFailFunc)), stopMusic, toMenu);
        h.failPanel.SetActive(false);

        (h.pausePanel, var pBox) = Modal(panels, "PausePanel", new Vector2(420, 300));
        Text(pBox, "Title", "Paused", TopCentre, new Vector2(0, 24), new Vector2(380, 48), fontSize: 34, style: FontStyle.Bold);
        h.resumeButton = Button(pBox, "ResumeButton", "Resume", Centre, new Vector2(0, 0), new Vector2(220, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.Resume)));
        // Resume spans -25 to 25 around the centre and this one 45 to 95, which leaves 20 between
        // them.
        h.quitButton = Button(pBox, "QuitButton", "Quit to menu", Centre, new Vector2(0, 70), new Vector2(220, 50), clickSound,
            UiAction.Call(ctl, nameof(AnimalGameController.OK)), stopMusic, toMenu);
        h.pausePanel.SetActive(false);

        // From here on the controller and the returned LevelHud refer to the same objects. The
        // hero bars, failNote and the button components are not handed over here; a caller that
        // needs them takes them from the result.
        ctl._successCanvas = h.successPanel;
        ctl._failCanvas = h.failPanel;
        ctl._pauseCanvas = h.pausePanel;
        ctl._SuccessScore = h.successScore;
        ctl._FailScore = h.failScore;
        ctl.MobileControl = h.touch;
        ctl.MapC = h.minimap;
        ctl.WebButtonC = h.webButton;
        ctl.EnemyBar = h.enemyBarFill;
        ctl.EnemyName = h.enemyName;
        ctl.isActiveEnemyBar = h.enemyBarPanel;
        return h;
    }
}
