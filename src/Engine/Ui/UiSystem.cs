using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Retained UI: canvases of screen-rect objects that take pointer clicks.</summary>
public sealed class UiSystem
{
    readonly World world;
    internal UiSystem(World world) => this.world = world;

    readonly List<Canvas> canvases = new();
    readonly List<UiScreenImage> screenImages = new();
    readonly List<UiGraphic> drawList = new();
    // The clip of each entry of the draw list, NoClip outside every mask.
    readonly List<Rect> drawClips = new();
    static readonly Rect NoClip = new(-1e9f, -1e9f, 2e9f, 2e9f);
    readonly List<Component> scratch = new();
    long nextOrder;
    GameObject? hover, press;
    UiSelectable? hoverSel, pressSel;
    UiInputField? focused;
    Component? dragHandler;
    Vector2 pressPoint;

    /// <summary>Pixels a held pointer must move before the press becomes a drag (see <see cref="IUiDragHandler"/>).</summary>
    public const float DragThreshold = 8f;
    /// <summary>True while a drag is under way (from its begin to its end).</summary>
    public bool Dragging { get; private set; }

    /// <summary>Enabled canvases, back to front (sort order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyList<UiScreenImage> ScreenImages => screenImages;
    /// <summary>The object the pointer is over (the nearest one with a control or pointer hook), or null.</summary>
    public GameObject? Hovered => EngineObject.IsAlive(hover) ? hover : null;
    public UiInputField? FocusedField => EngineObject.IsAlive(focused) ? focused : null;
    /// <summary>True when the pointer is over a raycast-target element of an enabled canvas (game input may ignore such clicks).</summary>
    public bool PointerOverUi { get; private set; }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = nextOrder++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(UiScreenImage s) { if (!screenImages.Contains(s)) screenImages.Add(s); }
    internal void Unregister(UiScreenImage s) => screenImages.Remove(s);

