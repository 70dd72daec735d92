using System.Runtime.InteropServices;

namespace Marbleton.Desktop;

/// <summary>
/// Asks the X server whether a window could open at all. raylib's window layer does not survive a
/// display that fails to open (it crashes further in), so the host checks first.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    static IntPtr held;

    public static bool CanOpenWindow()
    {
        try
        {
            if (held != IntPtr.Zero) return true;
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            // Kept open until the process ends: an X server with no client left resets itself, and
            // a window opened during that reset fails (xvfb-run's server does exactly this).
            held = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
