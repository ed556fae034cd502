using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Game.Front;

/// <summary>
/// Places copies of the kit's templates (content/templates/front.yaml) for screens that build rows of controls in
/// code. A template the content lacks is logged once by the loader and stood in for by a plain control of the
/// same kind, so a screen still works with broken content.
/// </summary>
public sealed class FrontBuild
{
    readonly World world;
    readonly ContentLibrary library;

    public FrontBuild(World world)
    {
        this.world = world;
        library = ContentLibrary.For(world);
    }

    // Anchor points, as fractions of the parent (0,0 top left).
    public static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), TopRight = new(1, 0), Centre = new(0.5f, 0.5f),
        BottomLeft = new(0, 1), BottomCentre = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, its anchor point placed at the parent's same point plus the offset.</summary>
    public GameObject Place(string template, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var t = library.Template(world, template);
        var go = t is not null ? world.Instantiate(t) : world.CreateObject(name);
        go.Name = name;
        go.Transform.SetParent(parent.Transform, false);
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = r.pivot = anchor;
        r.anchoredPosition = offset;
        r.sizeDelta = size;
        return go;
    }

    /// <summary>An empty element filling its parent (a page of a screen).</summary>
    public GameObject Group(GameObject parent, string name)
    {
        var go = world.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    public UiText Text(GameObject parent, string name, string text, string template, Vector2 anchor, Vector2 offset, Vector2 size,
        TextAnchor align = TextAnchor.MiddleLeft)
    {
        var go = Place(template, parent, name, anchor, offset, size);
        var t = go.GetComponent<UiText>() ?? go.AddComponent<UiText>();
        t.text = text;
        t.alignment = align;
        return t;
    }

    /// <summary>A kit button with its label; <paramref name="onClick"/> runs when it is pressed.</summary>
    public UiButton Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick,
        string template = FrontTheme.ButtonTemplate, AudioSource? click = null)
    {
        var go = Place(template, parent, name, anchor, offset, size);
        if (go.GetComponent<UiImage>() is null) go.AddComponent<UiImage>().color = FrontTheme.Colors(world).Button;
        var b = go.GetComponent<UiButton>() ?? go.AddComponent<UiButton>();
        if (click is not null) b.onClick.AddListener(() => { if (EngineObject.IsAlive(click)) click.Play(); });
        b.onClick.AddListener(onClick);
        SetLabel(b, label);
        return b;
    }

    /// <summary>The text on a button (its "Label" child, made when missing).</summary>
    public static UiText SetLabel(UiButton button, string label)
    {
        var t = button.GetComponentInChildren<UiText>();
        if (t is null)
        {
            var go = button.World.CreateObject("Label");
            go.Transform.SetParent(button.Transform, false);
            go.AddComponent<UiRect>().Stretch(6, 0, 6, 0);
            t = go.AddComponent<UiText>();
            t.alignment = TextAnchor.MiddleCenter;
            t.fontSize = FrontTheme.BodySize;
            t.color = FrontTheme.Colors(button.World).Text;
            t.raycastTarget = false;
        }
        t.text = label;
        return t;
    }

    public UiSlider Slider(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max, float value)
    {
        var go = Place(FrontTheme.Slider, parent, name, anchor, offset, size);
        if (go.GetComponent<UiImage>() is null) go.AddComponent<UiImage>().color = new Color(0.15f, 0.15f, 0.18f, 0.9f);
        var s = go.GetComponent<UiSlider>() ?? go.AddComponent<UiSlider>();
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }
}
