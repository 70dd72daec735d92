using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marbleton.Platform;
using Raylib_cs;

namespace Marbleton.Desktop;

/// <summary>
/// Hears the mouse buttons change by change. raylib keeps only each button's state at the end of
/// its event poll, so a press and its release inside one frame (a touchpad tap) leave nothing to
/// read. GLFW, which raylib links in without exporting it, calls a callback for every change; its
/// setter is found through the library's own symbol table, and raylib's callback is kept and
/// called after ours, so raylib's state stays as it was.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    const string SetCallback = "glfwSetMouseButtonCallback", CurrentContext = "glfwGetCurrentContext", Anchor = "IsMouseButtonDown";

    static ButtonLatch? latch;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;

    /// <summary>Sends every button change of raylib's window to the latch; null once done, else why it could not be.</summary>
    public static string? Install(ButtonLatch into)
    {
        if (!OperatingSystem.IsLinux()) return "the library's symbols are read on Linux only";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, Anchor, out var anchor))
            return "raylib's library was not found";
        if (DlAddr(anchor) is not { } where) return "the loaded library's file was not found";
        var syms = ElfSymbols.Find(where.path, SetCallback, CurrentContext, Anchor);
        if (!syms.TryGetValue(SetCallback, out var set) || !syms.TryGetValue(CurrentContext, out var current) || !syms.TryGetValue(Anchor, out var anchorAt))
            return "raylib's library carries no GLFW symbols";
        // The table must be that of the library in memory: its exported function sits where the table says.
        if ((ulong)where.loadBase + anchorAt != (ulong)anchor) return "raylib's symbol table does not match the loaded library";

        var getCurrent = (delegate* unmanaged[Cdecl]<IntPtr>)((ulong)where.loadBase + current);
        var window = getCurrent(); // raylib's window, whose context is current on this (the main) thread
        if (window == IntPtr.Zero) return "no window is open";
        var setter = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            ((ulong)where.loadBase + set);
        latch = into;
        previous = setter(window, &OnButton);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        latch?.Set(button, action != 0); // GLFW_RELEASE is 0, GLFW_PRESS 1
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr fname, fbase, sname, saddr;
    }

    /// <summary>The file and load base of the library holding an address.</summary>
    static (string path, IntPtr loadBase)? DlAddr(IntPtr address)
    {
        // dladdr moved into libc with glibc 2.34; older systems keep it in libdl.
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var h)) continue;
            if (!NativeLibrary.TryGetExport(h, "dladdr", out var fn)) continue;
            DlInfo info;
            if (((delegate* unmanaged[Cdecl]<IntPtr, DlInfo*, int>)fn)(address, &info) == 0 || info.fname == IntPtr.Zero) return null;
            return Marshal.PtrToStringUTF8(info.fname) is { Length: > 0 } path ? (path, info.fbase) : null;
        }
        return null;
    }
}
