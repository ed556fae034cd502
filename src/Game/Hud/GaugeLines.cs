using System.Globalization;

namespace Silkfang.Game.Hud;

/// <summary>
/// The texts of one gauge ("HP 42 / 100"), kept by value for the current maximum: a fight moves the value up and down
/// over numbers the HUD has shown before, so a line is built once per number, not at every hit. Values outside
/// 0..maximum, and maximums past <see cref="Kept"/>, are built each time.
/// </summary>
public sealed class GaugeLines(string label, string between)
{
    /// <summary>The largest maximum whose lines are kept.</summary>
    public const int Kept = 4096;

    string[]? lines;
    int forMax = -1;

    public string Of(int value, int max)
    {
        if (max != forMax)
        {
            forMax = max;
            lines = max is >= 0 and <= Kept ? new string[max + 1] : null;
        }
        if (lines is not null && value >= 0 && value <= max) return lines[value] ??= Line(value, max);
        return Line(value, max);
    }

    string Line(int value, int max) => string.Create(CultureInfo.InvariantCulture, $"{label}{value}{between}{max}");
}
