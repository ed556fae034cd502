using System.Runtime.InteropServices;

namespace Silkfang.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib does not survive a failed window start (it goes on without a
/// graphics context), so on Linux the X display is tried first and a clear message given when there is none.
/// The probe's connection stays open until the window exists: an X server that has just lost its last client
/// resets itself, and a window opened during that reset fails.
/// </summary>
static unsafe class DisplayProbe
{
    static nint heldDisplay, heldLibrary;

    /// <summary>The probe's X display connection while it is held (0 otherwise).</summary>
    public static nint Display => heldDisplay;
    static delegate* unmanaged[Cdecl]<nint, int> closeDisplay;

    /// <summary>Closes the probe's connection once the window holds its own.</summary>
    public static void Release()
    {
        if (heldDisplay != 0) closeDisplay(heldDisplay);
        if (heldLibrary != 0) NativeLibrary.Free(heldLibrary);
        heldDisplay = heldLibrary = 0;
    }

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
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return true;
        }
        var dpy = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        if (dpy == 0)
        {
            NativeLibrary.Free(lib);
            reason = $"the X display \"{x}\" cannot be opened";
            return false;
        }
        Release();
        heldDisplay = dpy;
        heldLibrary = lib;
        closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)close;
        return true;
    }
}
