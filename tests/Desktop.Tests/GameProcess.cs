using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// Runs the game with <paramref name="args"/>; <paramref name="window"/> wraps it in xvfb-run where needed. With
    /// <paramref name="stopAt"/>, the game is asked to close once a line of its output contains that text (it plays
    /// one more frame, the last, and exits as when its window is closed), so a run lasts until what the test is about
    /// has happened, however fast the machine; its --frames stay the bound where the request cannot be sent.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? env = null,
        string? stopAt = null)
    {
        var list = args.ToList();
        var limit = timeout ?? TimeSpan.FromSeconds(90);
        for (int attempt = 1; ; attempt++)
        {
            using var game = Running.Launch(list, window, env);
            if (stopAt is not null && game.WaitFor(stopAt, limit)) game.AskToClose();
            var r = game.Finish(limit);
            // A virtual display that did not come up (its number taken by another run's server in the meantime)
            // says nothing about the game; try again on a fresh number.
            if (attempt == 4 || !window || !UsesXvfb || r.ExitCode == 0 || !DisplayNotUp(r.Stdout + r.Stderr)) return r;
            Thread.Sleep(200 * attempt);
        }
    }

    /// <summary>
    /// Starts the game and returns it still running once a line of its output contains <paramref name="text"/>
    /// (or once it has ended, or <paramref name="timeout"/> has passed); a virtual display that did not come up
    /// is tried again on a fresh number.
    /// </summary>
    public static Running StartUntil(IEnumerable<string> args, bool window, string text, TimeSpan timeout, IReadOnlyDictionary<string, string?>? env = null)
    {
        var list = args.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var game = Running.Launch(list, window, env);
            if (game.WaitFor(text, timeout) || attempt == 4 || !window || !UsesXvfb || !game.EndedWithoutDisplay()) return game;
            game.Dispose();
            Thread.Sleep(200 * attempt);
        }
    }

    // The window library reports on standard output, the shell's "Segmentation fault" goes to standard error.
    static bool DisplayNotUp(string output) =>
        output.Contains("Xvfb failed to start") || output.Contains("Server is already active")
        || output.Contains("Failed to open display") || output.Contains("Failed to initialize GLFW");

    /// <summary>
    /// Each run gets its own display number, spread by process id, so parallel tests (and parallel test runs)
    /// do not pick the same free number at the same moment as "xvfb-run -a" would.
    /// </summary>
    static int nextDisplay = 300 + Environment.ProcessId % 200 * 16;

    static int DisplayNumber() => Interlocked.Increment(ref nextDisplay) % 3000 + 300;

    /// <summary>A started game: its output so far, a wait for a line of it, a request to close, and its end.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly bool xvfb;
        readonly StringBuilder stdout = new(), stderr = new();
        readonly Stopwatch clock = Stopwatch.StartNew();
        bool outputEnded, errorEnded;

        Running(Process process, bool xvfb)
        {
            this.process = process;
            this.xvfb = xvfb;
        }

        internal static Running Launch(List<string> args, bool window, IReadOnlyDictionary<string, string?>? env)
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

            var run = new Running(Process.Start(psi)!, xvfb);
            run.process.OutputDataReceived += (_, e) => run.Received(run.stdout, e.Data, ref run.outputEnded);
            run.process.ErrorDataReceived += (_, e) => run.Received(run.stderr, e.Data, ref run.errorEnded);
            run.process.BeginOutputReadLine();
            run.process.BeginErrorReadLine();
            return run;
        }

        void Received(StringBuilder into, string? line, ref bool ended)
        {
            lock (stdout)
            {
                if (line is null) ended = true;
                else into.AppendLine(line);
                Monitor.PulseAll(stdout);
            }
        }

        /// <summary>The game's standard output so far.</summary>
        public string Output { get { lock (stdout) return stdout.ToString(); } }

        /// <summary>True once a line of the game's standard output has contained <paramref name="text"/>.</summary>
        public bool Saw(string text)
        {
            lock (stdout) return stdout.ToString().Contains(text, StringComparison.Ordinal);
        }

        /// <summary>
        /// Waits until a line of standard output contains <paramref name="text"/>; false when the game ended first or
        /// <paramref name="timeout"/> passed (a guard against a hung run, not a measure of the game).
        /// </summary>
        public bool WaitFor(string text, TimeSpan timeout)
        {
            var until = clock.Elapsed + timeout;
            lock (stdout)
            {
                while (true)
                {
                    if (stdout.ToString().Contains(text, StringComparison.Ordinal)) return true;
                    var left = until - clock.Elapsed;
                    if (outputEnded || left <= TimeSpan.Zero) return false;
                    Monitor.Wait(stdout, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                }
            }
        }

        internal bool EndedWithoutDisplay()
        {
            if (!process.WaitForExit(0)) return false;
            process.WaitForExit();
            string all;
            lock (stdout) all = stdout.ToString() + stderr;
            return process.ExitCode != 0 && DisplayNotUp(all);
        }

        /// <summary>
        /// The system's request to close (SIGTERM), as at a log-out: the game plays one more frame and exits as it does
        /// when its window is closed. Not Ctrl+C: a test run started in the background by a script (as CI may be) has
        /// Ctrl+C ignored for everything it starts. Sent to the game itself, not to the xvfb-run around it. Not sent
        /// on Windows (the run ends at its --frames there).
        /// </summary>
        public void AskToClose()
        {
            if (OperatingSystem.IsWindows() || process.HasExited) return;
            int pid = xvfb ? GamePidUnder(process.Id) : process.Id;
            if (pid > 0) _ = kill(pid, SigTerm);
        }

        /// <summary>
        /// The game among the children of the xvfb-run shell (the other one is the display server), found by the
        /// parent process id each process lists, which every Linux kernel keeps.
        /// </summary>
        static int GamePidUnder(int shell)
        {
            string name = Path.GetFileName(dll.Value), parent = shell.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                try
                {
                    // "pid (name) state ppid ...": the name may hold spaces and brackets, so read from after its last ')'.
                    string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    if (fields.Length > 1 && fields[1] == parent && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(name, StringComparison.Ordinal))
                        return pid;
                }
                catch (IOException) { } // ended meanwhile
                catch (UnauthorizedAccessException) { }
            }
            return 0;
        }

        const int SigTerm = 15;

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);

        /// <summary>Waits for the game to exit; one still running after <paramref name="timeout"/> is killed and fails the test.</summary>
        public Result Finish(TimeSpan timeout)
        {
            var left = timeout - clock.Elapsed;
            if (!process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                throw new TimeoutException("the game did not exit in time; output so far:\n" + Output + stderr);
            }
            process.WaitForExit();
            lock (stdout) return new Result(process.ExitCode, stdout.ToString(), stderr.ToString(), clock.Elapsed);
        }

        public void Dispose()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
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
