using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Carousel;

/// <summary>
/// A sliding page of cards seen through a window: the pages sit side by side in <see cref="content"/>, one
/// window wide each, and the carousel slides them. The previous and next buttons, the pad's shoulder buttons,
/// left and right while one of its controls is chosen, the mouse wheel over the window, a drag or flick of the
/// pages and the scroll bar all turn it; let go between two pages and it snaps to the nearer one (a quick flick
/// goes on to the next), easing in like a magnet. Each page plays its own entrance as it is turned to. Runs in
/// unscaled time, so a paused menu still slides.
/// </summary>
public sealed class PageCarousel : Component, IMenuSideways
{
    /// <summary>The window the pages show through; its width is a page's width (the carousel's own rect when not set).</summary>
    public UiRect? viewport;
    /// <summary>The row of pages (its children, in order); it slides inside the window.</summary>
    public UiRect? content;
    public UiButton? previousButton, nextButton;
    /// <summary>The scroll bar's track and its handle (one page wide a share of the track).</summary>
    public UiRect? scrollTrack, scrollHandle;
    /// <summary>Shows which page is up, as "<c>{0} / {1}</c>" of <see cref="pageFormat"/>.</summary>
    public UiText? pageLabel;
    public string pageFormat = "{0} / {1}";
    /// <summary>The page shown first.</summary>
    public int startPage;
    /// <summary>Seconds the snap takes to settle on a page (about).</summary>
    public float snapTime = 0.16f;
    /// <summary>A drag let go faster than this (pixels a second) goes on to the page it moved toward.</summary>
    public float flickSpeed = 500f;
    /// <summary>How much of a drag past the first or last page still moves them (the edge gives).</summary>
    public float edgeGive = 0.3f;
    /// <summary>The pad's buttons that turn the pages wherever the choice is (the shoulder buttons).</summary>
    public string previousKey = "joystick button 4", nextKey = "joystick button 5";

    /// <summary>The page the carousel is on or sliding to.</summary>
    public int Page { get; private set; }
    /// <summary>Where the row stands, in pages: 1.5 is halfway from the second page to the third.</summary>
    public float Position { get; private set; }
    public int PageCount => pages.Count;
    /// <summary>True while the pages follow a drag (of the pages or of the scroll bar's handle).</summary>
    public bool Dragging { get; private set; }
    /// <summary>True while the row is still sliding toward <see cref="Page"/>.</summary>
    public bool Sliding => !Dragging && Position != Page;

    /// <summary>Raised when the carousel turns to another page (the new page's index).</summary>
    public readonly Signal<int> PageChanged = new(nameof(PageChanged));

    readonly List<UiRect> pages = new();
    readonly List<CarouselPage?> pageParts = new();
    float slideSpeed, dragFrom, dragStart, dragSpeed, lastDragX, lastWheel = -1f;
    int shownPage = -1, shownCount = -1;
    bool ready;

    protected override void Awake()
    {
        pageFormat = DesignerData.Text(this, pageFormat, nameof(pageFormat));
        previousKey = DesignerData.Text(this, previousKey, nameof(previousKey));
        nextKey = DesignerData.Text(this, nextKey, nameof(nextKey));
    }

    protected override void Start() => Ready();

    void Ready()
    {
        if (ready) return;
        ready = true;
        if (!EngineObject.IsAlive(viewport)) viewport = GetComponent<UiRect>();
        Gather();
        if (content is null) World.Log.Write($"PageCarousel on \"{Name}\" has no content; nothing slides");
        Page = MathX.Clamp(startPage, 0, Math.Max(0, pages.Count - 1));
        Position = Page;
        Layout();
        Refresh();
        PagePart(Page)?.Play(1);
    }

