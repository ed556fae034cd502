using System.Runtime.InteropServices;

namespace Silkfang.Desktop;

/// <summary>
/// Which OpenGL renderer draws the game. Multisampling is nearly free on a graphics card but a software
/// rasteriser pays for every sample, and it must be chosen before the window exists: on an X display a tiny
/// off-screen context answers first (the driver it loads is the one the window then reuses). Once the window is
/// up its own context is asked too, and a software renderer that slipped through gets multisampling switched
/// off for drawing.
/// </summary>
static unsafe class GraphicsProbe
{
    const uint GlRenderer = 0x1F01, GlMultisample = 0x809D;

    /// <summary>True for renderers that draw on the processor (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallbacks).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var word in SoftwareNames)
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software", "lavapipe", "swiftshader", "Basic Render", "GDI Generic"];

    /// <summary>The renderer an OpenGL context on this X display gets, or null when it cannot be told.</summary>
    public static string? RendererOnDisplay(nint display)
    {
        if (display == 0 || !OperatingSystem.IsLinux()) return null;
        // The libraries stay loaded: the window loads them again at once, and unloading a GL driver is unsafe.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!Export(gl, "glXChooseVisual", out var choose) || !Export(gl, "glXCreateContext", out var create)
            || !Export(gl, "glXMakeCurrent", out var makeCurrent) || !Export(gl, "glXDestroyContext", out var destroy)
            || !Export(gl, "glXCreateGLXPixmap", out var glxPixmap) || !Export(gl, "glXDestroyGLXPixmap", out var destroyGlxPixmap)
            || !Export(gl, "glGetString", out var getString)
            || !Export(x11, "XDefaultScreen", out var defaultScreen) || !Export(x11, "XRootWindow", out var rootWindow)
            || !Export(x11, "XCreatePixmap", out var createPixmap) || !Export(x11, "XFreePixmap", out var freePixmap)
            || !Export(x11, "XFree", out var xFree) || !Export(x11, "XSetErrorHandler", out var setErrorHandler)
            || !Export(x11, "XSync", out var xSync)) return null;

        // An X error here must not end the game (the default handler exits): note it and give up.
        var previous = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setErrorHandler)(&IgnoreError);
        xError = false;
        try
        {
            int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
            int* attributes = stackalloc int[] { 4 /* GLX_RGBA */, 0 };
            nint visual = ((delegate* unmanaged[Cdecl]<nint, int, int*, nint>)choose)(display, screen, attributes);
            if (visual == 0) return null;
            nint context = 0;
            nuint pixmap = 0, glxDrawable = 0;
            try
            {
                // XVisualInfo: visual pointer, visual id, screen, then the depth.
                uint depth = (uint)*(int*)((byte*)visual + sizeof(nint) + sizeof(nuint) + sizeof(int));
                nuint root = ((delegate* unmanaged[Cdecl]<nint, int, nuint>)rootWindow)(display, screen);
                pixmap = ((delegate* unmanaged[Cdecl]<nint, nuint, uint, uint, uint, nuint>)createPixmap)(display, root, 1, 1, depth);
                glxDrawable = ((delegate* unmanaged[Cdecl]<nint, nint, nuint, nuint>)glxPixmap)(display, visual, pixmap);
                context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, nint>)create)(display, visual, 0, 1);
                if (context == 0 || glxDrawable == 0) return null;
                if (((delegate* unmanaged[Cdecl]<nint, nuint, nint, int>)makeCurrent)(display, glxDrawable, context) == 0) return null;
                byte* name = ((delegate* unmanaged[Cdecl]<uint, byte*>)getString)(GlRenderer);
                string? renderer = name is null ? null : Marshal.PtrToStringUTF8((nint)name);
                ((delegate* unmanaged[Cdecl]<nint, nuint, nint, int>)makeCurrent)(display, 0, 0);
                return xError ? null : renderer;
            }
            finally
            {
                if (context != 0) ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroy)(display, context);
                if (glxDrawable != 0) ((delegate* unmanaged[Cdecl]<nint, nuint, void>)destroyGlxPixmap)(display, glxDrawable);
                if (pixmap != 0) ((delegate* unmanaged[Cdecl]<nint, nuint, int>)freePixmap)(display, pixmap);
                ((delegate* unmanaged[Cdecl]<nint, int>)xFree)(visual);
            }
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int>)xSync)(display, 0);
            ((delegate* unmanaged[Cdecl]<nint, nint>)setErrorHandler)(previous);
        }
    }

    static bool xError;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(nint display, nint error)
    {
        xError = true;
        return 0;
    }

    /// <summary>The renderer of the window's current context, or null when it cannot be asked.</summary>
    public static string? CurrentRenderer()
    {
        if (!TryGl(out var gl) || !Export(gl, "glGetString", out var getString)) return null;
        byte* name = ((delegate* unmanaged[Cdecl]<uint, byte*>)getString)(GlRenderer);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>Draws with one sample per pixel on a window that was made with several.</summary>
    public static void DisableMultisampling()
    {
        if (TryGl(out var gl) && Export(gl, "glDisable", out var disable)) ((delegate* unmanaged[Cdecl]<uint, void>)disable)(GlMultisample);
    }

    static bool TryGl(out nint gl)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out gl);
    }

    static bool Export(nint lib, string name, out nint address) => NativeLibrary.TryGetExport(lib, name, out address);
}
