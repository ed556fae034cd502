using System.Collections;
using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>
/// The level's referee: picks the variant from the level argument, places the hero, shows the enemy bar,
/// cools the web button down and turns success and failure into panels, banked score and ad requests.
/// </summary>
public sealed class AnimalGameController : Component, ILevelOutcome, IEnemyBar
{
    /// <summary>Store key of the score currency.</summary>
    public const string TotalScoreKey = "TotalScore";
    /// <summary>The enemy bar lets go of a foe farther than this.</summary>
    public const float EnemyRange = 7f;
    /// <summary>Fill taken off the web button each frame of its cool-down.</summary>
    public const float WebCooldownStep = 0.005f;

    public Transform?[] PlayerPositions = [];
    public GameObject?[] Levels = [];
    /// <summary>
    /// The scene's levels by name, each with its own root and start pose; when given, they stand in for the
    /// index arrays above. The level argument picks one by name, or by its number as stored progress hands it.
    /// </summary>
    public LevelVariant[] variants = [];
    public bool completed;
    public Canvas? MobileControl;

    static readonly SingleKey<AnimalGameController> insKey = new("AnimalGameController.ins");
    public static AnimalGameController? ins
    {
        get => World.Current.GetSingle(insKey);
        set => World.Current.SetSingle(insKey, value);
    }

    public GameObject? _successCanvas;
    public GameObject? _failCanvas;
    public GameObject? _pauseCanvas;
    public GameObject? _player;
    public GameObject? WebButtonC;
    public int levelIndex;
    public bool isWebAttack;
    public int TotalScore;
    public UiText? _SuccessScore;
    public UiText? _FailScore;
    public GameObject? MapC;
    public GameObject? MyEnemy;
    public UiImage? EnemyBar;
    public UiText? EnemyName;
    public GameObject? isActiveEnemyBar;
    public float Dist;

    // The web button's parts, looked up once per button object rather than every frame.
    GameObject? webPartsOf;
    UiImage? webImage;
    UiButton? webButton;
    bool webMissingLogged;

    // ---------------------------------------------------------------- level start

    protected override void Awake()
    {
        // The fighters reach the level's outcome and its enemy bar through the world's services; the first
        // controller of the world serves them, like the single instance.
        World.Services.Slot<ILevelOutcome>().TryProvide(this);
        World.Services.Slot<IEnemyBar>().TryProvide(this);
    }

    int ParseLevelArgument()
    {
        var progress = World.Services.Get<ILevelProgress>();
        string arg = progress?.CurrentArgument ?? "";
        if (int.TryParse(arg, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int index))
            return index;
        World.Log.Write($"Level argument \"{arg}\" is not a level number; playing level 0");
        argumentLogged = true;
        return 0;
    }

    bool argumentLogged;

    protected override void Start()
    {
        if (ins is null) ins = this;

        // Read when first enabled rather than on creation: a scene loaded by name only becomes the package's
        // current level once it is built, and its argument is the one to play.
        if (variants is { Length: > 0 }) StartVariant();
        else
        {
            levelIndex = ParseLevelArgument();
            PlayerPositions = DesignerData.List(this, PlayerPositions, nameof(PlayerPositions));
            Levels = DesignerData.List(this, Levels, nameof(Levels));

            if (levelIndex < 0 || levelIndex >= PlayerPositions.Length || levelIndex >= Levels.Length)
            {
                if (!argumentLogged)
                    World.Log.Write($"Level index {levelIndex.ToString(CultureInfo.InvariantCulture)} has no start pose or variant; playing level 0");
                levelIndex = 0;
            }

            PlaceHero(levelIndex < PlayerPositions.Length ? PlayerPositions[levelIndex] : null);
            var variant = levelIndex < Levels.Length ? Levels[levelIndex] : null;
            if (variant) variant!.SetActive(true);
            else World.Log.Write($"Level {levelIndex.ToString(CultureInfo.InvariantCulture)} has no variant object to activate");
        }

        GetTotalScore();
        StartRoutine(Wait_start());
        Allads.instance.Alive()?.BannerShow();
        StartRoutine(TimedInterstitial());
    }

