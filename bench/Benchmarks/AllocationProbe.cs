using System.Diagnostics.Tracing;

namespace Silkfang.Benchmarks;

/// <summary>
/// Where a long run's frames still allocate: bytes a frame over several runs of many frames after a warm-up, and
/// the runtime's allocation samples (one about every 100 KB) by type, the busiest first. Not a benchmark: run
/// <c>dotnet run -c Release --project bench/Benchmarks -- --probe fight|shipped [frames] [runs]</c>.
/// </summary>
static class AllocationProbe
{
    public static void Run(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "fight";
        int frames = args.Length > 2 ? int.Parse(args[2]) : 60_000;
        int runs = args.Length > 3 ? int.Parse(args[3]) : 3;
        Action step;
        switch (what)
        {
            case "fight":
                var fight = new ShippedFight();
                fight.Steps(ShippedFight.Round * 2);
                int logged = fight.world.Log.Lines.Count;
                Console.WriteLine(fight.WatchRound());
                // What the fight writes to the log in a round (a line is a string built each time).
                foreach (var line in fight.world.Log.Lines.Skip(logged).GroupBy(l => l).OrderByDescending(g => g.Count()).Take(10))
                    Console.WriteLine($"  logged {line.Count()}x: {line.Key}");
                step = fight.Step;
                break;
            case "shipped":
                var (world, _) = ShippedScenes.DuskPackOnTheHero();
                ShippedScenes.Step(world, 3000);
                step = () => world.Step(ShippedScenes.Frame);
                break;
            default:
                Console.WriteLine("--probe fight|shipped [frames] [runs]");
                return;
        }
        using var samples = new AllocationSamples();
        for (int r = 0; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"run {r + 1}: {bytes} B over {frames} frames, {(double)bytes / frames:F2} B a frame");
        }
        samples.Report(Console.Out);
    }

    sealed class AllocationSamples : EventListener
    {
        readonly Dictionary<string, (int count, long bytes)> byType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events at verbose level carry the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            int amount = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            long bytes = amount >= 0 ? Convert.ToInt64(e.Payload[amount]) : 0;
            lock (byType)
            {
                byType.TryGetValue(type, out var t);
                byType[type] = (t.count + 1, t.bytes + bytes);
            }
        }

        public void Report(TextWriter o)
        {
            lock (byType)
            {
                o.WriteLine("allocation samples by type (this listener's own event records included):");
                foreach (var (type, (count, _)) in byType.OrderByDescending(kv => kv.Value.count).Take(40))
                    o.WriteLine($"{count,6}  {type}");
            }
        }
    }
}
