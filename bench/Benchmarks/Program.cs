using BenchmarkDotNet.Running;

namespace Silkfang.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Benchmarks -- --probe fight [frames] [runs]
    public static void Main(string[] args)
    {
        if (args is ["--probe", ..])
        {
            AllocationProbe.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
