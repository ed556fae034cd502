using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The one advertising hub of the run: forwards every ad request of the game to the mediation layer
/// (or, for the menu's direct interstitial, to that network's own SDK). Nothing waits for an outcome.
/// The first hub to wake keeps itself across scene loads; later copies remove themselves.
/// </summary>
public sealed class Allads : Component
{
    public const string RestartScene = "TestAdsScene 1";

    static readonly SingleKey<Allads> instanceKey = new("Allads.instance");
    public static Allads? instance
    {
        get => World.Current.GetSingle(instanceKey);
        set => World.Current.SetSingle(instanceKey, value);
    }

    public bool AdsInitialized;

    protected override void Awake()
    {
        if (instance is null)
        {
            instance = this;
            World.DontDestroyOnLoad(Transform.Root.GameObject);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }

    protected override void Start() => AdsInitialized = true;

    IAdvertising? Ads()
    {
        var ads = World.Services.Get<IAdvertising>();
        if (ads is null) World.Log.Write("Allads: no advertising service; request dropped");
        return ads;
    }

    public void BannerShow() => Ads()?.ShowBanner(BannerPosition.Top, BannerType.AdaptiveWidth);
    public void BannerHide() => Ads()?.HideBanner();
    public void InterstitialA() => Ads()?.ShowInterstitial(AdNetwork.A, null);
    public void InterstitialB() => Ads()?.ShowInterstitial(AdNetwork.B, null);
    public void InterstitialC() => Ads()?.ShowInterstitial(AdNetwork.C, null);
    public void InterstitialD() => Ads()?.ShowInterstitial(AdNetwork.D, null);
    public void InterstitialE() => Ads()?.ShowInterstitial(AdNetwork.E, null);
    public void ShowRewardedVideo() => Ads()?.ShowRewardedVideo(CompleteMethod);

    /// <summary>The menu's interstitial, straight from network F: shown as soon as it has loaded.</summary>
    public void InterstitialDirect()
    {
        var ads = Ads();
        if (ads is null) return;
        var ad = ads.CreateDirectInterstitial();
        ad.Loaded += () => ad.Show();
        ad.LoadFailed += message => World.Log.Write($"Error {message}");
        ad.LoadFullScreen();
    }

    public void restart() => World.Scenes.Load(RestartScene);

    public void InterstitialClosed(string advertiser)
    {
        var ads = World.Services.Get<IAdvertising>();
        if (ads is null || !ads.DebugEnabled) return;
        string line = "Interstitial closed from: " + advertiser + " -> Resume Game ";
        World.Log.Write(line);
        ads.WriteDebugText(line);
    }

    /// <summary>After a rewarded video. No reward is granted.</summary>
    public void CompleteMethod(bool completed)
    {
        var ads = World.Services.Get<IAdvertising>();
        ads?.WriteDebugText("Closed rewarded from:  -> Completed " + (completed ? "True" : "False"));
    }
}
