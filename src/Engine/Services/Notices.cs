namespace Silkfang.Engine;

/// <summary>One short message for the player, shown on screen for a few seconds.</summary>
public readonly record struct Notice(string Text, double Until, bool Problem);

/// <summary>
/// Short messages the player must read and not only the log: a save that could not be read or written, a page
/// that could not be opened. Whoever meets the problem posts it; the game's notice banner shows the latest few.
/// A message already showing is not posted twice.
/// </summary>
public sealed class PlayerNotices
{
    public static PlayerNotices Of(World world) => world.Services.GetOrAdd<PlayerNotices>();

    /// <summary>How long a message stays on screen (unscaled seconds).</summary>
    public const double ShowSeconds = 8;
    const int Kept = 4;

    readonly List<Notice> notices = new();
    World? world;

    /// <summary>The messages to show now, oldest first.</summary>
    public IReadOnlyList<Notice> Showing
    {
        get
        {
            if (world is not null)
            {
                // Every frame the banner asks: no closure, nothing allocated.
                double now = world.Time.UnscaledTime;
                for (int i = notices.Count - 1; i >= 0; i--) if (notices[i].Until < now) notices.RemoveAt(i);
            }
            return notices;
        }
    }

    /// <summary>Every message posted in this run, for tests and the log.</summary>
    public List<string> Posted { get; } = new();

    public void Post(World w, string text, bool problem = true)
    {
        world = w;
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var n in notices) if (n.Text == text && n.Until >= w.Time.UnscaledTime) return;
        notices.Add(new Notice(text, w.Time.UnscaledTime + ShowSeconds, problem));
        if (notices.Count > Kept) notices.RemoveAt(0);
        Posted.Add(text);
        w.Log.Write("Shown to the player: " + text);
    }
}
