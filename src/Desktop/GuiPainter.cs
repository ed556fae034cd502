/*
 * Draws the GUI for one frame through Raylib and notes its rectangles, outlines, textures and
 * clips in Recorder for Replay. Paint sorts the immediate commands into an index array, draws the
 * leading world overlays, lets PaintRetained draw the retained UI, and then continues with the
 * remaining commands. Each command passes through SetClip, which tracks the active scissor, and
 * PaintCommand, which builds its look from Background, Image, Text and Outline. The sorted indices
 * refer to world.Gui.Commands, so that list must not change while Paint runs.
 */
using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;
using ETexture = Silkfang.Engine.Texture;
using RColor = Raylib_cs.Color;

namespace Silkfang.Desktop;

/// <summary>
/// Paints the immediate-mode GUI commands of the last pass, in screen pixels: backgrounds, texts, textures and
/// bars, with hover and pressed looks for buttons and a blinking cursor in the focused text field.
/// </summary>
public sealed partial class GuiPainter : IDisposable
{
    const float Padding = 4f;
    readonly World world;
    readonly FontBank fonts;
    readonly TextureCache textures;
    /// <summary>
    /// Indices into world.Gui.Commands in drawing order. Only the entries below the count
    /// SortImmediate returned are valid; the rest are left from earlier frames.
    /// </summary>
    int[] order = new int[64];
    /// <summary>
    /// Means something only while clipping is true; EndClip leaves the old value in place.
    /// </summary>
    Rect currentClip;
    bool clipping;

    /// <summary>Set to keep this frame's primitives for the bare-loop measurement.</summary>
    public readonly PrimitiveRecorder Recorder = new();

    /// <summary>Draws the recorded primitives again with plain Raylib calls.</summary>
    public void Replay() => Recorder.Replay();

