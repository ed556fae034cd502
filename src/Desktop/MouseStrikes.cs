using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// Mouse presses seen between two frames. Raylib keeps only the buttons' state at the end of each event poll,
/// so a touchpad tap whose press and release arrive in one poll never shows. Where the window library's own
/// button callback can be reached (Linux, whose Raylib build keeps its symbol table), a callback of ours is
/// put in front of it: it counts every press, then hands the event on unchanged. Elsewhere nothing is hooked
/// and <see cref="Available"/> says so.
/// </summary>
public static unsafe class MouseStrikes
{
    const int Buttons = 3;
    static readonly int[] struck = new int[Buttons];
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static bool installed;

    /// <summary>True once the callback is in place.</summary>
    public static bool Available => installed;

    /// <summary>Why the hook is not in place (empty when it is).</summary>
    public static string Problem { get; private set; } = "";

    /// <summary>Puts the counting callback in front of the window's own. Call once, after the window opened.</summary>
    public static void Install()
    {
        if (installed) return;
        try
        {
            if (!OperatingSystem.IsLinux()) { Problem = "not available on this platform"; return; }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { Problem = "no window handle"; return; }
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var known = NativeLibrary.GetExport(lib, "InitWindow");
            if (dladdr(known, out var info) == 0 || info.fname == IntPtr.Zero) { Problem = "the library's file is unknown"; return; }
            string path = Marshal.PtrToStringUTF8(info.fname) ?? "";
            var offsets = ElfSymbols.Find(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (offsets is null) { Problem = "the library keeps no symbol table"; return; }
            // The file's own offset of a function we can see checks the load address before anything is called.
            if (info.fbase + (nint)offsets.Value.second != known) { Problem = "the library's layout is not the expected one"; return; }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(info.fbase + (nint)offsets.Value.first);
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)ours);
            installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException
                                       or BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            Problem = ex.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == 1 && button >= 0 && button < Buttons) struck[button]++;
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>Whether button <paramref name="button"/> was pressed since the last call for it; clears it.</summary>
    public static bool TakeStrike(int button)
    {
        if (button < 0 || button >= Buttons || struck[button] == 0) return false;
        struck[button] = 0;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fname;
        public IntPtr fbase;
        public IntPtr sname;
        public IntPtr saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);
}

/// <summary>Reads function offsets from the symbol table of an ELF shared library (64-bit, little-endian).</summary>
public static class ElfSymbols
{
    /// <summary>The file offsets of two symbols, or null when the file is no such library or lacks either.</summary>
    public static (ulong first, ulong second)? Find(string path, string first, string second)
    {
        using var f = File.OpenRead(path);
        using var r = new BinaryReader(f);
        if (f.Length < 64 || r.ReadUInt32() != 0x464C457F || r.ReadByte() != 2 || r.ReadByte() != 1) return null;
        f.Position = 0x28;
        ulong shoff = r.ReadUInt64();
        f.Position = 0x3A;
        int shentsize = r.ReadUInt16(), shnum = r.ReadUInt16();
        if (shentsize < 64 || shnum == 0 || shoff == 0 || (long)shoff + (long)shnum * shentsize > f.Length) return null;
        ulong a = 0, b = 0;
        for (int i = 0; i < shnum; i++)
        {
            f.Position = (long)shoff + (long)i * shentsize;
            r.ReadUInt32();
            uint type = r.ReadUInt32();
            if (type != 2) continue; // the full symbol table, not only the exported one
            f.Position = (long)shoff + (long)i * shentsize + 0x18;
            ulong off = r.ReadUInt64(), size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32();
            r.ReadUInt64();
            ulong entsize = r.ReadUInt64();
            if (link >= shnum || entsize < 24) return null;
            f.Position = (long)shoff + (long)link * shentsize + 0x18;
            ulong strOff = r.ReadUInt64(), strSize = r.ReadUInt64();
            if ((long)(off + size) > f.Length || (long)(strOff + strSize) > f.Length) return null;
            f.Position = (long)strOff;
            var names = r.ReadBytes((int)strSize);
            for (ulong s = 0; s + entsize <= size; s += entsize)
            {
                f.Position = (long)(off + s);
                uint name = r.ReadUInt32();
                r.ReadUInt32();
                ulong value = r.ReadUInt64();
                if (name >= names.Length || value == 0) continue;
                if (a == 0 && Is(names, (int)name, first)) a = value;
                else if (b == 0 && Is(names, (int)name, second)) b = value;
                if (a != 0 && b != 0) return (a, b);
            }
        }
        return null;
    }

    static bool Is(byte[] names, int at, string want)
    {
        if (at + want.Length >= names.Length) return false;
        for (int i = 0; i < want.Length; i++) if (names[at + i] != (byte)want[i]) return false;
        return names[at + want.Length] == 0;
    }
}
