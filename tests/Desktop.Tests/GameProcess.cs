using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Silkfang.Desktop.Tests;

/// <summary>Runs the built game executable as a child process, under Xvfb when the machine has no display.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed);

    static readonly Lazy<string> dll = new(FindDll);

    /// <summary>Size of the virtual display the window tests run on (larger than the default window).</summary>
    public const int DisplayWidth = 1600, DisplayHeight = 900;

    static string FindDll()
    {
        var config = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Silkfang.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("repository root (Silkfang.slnx) not found above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Silkfang.dll");
        if (!File.Exists(path)) throw new FileNotFoundException("the game executable is not built", path);
        return path;
    }

    static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>True when window runs go through xvfb-run (so the display has the known size).</summary>
    public static bool UsesXvfb => OperatingSystem.IsLinux() && OnPath("xvfb-run") is not null;

    /// <summary>How a window can be shown here, or why it cannot (the reason a test is skipped with).</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (OnPath("xvfb-run") is not null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no X display and no xvfb-run on PATH (install xvfb, as .ci/run does)";
    }

    static string? OnPath(string exe)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (d.Length == 0) continue;
            var f = Path.Combine(d, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="window"/> wraps it in xvfb-run where needed.</summary>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var list = args.ToList();
        var r = RunOnce(list, window, timeout, env);
        // A virtual display that did not come up (its number taken by another run's server in the meantime)
        // says nothing about the game; try again on a fresh number.
        // The window library reports on standard output, the shell's "Segmentation fault" goes to standard error.
        for (int attempt = 1; attempt < 4 && window && UsesXvfb && r.ExitCode != 0 && DisplayNotUp(r.Stdout + r.Stderr); attempt++)
        {
            Thread.Sleep(200 * attempt);
            r = RunOnce(list, window, timeout, env);
        }
        return r;
    }

    static bool DisplayNotUp(string stderr) =>
        stderr.Contains("Xvfb failed to start") || stderr.Contains("Server is already active")
        || stderr.Contains("Failed to open display") || stderr.Contains("Failed to initialize GLFW");

    /// <summary>
    /// Each run gets its own display number, spread by process id, so parallel tests (and parallel test runs)
    /// do not pick the same free number at the same moment as "xvfb-run -a" would.
    /// </summary>
    static int nextDisplay = 300 + Environment.ProcessId % 200 * 16;

    static int DisplayNumber() => Interlocked.Increment(ref nextDisplay) % 3000 + 300;

    static Result RunOnce(List<string> args, bool window, TimeSpan? timeout, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool xvfb = window && UsesXvfb;
        if (xvfb)
        {
            psi.FileName = OnPath("xvfb-run")!;
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(DisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            // No reset when the last client leaves: the next window may connect while a reset is under way.
            psi.ArgumentList.Add($"-screen 0 {DisplayWidth}x{DisplayHeight}x24 -noreset");
            psi.ArgumentList.Add(Dotnet);
        }
        else psi.FileName = Dotnet;
        psi.ArgumentList.Add(dll.Value);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;

        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time; output so far:\n" + stdout + stderr);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString(), sw.Elapsed);
    }
}

/// <summary>A test that opens a real window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.NoDisplayReason() is { } reason) Skip = reason;
    }
}
