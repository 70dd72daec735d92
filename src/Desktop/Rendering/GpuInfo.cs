using System.Runtime.InteropServices;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// What the OpenGL driver says it is, read once the window's context is current, and the render
/// scale that follows from it: a software rasteriser (llvmpipe, softpipe, swrast) shades every
/// pixel on the processor, so its 3D view is drawn at a smaller size by default.
/// </summary>
public static partial class GpuInfo
{
    /// <summary>The default render scale on a software rasteriser, where the frame time is nearly all pixel shading.</summary>
    public const float SoftwareRenderScale = 0.5f;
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

    public static bool IsSoftware(string? renderer)
        => renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>The render scale a window starts with on this renderer: smaller on software, full on hardware (or when unknown).</summary>
    public static float DefaultRenderScale(string? renderer) => IsSoftware(renderer) ? SoftwareRenderScale : 1f;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
