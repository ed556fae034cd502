/*
 * Builds the main menu in one pass: title and score, three upgrade rows, two volume sliders, the
 * level row, and a consent dialog on its own canvas at order 20. The rows are driven by parallel
 * arrays whose index 0, 1, 2 stands for attack, defence and health, and the wiring at the end of
 * Build relies on that order. The menu and consent components must exist beforehand, since the
 * buttons call their methods by name. ReadUpgrades is the other end: it gives a hero the same
 * level keys the menu was given.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Level;
using static Silkfang.Game.Content.UiKit;

namespace Silkfang.Game.Content;


/// <summary>What the menu builder made.</summary>
public sealed class MenuCanvas
{
    public Canvas canvas = null!;
    public Canvas consentCanvas = null!;
    public UiText score = null!;
    /// <summary>
    /// Index 0 is attack, 1 defence and 2 health, as in RowNames; prices and upgradeButtons follow
    /// the same order.
    /// </summary>
    public UiImage[] bars = new UiImage[3];
    public UiText[] prices = new UiText[3];
    public UiButton[] upgradeButtons = new UiButton[3];
    public UiSlider musicSlider = null!, soundSlider = null!;
    public UiButton play = null!, quit = null!, website = null!;
    public UiButton[] levelButtons = [];
    public GameObject consentPanel = null!;
    public UiButton consentYes = null!, consentNo = null!, privacy = null!;
}

/// <summary>Builds the menu's canvas wired to <see cref="SpiderMenu"/>, the level select and the consent panel.</summary>
public static class MenuBuilder
{
    public const string WebsiteUrl = "https://example.com";
    public const float MusicStart = VolumeMemory.MusicStart;
    public const float SoundStart = VolumeMemory.SoundStart;

    static readonly string[] RowNames = ["Attack", "Defence", "Health"];
    /// <summary>
    /// nameof ties each entry to a real method, so a renamed method breaks the build here and not
    /// the button at run time.
    /// </summary>
    static readonly string[] RowMethods = [nameof(SpiderMenu.ButtonPriceAttack), nameof(SpiderMenu.ButtonPriceDefence), nameof(SpiderMenu.ButtonPriceHealth)];
    static readonly Color[] RowColors = [new(0.9f, 0.45f, 0.15f), new(0.3f, 0.55f, 0.9f), new(0.3f, 0.8f, 0.35f)];

    /// <summary>
    /// Makes the menu UI inside the scene build (call within the world's batch) and sets the menu's designer
    /// fields: store keys, bars, texts, sliders and the audio they drive.
    /// </summary>
    public static MenuCanvas Build(World world, SpiderMenu menu, UserConsentSeting consent,
        AudioSource? music = null, AudioSource? click = null, string firstLevelScene = LevelCatalog.MeadowScene)
    {
        var m = new MenuCanvas();
        m.canvas = Canvas(world, "MenuCanvas", 0);
        var root = m.canvas.GameObject;
        var bg = root.AddComponent<UiImage>();
        bg.color = new Color(0.1f, 0.12f, 0.1f);
        // The backdrop fills the canvas, so it is kept out of click tests.
        bg.raycastTarget = false;

        Text(root, "Title", "Silkfang", TopCentre, new Vector2(0, 24), new Vector2(600, 70), fontSize: 48, style: FontStyle.Bold);
        Text(root, "ScoreLabel", "Score", TopRight, new Vector2(-150, 30), new Vector2(120, 40), fontSize: 24, align: TextAnchor.MiddleRight);
        m.score = Text(root, "TotalScoreText", "0", TopRight, new Vector2(-30, 30), new Vector2(110, 40), fontSize: 28, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);

        // Upgrade rows.
        for (int i = 0; i < 3; i++)
        {
            // Gives 140, 210 and 280 from the top; at 56 tall the rows are 14 apart and the last
            // ends at 336, clear of the sliders at 370.
            float y = 140 + i * 70;
            var row = Box(root, RowNames[i] + "Row", TopCentre, new Vector2(0, y), new Vector2(760, 56), PanelColor).GameObject;
            // An anchor of (0, 0.5) measures from the row's left edge: label 16 to 146, bar 160 to
            // 460, price 480 to 600. The button hangs from the right edge and spans 618 to 748 of
            // the 760.
            Text(row, "Label", RowNames[i], new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(130, 40), fontSize: 24, align: TextAnchor.MiddleLeft);
            m.bars[i] = Bar(row, RowNames[i] + "Bar", new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(300, 24), RowColors[i], SpiderMenu.FirstLevel);
            m.prices[i] = Text(row, RowNames[i] + "Price", "$ 50", new Vector2(0, 0.5f), new Vector2(480, 0), new Vector2(120, 40), fontSize: 22);
            m.upgradeButtons[i] = Button(row, RowNames[i] + "Upgrade", "Upgrade", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(130, 42), click,
                UiAction.Call(menu, RowMethods[i]));
        }

        // Volume sliders.
        Text(root, "MusicLabel", "Music", TopCentre, new Vector2(-250, 370), new Vector2(120, 30), fontSize: 22, align: TextAnchor.MiddleRight);
        m.musicSlider = Slider(root, "MusicSlider", TopCentre, new Vector2(-40, 370), new Vector2(260, 20), MusicStart, new Color(0.8f, 0.7f, 0.3f));
        Text(root, "SoundLabel", "Sound", TopCentre, new Vector2(-250, 410), new Vector2(120, 30), fontSize: 22, align: TextAnchor.MiddleRight);
        m.soundSlider = Slider(root, "SoundSlider", TopCentre, new Vector2(-40, 410), new Vector2(260, 20), SoundStart, new Color(0.8f, 0.7f, 0.3f));

        // Level select: a plain row; the first opens through the stored "Active" rule, later ones once the one before is won.
        var names = LevelCatalog.LevelNames;
        m.levelButtons = new UiButton[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            // The offset (i - 1) * 190 gives -190, 0 and 190, so the row is centred for three
            // levels only; a fourth would land at 380. The object name drops the space: "Level 1"
            // becomes "Level1Button".
            var b = Button(root, names[i].Replace(" ", "") + "Button", names[i], TopCentre, new Vector2((i - 1) * 190, 470), new Vector2(170, 48), click);
            // Starts locked, and nothing in this method unlocks it.
            b.interactable = false;
            var lb = b.GameObject.AddComponent<LevelButton>();
            lb.levelName = names[i];
            // The first level has no predecessor, and names[i - 1] would index -1, so it gets an
            // empty name.
            lb.previousLevel = i == 0 ? "" : names[i - 1];
            // Added afterwards because the action targets the LevelButton, which can only be
            // attached once the button's object exists; the click sound, added inside Button,
            // still runs first.
            b.onClick.Add(UiAction.Call(lb, nameof(LevelButton.Open)));
            b.GameObject.AddComponent<LevelSelection>().MyIndex = i;
            m.levelButtons[i] = b;
        }

        m.play = Button(root, "PlayButton", "Play", BottomCentre, new Vector2(0, -110), new Vector2(240, 60), click,
            UiAction.Call(menu, nameof(SpiderMenu.Play), firstLevelScene));
        m.quit = Button(root, "QuitButton", "Quit", BottomCentre, new Vector2(-200, -30), new Vector2(160, 48), click,
            UiAction.Call(menu, nameof(SpiderMenu.Exit)));
        m.website = Button(root, "WebsiteButton", "Website", BottomCentre, new Vector2(200, -30), new Vector2(160, 48), click,
            UiAction.Call(menu, nameof(SpiderMenu.LinkButton), WebsiteUrl));

        // Consent, in front of the whole menu while it is asked.
        m.consentCanvas = Canvas(world, "ConsentCanvas", 20);
        (m.consentPanel, var box) = Modal(m.consentCanvas.GameObject, "ConsentPanel", new Vector2(560, 260));
        Text(box, "Question", "Allow personalised ads?", TopCentre, new Vector2(0, 30), new Vector2(520, 60), fontSize: 28);
        // Three buttons 150 wide at -170, 0 and 170 leave gaps of 20.
        m.consentYes = Button(box, "YesButton", "Yes", BottomCentre, new Vector2(-170, -40), new Vector2(150, 50), click,
            UiAction.Call(consent, nameof(UserConsentSeting.SetYesConsent)));
        m.consentNo = Button(box, "NoButton", "No", BottomCentre, new Vector2(0, -40), new Vector2(150, 50), click,
            UiAction.Call(consent, nameof(UserConsentSeting.SetNOConsent)));
        m.privacy = Button(box, "PrivacyButton", "Privacy", BottomCentre, new Vector2(170, -40), new Vector2(150, 50), click,
            UiAction.Call(consent, nameof(UserConsentSeting.PrivacyPolice)));
        // Starts hidden; consent holds the panel through consentPopUp and can show it from there.
        m.consentPanel.SetActive(false);
        consent.consentPopUp = m.consentPanel;

        // Despite their names, these fields take store keys; the bar images go to _AttackBar,
        // _DefenceBar and _HealthBar below.
        menu._atkBar = UpgradeKeys.AttackLevel;
        menu._DefBar = UpgradeKeys.DefenceLevel;
        menu._HelBar = UpgradeKeys.HealthLevel;
        menu.atkPoints = UpgradeKeys.AttackPrice;
        menu.defPoints = UpgradeKeys.DefencePrice;
        menu.helthPoints = UpgradeKeys.HealthPrice;
        menu._StartGame = UpgradeKeys.Initialised;
        menu._AttackBar = m.bars[0];
        menu._DefenceBar = m.bars[1];
        menu._HealthBar = m.bars[2];
        menu._Priceattack = m.prices[0];
        menu._PriceDefence = m.prices[1];
        menu._PriceHealth = m.prices[2];
        menu._TotalScore = m.score;
        menu.MusicSlider = m.musicSlider;
        menu.VlumeSlider = m.soundSlider;
        menu.MusicSource = music;
        // The source that plays button clicks is also the menu's sound source; either source may
        // be null when the caller passes none.
        menu.VolumeSurce = click;
        return m;
    }

    /// <summary>Points a hero's upgrade reader at the menu's three level entries.</summary>
    public static void ReadUpgrades(PAttackPower power, UiImage? healthBar = null)
    {
        // Must be the keys Build gives the menu, or the hero would look up levels under names the
        // menu does not use.
        power.atkC = UpgradeKeys.AttackLevel;
        power.DefC = UpgradeKeys.DefenceLevel;
        power.HelthC = UpgradeKeys.HealthLevel;
        // Without a bar the reader keeps whatever PlayerHealthBar it already had.
        if (healthBar is not null) power.PlayerHealthBar = healthBar;
    }
}
