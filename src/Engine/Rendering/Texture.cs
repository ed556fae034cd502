namespace Silkfang.Engine;

/// <summary>
/// An image handle: a name, a size and either a flat colour or generated pixels. Shared by reference
/// between copies of a template; the painter uploads it once, keyed by the handle.
/// </summary>
public class Texture : ISharedReference
{
    Color[]? pixels;
    readonly Func<int, int, Color>? generator;

    public Texture(string name, int width, int height, Color color)
    {
        Name = name ?? "";
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Color = color;
    }

    Texture(string name, int width, int height, Func<int, int, Color> generator) : this(name, width, height, Color.White)
    {
        this.generator = generator;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The flat colour (white for generated images, which are tinted by it).</summary>
    public Color Color { get; }
    public bool IsGenerated => generator is not null;
    /// <summary>Bumped when pixels change, so a painter knows to upload again.</summary>
    public int Version { get; private set; }

    public static Texture Solid(string name, Color color, int width = 4, int height = 4) => new(name, width, height, color);

    /// <summary>An image whose pixel (x, y) (top left origin) comes from <paramref name="pixel"/>, evaluated on first read.</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel) =>
        new(name, width, height, pixel ?? throw new ArgumentNullException(nameof(pixel)));

    /// <summary>A round icon: a filled disc of <paramref name="color"/> with a darker rim, transparent outside.</summary>
    public static Texture Disc(string name, Color color, int size = 32) => Generate(name, size, size, (x, y) =>
    {
        float c = (size - 1) * 0.5f, dx = x - c, dy = y - c;
        float d = MathF.Sqrt(dx * dx + dy * dy) / (size * 0.5f);
        if (d > 1f) return Color.Clear;
        return d > 0.8f ? new Color(color.r * 0.5f, color.g * 0.5f, color.b * 0.5f, color.a) : color;
    });

    /// <summary>
    /// A panel: <paramref name="fill"/> inside an edge of <paramref name="edge"/> pixels of
    /// <paramref name="border"/>, with a faint inner line two pixels within it.
    /// </summary>
    public static Texture Frame(string name, Color fill, Color border, int width, int height, int edge = 2)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height), e = Math.Max(0, edge);
        var inner = Color.Lerp(fill, border, 0.5f).WithAlpha(MathF.Max(fill.a, border.a * 0.6f));
        return Generate(name, w, h, (x, y) =>
        {
            int d = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
            if (d < e) return border;
            if (e > 0 && d == e + 2) return inner;
            return fill;
        });
    }

    /// <summary>Row-major pixels, top row first.</summary>
    public Color[] GetPixels()
    {
        if (pixels is not null) return pixels;
        var p = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                p[y * Width + x] = generator is null ? Color : generator(x, y);
        return pixels = p;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        GetPixels()[y * Width + x] = c;
        Version++;
    }

    public override string ToString() => $"Texture {Name} {Width}x{Height}";
}

/// <summary>A texture a camera draws into (the minimap).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height) : base(name, width, height, Color.Black) { }
}

/// <summary>A picture for the retained UI: a texture (or a part of one, in pixels).</summary>
public sealed class Sprite : ISharedReference
{
    public Sprite(Texture texture, Rect? region = null, string? name = null)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        rect = region ?? new Rect(0, 0, texture.Width, texture.Height);
        this.name = name ?? texture.Name;
    }

    public readonly Texture texture;
    public readonly Rect rect;
    public readonly string name;

    public static Sprite Solid(string name, Color color) => new(Texture.Solid(name, color), null, name);
    public static implicit operator Sprite?(Texture? t) => t is null ? null : new Sprite(t);
    public override string ToString() => $"Sprite {name}";
}
