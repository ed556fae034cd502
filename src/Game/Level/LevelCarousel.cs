/*
 * Builds a list of level pages once in Start, then polls it each frame in Update and rewrites a
 * page's texts only when its state changes. The open or locked state is read from the button's
 * interactable flag, which other code such as LevelButton sets, while the won state comes from the
 * level progress service. If Start finds no carousel or no content, the list stays empty, so
 * Update has nothing to do and ShownLevel returns null.
 */
using Silkfang.Engine;
using Silkfang.Game.Carousel;

namespace Silkfang.Game.Level;

/// <summary>
/// The menu's level carousel: opens on the page of the level Play would start (the first not yet won), and keeps
/// each page's line saying whether its level is won, open or still locked.
/// </summary>
public sealed class LevelCarousel : Component
{
    public PageCarousel? carousel;
    public PlayNextLevel? play;

    /// <summary>
    /// Children without a LevelButton are left out, so an index here can differ from the carousel's
    /// page number; go through PageOf to convert.
    /// </summary>
    readonly List<(LevelButton level, UiButton? button, UiText? status, int shown)> pages = new();

    /// <summary>The level of the page on show (what Play plays), or null.</summary>
    public LevelButton? ShownLevel
    {
        get
        {
            if (!EngineObject.IsAlive(carousel)) return null;
            foreach (var p in pages)
                if (EngineObject.IsAlive(p.level) && carousel!.PageOf(p.level) == carousel.Page) return p.level;
            return null;
        }
    }

    /// <summary>Whether the level of <paramref name="level"/>'s page is open.</summary>
    public static bool IsOpen(LevelButton level) => level.GetComponent<UiButton>() is { interactable: true };

    public const string LockedLabel = "Locked";
    public const string PlayLabel = "Play";

    public const string WonText = "Won: play it again for score";
    public const string OpenText = "Open: ready to play";

    protected override void Start()
    {
        if (!EngineObject.IsAlive(carousel))
        {
            World.Log.Write($"LevelCarousel on \"{Name}\" has no carousel");
            return;
        }
        var content = carousel!.content;
        if (content is null) return;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var page = t.GetChild(i).GameObject;
            var level = page.GetComponentInChildren<LevelButton>();
            if (level is null) continue;
            UiText? status = null;
            foreach (var text in page.GetComponentsInChildren<UiText>())
                if (text.Name == "Status") status = text;
            // The -1 matches none of the states 0 to 2, so the first Update fills in the page's
            // texts.
            pages.Add((level, level.GetComponent<UiButton>(), status, -1));
        }
        // With no play component or no next level, the carousel stays on the page it already
        // shows.
        var next = EngineObject.IsAlive(play) ? play!.NextLevel() : null;
        if (next is null) return;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].level.levelName == next.name) carousel.GoTo(carousel.PageOf(pages[i].level), instant: true);
    }

    protected override void Update()
    {
        var progress = World.Services.Get<ILevelProgress>();
        for (int i = 0; i < pages.Count; i++)
        {
            var (level, button, status, shown) = pages[i];
            // A page without a "Status" text is skipped whole, so its padlock and button label are
            // not updated either.
            if (!EngineObject.IsAlive(status) || !EngineObject.IsAlive(level)) continue;
            bool open = EngineObject.IsAlive(button) && button!.interactable;
            bool won = progress is not null && progress.IsCompleted(level.levelName);
            // Locked outranks won: a completed level whose button is not interactable gets 0, not
            // 2. Without a progress service, an open level gets 1.
            int state = !open ? 0 : won ? 2 : 1;
            if (state == shown) continue;
            // The tuple is a value copied out of the list, so the new state must be stored back or
            // the texts would be rewritten every frame.
            pages[i] = (level, button, status, state);
            status!.text = state switch
            {
                2 => WonText,
                1 => OpenText,
                _ => level.previousLevel.Length > 0 ? $"Locked: win {level.previousLevel} first" : "Locked",
            };
            status.color = state switch
            {
                2 => new Color(1f, 0.85f, 0.45f),
                1 => new Color(0.6f, 0.9f, 0.55f),
                _ => new Color(0.72f, 0.75f, 0.7f),
            };
            // A locked card's button shows a padlock and says it is locked.
            if (EngineObject.IsAlive(button))
            {
                var t = button!.Transform;
                if (t.Find("Lock") is { } padlock) padlock.GameObject.SetActive(state == 0);
                if (t.Find("Label")?.GameObject.GetComponent<UiText>() is { } label)
                {
                    label.text = state == 0 ? LockedLabel : PlayLabel;
                    label.fontSize = state == 0 ? 15 : 20;
                    label.alignment = state == 0 ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter;
                }
            }
        }
    }
}
