using System.Runtime.InteropServices;

namespace Silkfang.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib does not survive a failed window start (it goes on without a
/// graphics context), so on Linux the X display is tried first and a clear message given when there is none.
/// </summary>
static unsafe class DisplayProbe
{
    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return true;
            var dpy = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (dpy == 0)
            {
                reason = $"the X display \"{x}\" cannot be opened";
                return false;
            }
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(dpy);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
