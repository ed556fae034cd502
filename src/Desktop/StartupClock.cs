using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Silkfang.Desktop;

/// <summary>
/// When each step of start-up was reached, in milliseconds after the process started (the runtime's own start
/// included), so `--perf` can say what the first frame waited for. Marks may come from the display check's thread.
/// </summary>
static class StartupClock
{
    static readonly long mainTicks = Stopwatch.GetTimestamp();
    static double mainMs = -1;
    static readonly List<(string step, long ticks)> marks = new(16);

    /// <summary>Reached Main: the only time the process's start is read (the rest are differences from here).</summary>
    public static void Begin()
    {
        try { mainMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - FrameStats.Ms(Stopwatch.GetTimestamp() - mainTicks); }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { mainMs = -1; }
    }

    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (marks) marks.Add((step, now));
    }

    /// <summary>Milliseconds after the process started, or after Main where the start cannot be read.</summary>
    public static double Since(long ticks) => Math.Max(mainMs, 0) + FrameStats.Ms(ticks - mainTicks);

    public static string Describe()
    {
        var text = new StringBuilder("Start-up, ms after process start: ");
        text.Append(mainMs < 0 ? "main (start unknown)" : string.Format(CultureInfo.InvariantCulture, "main {0:0}", mainMs));
        lock (marks)
            foreach (var (step, ticks) in marks)
                text.Append(CultureInfo.InvariantCulture, $", {step} {Since(ticks):0}");
        return text.ToString();
    }
}
