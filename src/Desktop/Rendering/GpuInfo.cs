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

    const uint GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45, GlOne = 1, GlRed = 0x1903;

    /// <summary>
    /// Has a one-channel texture read as white with its channel for alpha (a font's coverage).
    /// False, the texture as it was, where the driver's library cannot be reached or keeps another swizzle.
    /// </summary>
    public static unsafe bool SwizzleToCoverage(uint texture)
    {
        try
        {
            glBindTexture(GlTexture2D, texture);
            glTexParameteri(GlTexture2D, GlSwizzleR, (int)GlOne);
            glTexParameteri(GlTexture2D, GlSwizzleG, (int)GlOne);
            glTexParameteri(GlTexture2D, GlSwizzleB, (int)GlOne);
            glTexParameteri(GlTexture2D, GlSwizzleA, (int)GlRed);
            int r, g, b, a;
            glGetTexParameteriv(GlTexture2D, GlSwizzleR, &r);
            glGetTexParameteriv(GlTexture2D, GlSwizzleG, &g);
            glGetTexParameteriv(GlTexture2D, GlSwizzleB, &b);
            glGetTexParameteriv(GlTexture2D, GlSwizzleA, &a);
            glBindTexture(GlTexture2D, 0);
            return r == GlOne && g == GlOne && b == GlOne && a == GlRed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetTexParameteriv(uint target, uint name, int* value);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
