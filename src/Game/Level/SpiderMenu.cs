using System.Globalization;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The upgrade shop between levels: three upgrades (attack, defence, health) bought with the banked score,
/// each filling its bar by a fifth and doubling its price; plus volume sliders, Play, Quit and a web link.
/// </summary>
public sealed class SpiderMenu : Component
{
    public const int FirstPrice = 50;
    public const float FirstLevel = 0.1f;
    public const float LevelStep = 0.2f;

    public float AttackPoints;
    public float DefencePoints;
    public float HealthPoints;
    public string _atkBar = "";
    public string _DefBar = "";
    public string _HelBar = "";
    public UiImage? _AttackBar;
    public UiImage? _DefenceBar;
    public UiImage? _HealthBar;
    public int Priceattack;
    public int PriceDefence;
    public int PriceHealth;
    public UiText? _Priceattack;
    public UiText? _PriceDefence;
    public UiText? _PriceHealth;
    public int TotalScore;
    public UiText? _TotalScore;
    public string atkPoints = "";
    public string defPoints = "";
    public string helthPoints = "";
    public string _StartGame = "";
    public int StartGame;
    public UiSlider? MusicSlider;
    public UiSlider? VlumeSlider;
    public AudioSource? MusicSource;
    public AudioSource? VolumeSurce;

    protected override void Start()
    {
        SetPriceValuesOnGameOnceStart();
        PriceGetInStart();
    }

    /// <summary>First run of an installation: every upgrade at its first price and level.</summary>
    public void SetPriceValuesOnGameOnceStart()
    {
        var store = World.Store;
        StartGame = store.GetInt(_StartGame);
        if (StartGame != 0) return;
        store.SetInt(atkPoints, FirstPrice);
        store.SetInt(defPoints, FirstPrice);
        store.SetInt(helthPoints, FirstPrice);
        store.SetInt(_StartGame, 1);
        store.SetFloat(_atkBar, FirstLevel);
        store.SetFloat(_DefBar, FirstLevel);
        store.SetFloat(_HelBar, FirstLevel);
        store.Save();
        StartGame = store.GetInt(_StartGame);
    }

    public void PriceGetInStart()
    {
        var store = World.Store;
        // A save edited by hand is outside input: each value reads as the nearest one the shop can reach.
        TotalScore = StoredValues.Score(World);
        Priceattack = StoredValues.Price(World, atkPoints);
        PriceDefence = StoredValues.Price(World, defPoints);
        PriceHealth = StoredValues.Price(World, helthPoints);
        AttackPoints = StoredValues.Level(World, _atkBar);
        DefencePoints = StoredValues.Level(World, _DefBar);
        HealthPoints = StoredValues.Level(World, _HelBar);
        SetPriceText(_Priceattack, Priceattack);
        SetPriceText(_PriceDefence, PriceDefence);
        SetPriceText(_PriceHealth, PriceHealth);
        if (_TotalScore) _TotalScore!.text = TotalScore.ToString(CultureInfo.InvariantCulture);
        if (_AttackBar) _AttackBar!.fillAmount = AttackPoints;
        if (_DefenceBar) _DefenceBar!.fillAmount = DefencePoints;
        if (_HealthBar) _HealthBar!.fillAmount = HealthPoints;
    }

    public void ButtonPriceAttack() => Buy(_AttackBar, _atkBar, ref AttackPoints, ref Priceattack, atkPoints, _Priceattack);
    public void ButtonPriceDefence() => Buy(_DefenceBar, _DefBar, ref DefencePoints, ref PriceDefence, defPoints, _PriceDefence);
    public void ButtonPriceHealth() => Buy(_HealthBar, _HelBar, ref HealthPoints, ref PriceHealth, helthPoints, _PriceHealth);

    void Buy(UiImage? bar, string levelKey, ref float level, ref int price, string priceKey, UiText? priceText)
    {
        // The bar is the upgrade's gauge: a full bar (five purchases) closes the upgrade.
        if (!bar)
        {
            World.Log.Write("SpiderMenu: an upgrade row has no bar; purchase refused");
            return;
        }
        // A purchase always costs: a price below the first one (never stored by the shop) is refused.
        if (price < FirstPrice || price > TotalScore || bar!.fillAmount >= 1f) return;

        bar.fillAmount += LevelStep;
        var store = World.Store;
        store.SetFloat(levelKey, level + LevelStep);
        level = store.GetFloat(levelKey);

        int oldPrice = price;
        TotalScore -= oldPrice;
        price = oldPrice > int.MaxValue / 2 ? int.MaxValue : oldPrice * 2;
        store.SetInt(priceKey, price);
        SetPriceText(priceText, price);
        SetTotalScore();
    }

    static void SetPriceText(UiText? text, int price)
    {
        if (text) text!.text = "$ " + price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTotalScore()
    {
        if (_TotalScore) _TotalScore!.text = TotalScore.ToString(CultureInfo.InvariantCulture);
        var store = World.Store;
        store.SetInt(AnimalGameController.TotalScoreKey, TotalScore);
        store.Save();
        TotalScore = StoredValues.Score(World);
    }

    protected override void Update()
    {
        if (MusicSource && MusicSlider) MusicSource!.volume = MusicSlider!.value;
        if (VolumeSurce && VlumeSlider) VolumeSurce!.volume = VlumeSlider!.value;
    }

    /// <summary>Starts a level scene, with a full-screen ad shown over it once loaded.</summary>
    public void Play(string scenename)
    {
        Allads.instance.Alive()?.InterstitialDirect();
        World.Scenes.Load(scenename ?? "");
    }

    public void Exit()
    {
        var app = World.Services.Get<IApplication>();
        if (app is not null) app.Quit();
        else World.Log.Write("SpiderMenu: no application service; cannot quit");
    }

    public void LinkButton(string link)
    {
        var app = World.Services.Get<IApplication>();
        if (app is not null) app.OpenUrl(link ?? "");
        else World.Log.Write("SpiderMenu: no application service; link not opened");
    }
}
