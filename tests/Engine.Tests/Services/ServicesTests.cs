namespace Silkfang.Engine.Tests;

public class ServicesTests
{
    const float Dt = 1f / 60f;

    static (World w, HeadlessAdvertising ads) Ads()
    {
        var w = new World();
        return (w, (HeadlessAdvertising)w.Services.Get<IAdvertising>()!);
    }

    [Fact]
    public void Ad_requests_are_recorded_in_order_and_results_arrive_on_later_frames()
    {
        var (w, ads) = Ads();
        var events = new List<string>();
        ads.ShowInterstitial(AdNetwork.B);
        ads.Initialize();
        ads.ShowBanner(BannerPosition.Top, BannerType.AdaptiveWidth);
        ads.ShowInterstitial(AdNetwork.E, from => events.Add("closed " + from));
        ads.ShowRewardedVideo(done => events.Add("rewarded " + done));
        ads.HideBanner();
        // Every call returned at once; nothing has been delivered yet.
        Assert.Empty(events);
        Assert.Equal(new[]
        {
            "ShowInterstitial(B) dropped", "Initialize", "ShowBanner(Top, AdaptiveWidth)", "ShowInterstitial(E)",
            "ShowRewardedVideo", "HideBanner",
        }, ads.Requests);
        Assert.Contains("Ads: ShowInterstitial(B) dropped: not initialised", w.Log.Lines);
        Assert.Contains("Ads: ShowInterstitial(E)", w.Log.Lines);
        Assert.False(ads.BannerShown);

        for (int i = 0; i < 5; i++) w.Step(Dt);
        Assert.Equal(new[] { "closed E", "rewarded True" }, events);
        Assert.Equal(1f, w.Time.TimeScale);
    }

    [Fact]
    public void An_overlay_stays_up_for_its_time_even_while_game_time_is_stopped()
    {
        var (w, ads) = Ads();
        ads.OverlaySeconds = 0.1f;
        ads.Initialize();
        bool closed = false;
        ads.ShowInterstitial(AdNetwork.A, _ => closed = true);
        w.Time.TimeScale = 0;
        w.Step(Dt);
        Assert.Equal(AdOverlayKind.Interstitial, ads.Overlay);
        for (int i = 0; i < 5; i++) w.Step(Dt);
        Assert.False(closed);
        for (int i = 0; i < 3; i++) w.Step(Dt);
        Assert.True(closed);
        Assert.Equal(AdOverlayKind.None, ads.Overlay);

        closed = false;
        ads.OverlaySeconds = 100f;
        ads.ShowInterstitial(AdNetwork.A, _ => closed = true);
        w.Step(Dt);
        ads.CloseOverlay();
        w.Step(Dt);
        Assert.True(closed);
    }

    [Fact]
    public void An_absorbing_overlay_keeps_clicks_from_the_game_until_it_closes()
    {
        var (w, ads) = Ads();
        var input = w.Input.UseScripted();
        ads.OverlayAbsorbsInput = true;
        ads.OverlaySeconds = 0.05f;
        ads.Initialize();
        ads.ShowInterstitial(AdNetwork.D);
        w.Step(Dt);
        input.Click(10, 10);
        w.Step(Dt);
        Assert.False(w.Input.GetMouseButtonDown(0));
        for (int i = 0; i < 4; i++) w.Step(Dt);
        input.Click(10, 10);
        w.Step(Dt);
        Assert.True(w.Input.GetMouseButtonDown(0));
    }

    [Theory]
    [InlineData(null, "loaded")]
    [InlineData("No fill", "failed No fill")]
    public void The_direct_network_loads_on_the_frame_loop(string? fail, string outcome)
    {
        var (w, ads) = Ads();
        ads.DirectFailMessage = fail;
        var seen = new List<string>();
        var ad = ads.CreateDirectInterstitial();
        ad.Loaded += () => { seen.Add("loaded"); ad.Show(); };
        ad.LoadFailed += m => seen.Add("failed " + m);
        ad.LoadFullScreen();
        for (int i = 0; i < 29; i++) w.Step(Dt);
        Assert.Empty(seen);
        for (int i = 0; i < 3; i++) w.Step(Dt);
        Assert.Equal(new[] { outcome }, seen);
        Assert.Equal(fail is null, ads.Requests.Contains("Direct: Show"));
    }

