using Marbleton.Desktop.Rendering;

namespace Marbleton.Desktop.Tests.Rendering;

public class RenderScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.995f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.1f, 320, 180)]   // clamped to a quarter
    [InlineData(1280, 720, 3f, 1280, 720)]    // never above the window
    [InlineData(1, 1, 0.25f, 1, 1)]           // a minimised window still gets a target
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    public void The_view_is_drawn_at_the_scale_of_the_window_within_bounds(int w, int h, float scale, int vw, int vh)
        => Assert.Equal((vw, vh), ViewTarget.SizeFor(w, h, scale));
}
