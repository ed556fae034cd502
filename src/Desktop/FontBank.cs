using System.Numerics;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// Fonts for every text size the GUI asks for. A TrueType face found on the machine at run time is rasterised
/// once per pixel size (so small labels stay crisp and titles stay smooth); without one, Raylib's built-in font
/// is scaled with bilinear filtering. Text is measured and drawn glyph by glyph, so painting allocates nothing.
/// </summary>
public sealed unsafe class FontBank : IDisposable
{
    const int MinSize = 6, MaxSize = 160, MaxCachedSizes = 24;
    // Printable ASCII and Latin-1: enough for the game's texts and players' names.
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? regularPath, boldPath;
    readonly Dictionary<int, Face> regular = new(), bold = new();
    Face? fallbackFace;

    /// <summary>Raylib's built-in font, scaled smoothly (made on first use: it needs the window).</summary>
    Face fallback
    {
        get
        {
            if (fallbackFace is not null) return fallbackFace;
            var def = Raylib.GetFontDefault();
            Raylib.SetTextureFilter(def.Texture, TextureFilter.Bilinear);
            return fallbackFace = MakeFace(def, owned: false);
        }
    }

    /// <summary>One rasterised font and a lookup of glyph index by codepoint.</summary>
    sealed class Face
    {
        public Font Font;
        public bool Owned;
        public readonly short[] IndexOf = new short[256];
        public float Scale(float size) => size / Font.BaseSize;
    }

    public string Description { get; }

    /// <summary>Bytes of the text atlases sent to the card so far.</summary>
    public long AtlasBytes { get; private set; }

    /// <summary>Keeps drawn lines for the bare-loop measurement when on.</summary>
    public PrimitiveRecorder? Recorder { get; set; }

    /// <summary>The sizes the shipped menu asks for on its first frame (rasterised early when no run has been seen).</summary>
    public static readonly (int px, bool bold)[] MenuSizes = [(15, false), (16, false), (20, false), (22, false), (24, false), (28, false), (28, true), (48, true)];

    public FontBank(string? regularTtf, string? boldTtf)
    {
        regularPath = regularTtf;
        boldPath = boldTtf;
        Description = regularPath is null ? "Raylib's built-in font (no TrueType font found)" : $"\"{regularPath}\"";
    }

    /// <summary>Looks for a TrueType face: SILKFANG_FONT (a path, or "none" for the built-in font), then common Linux, Windows and macOS locations.</summary>
    public static (string? regular, string? bold) FindSystemFont()
    {
        var over = Environment.GetEnvironmentVariable("SILKFANG_FONT");
        if (string.Equals(over, "none", StringComparison.OrdinalIgnoreCase)) return (null, null);
        if (!string.IsNullOrWhiteSpace(over) && File.Exists(over)) return (over, null);
        (string, string)[] candidates =
        {
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
            ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
            (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
            (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
            ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
            ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        };
        foreach (var (r, b) in candidates)
            if (File.Exists(r)) return (r, File.Exists(b) ? b : null);
        return (null, null);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        return list.ToArray();
    }

    static Face MakeFace(Font font, bool owned)
    {
        var face = new Face { Font = font, Owned = owned };
        Array.Fill(face.IndexOf, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < 256) face.IndexOf[cp] = (short)i;
        }
        return face;
    }

    Face Get(float size, bool wantBold)
    {
        string? path = wantBold && boldPath is not null ? boldPath : regularPath;
        if (path is null) return fallback;
        var cache = wantBold && boldPath is not null ? bold : regular;
        int px = Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        if (cache.TryGetValue(px, out var face)) return face;
        if (cache.Count >= MaxCachedSizes) return Nearest(cache, px);
        var key = (path, px);
        Raster raster;
        if (prepared.Remove(key, out var pending)) raster = pending.Result;
        else raster = Rasterize(FileBytes(path), px);
        face = Upload(raster, px);
        cache[px] = face;
        return face;
    }

    // ------------------------------------------------------------------ rasterising off the main thread

    /// <summary>The glyphs of one face at one size and the atlas they were packed into, not yet on the card.</summary>
    readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Atlas = atlas;
        public readonly int Count = count;
    }

