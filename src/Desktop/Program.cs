using Silkfang.Engine;

namespace Silkfang.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Headless placeholder until the window host lands: step an empty world and exit.
        var world = new World();
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Console.WriteLine($"Silkfang: stepped {world.Time.FrameCount} frames");
        return 0;
    }
}
