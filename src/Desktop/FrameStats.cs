using System.Diagnostics;
using System.Globalization;

namespace Silkfang.Desktop;

/// <summary>
/// Per-frame timings kept in arrays that grow by doubling up to a limit (so a frame allocates nothing but at the
/// rare doubling, which falls outside the frame's own measure); medians on exit.
/// </summary>
public sealed class FrameStats
{
    const int FirstCapacity = 512;
    readonly int limit;
    double[] step, paint, present, frame, alloc;
    int count;

    /// <param name="capacity">Frames kept at most; later frames overwrite the last one.</param>
    public FrameStats(int capacity = 1 << 16)
    {
        limit = Math.Max(1, capacity);
        int first = Math.Min(limit, FirstCapacity);
        step = new double[first];
        paint = new double[first];
        present = new double[first];
        frame = new double[first];
        alloc = new double[first];
    }

    public int Count => count;

    /// <summary>Median whole-frame time of the frames from <paramref name="first"/> to <paramref name="end"/> (exclusive).</summary>
    public double MedianFrame(int first, int end) =>
        Median(frame.AsSpan(Math.Clamp(first, 0, count), Math.Clamp(end, 0, count) - Math.Clamp(first, 0, count)), 0);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Add(long stepTicks, long paintTicks, long presentTicks, long frameTicks, long allocatedBytes = 0)
    {
        if (count == step.Length && count < limit) Grow();
        int i = count < step.Length ? count++ : (count - 1);
        alloc[i] = allocatedBytes;
        step[i] = Ms(stepTicks);
        paint[i] = Ms(paintTicks);
        present[i] = Ms(presentTicks);
        frame[i] = Ms(frameTicks);
    }

    void Grow()
    {
        int n = Math.Min(limit, step.Length * 2);
        Array.Resize(ref step, n);
        Array.Resize(ref paint, n);
        Array.Resize(ref present, n);
        Array.Resize(ref frame, n);
        Array.Resize(ref alloc, n);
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