    public GuiPainter(World world, FontBank fonts, TextureCache textures)
    {
        // Gives the font bank this painter's recorder, so both hold the same object.
        fonts.Recorder = Recorder;
        this.world = world;
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <summary>
    /// Runs between the two immediate passes and must leave scissor mode off, since the second pass
    /// starts by assuming that no clip is active.
    /// </summary>
    partial void PaintRetained();

    /// <summary>What belongs to the world (bars, floating numbers, prompts) first, then the panels, then the immediate windows.</summary>
    public void Paint()
    {
        int n = SortImmediate();
        // The returned k is the hand-over point: this pass draws the sorted commands below k and
        // the last one those from k on, so none is drawn twice or missed.
        int k = PaintImmediate(0, n, worldOnly: true);
        PaintRetained();
        PaintImmediate(k, n, worldOnly: false);
    }

    /// <summary>Orders the last pass's commands back to front; returns their count.</summary>
    int SortImmediate()
    {
        var cmds = world.Gui.Commands;
        int n = cmds.Count;
        if (n == 0) return 0;
        // At least doubles, so 65 commands grow 64 slots to 128. Nothing is copied over because
        // the loop below writes each used slot anew.
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        // Lower depths are in front: draw the highest depth first, keeping recording order within a depth.
        for (int i = 0; i < n; i++)
        {
            int j = i;
            int d = cmds[i].depth;
            // The strict comparison stops at an equal depth, which keeps recording order. Depths
            // 0, 5, 0 give the order 1, 0, 2.
            while (j > 0 && cmds[order[j - 1]].depth < d) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        return n;
    }

    /// <summary>Paints the sorted commands from <paramref name="from"/>: the world's overlays only, or the rest; returns where it stopped.</summary>
    int PaintImmediate(int from, int n, bool worldOnly)
    {
        var cmds = world.Gui.Commands;
        // Scissor mode is expected to be off on entry, so the flag starts from the same state.
        clipping = false;
        int k = from;
        for (; k < n; k++)
        {
            var c = cmds[order[k]];
            // Stops instead of skipping, which relies on the overlays having the highest depths
            // and so coming first. An overlay behind another command would wait for the second
            // pass.
            if (worldOnly && !Gui.IsWorldOverlay(c.depth)) break;
            SetClip(c.clip);
            PaintCommand(in c);
        }
        // The last command's clip must not reach whatever is drawn next.
        EndClip();
        return k;
    }

    /// <summary>
    /// Makes the given clip the active one and changes the scissor only when it has to, because
    /// each change makes Raylib flush its batch.
    /// </summary>
    void SetClip(Rect clip)
    {
        // A clip that covers the screen cuts nothing, so it is treated as no clip.
        bool full = clip.x <= 0 && clip.y <= 0 && clip.xMax >= Raylib.GetScreenWidth() && clip.yMax >= Raylib.GetScreenHeight();
        if (full) { EndClip(); return; }
        if (clipping && clip == currentClip) return;
        if (clipping) { Raylib.EndScissorMode(); Recorder.ClipOff(); }
        // The recorder receives the same whole-pixel rectangle as Raylib, so a replay clips alike.
        var sc = new Rectangle((int)clip.x, (int)clip.y, (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        Raylib.BeginScissorMode((int)sc.X, (int)sc.Y, (int)sc.Width, (int)sc.Height);
        Recorder.ClipOn(sc);
        clipping = true;
        // The unrounded clip is kept, since the next call compares it with an unrounded one.
        currentClip = clip;
    }

    void EndClip()
    {
        if (!clipping) return;
        Raylib.EndScissorMode();
        Recorder.ClipOff();
        clipping = false;
    }

    /// <summary>
    /// Parts are painted back to front: background, outline, picture, then text. The colours and
    /// insets here are the widgets' whole look, and the clip has already been set by the caller.
    /// </summary>
    void PaintCommand(in GuiCommand c)
    {
        var r = c.rect;
        switch (c.kind)
        {
            case GuiCommandKind.Box:
            case GuiCommandKind.Window:
                Background(c.background, r, c.tint, false, false, c.enabled);
                if (c.kind == GuiCommandKind.Window) Outline(r, new RColor(255, 255, 255, 50));
                if (c.texture is not null) Image(c.texture, Inset(r, Padding), c.tint, 1f, ScaleMode.ScaleToFit);
                Text(c, Inset(r, Padding));
                break;
            case GuiCommandKind.Label:
                if (c.texture is not null) Image(c.texture, r, c.tint, 1f, ScaleMode.ScaleToFit);
                // Text without a background lies straight on the scene, so it gets a shadow to
                // stay readable.
                Text(c, Inset(r, 2f), shadow: c.background is null);
                break;
            case GuiCommandKind.Button:
            case GuiCommandKind.RepeatButton:
            {
                // A disabled button shows neither look, even with the pointer on it.
                bool hot = c.enabled && c.hover, down = c.enabled && c.pressed;
                Background(c.background, r, c.tint, hot, down, c.enabled);
                Outline(r, down ? new RColor(255, 220, 120, 200) : hot ? new RColor(255, 230, 160, 170) : new RColor(255, 255, 255, 45));
                var inner = Inset(r, Padding);
                // The content moves down one pixel while the frame stays, so the button seems to
                // sink.
                if (down) inner = inner.Offset(0, 1);
                if (c.texture is not null) Image(c.texture, inner, c.tint, 1f, ScaleMode.ScaleToFit);
                Text(c, inner);
                break;
            }
            case GuiCommandKind.Toggle:
            {
                bool hot = c.enabled && c.hover;
                // The check box is at most 16 pixels: a row 30 high gives 16, a row 12 high gives
                // 8.
                float s = MathF.Min(r.height - 4, 16);
                var box = new Rect(r.x + 2, r.y + (r.height - s) * 0.5f, s, s);
                FillRect(ToRl(box), hot ? new RColor(70, 70, 82, 240) : new RColor(40, 40, 48, 240));
                Outline(box, hot ? new RColor(255, 230, 160, 200) : new RColor(255, 255, 255, 90));
                // For a toggle, pressed is the on state and not the pointer's, so the mark shows
                // on a disabled toggle too.
                if (c.pressed) FillRect(ToRl(Inset(box, 4)), new RColor(255, 205, 90, 255));
                // The label starts s + 8 from the row's left edge and loses the same width, so it
                // ends at the row's right edge.
                Text(c, new Rect(box.xMax + 6, r.y, MathF.Max(0, r.width - s - 8), r.height), shadow: c.background is null);
                break;
            }
            case GuiCommandKind.TextField:
            {
                Background(c.background, r, c.tint, c.enabled && c.hover && !c.focused, false, c.enabled);
                Outline(r, c.focused ? new RColor(255, 205, 90, 230) : new RColor(255, 255, 255, 60));
                var inner = Inset(r, Padding);
                Text(c, inner);
                // With all text chosen, Cursor must run in each frame to keep the band steady, and
                // it does the blink test for the caret itself.
                if (c.focused && (c.allChosen || (int)(Raylib.GetTime() * 2) % 2 == 0)) Cursor(c, inner);
                break;
            }
            case GuiCommandKind.Texture:
                if (c.texture is not null) Image(c.texture, r, c.tint, c.fill, c.scaleMode);
                break;
        }
    }

    /// <summary>The text cursor after the last character of a single-line field.</summary>
    void Cursor(in GuiCommand c, Rect inner)
    {
        float size = c.fontSize;
        bool bold = c.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float w = fonts.MeasureWidth(c.text, size, bold);
        var (ax, ay) = Align(c.alignment);
        // The text's start, plus its width, plus a one pixel gap: a box at 10, 100 wide, with 40
        // of centred text gives 10 + 30 + 40 + 1 = 81.
        float x = inner.x + (inner.width - w) * ax + w + 1;
        float h = size * 1.1f;
        float y = inner.y + (inner.height - h) * ay;
        // A chosen text is marked with a light band over it, steady while the caret blinks.
        if (c.allChosen) FillRect(new Rectangle(x - w - 2, inner.y + (inner.height - size * 1.2f) * ay, w + 2, size * 1.2f), new RColor(120, 160, 255, 90));
        // Held two pixels inside the right edge, so long text cannot push the caret out of the
        // field.
        if (!c.allChosen || (int)(Raylib.GetTime() * 2) % 2 == 0) FillRect(new Rectangle(MathF.Min(x, inner.xMax - 2), y, 2, h), ToRl(c.color));
    }

    void Text(in GuiCommand c, Rect box, bool shadow = false)
    {
        if (string.IsNullOrEmpty(c.text) || c.color.a <= 0) return;
        var (ax, ay) = Align(c.alignment);
        // A toggle's label always reads from its check box.
        if (c.kind == GuiCommandKind.Toggle) (ax, ay) = (0f, 0.5f);
        bool bold = c.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        float size = c.fontSize > 0 ? c.fontSize : 14;
        var color = ToRl(c.color);
        if (shadow)
        {
            // The shadow takes 60 percent of the text's alpha, so the two fade together.
            var sh = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
            // The offset grows with the font but is at least one pixel: size 14 gives 1, size 32
            // gives 2.
            float o = MathF.Max(1f, MathF.Round(size / 16f));
            fonts.DrawBlock(c.text, box.x + o, box.y + o, box.width, box.height, size, sh, ax, ay, c.wordWrap, bold);
        }
        fonts.DrawBlock(c.text, box.x, box.y, box.width, box.height, size, color, ax, ay, c.wordWrap, bold);
    }

    /// <summary>
    /// Turns an anchor into shares of the free space left of and above the text: 0 puts it at the
    /// start, 0.5 in the middle, 1 at the end. Values not listed count as lower right.
    /// </summary>
    static (float x, float y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    void Background(ETexture? bg, Rect r, Engine.Color tint, bool hover, bool pressed, bool enabled)
    {
        if (bg is null) return;
        var k = hover ? 1.25f : pressed ? 0.75f : 1f;
        // Dims whatever look was chosen; alpha is left alone, so a disabled control is darker but
        // no more transparent.
        if (!enabled) k *= 0.7f;
        if (textures.TryGet(bg, out var tex, out bool flipped))
        {
            var t = ToRl(new Engine.Color(tint.r * k, tint.g * k, tint.b * k, tint.a));
            // The whole texture is stretched over the rect; a negative source height makes Raylib
            // flip it.
            DrawTex(tex, new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height), ToRl(r), Vector2.Zero, 0, t);
        }
        else
        {
            var col = bg.Color * tint;
            // Scaling alone leaves black black, so hover also adds a little light, with slightly
            // more blue. The cap at 1 stops bright colours from going out of range.
            FillRect(ToRl(r), ToRl(new Engine.Color(Math.Min(1, col.r * k + (hover ? 0.04f : 0)), Math.Min(1, col.g * k + (hover ? 0.04f : 0)), Math.Min(1, col.b * k + (hover ? 0.05f : 0)), col.a)));
        }
    }

    /// <summary>A texture in a rect: <paramref name="fill"/> keeps that fraction from the left (health bars).</summary>
    void Image(ETexture texture, Rect r, Engine.Color tint, float fill, ScaleMode mode)
    {
        if (fill <= 0) return;
        bool gpu = textures.TryGet(texture, out var tex, out bool flipped);
        // Source sizes come from the engine texture, so the fitting also works when there is no
        // GPU texture and a flat colour is drawn.
        float tw = texture.Width, th = texture.Height;
        var src = new Rectangle(0, 0, tw, th);
        var dst = r;
        if (mode == ScaleMode.ScaleToFit)
        {
            // The smaller ratio shows all of the texture, centred, with empty bands on the other
            // axis.
            float s = MathF.Min(r.width / tw, r.height / th);
            dst = new Rect(r.x + (r.width - tw * s) * 0.5f, r.y + (r.height - th * s) * 0.5f, tw * s, th * s);
        }
        else if (mode == ScaleMode.ScaleAndCrop)
        {
            // The larger ratio covers the rect and the surplus is cut evenly: a 100 by 50 texture
            // in a 50 by 50 rect gets scale 1 and shows its middle 50 columns, from 25.
            float s = MathF.Max(r.width / tw, r.height / th);
            float cw = r.width / s, ch = r.height / s;
            src = new Rectangle((tw - cw) * 0.5f, (th - ch) * 0.5f, cw, ch);
        }
        if (fill < 1)
        {
            // Runs after the fitting, so the fraction applies to the visible picture. Cutting
            // target and source alike keeps its scale, and dst is a copy, so r is unchanged.
            dst.width *= fill;
            src.Width *= fill;
        }
        if (gpu)
        {
            // Must come last, as it mirrors the source rectangle that cropping and filling have
            // settled.
            if (flipped) { src.Y = th - src.Y - src.Height; src.Height = -src.Height; }
            DrawTex(tex, src, ToRl(dst), Vector2.Zero, 0, ToRl(tint));
        }
        else FillRect(ToRl(dst), ToRl(texture.Color * tint));
    }

    void Outline(Rect r, RColor color, float thickness = 1f)
    {
        Raylib.DrawRectangleLinesEx(ToRl(r), thickness, color);
        Recorder.Lines(ToRl(r), color);
    }

    /// <summary>
    /// Draws and records in one step, like Outline and DrawTex. A shape sent straight to Raylib
    /// would be missing from the replay.
    /// </summary>
    void FillRect(Rectangle r, RColor c)
    {
        Raylib.DrawRectangleRec(r, c);
        Recorder.Rect(r, c);
    }

    void DrawTex(Texture2D t, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RColor c)
    {
        Raylib.DrawTexturePro(t, src, dst, origin, rotation, c);
        // Origin and rotation are not recorded, which fits the callers: they pass zero for both.
        Recorder.Texture(t, src, dst, c);
    }

    /// <summary>
    /// Shrinks a rect by d on each side. The size stops at zero, so a 6 wide rect inset by 4
    /// becomes 0 wide, not -2.
    /// </summary>
    static Rect Inset(Rect r, float d) => new(r.x + d, r.y + d, MathF.Max(0, r.width - 2 * d), MathF.Max(0, r.height - 2 * d));

    static Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);
    static RColor ToRl(Engine.Color c) => TextureCache.ToRl(c);

    /// <summary>
    /// The world, fonts and textures were handed in by the caller and are not released here.
    /// </summary>
    public void Dispose() { }
}
