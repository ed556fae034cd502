using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Front;

/// <summary>
/// Shows the player's notices (<see cref="PlayerNotices"/>) in a band at the top of the screen, in front of
/// everything, for a few seconds each; and posts the saved game's own: a file that could not be read (set aside,
/// a new one started), saves that fail, and saving working again. It lives across scenes.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const string ObjectName = "Player Notices";

    bool toldLoad, wasFailing;
    GuiStyle? band, text, problem;

    /// <summary>The world's banner, made (and kept across scenes) the first time.</summary>
    public static NoticeBanner Install(World world)
    {
        var found = world.FindObjectOfType<NoticeBanner>();
        if (found is not null) return found;
        var go = world.CreateObject(ObjectName);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<NoticeBanner>();
    }

    protected override void Update()
    {
        if (World.Store is not FileKeyValueStore file) return;
        var notices = PlayerNotices.Of(World);
        if (!toldLoad && file.LoadProblem.Length > 0)
        {
            toldLoad = true;
            notices.Post(World, file.LoadProblem);
        }
        if (file.Failing && !wasFailing)
            notices.Post(World, "Your progress could not be saved (" + Short(file.SaveProblem) + "). The game keeps playing and tries again.");
        else if (!file.Failing && wasFailing)
            notices.Post(World, "Your progress is saved again.", problem: false);
        wasFailing = file.Failing;
    }

    static string Short(string why)
    {
        why = (why ?? "").Trim().TrimEnd('.');
        return why.Length > 80 ? why[..80] + "..." : why.Length == 0 ? "the disk refused it" : why;
    }

    protected override void OnGui()
    {
        var showing = PlayerNotices.Of(World).Showing;
        if (showing.Count == 0) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        band ??= new GuiStyle { normal = new GuiStyleState { background = Texture.Solid("notice band", new Color(0.06f, 0.06f, 0.08f, 0.94f)) } };
        text ??= GuiStyle.Text(FrontTheme.SmallSize + 2, FrontTheme.Colors(World).Text, TextAnchor.MiddleCenter, wordWrap: true);
        problem ??= GuiStyle.Text(FrontTheme.SmallSize + 2, FrontTheme.Colors(World).Warning, TextAnchor.MiddleCenter, wordWrap: true);
        int depth = gui.Depth;
        // In front of every window of the pass.
        gui.Depth = depth - 1000;
        const float W = 820, H = 52;
        float x = (gui.Width - W) / 2, y = 8;
        for (int i = 0; i < showing.Count; i++)
        {
            var n = showing[i];
            gui.Box(new Rect(x, y, W, H), "", band);
            gui.Label(new Rect(x + 12, y + 2, W - 24, H - 4), n.Text, n.Problem ? problem : text);
            y += H + 6;
        }
        gui.Depth = depth;
    }
}
