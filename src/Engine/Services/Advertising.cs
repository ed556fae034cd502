namespace Silkfang.Engine;

/// <summary>The networks of the mediation layer, told apart by their role.</summary>
public enum AdNetwork { A, B, C, D, E }
public enum BannerPosition { Top, Bottom }
public enum BannerType { Banner, AdaptiveWidth }
public enum AdOverlayKind { None, Interstitial, Rewarded, Direct }

/// <summary>The single network called past the mediation layer: create, load full screen, show when loaded.</summary>
public interface IDirectInterstitial
{
    event Action? Loaded;
    event Action<string>? LoadFailed;
    void LoadFullScreen();
    void Show();
}

/// <summary>
/// The advertising mediation layer. Every call returns at once; outcomes (closed, completed, loaded) arrive on a
/// later frame of the frame loop. Requests before <see cref="Initialize"/> are dropped with a log line.
/// </summary>
public interface IAdvertising
{
    bool Initialized { get; }
    void Initialize();
    void SetUserConsent(bool consent);
    bool UserConsentWasSet();
    bool UserConsent { get; }
    void ShowBanner(BannerPosition position, BannerType type);
    void HideBanner();
    bool BannerShown { get; }
    void ShowInterstitial(AdNetwork network, Action<string>? closed = null);
    void ShowRewardedVideo(Action<bool> completed);
    IDirectInterstitial CreateDirectInterstitial();
    bool DebugEnabled { get; set; }
    void WriteDebugText(string text);
    string DebugText { get; }
    /// <summary>Every request in order, as "ShowInterstitial(B)", "ShowBanner(Top, AdaptiveWidth)"...</summary>
    IReadOnlyList<string> Requests { get; }
}

/// <summary>
/// Stand-in mediation layer: logs and records every request, keeps consent in the store, and "shows" an ad as an
/// overlay that closes after <see cref="OverlaySeconds"/> of unscaled time (0: on the next frame) or when
/// <see cref="CloseOverlay"/> is called (a click on the desktop). It never touches the time scale.
/// </summary>
public sealed class HeadlessAdvertising : IAdvertising, IFrameTicked
{
    public const string ConsentKey = "Ads.Consent";
    readonly World world;
    readonly List<string> requests = new();
    readonly Queue<(AdOverlayKind kind, string network, Action<string>? closed, Action<bool>? completed)> queue = new();
    readonly List<DirectAd> loading = new();

    public HeadlessAdvertising(World world)
    {
        this.world = world;
        world.AddFrameTick(this);
    }

    public bool Initialized { get; private set; }
    public bool BannerShown { get; private set; }
    public BannerPosition BannerPosition { get; private set; }
    public bool DebugEnabled { get; set; }
    public string DebugText { get; private set; } = "";
    public IReadOnlyList<string> Requests => requests;

    /// <summary>How long an interstitial or video stays up (unscaled seconds); the desktop uses 3.</summary>
    public float OverlaySeconds { get; set; }
    /// <summary>How long the direct network takes to load (unscaled seconds).</summary>
    public float DirectLoadSeconds { get; set; } = 0.5f;
    /// <summary>When set, direct loads fail with this message (for example "No fill").</summary>
    public string? DirectFailMessage { get; set; }

    /// <summary>While an ad is up it takes the pointer from the game (the desktop turns this on).</summary>
    public bool OverlayAbsorbsInput { get; set; }

    public AdOverlayKind Overlay { get; private set; }
    public string OverlayNetwork { get; private set; } = "";
    double overlayUntil;
    Action<string>? overlayClosed;
    Action<bool>? overlayCompleted;

    void Request(string what)
    {
        requests.Add(what);
        world.Log.Write("Ads: " + what);
    }

    bool Ready(string what)
    {
        if (Initialized) { Request(what); return true; }
        requests.Add(what + " dropped");
        world.Log.Write($"Ads: {what} dropped: not initialised");
        return false;
    }

