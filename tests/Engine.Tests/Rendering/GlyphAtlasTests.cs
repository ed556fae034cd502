namespace Silkfang.Engine.Tests;

public class GlyphAtlasTests
{
    const int Padding = 4;

    /// <summary>Glyph bitmaps shaped like a face's at one pixel size: narrow to wide, short accents to tall capitals.</summary>
    static (int w, int h)[] FaceLike(int px, int count)
    {
        var rng = new Random(px * 7919 + count);
        var sizes = new (int w, int h)[count];
        for (int i = 0; i < count; i++) sizes[i] = (rng.Next(px / 6, px), rng.Next(px / 5, px * 6 / 5 + 1));
        return sizes;
    }

    public static TheoryData<string, (int w, int h)[]> Sets => new()
    {
        { "small text, a whole face", FaceLike(15, 191) },
        { "a title face", FaceLike(48, 191) },
        { "the largest text", FaceLike(160, 191) },
        { "blank glyphs among the others", [(0, 15), (8, 0), (0, 0), (9, 14), (0, 15), (12, 16)] },
        { "one glyph", [(30, 40)] },
        { "no glyphs", [] },
        { "a glyph wider than any atlas tried", [(5000, 20), (10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryGlyphGetsItsOwnPaddedCellInsideTheAtlas(string what, (int w, int h)[] sizes)
    {
        var at = new (int x, int y)[sizes.Length];
        var (width, height) = GlyphAtlas.Pack(sizes, Padding, at);

        Assert.True(width > 0 && height > 0, what);
        Assert.Equal(0, height % GlyphAtlas.HeightStep);
        var cells = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            // What the text painter reads for a glyph: its bitmap and the padding around it.
            var cell = (at[i].x - Padding, at[i].y - Padding, at[i].x + sizes[i].w + Padding, at[i].y + sizes[i].h + Padding);
            Assert.True(cell.Item1 >= 0 && cell.Item2 >= 0 && cell.Item3 <= width && cell.Item4 <= height,
                $"{what}: glyph {i} {sizes[i]} at {at[i]} reaches out of the {width}x{height} atlas");
            cells.Add(cell);
        }
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                bool apart = a.x1 <= b.x0 || b.x1 <= a.x0 || a.y1 <= b.y0 || b.y1 <= a.y0;
                Assert.True(apart, $"{what}: glyphs {i} {sizes[i]} and {j} {sizes[j]} share texels at {at[i]} and {at[j]}");
            }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(28)]
    [InlineData(48)]
    [InlineData(160)]
    public void AWholeFaceLeavesLittleOfTheAtlasEmpty(int px)
    {
        var sizes = FaceLike(px, 191);
        var (width, height) = GlyphAtlas.Pack(sizes, Padding, new (int, int)[sizes.Length]);
        long cells = sizes.Sum(s => (long)(s.w + 2 * Padding) * (s.h + 2 * Padding));
        // Shelves of like heights fill most of the picture; a power-of-two square would often be twice the room.
        Assert.True((long)width * height <= cells * 13 / 10, $"{width}x{height} for {cells} texels of cells at {px} px");
    }

    [Fact]
    public void BadRequestsAreRefused()
    {
        Assert.Throws<ArgumentException>(() => GlyphAtlas.Pack([(5, 5), (6, 6)], Padding, new (int, int)[1]));
        Assert.Throws<ArgumentException>(() => GlyphAtlas.Pack([(5, -1)], Padding, new (int, int)[1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphAtlas.Pack([(5, 5)], -1, new (int, int)[1]));
    }
}
