namespace Silkfang.Desktop.Tests;

/// <summary>
/// Small parts are drawn with fewer sides round, and they must still look round at the size they are seen: each
/// shape of the shapes arena covers the pixels of its true outline, to within a pixel all round. A form too coarse
/// for its size (an eight-sided ball 60 pixels across), a form left out or a cylinder judged by its length
/// instead of its width shows up as a shape too small or too large. A small ball drawn on a square facing the
/// eye must meet what it touches where its surface does, not where the square lies.
/// </summary>
public sealed class RoundFormsWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-forms-" + Guid.NewGuid().ToString("N"));

    public RoundFormsWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Focal length in pixels of the arena's 60° camera on a 720-pixel-high window.
    static readonly double Focal = 360 / Math.Tan(Math.PI / 6);

    /// <summary>
    /// A sphere seen off the view's axis projects to an ellipse: its semi-axes in pixels for a sphere of radius
    /// <paramref name="r"/> centred at (x, y, z) from the camera.
    /// </summary>
    static (double major, double minor) Ellipse(double x, double y, double z, double r)
    {
        double d = Math.Sqrt(x * x + y * y + z * z), sinA = r / d, cosT = z / d;
        double k = cosT * cosT - sinA * sinA;
        return (Focal * sinA * Math.Sqrt(1 - sinA * sinA) / k, Focal * sinA / Math.Sqrt(k));
    }

    [WindowFact]
    public void Round_parts_cover_their_outline_at_every_size()
    {
        var shot = Path.Combine(dir, "shapes.png");
        var r = GameProcess.Run(["--scene", "ArenaShapes", "--frames", "5", "--windowed", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], window: true);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        (string what, int rgb, double x, double y, double z, double radius)[] shapes =
        {
            ("sphere 7 px", 0xFF0000, -4, 3, 20, 0.449 / 2),
            ("sphere 12 px", 0x00FF00, -2, 3, 20, 0.77 / 2),
            ("sphere 20 px", 0x0000FF, 0.5, 3, 20, 1.283 / 2),
            ("sphere 35 px", 0xFFFF00, 3.5, 3, 20, 2.245 / 2),
            ("sphere 60 px", 0xFF00FF, -3, -3, 20, 3.849 / 2),
            // End-on, a cylinder shows its near cap (18 units away) round the far one.
            ("rod end-on", 0x00FFFF, 0, 0, 18, 0.77 / 2),
        };
        var wrong = new List<string>();
        foreach (var (what, rgb, x, y, z, radius) in shapes)
        {
            var (major, minor) = Ellipse(x, y, z, radius);
            int cx = (int)Math.Round(640 + Focal * x / z), cy = (int)Math.Round(360 - Focal * y / z);
            int reach = (int)Math.Ceiling(major) + 4, count = 0;
            for (int py = cy - reach; py <= cy + reach; py++)
                for (int px = cx - reach; px <= cx + reach; px++)
                    if (Near(png[px, py], rgb)) count++;
            // Every side's middle lies within half a pixel inside the true outline; pixel centres add a little either way.
            double least = Math.PI * (major - 0.6) * (minor - 0.6), most = Math.PI * (major + 0.5) * (minor + 0.5);
            if (count < least || count > most) wrong.Add($"{what}: {count} pixels, expected {least:F0}-{most:F0}");
        }
        // A speck a few pixels across is still drawn.
        int specks = 0;
        for (int py = 449; py <= 458; py++)
            for (int px = 728; px <= 738; px++)
                if (Near(png[px, py], 0xFFFFFF)) specks++;
        if (specks < 4) wrong.Add($"sphere 3 px: {specks} pixels");
        // A ball half sunk in a crate's face shows its cap and hides its rim: each pixel has the ball's own depth.
        // An egg is as long and as flat as it is made, whole.
        (int x, int y, int rgb, string what)[] sunk =
        {
            (848, 360, 0x80FF80, "the sunk ball's cap, in front of the crate"),
            (848, 351, 0xFF8000, "the crate over the sunk ball's rim above"),
            (848, 369, 0xFF8000, "the crate over the sunk ball's rim below"),
            // An egg 1 wide and 0.4 high, 20 away: 15.6 by 6.2 pixels in half-width; near both ends of each axis.
            (437 - 13, 360, 0x8080FF, "the egg's left end"),
            (437 + 13, 360, 0x8080FF, "the egg's right end"),
            (437, 360 - 5, 0x8080FF, "the egg's top"),
            (437, 360 + 5, 0x8080FF, "the egg's bottom"),
            (437 - 19, 360, 0x000000, "beyond the egg's left end"),
            (437, 360 - 9, 0x000000, "above the egg"),
        };
        foreach (var (x, y, rgb, what) in sunk)
            if (!Near(png[x, y], rgb)) wrong.Add($"{what}: pixel ({x}, {y}) is {png[x, y]:X6}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    static bool Near(int a, int b)
    {
        for (int shift = 0; shift <= 16; shift += 8)
            if (Math.Abs((a >> shift & 0xFF) - (b >> shift & 0xFF)) > 40) return false;
        return true;
    }
}
