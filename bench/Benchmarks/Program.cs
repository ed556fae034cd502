using BenchmarkDotNet.Running;

namespace Silkfang.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Benchmarks -- --probe fight [frames] [runs]
    // dotnet run -c Release --project bench/Benchmarks -- --crowd-frames [extra] [frames]
    public static void Main(string[] args)
    {
        if (args is ["--crowd-frames", ..])
        {
            CrowdFrames.Run(args);
            return;
        }
        if (args is ["--probe", ..])
        {
            AllocationProbe.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