    const int GlyphPadding = 4;
    readonly Dictionary<(string path, int px), Task<Raster>> prepared = new();
    readonly Dictionary<string, byte[]?> files = new(StringComparer.Ordinal);
    static readonly object fileLock = new();

    /// <summary>
    /// Starts rasterising the given sizes on other threads (the window is still opening then), so the first
    /// frame only puts finished atlases on the card.
    /// </summary>
    /// <summary>The sizes made so far ("px" or "px bold", comma separated), to prepare first next time.</summary>
    public string SizesUsed
    {
        get
        {
            var parts = new List<string>();
            foreach (var px in regular.Keys) parts.Add(px.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var px in bold.Keys) parts.Add(px.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bold");
            return string.Join(",", parts);
        }
    }

    /// <summary>Reads <see cref="SizesUsed"/> back; anything unreadable is skipped.</summary>
    public static List<(int px, bool bold)> ParseSizes(string? text)
    {
        var list = new List<(int, bool)>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            bool isBold = part.EndsWith(" bold", StringComparison.Ordinal);
            var number = isBold ? part[..^5] : part;
            if (int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int px)
                && px >= MinSize && px <= MaxSize && list.Count < MaxCachedSizes * 2)
                list.Add((px, isBold));
        }
        return list;
    }

    public void Prepare(IEnumerable<(int px, bool bold)> sizes)
    {
        foreach (var (size, wantBold) in sizes)
        {
            string? path = wantBold && boldPath is not null ? boldPath : regularPath;
            if (path is null) continue;
            int px = Math.Clamp(size, MinSize, MaxSize);
            if (prepared.ContainsKey((path, px))) continue;
            prepared[(path, px)] = Task.Run(() => Rasterize(FileBytes(path), px));
        }
    }

    byte[]? FileBytes(string path)
    {
        lock (fileLock)
        {
            if (files.TryGetValue(path, out var bytes)) return bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { bytes = null; }
            // Once start-up is over a face file is read for the one size that needs it, not kept.
            if (keepFiles || bytes is null) files[path] = bytes;
            return bytes;
        }
    }

    bool keepFiles = true;

    /// <summary>
    /// Start-up is over: sizes rasterised ahead that the first scene never drew are freed (a later scene that asks
    /// for one rasterises it then), and the face files read for them are let go.
    /// </summary>
    public void Settle()
    {
        foreach (var task in prepared.Values) Free(task.Result);
        prepared.Clear();
        lock (fileLock)
        {
            keepFiles = false;
            foreach (var path in files.Where(f => f.Value is not null).Select(f => f.Key).ToList()) files.Remove(path);
        }
    }

    static void Free(in Raster r)
    {
        if (r.Glyphs == null) return;
        Raylib.UnloadImage(r.Atlas);
        Raylib.UnloadFontData(r.Glyphs, r.Count);
        Raylib.MemFree(r.Recs);
    }

    /// <summary>Glyph bitmaps packed into one atlas image (processor work only: safe on any thread).</summary>
    static Raster Rasterize(byte[]? file, int px)
    {
        if (file is null || file.Length == 0) return default;
        int[] codepoints = Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, px, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = codepoints.Length;
        Span<(int w, int h)> sizes = count <= 512 ? stackalloc (int, int)[count] : new (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        Span<(int x, int y)> at = count <= 512 ? stackalloc (int, int)[count] : new (int, int)[count];
        var (width, height) = Silkfang.Engine.GlyphAtlas.Pack(sizes, GlyphPadding, at);
        // One byte a pixel, the glyph's coverage; put on the card as the alpha of white text (see Upload).
        var atlas = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale, Data = Raylib.MemAlloc((uint)(width * height)) };
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        byte* dst = (byte*)atlas.Data;
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(at[i].x, at[i].y, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            if (src != null && glyphs[i].Image.Format == PixelFormat.UncompressedGrayscale)
                for (int row = 0; row < h; row++)
                    Buffer.MemoryCopy(src + row * w, dst + (at[i].y + row) * width + at[i].x, w, w);
            // The bitmaps live on in the atlas; the text is drawn from the atlas alone.
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Raster(glyphs, recs, atlas, count);
    }

    Face Upload(Raster raster, int px)
    {
        if (raster.Glyphs == null || raster.Atlas.Data == null) return fallback;
        var atlas = raster.Atlas;
        // The card keeps one byte a pixel where the renderer can read it as the alpha of white; elsewhere (no
        // texture swizzle before GL 3.3) the atlas goes up as white with the coverage in alpha, two bytes a pixel.
        bool alphaOnly = CoverageTexture.Available;
        if (!alphaOnly) atlas = CoverageTexture.WhiteWithAlpha(atlas);
        var font = new Font
        {
            BaseSize = px,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        AtlasBytes += (long)atlas.Width * atlas.Height * (alphaOnly ? 1 : 2);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0) { Raylib.UnloadFont(font); return fallback; }
        if (alphaOnly) CoverageTexture.ReadAsAlpha(font.Texture.Id);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return MakeFace(font, owned: true);
    }

    static Face Nearest(Dictionary<int, Face> cache, int px)
    {
        Face? best = null;
        int bestGap = int.MaxValue;
        foreach (var (k, v) in cache)
        {
            int gap = Math.Abs(k - px);
            if (gap < bestGap) { bestGap = gap; best = v; }
        }
        return best!;
    }

    static float Spacing(float size) => MathF.Max(0f, size / 20f);

    int GlyphIndex(Face face, char c)
    {
        int i = c < 256 ? face.IndexOf[c] : -1;
        if (i < 0) i = face.IndexOf['?'];
        return i < 0 ? 0 : i;
    }

    float Advance(Face face, int gi, float scale)
    {
        var g = face.Font.Glyphs[gi];
        return g.AdvanceX != 0 ? g.AdvanceX * scale : face.Font.Recs[gi].Width * scale;
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var face = Get(size, bold);
        float scale = face.Scale(size), spacing = Spacing(size), w = 0, line = 0;
        foreach (char c in text)
        {
            if (c == '\n') { w = MathF.Max(w, line); line = 0; continue; }
            line += Advance(face, GlyphIndex(face, c), scale) + spacing;
        }
        return MathF.Max(w, line) - (text.Length > 0 ? spacing : 0);
    }

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Draws one line (no wrapping) with its top-left at <paramref name="pos"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 pos, float size, Color color, bool bold = false)
    {
        var face = Get(size, bold);
        float scale = face.Scale(size), spacing = Spacing(size);
        float x = MathF.Round(pos.X), y = MathF.Round(pos.Y);
        Recorder?.Text(face.Font, text, new Vector2(x, y), size, spacing, color);
        foreach (char c in text)
        {
            int gi = GlyphIndex(face, c);
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(face.Font, face.Font.Glyphs[gi].Value, new Vector2(x, y), size, color);
            x += Advance(face, gi, scale) + spacing;
        }
    }

    /// <summary>
    /// Lays out text inside a box: word-wrapped when asked, aligned (0 left/top, 0.5 centre, 1 right/bottom) and
    /// clipped to the box by the caller's scissor. Returns the height used.
    /// </summary>
    public float DrawBlock(string text, float x, float y, float width, float height, float size, Color color,
        float alignX, float alignY, bool wrap, bool bold = false)
    {
        float lh = LineHeight(size);
        int lines = CountLines(text, width, size, wrap, bold);
        float total = lines * lh;
        float top = y + (height - total) * alignY + (lh - size) * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = NextBreak(text, start, width, size, wrap, bold, out int next);
            var line = text.AsSpan(start, end - start);
            float w = MeasureWidth(line, size, bold);
            DrawLine(line, new Vector2(x + (width - w) * alignX, top), size, color, bold);
            top += lh;
            if (next > text.Length) break;
            start = next;
        }
        return total;
    }

    public int CountLines(string text, float width, float size, bool wrap, bool bold = false)
    {
        int n = 0, start = 0;
        while (start <= text.Length)
        {
            NextBreak(text, start, width, size, wrap, bold, out int next);
            n++;
            if (next > text.Length) break;
            start = next;
        }
        return n;
    }

    /// <summary>End of the line starting at <paramref name="start"/>; <paramref name="next"/> is where the next one starts (past the end when none).</summary>
    int NextBreak(string text, int start, float width, float size, bool wrap, bool bold, out int next)
    {
        int nl = text.IndexOf('\n', start);
        int hardEnd = nl < 0 ? text.Length : nl;
        if (!wrap || width <= 0 || MeasureWidth(text.AsSpan(start, hardEnd - start), size, bold) <= width)
        {
            next = nl < 0 ? text.Length + 1 : nl + 1;
            return hardEnd;
        }
        var face = Get(size, bold);
        float scale = face.Scale(size), spacing = Spacing(size), w = 0;
        int lastSpace = -1, i = start;
        for (; i < hardEnd; i++)
        {
            char c = text[i];
            if (c == ' ') lastSpace = i;
            w += Advance(face, GlyphIndex(face, c), scale) + spacing;
            if (w - spacing > width && i > start) break;
        }
        if (lastSpace > start) { next = lastSpace + 1; return lastSpace; }
        next = i;
        return i;
    }

    public void Dispose()
    {
        // Atlases still being made are finished and freed, never left to a thread after the window is gone.
        foreach (var task in prepared.Values) Free(task.Result);
        prepared.Clear();
        foreach (var f in regular.Values) if (f.Owned) { Raylib.UnloadFont(f.Font); f.Owned = false; }
        foreach (var f in bold.Values) if (f.Owned) { Raylib.UnloadFont(f.Font); f.Owned = false; }
        regular.Clear();
        bold.Clear();
    }
}

