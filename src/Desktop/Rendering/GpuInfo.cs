using System.Runtime.InteropServices;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// What the OpenGL driver says it is, read once the window's context is current, for the
/// benchmarks and diagnostics. Every renderer starts at full resolution: the view draws only the
/// rooms it can see, which keeps a software rasteriser (llvmpipe) within the frame at full size.
/// </summary>
public static partial class GpuInfo
{
    const uint GlRenderer = 0x1F01;

    /// <summary>The GL renderer string of the current context, or null when it cannot be read.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>Reads the renderer string; call with the window's context current.</summary>
    public static string? Probe()
    {
        try
        {
            var p = glGetString(GlRenderer);
            Renderer = p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Renderer = null; }
        return Renderer;
    }

    /// <summary>Waits until the driver has done all the drawing asked of it (a software one defers it to the frame's end).</summary>
    public static void Finish()
    {
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
