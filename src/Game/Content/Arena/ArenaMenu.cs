/*
 * Builds the menu top down: Build makes the canvas and panel, then adds each row through Child,
 * which creates and parents an object, Place, which gives it a pixel rect, and Text, which does
 * both for a label. The sprites are static and shared by every menu built. Once built, the widgets
 * act through listeners, which reach the world's audio volume directly and the spark emitter by
 * its object name.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content.Arena;

/// <summary>
/// A retained-UI panel in the bottom right corner: a title, a button that bursts the sparks, a volume slider and
/// a name field, so the painter's canvases, tints, fills and the field's cursor can be seen.
/// </summary>
public static class ArenaMenu
{
    static readonly Sprite Panel = Sprite.Solid("arena menu panel", new Color(0.08f, 0.09f, 0.12f, 0.82f));
    static readonly Sprite Button = Sprite.Solid("arena menu button", new Color(0.55f, 0.28f, 0.16f, 1f));
    static readonly Sprite Track = Sprite.Solid("arena menu track", new Color(0.2f, 0.2f, 0.24f, 1f));
    static readonly Sprite Fill = Sprite.Solid("arena menu fill", new Color(0.95f, 0.7f, 0.3f, 1f));
    static readonly Sprite Field = Sprite.Solid("arena menu field", new Color(0.03f, 0.03f, 0.05f, 0.95f));

    public static GameObject Build(World world)
    {
        var canvas = world.CreateObject("Arena Menu");
        canvas.AddComponent<Canvas>().sortingOrder = 1;
        canvas.AddComponent<UiRect>().Stretch();

        var panel = Child(world, canvas, "Menu Panel");
        var pr = panel.AddComponent<UiRect>();
        // Anchor and pivot share the corner (1, 1), so the panel's own corner sits on the canvas
        // corner and the offset of -20 pulls it 20 pixels inward on both axes.
        pr.anchorMin = pr.anchorMax = pr.pivot = new Vector2(1, 1);
        pr.anchoredPosition = new Vector2(-20, -20);
        pr.sizeDelta = new Vector2(280, 190);
        panel.AddComponent<UiImage>().sprite = Panel;

        var title = Text(world, panel, "Menu Title", new Rect(14, 10, 252, 24), "Retained UI", 18, TextAnchor.UpperLeft);
        title.fontStyle = FontStyle.Bold;

        var button = Child(world, panel, "Sparks Button");
        button.AddComponent<UiRect>();
        // Rows are 252 wide in a panel of 280, which leaves 14 pixels on either side.
        Place(button, new Rect(14, 42, 252, 36));
        button.AddComponent<UiImage>().sprite = Button;
        var b = button.AddComponent<UiButton>();
        b.highlightedColor = new Color(1.2f, 1.15f, 1.1f);
        b.pressedColor = new Color(0.7f, 0.65f, 0.6f);
        Text(world, button, "Sparks Label", new Rect(0, 0, 252, 36), "Burst the sparks", 16, TextAnchor.MiddleCenter);
        // The emitter is looked up by name on each click, so it may be built after the menu. If
        // the object or its component is missing, the click does nothing.
        b.onClick.AddListener(() => world.Find("Sparks")?.GetComponent<ParticleBurst>()?.Play());

        Text(world, panel, "Volume Label", new Rect(14, 88, 80, 22), "Volume", 14, TextAnchor.MiddleLeft);
        var slider = Child(world, panel, "Volume Slider");
        slider.AddComponent<UiRect>();
        Place(slider, new Rect(96, 92, 170, 14));
        slider.AddComponent<UiImage>().sprite = Track;
        var fill = Child(world, slider, "Volume Fill");
        fill.AddComponent<UiRect>().Stretch();
        var fillImg = fill.AddComponent<UiImage>();
        fillImg.sprite = Fill;
        fillImg.type = UiImageType.Filled;
        // The fill covers the whole track, so it must not take pointer hits meant for the slider
        // on the track below it.
        fillImg.raycastTarget = false;
        var s = slider.AddComponent<UiSlider>();
        s.fillImage = fillImg;
        // The starting value is set before the listener is attached, so building the menu does not
        // write the volume back.
        s.value = world.Audio.MasterVolume;
        s.onValueChanged.AddListener(v => world.Audio.MasterVolume = v);

        var field = Child(world, panel, "Name Field");
        field.AddComponent<UiRect>();
        Place(field, new Rect(14, 124, 252, 32));
        field.AddComponent<UiImage>().sprite = Field;
        var f = field.AddComponent<UiInputField>();
        f.characterLimit = 20;
        var ft = Text(world, field, "Name Text", new Rect(8, 0, 236, 32), "", 15, TextAnchor.MiddleLeft);
        f.textComponent = ft;
        f.text = "";
        Text(world, panel, "Menu Hint", new Rect(14, 162, 252, 20), "Click the name field above, then type", 12, TextAnchor.MiddleLeft)
            .color = new Color(0.75f, 0.78f, 0.85f);
        return canvas;
    }

    static GameObject Child(World world, GameObject parent, string name)
    {
        var go = world.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A rect at pixel offsets inside the parent's rect.</summary>
    static void Place(GameObject go, Rect r)
    {
        // The object must already have a UiRect, so callers add one before calling this. Zero
        // anchors and pivot make r.x and r.y plain offsets from the parent's origin corner.
        var ui = go.GetComponent<UiRect>()!;
        ui.anchorMin = ui.anchorMax = ui.pivot = Vector2.Zero;
        ui.anchoredPosition = new Vector2(r.x, r.y);
        ui.sizeDelta = new Vector2(r.width, r.height);
    }

    static UiText Text(World world, GameObject parent, string name, Rect r, string text, int size, TextAnchor anchor)
    {
        var go = Child(world, parent, name);
        go.AddComponent<UiRect>();
        Place(go, r);
        var t = go.AddComponent<UiText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = anchor;
        t.wordWrap = false;
        return t;
    }
}
