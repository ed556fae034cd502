/*
 * Times argument parsing, then returns the parser's exit code if it gave no options, else the game
 * host's result.
 */
namespace Silkfang.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Begin();
        var parsed = LaunchParser.Parse(args, Console.Out, Console.Error);
        StartupClock.Mark("arguments read");
        if (parsed.Options is null) return parsed.ExitCode;
        return GameHost.Run(parsed.Options);
    }
}
