using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Silkfang.Desktop;

/// <summary>
/// On Linux machines that have the ALSA library but no sound card, opening the audio device makes ALSA print a
/// screenful of errors. The game already says in one log line that it runs silent, so ALSA's own reporter is
/// replaced by one that drops the messages.
/// </summary>
static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; a callee that reads only the fixed arguments is safe to call that way.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&Drop);
    }
}