    public void Initialize()
    {
        Request("Initialize");
        Initialized = true;
    }

    public void SetUserConsent(bool consent)
    {
        Request($"SetUserConsent({consent})");
        world.Store.SetInt(ConsentKey, consent ? 1 : 0);
        world.Store.Save();
    }

    public bool UserConsentWasSet() => world.Store.HasKey(ConsentKey);
    public bool UserConsent => world.Store.GetInt(ConsentKey) == 1;

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        if (!Ready($"ShowBanner({position}, {type})")) return;
        BannerShown = true;
        BannerPosition = position;
    }

    public void HideBanner()
    {
        if (!Ready("HideBanner")) return;
        BannerShown = false;
    }

    public void ShowInterstitial(AdNetwork network, Action<string>? closed = null)
    {
        if (!Ready($"ShowInterstitial({network})")) return;
        queue.Enqueue((AdOverlayKind.Interstitial, network.ToString(), closed, null));
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        if (!Ready("ShowRewardedVideo")) return;
        queue.Enqueue((AdOverlayKind.Rewarded, "", null, completed));
    }

    public IDirectInterstitial CreateDirectInterstitial()
    {
        Request("Direct: CreateInterstitial");
        return new DirectAd(this);
    }

    public void WriteDebugText(string text)
    {
        DebugText = text ?? "";
        if (DebugEnabled) world.Log.Write("Ads debug: " + DebugText);
    }

    /// <summary>Closes the ad on screen now (the player clicked it away); its callback runs on the next tick.</summary>
    public void CloseOverlay() => overlayUntil = double.NegativeInfinity;

    void IFrameTicked.Tick(World w)
    {
        double now = w.Time.UnscaledTime;
        if (Overlay != AdOverlayKind.None && now + 1e-6 >= overlayUntil)
        {
            var (closed, completed, net, kind) = (overlayClosed, overlayCompleted, OverlayNetwork, Overlay);
            Overlay = AdOverlayKind.None;
            overlayClosed = null;
            overlayCompleted = null;
            Deliver(() =>
            {
                if (kind == AdOverlayKind.Rewarded) completed?.Invoke(true);
                else closed?.Invoke(net);
            });
        }
        if (Overlay == AdOverlayKind.None && queue.Count > 0)
        {
            var next = queue.Dequeue();
            Overlay = next.kind;
            OverlayNetwork = next.network;
            overlayClosed = next.closed;
            overlayCompleted = next.completed;
            overlayUntil = now + OverlaySeconds;
        }
        if (OverlayAbsorbsInput) w.Input.PointerBlocked = Overlay != AdOverlayKind.None;
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            if (now + 1e-6 < ad.readyAt) continue;
            loading.RemoveAt(i);
            if (DirectFailMessage is { } msg) Deliver(() => ad.RaiseFailed(msg));
            else Deliver(ad.RaiseLoaded);
        }
    }

    void Deliver(Action a)
    {
        try { a(); }
        catch (Exception ex) { world.ReportException(null, "advertising callback", ex); }
    }

    sealed class DirectAd(HeadlessAdvertising owner) : IDirectInterstitial
    {
        internal double readyAt;
        bool loaded;
        public event Action? Loaded;
        public event Action<string>? LoadFailed;

        public void LoadFullScreen()
        {
            owner.Request("Direct: LoadFullScreen");
            readyAt = owner.world.Time.UnscaledTime + owner.DirectLoadSeconds;
            if (!owner.loading.Contains(this)) owner.loading.Add(this);
        }

        public void Show()
        {
            if (!loaded) { owner.Request("Direct: Show dropped: not loaded"); return; }
            owner.Request("Direct: Show");
            owner.queue.Enqueue((AdOverlayKind.Direct, "F", null, null));
        }

        internal void RaiseLoaded() { loaded = true; Loaded?.Invoke(); }
        internal void RaiseFailed(string message) => LoadFailed?.Invoke(message);
    }
}