    /// <summary>Finds the pages again (a page was added, shown or hidden).</summary>
    public void Gather()
    {
        pages.Clear();
        pageParts.Clear();
        if (!EngineObject.IsAlive(content)) return;
        var t = content!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.GetComponent<UiRect>() is not { } r) continue;
            pages.Add(r);
            pageParts.Add(go.GetComponent<CarouselPage>());
        }
        if (ready && Page >= pages.Count) GoTo(pages.Count - 1, instant: true);
    }

    public void Next() => Turn(1);
    public void Previous() => Turn(-1);

    /// <summary>Turns by <paramref name="by"/> pages, stopping at the first and last.</summary>
    public void Turn(int by)
    {
        Ready();
        GoTo(Page + by);
    }

    /// <summary>Slides to page <paramref name="index"/> (clamped), at once when <paramref name="instant"/>.</summary>
    public void GoTo(int index, bool instant = false)
    {
        Ready();
        if (pages.Count == 0) return;
        int to = MathX.Clamp(index, 0, pages.Count - 1);
        int from = Page;
        Page = to;
        if (instant) { Position = to; slideSpeed = 0f; Layout(); }
        if (to != from)
        {
            PagePart(to)?.Play(to > from ? 1 : -1);
            PageChanged.Raise(to);
        }
        Refresh();
    }

    protected override void Update()
    {
        Ready();
        float dt = World.Time.UnscaledDeltaTime;
        var input = World.Input;
        if (input.GetKeyDown(previousKey)) Previous();
        else if (input.GetKeyDown(nextKey)) Next();
        Wheel(input);
        if (!Dragging && Position != Page)
        {
            Position = MathX.SmoothDamp(Position, Page, ref slideSpeed, snapTime, dt);
            // Close enough to see no difference: rest exactly on the page.
            if (MathF.Abs(Position - Page) < 0.002f && MathF.Abs(slideSpeed) < 0.05f) { Position = Page; slideSpeed = 0f; }
        }
        Layout();
        Refresh();
    }

    /// <summary>One page per turn of the wheel over the window, however fast the wheel reports.</summary>
    void Wheel(Engine.Input input)
    {
        float wheel = input.ScrollDelta;
        double now = World.Time.UnscaledTime;
        if (wheel == 0f || !Over(input.PointerPosition) || now - lastWheel < 0.12) return;
        lastWheel = (float)now;
        Turn(wheel > 0 ? -1 : 1);
    }

    bool Over(Vector2 point)
    {
        var v = viewport;
        return EngineObject.IsAlive(v) && v!.IsActiveAndEnabled && v.ScreenRect.Contains(point);
    }

    float PageWidth => EngineObject.IsAlive(viewport) ? MathF.Max(1f, viewport!.ScreenRect.width / viewport.Scale) : 1f;

    /// <summary>Places the pages side by side, a window wide each, and the row where <see cref="Position"/> says.</summary>
    void Layout()
    {
        if (!EngineObject.IsAlive(content)) return;
        float w = PageWidth;
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (!EngineObject.IsAlive(p)) continue;
            p.anchorMin = Vector2.Zero;
            p.anchorMax = new Vector2(0, 1);
            p.pivot = Vector2.Zero;
            p.anchoredPosition = new Vector2(i * w, 0);
            p.sizeDelta = new Vector2(w, 0);
        }
        var c = content!;
        c.anchorMin = Vector2.Zero;
        c.anchorMax = Vector2.One;
        c.pivot = Vector2.Zero;
        c.sizeDelta = Vector2.Zero;
        c.anchoredPosition = new Vector2(-Position * w, 0);
        PlaceHandle();
    }

    void PlaceHandle()
    {
        if (!EngineObject.IsAlive(scrollHandle) || !EngineObject.IsAlive(scrollTrack) || pages.Count == 0) return;
        var (width, travel) = HandleSpan();
        var h = scrollHandle!;
        h.anchorMin = Vector2.Zero;
        h.anchorMax = new Vector2(0, 1);
        h.pivot = Vector2.Zero;
        h.sizeDelta = new Vector2(width, 0);
        float share = pages.Count > 1 ? MathX.Clamp01(Position / (pages.Count - 1)) : 0f;
        h.anchoredPosition = new Vector2(share * travel, 0);
    }

    /// <summary>The handle's width and how far it travels along the track, in the track's own units.</summary>
    (float width, float travel) HandleSpan()
    {
        float track = scrollTrack!.ScreenRect.width / scrollTrack.Scale;
        float width = MathF.Max(track / Math.Max(1, pages.Count), MathF.Min(24f, track));
        return (width, MathF.Max(0f, track - width));
    }

    void Refresh()
    {
        if (EngineObject.IsAlive(previousButton)) previousButton!.interactable = Page > 0;
        if (EngineObject.IsAlive(nextButton)) nextButton!.interactable = Page < pages.Count - 1;
        if (EngineObject.IsAlive(pageLabel) && (shownPage != Page || shownCount != pages.Count))
        {
            shownPage = Page;
            shownCount = pages.Count;
            pageLabel!.text = Caption(pageFormat, Page + 1, pages.Count);
        }
    }

    /// <summary>The label's text; a format a designer mistyped ("{2}", "{") shows the plain numbers instead.</summary>
    static string Caption(string format, int page, int count)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, page, count); }
        catch (FormatException) { return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{page} / {count}"); }
    }

    CarouselPage? PagePart(int i) => i >= 0 && i < pageParts.Count && EngineObject.IsAlive(pageParts[i]) ? pageParts[i] : null;

    /// <summary>The page a control sits on, or -1 when it is on none (the arrows).</summary>
    public int PageOf(Component control)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
            for (int i = 0; i < pages.Count; i++)
                if (ReferenceEquals(pages[i].Transform, t)) return i;
        return -1;
    }

    /// <summary>The first control a player can press on page <paramref name="index"/>, or null.</summary>
    public UiSelectable? ControlOn(int index)
    {
        if (index < 0 || index >= pages.Count) return null;
        foreach (var s in pages[index].GameObject.GetComponentsInChildren<UiSelectable>())
            if (s.IsInteractable()) return s;
        return null;
    }

    // ---------------------------------------------------------------- dragging (the window and the scroll bar)

    /// <summary>The pages follow the pointer from here (a drag of the window).</summary>
    public void BeginDrag(float x)
    {
        Ready();
        Dragging = true;
        dragFrom = x;
        dragStart = Position;
        lastDragX = x;
        dragSpeed = 0f;
    }

    public void DragTo(float x)
    {
        if (!Dragging) return;
        float w = PageWidth * (EngineObject.IsAlive(viewport) ? viewport!.Scale : 1f);
        Position = Give(dragStart - (x - dragFrom) / w);
        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f) dragSpeed = MathX.Lerp(dragSpeed, (x - lastDragX) / dt, 0.6f);
        lastDragX = x;
        Layout();
    }

    /// <summary>Lets go: the nearer page, or the next one in a flick's direction.</summary>
    public void EndDrag(float x)
    {
        if (!Dragging) return;
        // The release reports where the pointer last was; only its place counts, not a pause it did not make.
        if (x != lastDragX) DragTo(x);
        Dragging = false;
        int last = Math.Max(0, pages.Count - 1);
        int to = (int)MathF.Round(MathX.Clamp(Position, 0, last));
        // Pages move left as the pointer moves left: a fast leftward flick goes on to the next page.
        if (dragSpeed < -flickSpeed) to = Math.Max(to, (int)MathF.Floor(Position) + 1);
        else if (dragSpeed > flickSpeed) to = Math.Min(to, (int)MathF.Ceiling(Position) - 1);
        slideSpeed = 0f;
        GoTo(to);
    }

    /// <summary>The scroll bar's handle held at <paramref name="x"/> (screen pixels), <paramref name="grab"/> pixels right of its left edge.</summary>
    public void DragHandleTo(float x, float grab)
    {
        if (!EngineObject.IsAlive(scrollTrack) || pages.Count < 2) return;
        if (!Dragging) { Dragging = true; dragSpeed = 0f; }
        var track = scrollTrack!.ScreenRect;
        float scale = scrollTrack.Scale;
        var (_, travel) = HandleSpan();
        float share = travel > 0 ? MathX.Clamp01((x - grab - track.x) / (travel * scale)) : 0f;
        Position = share * (pages.Count - 1);
        Layout();
    }

    /// <summary>The handle let go: snaps to the nearer page.</summary>
    public void EndHandleDrag()
    {
        if (!Dragging) return;
        Dragging = false;
        slideSpeed = 0f;
        GoTo((int)MathF.Round(Position));
    }

    /// <summary>A press on the track beside the handle: the page at that spot.</summary>
    public void PressTrack(float x)
    {
        if (!EngineObject.IsAlive(scrollTrack) || pages.Count < 2) return;
        var track = scrollTrack!.ScreenRect;
        GoTo((int)MathF.Round(MathX.Clamp01((x - track.x) / MathF.Max(1f, track.width)) * (pages.Count - 1)));
    }

    float Give(float p)
    {
        float last = Math.Max(0, pages.Count - 1);
        if (p < 0) return p * edgeGive;
        if (p > last) return last + (p - last) * edgeGive;
        return p;
    }

    // ---------------------------------------------------------------- keys and pad (through the menu's walker)

    public UiSelectable? Sideways(UiSelectable from, int dx)
    {
        Turn(dx);
        var onPage = ControlOn(Page);
        if (onPage is not null) return onPage;
        // A page with nothing to press (a locked level): the choice waits on an arrow, the way it went first.
        UiSelectable? ahead = dx > 0 ? nextButton : previousButton, behind = dx > 0 ? previousButton : nextButton;
        if (EngineObject.IsAlive(ahead) && ahead!.IsInteractable()) return ahead;
        if (EngineObject.IsAlive(behind) && behind!.IsInteractable()) return behind;
        return null;
    }

    public bool Walked(UiSelectable control)
    {
        Ready();
        bool arrow = ReferenceEquals(control, previousButton) || ReferenceEquals(control, nextButton);
        if (!arrow) return PageOf(control) is var p && (p < 0 || p == Page);
        // The arrows are for the pointer; up and down stop on them only when the page has nothing to press.
        return ControlOn(Page) is null;
    }
}
