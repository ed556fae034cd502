namespace Silkfang.Engine;

/// <summary>
/// How much room a text takes where no font is loaded (headless worlds, layout checks): advance widths of a wide
/// sans face, so a text that fits here fits the desktop's fonts too. Lines break as the desktop painter breaks
/// them: at spaces, where the next word would pass the width.
/// </summary>
public static class TextMetrics
{
    // Advances of printable ASCII (from the space) in 1/2048 of the size: a generous sans face.
    static readonly short[] Advance =
    [
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    ];

    /// <summary>Bold faces run this much wider.</summary>
    public const float BoldFactor = 1.1f;
    /// <summary>Line height as a share of the size, as the painter sets lines.</summary>
    public const float LineFactor = 1.2f;

    static float Spacing(float size) => MathF.Max(0f, size / 20f);

    static float Glyph(char c, float size, bool bold)
    {
        int adv = c >= 32 && c < 127 ? Advance[c - 32] : 1300;
        return adv * size / 2048f * (bold ? BoldFactor : 1f);
    }

    /// <summary>Width of one line at a pixel size.</summary>
    public static float Width(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        float w = 0, line = 0, spacing = Spacing(size);
        int n = 0;
        foreach (char c in text)
        {
            if (c == '\n') { w = MathF.Max(w, line - (n > 0 ? spacing : 0)); line = 0; n = 0; continue; }
            line += Glyph(c, size, bold) + spacing;
            n++;
        }
        return MathF.Max(w, line - (n > 0 ? spacing : 0));
    }

    public static float LineHeight(float size) => size * LineFactor;

    /// <summary>The lines a text is set in: hard breaks, and with <paramref name="wrap"/> soft ones where words pass the width.</summary>
    public static List<string> Lines(string text, float width, float size, bool wrap, bool bold = false)
    {
        var lines = new List<string>();
        foreach (var hard in (text ?? "").Split('\n'))
        {
            if (!wrap || width <= 0 || Width(hard, size, bold) <= width) { lines.Add(hard); continue; }
            int start = 0;
            while (start < hard.Length)
            {
                int end = start, lastSpace = -1;
                while (end < hard.Length)
                {
                    if (hard[end] == ' ') lastSpace = end;
                    if (Width(hard.AsSpan(start, end - start + 1), size, bold) > width && end > start) break;
                    end++;
                }
                if (end >= hard.Length) { lines.Add(hard[start..]); break; }
                int cut = lastSpace > start ? lastSpace : end;
                lines.Add(hard[start..cut]);
                start = lastSpace > start ? lastSpace + 1 : end;
            }
        }
        return lines;
    }

    /// <summary>
    /// The rectangle a text's letters cover inside <paramref name="box"/>, placed by its alignment (0 left or top,
    /// 0.5 centre, 1 right or bottom), as the painter places them: a text too big for its box spills out of it.
    /// </summary>
    public static Rect Ink(string text, Rect box, float size, TextAnchor align, bool wrap, bool bold = false)
    {
        var lines = Lines(text, box.width, size, wrap, bold);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, size, bold));
        float lh = LineHeight(size), block = lines.Count * lh;
        var (ax, ay) = Align(align);
        // The letters of a line fill its size; the leading shares the rest above and below.
        float top = box.y + (box.height - block) * ay + (lh - size) * 0.5f;
        return new Rect(box.x + (box.width - w) * ax, top, w, block - (lh - size));
    }

    public static (float x, float y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };
}
