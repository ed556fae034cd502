/*
 * Tests the ad hub and the consent prompt through what a headless ad service records: its request
 * list, debug text and log lines. AdsHubTests covers Allads, from its single instance across scene
 * changes to the requests its operations send and the interstitial a level asks for at 70 seconds.
 * ConsentTests covers UserConsentSeting by building several Run objects over one key-value store,
 * which stands for starting the game again with its saved data. Request lists are compared whole
 * and in order, so they include the Initialize that comes before an operation.
 */
using Silkfang.Engine;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

public class AdsHubTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void One_hub_survives_across_two_scenes_that_each_carry_one()
    {
        var world = new World();
        world.Scenes.Register("Menu", w => w.CreateObject("Ads Hub").AddComponent<Allads>());
        world.Scenes.Register("Level", w => { w.CreateObject("Ads Hub").AddComponent<Allads>(); w.CreateObject("LevelRoot"); });
        world.Scenes.LoadNow("Menu");
        world.Step(Frame);
        var first = Allads.instance;
        Assert.NotNull(first);
        Assert.True(first!.AdsInitialized);

        world.Scenes.Load("Level");
        // A scene asked for with Load is given two frames before the checks, whereas LoadNow is
        // checked straight away in the next test.
        world.Step(Frame);
        world.Step(Frame);
        // LevelRoot proves the scene really changed; without it, an untouched first hub would
        // pass. The next two checks belong together: the instance must still be the first hub, and
        // the one the new scene brought must be gone.
        Assert.NotNull(world.Find("LevelRoot"));
        Assert.Same(first, Allads.instance);
        Assert.Single(world.FindObjectsOfType<Allads>());

        world.Scenes.Load("Menu");
        world.Step(Frame);
        world.Step(Frame);
        Assert.Same(first, Allads.instance);
        Assert.Single(world.FindObjectsOfType<Allads>());
    }

    [Fact]
    public void A_level_started_alone_keeps_its_own_hub_into_the_next_scene()
    {
        var world = new World();
        world.Scenes.Register("Level", w => w.CreateObject("Ads Hub").AddComponent<Allads>());
        world.Scenes.Register("Menu", w => w.CreateObject("MenuRoot"));
        world.Scenes.LoadNow("Level");
        var hub = Allads.instance;
        world.Scenes.LoadNow("Menu");
        Assert.Same(hub, Allads.instance);
        // The menu here brings no hub, so this one must outlive the scene that made it. The
        // reference alone would not show that, as it could still point to a destroyed object.
        Assert.False(hub!.IsDestroyed);
    }

    /// <summary>
    /// An operation's name, then the requests it adds, in order. SendMessage finds its method by
    /// text, so nameof turns a renamed operation into a compile error instead of a message nobody
    /// receives.
    /// </summary>
    public static TheoryData<string, string[]> Requests => new()
    {
        { nameof(Allads.BannerShow), ["ShowBanner(Top, AdaptiveWidth)"] },
        { nameof(Allads.BannerHide), ["HideBanner"] },
        { nameof(Allads.InterstitialA), ["ShowInterstitial(A)"] },
        { nameof(Allads.InterstitialB), ["ShowInterstitial(B)"] },
        { nameof(Allads.InterstitialC), ["ShowInterstitial(C)"] },
        { nameof(Allads.InterstitialD), ["ShowInterstitial(D)"] },
        { nameof(Allads.InterstitialE), ["ShowInterstitial(E)"] },
        { nameof(Allads.ShowRewardedVideo), ["ShowRewardedVideo"] },
        { nameof(Allads.InterstitialDirect), ["Direct: CreateInterstitial", "Direct: LoadFullScreen"] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_operation_sends_its_request(string operation, string[] requests)
    {
        var world = new World();
        var ads = AdsRequests.Ready(world);
        var hub = world.CreateObject("Ads Hub").AddComponent<Allads>();
        hub.GameObject.SendMessage(operation);
        Assert.Equal(["Initialize", .. requests], ads.Requests);
    }

    [Fact]
    public void Rewarded_video_completion_writes_the_debug_text_and_grants_nothing()
    {
        var world = new World();
        var ads = AdsRequests.Ready(world);
        // A score is stored beforehand so the last check can show that neither a completed nor an
        // uncompleted video changes it.
        world.Store.SetInt("TotalScore", 10);
        var hub = world.CreateObject("Ads Hub").AddComponent<Allads>();
        hub.ShowRewardedVideo();
        world.Step(Frame); // shown
        world.Step(Frame); // closed, completion delivered on the frame loop
        Assert.Equal("Closed rewarded from:  -> Completed True", ads.DebugText);
        // Called directly, because the video shown above reports completion as True and the other
        // outcome needs covering too.
        hub.CompleteMethod(false);
        Assert.Equal("Closed rewarded from:  -> Completed False", ads.DebugText);
        Assert.Equal(10, world.Store.GetInt("TotalScore"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interstitial_closed_is_reported_only_with_debug_output_on(bool debug)
    {
        var world = new World();
        var ads = AdsRequests.Ready(world);
        ads.DebugEnabled = debug;
        var hub = world.CreateObject("Ads Hub").AddComponent<Allads>();
        hub.InterstitialClosed("B");
        const string line = "Interstitial closed from: B -> Resume Game ";
        // With debug output off, both the debug text and the log must stay without the line; with
        // it on, both carry it, trailing space included.
        Assert.Equal(debug ? line : "", ads.DebugText);
        Assert.Equal(debug, world.Log.Lines.Contains(line));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("No fill")]
    public void Direct_interstitial_is_shown_once_loaded_and_a_failed_load_is_logged(string? failure)
    {
        var world = new World();
        var ads = AdsRequests.Ready(world);
        ads.DirectFailMessage = failure;
        var hub = world.CreateObject("Ads Hub").AddComponent<Allads>();
        hub.InterstitialDirect();
        // The request creates and loads the ad but must not show it yet. The 40 frames below,
        // about 0.67 seconds, let the load finish: success leads to the show request, and failure
        // to "Error " plus the message in the log.
        Assert.DoesNotContain("Direct: Show", ads.Requests);
        for (int i = 0; i < 40; i++) world.Step(Frame);
        Assert.Equal(failure is null, ads.Requests.Contains("Direct: Show"));
        Assert.Equal(failure is not null, world.Log.Lines.Contains("Error No fill"));
    }

    [Fact]
    public void Restart_asks_for_the_test_scene_and_survives_its_absence()
    {
        var world = new World();
        var hub = world.CreateObject("Ads Hub").AddComponent<Allads>();
        // No scene is registered in this world, so the request cannot be met. The frame has to
        // pass without an exception and leave the scene's name in the log.
        hub.restart();
        world.Step(Frame);
        Assert.Contains(world.Log.Lines, l => l.Contains("TestAdsScene 1"));
    }

    [Theory]
    [InlineData("playing")]
    [InlineData("won")]
    [InlineData("lost")]
    public void Timed_interstitial_comes_at_70_seconds_while_playing_or_over_a_result_panel(string state)
    {
        // A target of 0 is met at once and wins the level, while 5 keeps it running. The lost case
        // drains the hero's health after the first frame.
        var s = new LevelScene().Build(target: state == "won" ? 0 : 5);
        s.Step();
        if (state == "lost") { s.hero.health = 0; s.hero.Death(); }
        // This stops just short of 70 seconds, and the next 0.2 seconds cross the mark. The final
        // 100 seconds show that the interstitial is asked for once and not at each further 70
        // seconds.
        s.Run(69.9);
        Assert.Equal(0, s.ads.Count("ShowInterstitial(B)"));
        Assert.Equal(state == "won", s.success.ActiveSelf);
        Assert.Equal(state == "lost", s.fail.ActiveSelf);
        s.Run(0.2);
        Assert.Equal(1, s.ads.Count("ShowInterstitial(B)"));
        s.Run(100);
        Assert.Equal(1, s.ads.Count("ShowInterstitial(B)"));
    }

    [Fact]
    public void Timed_interstitial_is_not_asked_for_once_the_level_is_left()
    {
        var s = new LevelScene();
        s.world.Scenes.Register("Menu", w => w.CreateObject("MenuRoot"));
        s.Build();
        // The level is left about a second before the interstitial is due, and the 5 seconds that
        // follow carry the clock past 70, so a timer that survived the scene change would show up
        // in the count.
        s.Run(69);
        s.controller.LoadSceneNew("Menu");
        s.Step();
        s.Run(5);
        Assert.Equal(0, s.ads.Count("ShowInterstitial(B)"));
    }
}

public class ConsentTests
{
    /// <summary>The first scene of one run of the game, over a store that outlives the run.</summary>
    sealed class Run
    {
        public readonly World world;
        public readonly HeadlessAdvertising ads;
        public UserConsentSeting consent = null!;
        public GameObject panel = null!;

        public Run(IKeyValueStore store)
        {
            world = new World(store);
            ads = (HeadlessAdvertising)world.Services.Get<IAdvertising>()!;
            using (world.Batch())
            {
                panel = world.CreateObject("ConsentPanel");
                // The panel starts hidden, so finding it active after the frame below means the
                // consent component opened it.
                panel.SetActive(false);
                consent = world.CreateObject("ConsentManager").AddComponent<UserConsentSeting>();
                consent.consentPopUp = panel;
            }
            world.Step(1f / 60f);
        }
    }

    [Fact]
    public void Consent_is_asked_until_answered_and_never_again()
    {
        // The three runs share this store, and it is all that passes between them. The first run
        // leaves no answer in it, so the second asks again; the second's answer silences the
        // third.
        var store = new KeyValueStore();
        var first = new Run(store);
        Assert.True(first.panel.ActiveSelf);
        Assert.False(first.ads.Initialized);

        var second = new Run(store); // left unanswered: asked again
        Assert.True(second.panel.ActiveSelf);
        second.consent.SetYesConsent();
        Assert.False(second.panel.ActiveSelf);
        Assert.Equal(["SetUserConsent(True)", "Initialize"], second.ads.Requests);

        var later = new Run(store);
        Assert.False(later.panel.ActiveSelf);
        Assert.True(later.ads.Initialized);
        Assert.True(later.ads.UserConsent);
        // The later run has UserConsent set without a SetUserConsent request: the saved answer is
        // not sent again, and initialisation goes ahead with no prompt.
        Assert.Equal(["Initialize"], later.ads.Requests);
    }

    [Fact]
    public void Answer_no_still_initialises_and_ads_are_still_requested()
    {
        var store = new KeyValueStore();
        var run = new Run(store);
        run.consent.SetNOConsent();
        Assert.False(run.panel.ActiveSelf);
        Assert.True(run.ads.Initialized);
        Assert.False(run.ads.UserConsent);
        var hub = run.world.CreateObject("Ads Hub").AddComponent<Allads>();
        hub.InterstitialE();
        // The answer has to reach the service before Initialize. Refusing sets the consent to
        // False but holds back neither initialisation nor later ad requests, and the next run
        // treats it as an answer and does not ask again.
        Assert.Equal(["SetUserConsent(False)", "Initialize", "ShowInterstitial(E)"], run.ads.Requests);

        var next = new Run(store);
        Assert.False(next.panel.ActiveSelf);
        Assert.True(next.ads.Initialized);
    }

    [Fact]
    public void Privacy_button_opens_the_policy_address()
    {
        var run = new Run(new KeyValueStore());
        run.consent.PrivacyPolice();
        // The headless application lists the addresses it is asked to open, so the test can read
        // them back without a browser.
        var app = (HeadlessApplication)run.world.Services.Get<IApplication>()!;
        Assert.Equal(["https://example.com/privacy"], app.OpenedUrls);
    }
}