    /// <summary>The variant the argument names ("dusk"), or the one with its number ("1"); else the first, with a log line.</summary>
    void StartVariant()
    {
        var progress = World.Services.Get<ILevelProgress>();
        string arg = (progress?.CurrentArgument ?? "").Trim();
        LevelVariant? chosen = null;
        foreach (var v in variants) if (v is not null && v.name == arg) { chosen = v; break; }
        if (chosen is null && int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            foreach (var v in variants) if (v is not null && v.index == n) { chosen = v; break; }
        if (chosen is null)
        {
            chosen = Array.Find(variants, static v => v is not null);
            World.Log.Write($"Level argument \"{arg}\" names no level of this scene; playing \"{chosen?.name}\"");
            if (chosen is null) return;
        }
        levelIndex = chosen.index;
        PlaceHero(chosen.start);
        if (chosen.root) chosen.root!.SetActive(true);
        else World.Log.Write($"Level \"{chosen.name}\" has no variant object to activate");
    }

    void PlaceHero(Transform? pose)
    {
        if (!pose)
        {
            World.Log.Write($"Level {levelIndex.ToString(CultureInfo.InvariantCulture)} has no start pose; the hero stays where it is");
            return;
        }
        if (!_player)
        {
            World.Log.Write("AnimalGameController has no hero to place");
            return;
        }
        _player!.Transform.SetPositionAndRotation(pose!.Position, pose.Rotation);
    }

    IEnumerator Wait_start()
    {
        SetMobileControl(true);
        yield return new WaitSeconds(1f);
        SetMobileControl(false);
    }

    IEnumerator TimedInterstitial()
    {
        yield return new WaitSeconds(70f);
        Allads.instance.Alive()?.InterstitialB();
    }

    /// <summary>Reads the banked score and shows it on both result panels.</summary>
    public void GetTotalScore()
    {
        TotalScore = StoredValues.Score(World);
        string text = TotalScore.ToString(CultureInfo.InvariantCulture);
        if (_SuccessScore) _SuccessScore!.text = text;
        if (_FailScore) _FailScore!.text = text;
    }

    // ---------------------------------------------------------------- every frame

    protected override void Update()
    {
        if (isWebAttack) CoolWebButton();

        if (MyEnemy && _player)
        {
            Dist = Vector3.Distance(MyEnemy!.Transform.Position, _player!.Transform.Position);
            if (Dist > EnemyRange)
            {
                MyEnemy = null;
                RunRoutine(Wait_Bar());
            }
        }
    }

    void CoolWebButton()
    {
        if (!ReferenceEquals(webPartsOf, WebButtonC) || (webPartsOf is not null && !webImage))
        {
            webPartsOf = WebButtonC;
            webImage = WebButtonC.Alive()?.GetComponent<UiImage>();
            webButton = WebButtonC.Alive()?.GetComponent<UiButton>();
        }
        if (!webImage)
        {
            if (!webMissingLogged)
            {
                World.Log.Write("AnimalGameController: the web button has no image; its cool-down is skipped");
                webMissingLogged = true;
            }
            return;
        }
        webImage!.fillAmount -= WebCooldownStep;
        if (webButton) webButton!.interactable = false;
        if (webImage.fillAmount == 0f)
        {
            webImage.fillAmount = 1f;
            if (webButton) webButton!.interactable = true;
            isWebAttack = false;
        }
    }

    // ---------------------------------------------------------------- enemy bar

    /// <summary>A hero-side hit: <paramref name="struck"/> becomes the enemy the bar shows.</summary>
    public void ShowEnemy(GameObject struck)
    {
        MyEnemy = struck;
        OnEnemyHit();
    }

    /// <summary>The hero just hit <see cref="MyEnemy"/>: show its health.</summary>
    public void OnEnemyHit()
    {
        var status = MyEnemy.Alive()?.GetComponent<StatusC>();
        if (status is null) return;
        if (EnemyBar) EnemyBar!.fillAmount = status.health / status.maxHealth;
        RunRoutine(Wait_Bar());
    }

    IEnumerator Wait_Bar() => (barWaits ??= new(() => new BarWait(this), BarWaits)).Take();

    // Every hit the hero or its pet lands shows the bar again, and each wait runs its five seconds: many at once,
    // on reused sets of steps.
    const int BarWaits = 64;
    StepsShelf<BarWait>? barWaits;

    // The bar shows the enemy's name; three seconds on, with no enemy left in range, it hides two seconds later.
    sealed class BarWait(AnimalGameController level) : ReusableSteps
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (level.isActiveEnemyBar) level.isActiveEnemyBar!.SetActive(true);
                    var status = level.MyEnemy.Alive()?.GetComponent<StatusC>();
                    if (status is not null && level.EnemyName) level.EnemyName!.text = status.characterName;
                    return WaitThen(1, 3f);
                case 1:
                    if (level.MyEnemy) return End();
                    return WaitThen(2, 2f);
                case 2:
                    if (level.isActiveEnemyBar) level.isActiveEnemyBar!.SetActive(false);
                    return End();
                default:
                    return false;
            }
        }
    }

    // ---------------------------------------------------------------- outcomes

    /// <summary>The level is won (kill target met or ally reached).</summary>
    public void LevelUp(bool Yes)
    {
        Allads.instance.Alive()?.BannerHide();
        if (!Yes) return;
        Decided(LevelOutcome.Won);
        UpdateControll(false);
        StartRoutine(Wait_LevelUp());
    }

    IEnumerator Wait_LevelUp()
    {
        yield return new WaitSeconds(2.5f);
        TotalScore = StoredValues.Score(World);
        // levelIndex is never negative after Start, but a bonus must never take score away.
        int bonus = Math.Max(0, levelIndex) * 50;
        World.Store.SetInt(TotalScoreKey, ScoreBank.Add(TotalScore, bonus));
        GetTotalScore();
        if (_successCanvas) _successCanvas!.SetActive(true);
        MarkLevelCompleted();
    }

    public void MarkLevelCompleted()
    {
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is not null) progress.SetCompleted(progress.CurrentLevelName, true);
        else World.Log.Write("AnimalGameController: no level progress service; completed flag not stored");
        completed = true;
    }

    /// <summary>The level is lost (the hero died).</summary>
    public void LevelFail(bool Yes)
    {
        Allads.instance.Alive()?.BannerHide();
        if (!Yes) return;
        Decided(LevelOutcome.Lost);
        UpdateControll(false);
        StartRoutine(Wait_OnLevelFail());
    }

    /// <summary>
    /// The first outcome of the level (what ended its play); <see cref="LevelOutcome.None"/> while it is
    /// still being played. A level keeps both of its outcomes: a success and a failure in the same level
    /// each run to their panel, and what a success banked and marked stays.
    /// </summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>A success was declared (the kill target met or the ally reached), before or after a failure.</summary>
    public bool Won { get; private set; }

    /// <summary>The hero fell, before or after a success.</summary>
    public bool Lost { get; private set; }

    void Decided(LevelOutcome what)
    {
        if (Outcome == LevelOutcome.None) Outcome = what;
        if (what == LevelOutcome.Won) Won = true; else Lost = true;
    }

    IEnumerator Wait_OnLevelFail()
    {
        yield return new WaitSeconds(2.5f);
        if (_failCanvas) _failCanvas!.SetActive(true);
    }

    public void UpdateControll(bool yes)
    {
        SetMobileControl(yes);
        if (MapC) MapC!.SetActive(yes);
    }

    void SetMobileControl(bool on)
    {
        if (MobileControl) MobileControl!.Enabled = on;
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Shows the pause panel. Game time keeps running: the pause only swaps the panel and the controls.</summary>
    public void Pause()
    {
        UpdateControll(false);
        if (_pauseCanvas) _pauseCanvas!.SetActive(true);
    }

    public void Resume()
    {
        Allads.instance.Alive()?.BannerHide();
        UpdateControll(true);
        if (_pauseCanvas) _pauseCanvas!.SetActive(false);
    }

    public void OK() => Allads.instance.Alive()?.InterstitialA();
    public void LevelFailFunc() => Allads.instance.Alive()?.InterstitialD();
    public void LevelCompleteFunc() => Allads.instance.Alive()?.InterstitialE();

    public void LoadSceneNew(string namescene) => World.Scenes.Load(namescene ?? "");

    /// <summary>Stops the menu music that followed us into the level.</summary>
    public void Destrbj()
    {
        var music = World.Find("Music Source");
        if (music) World.Destroy(music);
    }

    /// <summary>After the result panel's animation: go on to the next level of a won one.</summary>
    public IEnumerator WaitForAnimation()
    {
        yield return new WaitSeconds(2.2f);
        if (!completed) yield break;
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is null)
        {
            World.Log.Write("AnimalGameController: no level progress service; next level not loaded");
            yield break;
        }
        if (progress.HasExtension() && progress.CanContinue()) progress.Continue();
        else if (progress.HasNext("level")) progress.LoadNext("level");
    }
}

/// <summary>Adding to the banked score never wraps past the largest value.</summary>
internal static class ScoreBank
{
    public static int Add(int score, int amount)
    {
        if (amount <= 0) return score;
        long sum = (long)score + amount;
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }
}

/// <summary>How a level ended.</summary>
public enum LevelOutcome
{
    None = 0,
    Won = 1,
    Lost = 2,
}

/// <summary>One level of a scene: its name (the level argument), its number (banked score, stored progress), the object that holds it and where the hero starts.</summary>
public sealed class LevelVariant
{
    public string name = "";
    public int index;
    public GameObject? root;
    public Transform? start;
}
