/*
 * Holds an immutable colour whose operations return new values. Blending and multiplication work
 * on each channel, alpha included, and do not limit the result; only ToBytes, through B, forces
 * channels into the byte range. FromBytes goes the other way, dividing by 255.
 */
using System.Globalization;

namespace Silkfang.Engine;

/// <summary>An RGBA colour with float channels in [0, 1] (values outside are kept; painters clamp).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Must stay below Gray: static fields initialise in textual order, so placed above it this
    /// would copy all zeros.
    /// </summary>
    public static readonly Color Grey = Gray;

    /// <summary>Linear blend with t clamped to [0, 1]; t = 1 gives exactly <paramref name="b"/>.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        if (t >= 1f) return b;
        if (t <= 0f) return a;
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent; chain WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>8-bit channels for painters.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (B(r), B(g), B(b), B(a));
    /// <summary>
    /// NaN and both infinities become 0, while a finite 2 clamps to 255. Halves round to even, so
    /// 0.5 gives 127.5 and then 128.
    /// </summary>
    static byte B(float v) => (byte)MathF.Round(MathX.Clamp01(float.IsFinite(v) ? v : 0f) * 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
