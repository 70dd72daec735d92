/*
 * Checks the quality suggested from the renderer's name and how shadow size and dust motes grow
 * with quality. Names of software rasterisers give Medium; hardware names, and a null name, give
 * High.
 */
using Marbleton.Desktop.Rendering;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests.Rendering;

public class QualityTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderQuality.Medium)]
    [InlineData("softpipe", RenderQuality.Medium)]
    [InlineData("Microsoft Basic Render Driver Software Rasterizer", RenderQuality.Medium)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", RenderQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderQuality.High)]
    [InlineData(null, RenderQuality.High)]
    public void A_first_start_takes_medium_on_a_software_rasteriser_and_high_on_hardware(string? renderer, RenderQuality quality)
        => Assert.Equal(quality, GpuInfo.SuggestedQuality(renderer));

    [Fact]
    public void Each_quality_adds_to_the_one_below_it()
    {
        Assert.Equal((0, 0), (SceneRenderer.ShadowSize(RenderQuality.Low), SceneRenderer.DustMotes(RenderQuality.Low)));
        Assert.True(SceneRenderer.ShadowSize(RenderQuality.Medium) > 0 && SceneRenderer.DustMotes(RenderQuality.Medium) > 0);
        // Only the shadow size has to grow from Medium to High; the number of dust motes is not
        // compared there.
        Assert.True(SceneRenderer.ShadowSize(RenderQuality.High) > SceneRenderer.ShadowSize(RenderQuality.Medium));
    }
}
