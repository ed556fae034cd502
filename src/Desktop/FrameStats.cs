using System.Diagnostics;
using System.Globalization;

namespace Silkfang.Desktop;

/// <summary>Per-frame timings kept in preallocated arrays (no allocation while playing); medians on exit.</summary>
public sealed class FrameStats
{
    readonly double[] step, paint, present, frame, alloc;
    int count;

    public FrameStats(int capacity = 1 << 16)
    {
        step = new double[capacity];
        paint = new double[capacity];
        present = new double[capacity];
        frame = new double[capacity];
        alloc = new double[capacity];
    }

    public int Count => count;

    /// <summary>Median whole-frame time of the frames from <paramref name="first"/> to <paramref name="end"/> (exclusive).</summary>
    public double MedianFrame(int first, int end) =>
        Median(frame.AsSpan(Math.Clamp(first, 0, count), Math.Clamp(end, 0, count) - Math.Clamp(first, 0, count)), 0);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Add(long stepTicks, long paintTicks, long presentTicks, long frameTicks, long allocatedBytes = 0)
    {
        int i = count < step.Length ? count++ : (count - 1);
        alloc[i] = allocatedBytes;
        step[i] = Ms(stepTicks);
        paint[i] = Ms(paintTicks);
        present[i] = Ms(presentTicks);
        frame[i] = Ms(frameTicks);
    }

    /// <summary>Median of a series, skipping the first frames (shader compile, font rasterising, JIT).</summary>
    public static double Median(ReadOnlySpan<double> values, int skip)
    {
        if (values.Length <= skip) skip = 0;
        if (values.Length == 0) return 0;
        var copy = values[skip..].ToArray();
        Array.Sort(copy);
        int n = copy.Length;
        return n % 2 == 1 ? copy[n / 2] : (copy[n / 2 - 1] + copy[n / 2]) * 0.5;
    }

    public string Summary(string label, int skip = 10)
    {
        double f = Median(frame.AsSpan(0, count), skip);
        return string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, median frame {2:0.000} ms ({3:0.0} fps): world.Step {4:0.000} ms, paint {5:0.000} ms, present {6:0.000} ms, allocated {7:0} bytes",
            label, count, f, f > 0 ? 1000.0 / f : 0, Median(step.AsSpan(0, count), skip),
            Median(paint.AsSpan(0, count), skip), Median(present.AsSpan(0, count), skip), Median(alloc.AsSpan(0, count), skip));
    }
}
