using System.Diagnostics;

namespace Silkfang.Benchmarks;

/// <summary>
/// Every frame of <see cref="CrowdBench"/>'s scene timed alone, where the benchmark gives one mean per
/// iteration: the spread of single frames as a histogram, frames with and without a physics step apart, and the
/// median of each block of 100 frames in turn (a figure that wanders within one run is the machine's, not the
/// game's). Not a benchmark: run
/// <c>dotnet run -c Release --project bench/Benchmarks -- --crowd-frames [extra] [frames]</c>.
/// </summary>
static class CrowdFrames
{
    const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        int extra = args.Length > 1 ? int.Parse(args[1]) : 5000;
        int frames = Math.Max(100, args.Length > 2 ? int.Parse(args[2]) : 3000);
        var world = CrowdBench.Scene(extra);
        for (int i = 0; i < 300; i++) world.Step(Frame);

        var ms = new double[frames];
        var stepped = new bool[frames];
        int collections = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long fixedBefore = world.Time.FixedStepCount;
            clock.Restart();
            world.Step(Frame);
            ms[i] = clock.Elapsed.TotalMilliseconds;
            stepped[i] = world.Time.FixedStepCount != fixedBefore;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        collections = GC.CollectionCount(0) - collections;

        var all = Sorted(ms);
        var withStep = Sorted(ms.Where((_, i) => stepped[i]));
        var without = Sorted(ms.Where((_, i) => !stepped[i]));
        Console.WriteLine($"+{extra} monsters, {frames} frames: median {At(all, .5):F3} ms, min {At(all, 0):F3}, p10 {At(all, .1):F3}, p90 {At(all, .9):F3}, p99 {At(all, .99):F3}, max {At(all, 1):F3}");
        Console.WriteLine($"  with a physics step ({withStep.Length}): median {At(withStep, .5):F3} ms; without ({without.Length}): median {At(without, .5):F3} ms");
        Console.WriteLine($"  {bytes / (double)frames:F1} B a frame, {collections} collections");
        Console.WriteLine("  blocks of 100 frames, medians: " + string.Join(" ",
            Enumerable.Range(0, frames / 100).Select(b => At(Sorted(ms.Skip(b * 100).Take(100)), .5).ToString("F2"))));

        const int bins = 30;
        double lo = all[0], hi = At(all, .99), width = Math.Max(1e-6, (hi - lo) / bins);
        var counts = new int[bins];
        foreach (var t in all) counts[Math.Clamp((int)((t - lo) / width), 0, bins - 1)]++;
        for (int b = 0; b < bins; b++)
            Console.WriteLine($"  {lo + b * width,8:F3} ms {new string('#', counts[b] * 120 / frames)}");
    }

    static double[] Sorted(IEnumerable<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a;
    }

    static double At(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[(int)(q * (sorted.Length - 1))];
}
