namespace Silkfang.Engine;

/// <summary>
/// Places a font's glyph bitmaps in one atlas image with as little empty space as the shelves allow: each glyph
/// gets a cell of its own size plus <c>padding</c> on every side (so filtering at a glyph's edge reads blank
/// texels, never a neighbour), the tallest glyphs first, row after row. The atlas is as tall as its rows need,
/// not rounded up to a power of two, and its width is the one of a few that gives the smallest picture.
/// </summary>
public static class GlyphAtlas
{
    /// <summary>Widths tried, smallest first; a wider atlas is tried only when it saves room.</summary>
    static readonly int[] Widths = [64, 128, 256, 512, 1024, 2048, 4096];

    /// <summary>Height of the atlas is a multiple of this (the renderer's tiles; a few rows at most).</summary>
    public const int HeightStep = 4;

    /// <summary>
    /// Fills <paramref name="at"/> with each glyph's top-left corner (inside its padding) and returns the atlas size.
    /// A glyph of no width or height still gets its blank cell, so what is drawn for it reads only blank texels.
    /// </summary>
    public static (int width, int height) Pack(ReadOnlySpan<(int w, int h)> sizes, int padding, Span<(int x, int y)> at)
    {
        if (at.Length < sizes.Length) throw new ArgumentException("one place is needed for each glyph", nameof(at));
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        int n = sizes.Length;
        var order = new int[n];
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            if (sizes[i].w < 0 || sizes[i].h < 0) throw new ArgumentException($"glyph {i} has a negative size", nameof(sizes));
            widest = Math.Max(widest, sizes[i].w + 2 * padding);
        }
        var byHeight = sizes.ToArray();
        // Tallest first, then widest: rows of like heights waste least above their shorter glyphs.
        Array.Sort(order, (a, b) => byHeight[b].h != byHeight[a].h ? byHeight[b].h.CompareTo(byHeight[a].h)
            : byHeight[b].w != byHeight[a].w ? byHeight[b].w.CompareTo(byHeight[a].w) : a.CompareTo(b));

        int bestWidth = 0, bestHeight = 0;
        long bestArea = long.MaxValue;
        foreach (int width in Widths)
        {
            if (width < widest) continue;
            int height = Shelve(byHeight, order, padding, width, null);
            long area = (long)width * height;
            if (area < bestArea) { bestArea = area; bestWidth = width; bestHeight = height; }
        }
        if (bestWidth == 0)
        {
            // A glyph wider than every width tried: one column as wide as it.
            bestWidth = widest;
            bestHeight = Shelve(byHeight, order, padding, bestWidth, null);
        }
        Shelve(byHeight, order, padding, bestWidth, at);
        return (bestWidth, bestHeight);
    }

    /// <summary>Lays the glyphs in rows at one width; returns the height used (and the places when asked).</summary>
    static int Shelve((int w, int h)[] sizes, int[] order, int padding, int width, Span<(int x, int y)> at)
    {
        bool place = at.Length > 0;
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int cellW = w + 2 * padding, cellH = h + 2 * padding;
            if (x + cellW > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            if (place) at[i] = (x + padding, y + padding);
            x += cellW;
            rowHeight = Math.Max(rowHeight, cellH);
        }
        int height = Math.Max(y + rowHeight, 1);
        return (height + HeightStep - 1) / HeightStep * HeightStep;
    }
}