/// <summary>
/// A one-byte-a-pixel atlas read by the renderer as white with that byte as alpha, through the card's texture
/// swizzle (GL 3.3 and later), so text atlases take half the memory of white-and-alpha pairs.
/// </summary>
static unsafe class CoverageTexture
{
    const uint Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, uint, int*, void> texParameteriv = Find();

    /// <summary>Whether the window's GL can swizzle (asked once the window is open).</summary>
    public static bool Available => texParameteriv != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    static delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, uint, int*, void> Find()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var gl)) return null;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var f)) return null;
        return (delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, uint, int*, void>)f;
    }

    /// <summary>Makes an uploaded one-channel texture read as (1, 1, 1, red).</summary>
    public static void ReadAsAlpha(uint textureId)
    {
        int* mask = stackalloc int[4] { (int)One, (int)One, (int)One, (int)Red };
        Rlgl.EnableTexture(textureId);
        texParameteriv(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    /// <summary>The same atlas as white with the coverage in alpha (two bytes a pixel); the one-byte image is freed.</summary>
    public static Image WhiteWithAlpha(Image coverage)
    {
        int n = coverage.Width * coverage.Height;
        var pairs = (byte*)Raylib.MemAlloc((uint)(n * 2));
        var src = (byte*)coverage.Data;
        for (int i = 0; i < n; i++)
        {
            pairs[2 * i] = 255;
            pairs[2 * i + 1] = src[i];
        }
        Raylib.UnloadImage(coverage);
        return new Image { Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = pairs };
    }
}
