/*
 * Checks what the player is told when the saved game is damaged, when saving fails and when a link
 * cannot be opened, and that the About and Privacy pages open inside the game. Start builds a
 * shipped run on a real store file in the test's own temporary folder and installs the notice
 * banner. A test that needs a damaged file must therefore write it before calling Start. The tests
 * step some frames, then read the posted notices and the drawn texts.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Front;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>Problems with the saved game and with pages reach the player on screen, and the game's own pages open inside it.</summary>
public sealed class NoticeTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives each case a folder of its
    /// own and no store file is shared.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-notices-" + Guid.NewGuid().ToString("N"));

    public NoticeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An exception from Dispose would fail the test, so a folder that cannot be deleted is
        // left behind.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string StorePath => Path.Combine(dir, "store.txt");

    ShippedGameRun Start() => new(1, ShippedGame.StartScene, w =>
    {
        w.Store = new FileKeyValueStore(StorePath, w.Log);
        NoticeBanner.Install(w);
    });

    /// <summary>
    /// A row is a store file and part of the message it must cause. The first has its closing end
    /// line and one bad entry, so the rest is kept. The second has 99 in its heading and is put
    /// aside under a new name. The third has no end line and counts as cut short.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "silkfang-store 1\ni\tTotalScore\t500\nthis line is not an entry\nend 1 00000000\n", "Part of your saved game was damaged and is lost; the rest was kept" },
        { "silkfang-store 99\ni\tTotalScore\t500\n", "is from another version of the game. It is kept as \"store.txt.corrupt-" },
        { "silkfang-store 1\ni\tTotalScore\t500\n", "cut short or changed outside the game" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_saved_game_that_cannot_be_read_whole_is_told_on_screen(string contents, string told)
    {
        File.WriteAllText(StorePath, contents);
        var g = Start();
        g.Step(3);
        var posted = PlayerNotices.Of(g.world).Posted;
        Assert.Contains(posted, p => p.Contains(told, StringComparison.Ordinal));
        Assert.True(g.world.Gui.HasTextContaining(told), "the message is not drawn");
        // Told once, however many scenes follow.
        g.world.Scenes.LoadNow(LevelCatalog.MeadowScene);
        g.Step(3);
        Assert.Single(posted, p => p.Contains(told, StringComparison.Ordinal));
    }

    [Fact]
    public void Saves_that_fail_are_told_once_and_so_is_their_recovery()
    {
        var g = Start();
        // A folder in the way of the store file: every save fails until it goes.
        File.Delete(StorePath);
        // The file has to go first, since a folder cannot take a name that a file holds.
        // File.Delete does nothing when there is no such file.
        Directory.CreateDirectory(StorePath);
        g.world.Store.SetInt("TotalScore", 10);
        g.world.Store.Save();
        g.Step(3);
        g.world.Store.SetInt("TotalScore", 20);
        g.world.Store.Save();
        g.Step(3);
        var posted = PlayerNotices.Of(g.world).Posted;
        Assert.Single(posted, p => p.StartsWith("Your progress could not be saved", StringComparison.Ordinal));

        Directory.Delete(StorePath);
        Assert.True(g.world.Store.Flush());
        g.Step(2);
        // The list was fetched before the recovery, so this relies on Posted being a live view and
        // not a snapshot.
        Assert.Contains("Your progress is saved again.", posted);
    }

    /// <summary>
    /// Replaces only the launching step, so OpenUrl's own checks still run. The web address gets as
    /// far as Launch and fails there, while the javascript one is refused for its scheme, which is
    /// why the two messages differ.
    /// </summary>
    sealed class NoBrowser(World world) : HeadlessApplication(world)
    {
        protected override bool Launch(string url) => false;
    }

    [Fact]
    public void A_link_that_cannot_be_opened_says_so_on_screen()
    {
        var g = Start();
        g.world.Services.Set<IApplication>(new NoBrowser(g.world));
        Assert.False(g.world.Services.Get<IApplication>()!.OpenUrl("https://silkfang.invalid/about"));
        Assert.False(g.world.Services.Get<IApplication>()!.OpenUrl("javascript:alert(1)"));
        g.Step();
        var posted = PlayerNotices.Of(g.world).Posted;
        Assert.Contains("The page could not be opened: no web browser answered.", posted);
        Assert.Contains(posted, p => p.StartsWith("That link could not be opened: scheme \"javascript\"", StringComparison.Ordinal));
    }

    [Fact]
    public void About_and_privacy_open_the_games_own_pages_and_the_ad_question_waits_behind_the_privacy_page()
    {
        var g = Start();
        g.Step(3);
        // Start stores no consent here, so the ad question comes up on the menu.
        var consent = g.world.Find("ConsentPanel")!;
        Assert.True(consent.ActiveSelf);
        Assert.Contains(g.world.Ui.Texts(), t => t.StartsWith("Yes lets the ads be chosen", StringComparison.Ordinal));

        Assert.True(g.world.ClickUi(g.world.Find("PrivacyButton")!.GetComponent<UiButton>()!));
        g.Step();
        var privacy = g.world.Find("Privacy")!.GetComponent<FrontOverlay>()!;
        Assert.True(privacy.Showing);
        Assert.Contains(g.world.Ui.Texts(), t => t.Contains("sends nothing over the network", StringComparison.Ordinal));
        // Escape closes the page, not the question behind it.
        g.input.Tap("escape");
        g.Step(2);
        Assert.False(privacy.Showing);
        Assert.True(consent.ActiveSelf);
        Assert.Empty(((HeadlessApplication)g.world.Services.Get<IApplication>()!).OpenedUrls);

        Assert.True(g.world.ClickUi(g.world.Find("NoButton")!.GetComponent<UiButton>()!));
        Assert.True(g.world.ClickUi(g.world.Find("WebsiteButton")!.GetComponent<UiButton>()!));
        g.Step();
        // WebsiteButton leads to the About overlay, not to a browser, so the list of opened
        // addresses must still be empty afterwards.
        Assert.True(g.world.Find("About")!.GetComponent<FrontOverlay>()!.Showing);
        Assert.Empty(((HeadlessApplication)g.world.Services.Get<IApplication>()!).OpenedUrls);
    }
}
