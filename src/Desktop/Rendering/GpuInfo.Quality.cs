using Marbleton.Platform;

namespace Marbleton.Desktop.Rendering;

public static partial class GpuInfo
{
    /// <summary>A rasteriser that shades every pixel on the processor.</summary>
    public static bool IsSoftware(string? renderer)
        => renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The quality a first start takes on a renderer: a software rasteriser shades every pixel on
    /// the processor, and the play benchmark puts its frame budget at Medium; hardware (or an
    /// unknown renderer) takes High.
    /// </summary>
    public static RenderQuality SuggestedQuality(string? renderer) => IsSoftware(renderer) ? RenderQuality.Medium : RenderQuality.High;
}
