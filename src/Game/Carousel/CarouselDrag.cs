using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Carousel;

/// <summary>
/// The carousel's window as a drag area: a press anywhere on it (a page's button included) that moves a few
/// pixels drags the pages instead of pressing what is under it.
/// </summary>
public sealed class CarouselDragArea : Component, IUiDragHandler
{
    public PageCarousel? carousel;

    protected override void Start()
    {
        if (carousel is null) World.Log.Write($"CarouselDragArea on \"{Name}\" has no carousel; its drags move nothing");
    }

    public void OnBeginDrag(Vector2 from) { if (EngineObject.IsAlive(carousel)) carousel!.BeginDrag(from.X); }
    public void OnDrag(Vector2 at) { if (EngineObject.IsAlive(carousel)) carousel!.DragTo(at.X); }
    public void OnEndDrag(Vector2 at) { if (EngineObject.IsAlive(carousel)) carousel!.EndDrag(at.X); }
}

/// <summary>
/// The carousel's scroll bar, on its track: the handle drags along it (the pages follow and snap when it is let
/// go), and a press on the track beside the handle turns to the page at that spot.
/// </summary>
public sealed class CarouselScrollBar : Component, IUiPointerDown, IUiDragHandler
{
    public PageCarousel? carousel;

    float grab;
    bool onHandle;

    protected override void Start()
    {
        if (carousel is null) World.Log.Write($"CarouselScrollBar on \"{Name}\" has no carousel; the bar moves nothing");
    }

    public void OnPointerDown()
    {
        if (!EngineObject.IsAlive(carousel)) return;
        var at = World.Input.PointerPosition;
        var handle = carousel!.scrollHandle;
        onHandle = EngineObject.IsAlive(handle) && handle!.ScreenRect.Contains(at);
        if (onHandle) grab = at.X - handle!.ScreenRect.x;
        else carousel.PressTrack(at.X);
    }

    public void OnBeginDrag(Vector2 from)
    {
        if (!EngineObject.IsAlive(carousel)) return;
        var handle = carousel!.scrollHandle;
        // A drag from the track beside the handle takes the handle by its middle.
        if (!onHandle && EngineObject.IsAlive(handle)) grab = handle!.ScreenRect.width / 2f;
    }

    public void OnDrag(Vector2 at) { if (EngineObject.IsAlive(carousel)) carousel!.DragHandleTo(at.X, grab); }
    public void OnEndDrag(Vector2 at) { if (EngineObject.IsAlive(carousel)) carousel!.EndHandleDrag(); }
}
