using System.Runtime.InteropServices;

namespace Silkfang.Desktop;

/// <summary>
/// The C heap's free pages handed back to the system. Opening the window compiles the software renderer's
/// shaders (and the audio and font libraries read their files) through the C heap; what they free is kept by it,
/// counted against the game's memory, until it is trimmed.
/// </summary>
static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>Trims the C heap where the platform has the call (GNU systems); elsewhere nothing happens.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }
}