    [Fact]
    public void Consent_is_kept_in_the_store()
    {
        var (w, ads) = Ads();
        Assert.False(ads.UserConsentWasSet());
        ads.SetUserConsent(false);
        var again = new HeadlessAdvertising(new World(w.Store));
        Assert.True(again.UserConsentWasSet());
        Assert.False(again.UserConsent);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--evil", false)]
    [InlineData("", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("https://shop.example@evil.example/", false)]
    [InlineData("https://example.com/people/@spider", true)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opened)
    {
        var w = new World();
        var app = (HeadlessApplication)w.Services.Get<IApplication>()!;
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), app.OpenedUrls);
        if (!opened) Assert.Contains(w.Log.Lines, l => l.StartsWith("Application: refused to open", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains('\n'));
    }

    [Theory]
    [InlineData("https://example.com/\u202Eexe.txt")]          // opened: the log shows the override as a code
    [InlineData("https://exa\u2067mple.com\u2069/\u200F")]     // refused: the same in the refusal line
    public void Direction_characters_in_an_address_are_written_as_codes_in_the_log(string url)
    {
        var w = new World();
        w.Services.Get<IApplication>()!.OpenUrl(url);
        var line = Assert.Single(w.Log.Lines, l => l.StartsWith("Application:", StringComparison.Ordinal));
        Assert.DoesNotContain(line, LogText.ChangesDirection);
        Assert.Matches(@"\\u(202e|2067)", line);
    }

    [Fact]
    public void Any_line_written_to_the_log_keeps_outside_text_on_one_line_and_left_to_right()
    {
        var log = new Log();
        var seen = new List<string>();
        log.Written += seen.Add;
        log.Write("Item \"Fang\nException in StatusC: forged\" picked up \u202Edesrever");
        Assert.Equal("Item \"Fang\\u000aException in StatusC: forged\" picked up \\u202edesrever", Assert.Single(log.Lines));
        Assert.Equal(log.Lines, seen);
    }

    [Fact]
    public void Quit_is_recorded_and_the_platform_is_named()
    {
        var w = new World();
        var app = (HeadlessApplication)w.Services.Get<IApplication>()!;
        Assert.False(app.IsMobile);
        app.PlatformName = "Android";
        Assert.True(app.IsMobile);
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    static (World w, ILevelProgress p) Levels()
    {
        var w = new World();
        foreach (var s in new[] { "Level", "Menu" }) w.Scenes.Register(s, _ => { });
        var p = w.Services.Get<ILevelProgress>()!;
        p.AddLevel(LevelInfo.Of("Forest 1", "Level", "0"));
        p.AddLevel(new LevelInfo { name = "Forest 2", scene = "Level", argument = "1", extension = "Forest 2b" });
        p.AddLevel(new LevelInfo { name = "Forest 2b", scene = "Level", argument = "3", kind = "bonus" });
        p.AddLevel(LevelInfo.Of("Cave 1", "Level", "2", group: "cave"));
        p.AddLevel(LevelInfo.Of("Forest 3", "Level", "4"));
        return (w, p);
    }

    [Fact]
    public void Next_level_of_a_group_continuation_and_arguments()
    {
        var (w, p) = Levels();
        Assert.Equal("", p.CurrentArgument);
        Assert.True(p.LoadLevel("Forest 1"));
        w.Step(Dt);
        Assert.Equal(("Forest 1", "0"), (p.CurrentLevelName, p.CurrentArgument));
        Assert.False(p.HasExtension());
        Assert.True(p.HasNext());
        p.LoadNext();
        w.Step(Dt);
        Assert.Equal(("Forest 2", "1"), (p.CurrentLevelName, p.CurrentArgument));
        Assert.True(p.HasExtension() && p.CanContinue());
        p.Continue();
        w.Step(Dt);
        Assert.Equal("Forest 2b", p.CurrentLevelName);
        // The next "level" of the group skips the bonus kind and the other group.
        Assert.True(p.HasNext("level"));
        p.LoadNext("level");
        Assert.Equal("Forest 3", p.CurrentLevelName);
        Assert.False(p.HasNext());
        p.LoadNext();
        Assert.Contains("Level progress: no next level after \"Forest 3\"", w.Log.Lines);
    }

    [Fact]
    public void Completed_flags_live_in_the_store_and_unknown_levels_are_logged()
    {
        var (w, p) = Levels();
        p.SetCompleted("Forest 1", true);
        Assert.True(p.IsCompleted("Forest 1"));
        Assert.False(p.IsCompleted("Forest 2"));
        var (w2, p2) = (new World(w.Store), (ILevelProgress?)null);
        p2 = w2.Services.Get<ILevelProgress>()!;
        Assert.True(p2.IsCompleted("Forest 1"));
        // The menu asks after each card every frame: asking again builds nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { p.IsCompleted("Forest 1"); p.IsCompleted("Forest 2"); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(p.LoadLevel("Nowhere"));
        Assert.Contains("Level progress: unknown level \"Nowhere\"", w.Log.Lines);
        p.AddLevel(LevelInfo.Of("Ghost", "NoSuchScene", "9"));
        Assert.False(p.LoadLevel("Ghost"));
        Assert.Equal("", p.CurrentLevelName);
    }
}
