/*
 * Draws one frame of the retained UI between the two immediate passes that Paint runs.
 * PaintRetained takes the draw list from world.Ui, sends each entry to PaintImage or PaintText,
 * then adds the focused field's caret and the screen images. The scissor rectangle and clipNow are
 * shared state: both are set before a masked entry is painted and dropped right after it.
 * PaintImage reads clipNow because its radial fill needs a scissor of its own and must put the
 * mask back afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;
using RColor = Raylib_cs.Color;

namespace Silkfang.Desktop;

/// <summary>The retained UI: canvases back to front, then the screen-space images (on-screen sticks and buttons).</summary>
public sealed partial class GuiPainter
{
    /// <summary>
    /// Scratch list that PaintScreenImages clears and refills, kept as a field so that no new list
    /// is made each frame.
    /// </summary>
    readonly List<UiScreenImage> screenOrder = new();
    // The mask window the current graphic is drawn through, if any.
    Rect? clipNow;

    partial void PaintRetained()
    {
        // An entry's index here is also its key for TryGetClip, so filtering or reordering the
        // list before the loop would pair graphics with the wrong masks.
        var graphics = world.Ui.BuildDrawList();
        for (int i = 0; i < graphics.Count; i++)
        {
            // Masked entries (a sliding page of cards) are drawn through their window only.
            bool clipped = world.Ui.TryGetClip(i, out var clip);
            if (clipped)
            {
                // Skipping here, before the scissor begins, leaves nothing to undo for a window
                // under one pixel.
                if (clip.width < 1 || clip.height < 1) continue;
                clipNow = clip;
                // Scissors take whole pixels: x 10.6 with width 20.2 becomes 10 and 21, covering
                // 10 to 31.
                Raylib.BeginScissorMode((int)clip.x, (int)clip.y, (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
            }
            switch (graphics[i])
            {
                case UiImage img: PaintImage(img); break;
                case UiText txt: PaintText(txt); break;
            }
            // A clipNow left set would cut the radial fills of later, unmasked entries.
            if (clipped) { Raylib.EndScissorMode(); clipNow = null; }
        }
        var focused = world.Ui.FocusedField;
        // The caret is on in even half seconds: 1.3 s gives 2 and shows it, 1.6 s gives 3 and
        // hides it.
        if (focused is not null && focused.IsActiveAndEnabled) PaintCaret(focused, (int)(Raylib.GetTime() * 2) % 2 == 0);
        PaintScreenImages();
    }

    /// <summary>
    /// Fits the image, applies its fill, draws it, then adds the pointer and focus marks. An empty
    /// rect or a fill of zero returns early, so such an image gets no marks either.
    /// </summary>
    void PaintImage(UiImage img)
    {
        var r = img.ScreenRect;
        if (r.width <= 0 || r.height <= 0) return;
        var color = img.DrawColor;
        var sprite = img.sprite;
        if (img.preserveAspect && sprite is not null && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            // The smaller ratio keeps the whole sprite visible: a 50 by 50 sprite in a 200 by 100
            // rect gets scale 2 and sits 50 pixels in from the left. Replacing r makes the fill
            // and the outlines follow the fitted picture.
            float s = MathF.Min(r.width / sprite.rect.width, r.height / sprite.rect.height);
            r = new Rect(r.x + (r.width - sprite.rect.width * s) * 0.5f, r.y + (r.height - sprite.rect.height * s) * 0.5f,
                sprite.rect.width * s, sprite.rect.height * s);
        }
        float fill = img.type == UiImageType.Filled ? img.fillAmount : 1f;
        if (fill <= 0) return;
        if (img.type == UiImageType.Filled && img.fillMethod == UiFillMethod.Radial360 && fill < 1)
        {
            // A clock wipe from the top, clockwise (cooldown overlays).
            var c = r.center;
            // Half the diagonal lets the sector reach the corners; the scissor then trims the
            // circle to the rectangle.
            float rad = MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.5f;
            var wipe = r;
            // Scissors do not nest, so the overlap with the mask is worked out by hand. The outer
            // Max stops a negative size: an image from 0 to 50 and a mask from 60 to 100 give 60
            // to 60, which is empty.
            if (clipNow is { } k) wipe = Rect.MinMax(MathF.Max(r.x, k.x), MathF.Max(r.y, k.y), MathF.Max(MathF.Max(r.x, k.x), MathF.Min(r.xMax, k.xMax)), MathF.Max(MathF.Max(r.y, k.y), MathF.Min(r.yMax, k.yMax)));
            Raylib.BeginScissorMode((int)wipe.x, (int)wipe.y, (int)MathF.Ceiling(wipe.width), (int)MathF.Ceiling(wipe.height));
            // Raylib's angles run clockwise on screen from the right, so -90 is the top and a fill
            // of 0.25 ends at 0, the right.
            Raylib.DrawCircleSector(c, rad, -90, -90 + 360 * fill, 48, ToRl(color * (sprite?.texture.Color ?? Engine.Color.White)));
            Raylib.EndScissorMode();
            // EndScissorMode switched clipping off entirely, so the mask must begin again for the
            // marks drawn below.
            if (clipNow is { } back) Raylib.BeginScissorMode((int)back.x, (int)back.y, (int)MathF.Ceiling(back.width), (int)MathF.Ceiling(back.height));
        }
        else
        {
            Rect dst = r;
            var src = sprite is null ? new Rect(0, 0, 1, 1) : sprite.rect;
            if (fill < 1 && img.fillMethod == UiFillMethod.Vertical)
            {
                // Vertical fills grow from the bottom.
                float h = r.height * fill;
                dst = new Rect(r.x, r.yMax - h, r.width, h);
                // The source is cut by the same share as the target, so the picture is uncovered
                // and not squashed: at 0.3 the lowest 30 percent of both is used.
                src = new Rect(src.x, src.y + src.height * (1 - fill), src.width, src.height * fill);
            }
            else if (fill < 1)
            {
                // Any other fill method grows from the left.
                dst = new Rect(r.x, r.y, r.width * fill, r.height);
                src = new Rect(src.x, src.y, src.width * fill, src.height);
            }
            if (sprite is not null && textures.TryGet(sprite.texture, out var tex, out bool flipped))
            {
                var s = new Rectangle(src.x, src.y, src.width, src.height);
                // The source is mirrored within the texture and its negative height makes Raylib
                // flip it: y 0, height 64 in a 256 high texture becomes y 192, height -64.
                if (flipped) { s.Y = tex.Height - s.Y - s.Height; s.Height = -s.Height; }
                DrawTex(tex, s, ToRl(dst), Vector2.Zero, 0, ToRl(color));
            }
            else FillRect(ToRl(dst), ToRl(color * (sprite?.texture.Color ?? Engine.Color.White)));
        }
        // Buttons and fields show where the pointer is and what it holds, whatever tints the designer chose.
        var sel = img.GetComponent<UiSelectable>();
        if (sel is not null && sel.IsInteractable())
        {
            // These marks use r, the full fitted area, so a partly filled button is still outlined
            // whole.
            if (sel.IsPressed) FillRect(ToRl(r), new RColor(0, 0, 0, 50));
            if (sel.IsPressed || sel.IsHovered || sel.IsSelected) Outline(r, sel.IsPressed ? new RColor(255, 220, 120, 220) : new RColor(255, 235, 180, 170));
            else if (sel is UiInputField f && f.isFocused) Outline(r, new RColor(255, 205, 90, 230));
            // The key/pad choice gets a second, wider ring so it reads from across the room.
            if (sel.IsSelected) Outline(new Rect(r.x - 4, r.y - 4, r.width + 8, r.height + 8), new RColor(255, 210, 90, 235), 3f);
        }
    }

    void PaintText(UiText t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var r = t.ScreenRect;
        var (ax, ay) = Align(t.alignment);
        bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        // A font size of zero or less falls back to 14 before the canvas scale is applied.
        float size = (t.fontSize > 0 ? t.fontSize : 14) * t.Rect.Scale;
        fonts.DrawBlock(t.text, r.x, r.y, r.width, r.height, size, ToRl(t.DrawColor), ax, ay, t.wordWrap, bold);
    }

    /// <summary>The cursor of the focused field, after its text (in its text component, or in the field itself).</summary>
    void PaintCaret(UiInputField field, bool caretOn)
    {
        var txt = field.textComponent;
        Rect r;
        string text;
        float size;
        TextAnchor anchor;
        bool bold = false;
        RColor color;
        if (txt is not null && txt.IsActiveAndEnabled)
        {
            // Size, weight and alignment must be worked out as in PaintText, or the caret drifts
            // away from the drawn text.
            r = txt.ScreenRect; text = txt.text; size = (txt.fontSize > 0 ? txt.fontSize : 14) * txt.Rect.Scale; anchor = txt.alignment;
            bold = txt.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            color = ToRl(txt.DrawColor);
        }
        else
        {
            var ui = field.GetComponent<UiRect>();
            if (ui is null) return;
            r = ui.ScreenRect; text = field.text; size = 14; anchor = TextAnchor.MiddleLeft; color = RColor.White;
        }
        // The caret sits after the last line of the text.
        int lastBreak = text.LastIndexOf('\n');
        var lastLine = lastBreak < 0 ? text.AsSpan() : text.AsSpan(lastBreak + 1);
        float w = fonts.MeasureWidth(lastLine, size, bold);
        var (ax, ay) = Align(anchor);
        int lines = fonts.CountLines(text, r.width, size, wrap: false, bold);
        float lh = fonts.LineHeight(size);
        // Top of the last line: in a 100 high box, three lines of 20 centred start at 20, so the
        // last one starts at 60.
        float top = r.y + (r.height - lines * lh) * ay + (lines - 1) * lh;
        float x = r.x + (r.width - w) * ax + w + 1;
        // A chosen text is marked with a light band over it, steady while the caret blinks.
        if (field.AllChosen && lines == 1)
            FillRect(new Rectangle(x - w - 2, top + (lh - size * 1.2f) * 0.5f, w + 2, size * 1.2f), new RColor(120, 160, 255, 90));
        // The blink test comes after the band, which must stay visible in the off phase.
        if (!caretOn) return;
        // Text wider than the field would push the caret out, so it stops two pixels inside the
        // right edge.
        FillRect(new Rectangle(MathF.Min(x, r.xMax - 2), top + (lh - size * 1.1f) * 0.5f, 2, size * 1.1f), color);
    }

    void PaintScreenImages()
    {
        var imgs = world.Ui.ScreenImages;
        if (imgs.Count == 0) return;
        screenOrder.Clear();
        for (int i = 0; i < imgs.Count; i++) if (imgs[i].IsActiveAndEnabled) screenOrder.Add(imgs[i]);
        // Back to front by order; stable for equal orders.
        for (int i = 1; i < screenOrder.Count; i++)
        {
            // An insertion sort, because List.Sort does not promise to keep equal orders in
            // sequence.
            var s = screenOrder[i];
            int j = i - 1;
            while (j >= 0 && screenOrder[j].order > s.order) { screenOrder[j + 1] = screenOrder[j]; j--; }
            screenOrder[j + 1] = s;
        }
        foreach (var s in screenOrder)
        {
            if (s.texture is null) { FillRect(ToRl(s.pixelRect), ToRl(s.color)); continue; }
            Image(s.texture, s.pixelRect, s.color, 1f, ScaleMode.StretchToFill);
        }
    }
}
