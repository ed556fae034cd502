namespace Silkfang.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = LaunchParser.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null) return parsed.ExitCode;
        return GameHost.Run(parsed.Options);
    }
}