    void SortCanvases()
    {
        // Insertion sort: few canvases, no allocation, stable.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(canvases[j], c)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Later(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.order > b.order;

    /// <summary>Every visible graphic of every enabled canvas, back to front (canvas order, then hierarchy order).</summary>
    public IReadOnlyList<UiGraphic> BuildDrawList()
    {
        drawList.Clear();
        drawClips.Clear();
        SortCanvases();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || NestedInCanvas(c)) continue;
            Collect(c.GameObject, NoClip);
        }
        return drawList;
    }

    /// <summary>
    /// The screen rect the draw list's entry <paramref name="index"/> is clipped to by a <see cref="UiRectMask"/> above
    /// it; false when nothing clips it.
    /// </summary>
    public bool TryGetClip(int index, out Rect clip)
    {
        clip = index >= 0 && index < drawClips.Count ? drawClips[index] : NoClip;
        return clip != NoClip;
    }

    static bool NestedInCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    void Collect(GameObject go, Rect clip)
    {
        if (!go.ActiveInHierarchy) return;
        var nested = go.GetComponent<Canvas>();
        if (nested is not null && !nested.Enabled) return;
        var comps = go.Components;
        Rect inner = clip;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiRectMask m && m.Enabled && go.GetComponent<UiRect>() is { } area) inner = Intersect(clip, area.ScreenRect);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            // The mask's own picture is the window the rest shows through; it is clipped by the masks above it only.
            // Anything scrolled wholly out of view is left out.
            if (clip != NoClip && !clip.Overlaps(g.ScreenRect)) continue;
            drawList.Add(g);
            drawClips.Add(clip);
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].GameObject, inner);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        if (a == NoClip) return b;
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The front-most raycast-target graphic under a screen point, or null.</summary>
    public UiGraphic? HitTest(Vector2 point)
    {
        BuildDrawList();
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.raycastTarget && g.ScreenRect.Contains(point) && drawClips[i].Contains(point)) return g;
        }
        return null;
    }

    /// <summary>The object that handles the pointer for a hit: the nearest ancestor (or itself) with a control or pointer hook.</summary>
    static GameObject? HandlerOf(UiGraphic? hit)
    {
        if (hit is null) return null;
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsDestroyed && (c is UiSelectable || c is IUiPointerEnter || c is IUiPointerDown || c is IUiPointerClick)) return go;
            }
            if (go.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>After input is read: pointer enter, exit and clicks go to the front-most control.</summary>
    internal void ProcessInput()
    {
        var input = world.Input;
        bool pressed = input.PressedThisFrame(out var pressAt);
        bool released = input.ReleasedThisFrame(out var releaseAt);
        bool heldDown = input.PrimaryHeld(out var heldAt);
        var point = pressed ? pressAt : released ? releaseAt : heldDown ? heldAt : input.PointerPosition;

        var hit = HitTest(point);
        PointerOverUi = hit is not null;
        var target = HandlerOf(hit);

        if (!ReferenceEquals(target, hover) || (hover is not null && hover.IsDestroyed))
        {
            var old = hover;
            hover = target;
            if (EngineObject.IsAlive(hoverSel)) hoverSel!.IsHovered = false;
            hoverSel = target?.GetComponent<UiSelectable>();
            if (hoverSel is not null) hoverSel.IsHovered = true;
            if (EngineObject.IsAlive(old)) Send<IUiPointerExit>(old!, static h => h.OnPointerExit());
            if (target is not null) Send<IUiPointerEnter>(target, static h => h.OnPointerEnter());
        }

        if (pressed && hit is null) PressScreenImage(pressAt);

        if (pressed)
        {
            pressPoint = pressAt;
            dragHandler = DragHandlerOf(hit);
            press = target;
            pressSel = target?.GetComponent<UiSelectable>();
            var field = pressSel as UiInputField;
            if (!ReferenceEquals(field, focused)) Focus(field is not null && field.IsInteractable() ? field : null);
            if (pressSel is not null && pressSel.IsInteractable())
            {
                pressSel.IsPressed = true;
                pressSel.PointerDown(pressAt);
            }
            if (target is not null) Send<IUiPointerDown>(target, static h => h.OnPointerDown());
        }
        else if (heldDown && Dragging) Drag(DragStep.Move, heldAt);
        else if (heldDown && dragHandler is not null && Vector2.Distance(heldAt, pressPoint) >= DragThreshold
            && !(EngineObject.IsAlive(pressSel) && pressSel is UiSlider && pressSel.IsPressed))
        {
            // The press turns into a drag: the control under it is let go without a click.
            if (EngineObject.IsAlive(pressSel)) pressSel!.IsPressed = false;
            press = null;
            pressSel = null;
            Dragging = true;
            Drag(DragStep.Begin, pressPoint);
            Drag(DragStep.Move, heldAt);
        }
        else if (heldDown && EngineObject.IsAlive(pressSel) && pressSel!.IsPressed)
            pressSel.PointerDrag(heldAt);

        if (released && Dragging) Drag(DragStep.End, releaseAt);
        if (released || !heldDown && !pressed) { Dragging = false; dragHandler = null; }
        if (released)
        {
            var was = press;
            var wasSel = pressSel;
            press = null;
            pressSel = null;
            if (EngineObject.IsAlive(wasSel)) wasSel!.IsPressed = false;
            if (EngineObject.IsAlive(was))
            {
                Send<IUiPointerUp>(was!, static h => h.OnPointerUp());
                // A click is a press and a release over the same control.
                if (ReferenceEquals(was, target))
                {
                    if (EngineObject.IsAlive(wasSel) && wasSel!.IsInteractable()) wasSel.PointerClick();
                    if (EngineObject.IsAlive(was)) Send<IUiPointerClick>(was!, static h => h.OnPointerClick());
                }
            }
        }

        if (EngineObject.IsAlive(focused))
        {
            if (!focused!.IsInteractable()) Focus(null);
            else
            {
                // Ctrl+A chooses the whole text (its "a" is not typed).
                if ((input.GetKey("left ctrl") || input.GetKey("right ctrl")) && input.GetKeyDown("a")) focused.ChooseAll();
                else focused.Type(input.InputString, input.GetKeyDown("backspace"));
                if (input.GetKeyDown("return")) Focus(null);
            }
        }
        else focused = null;
    }

    /// <summary>The nearest drag handler at or above a hit, up to its canvas.</summary>
    static Component? DragHandlerOf(UiGraphic? hit)
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUiDragHandler && !comps[i].IsDestroyed && comps[i].IsActiveAndEnabled) return comps[i];
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    enum DragStep { Begin, Move, End }

    void Drag(DragStep step, Vector2 at)
    {
        var h = dragHandler;
        if (!EngineObject.IsAlive(h) || !h!.IsActiveAndEnabled) { Dragging = false; dragHandler = null; return; }
        var d = (IUiDragHandler)h;
        try
        {
            if (step == DragStep.Begin) d.OnBeginDrag(at);
            else if (step == DragStep.Move) d.OnDrag(at);
            else d.OnEndDrag(at);
        }
        catch (Exception ex) { world.ReportException(h, nameof(IUiDragHandler), ex); }
    }

    /// <summary>The front-most screen image under a press (not covered by a canvas element) gets "OnMouseDown".</summary>
    void PressScreenImage(Vector2 at)
    {
        UiScreenImage? best = null;
        for (int i = 0; i < screenImages.Count; i++)
        {
            var s = screenImages[i];
            if (s.HitTest(at) && (best is null || s.order >= best.order)) best = s;
        }
        if (best is null) return;
        best.pressedFrame = world.Time.FrameCount;
        best.GameObject.SendMessage("OnMouseDown");
    }

    /// <summary>Gives the keyboard to a field (null: none); the field losing it ends its edit.</summary>
    internal void Focus(UiInputField? field)
    {
        var old = focused;
        if (ReferenceEquals(old, field)) return;
        focused = field;
        field?.Focused(true);
        if (EngineObject.IsAlive(old))
        {
            old!.Focused(false);
            old.EndEdit();
        }
    }

    void Send<T>(GameObject go, Action<T> call) where T : class
    {
        // Callbacks may add or remove components, so the receivers are taken first.
        int start = scratch.Count;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) { var c = comps[i]; if (c is T && !c.IsDestroyed && c.IsActiveAndEnabled) scratch.Add(c); }
        for (int i = start; i < scratch.Count; i++)
        {
            var c = scratch[i];
            try { call((c as T)!); }
            catch (Exception ex) { world.ReportException(c, typeof(T).Name, ex); }
        }
        scratch.RemoveRange(start, scratch.Count - start);
    }
}
