using System.Numerics;
using Marbleton.Desktop.Rendering;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests.Rendering;

public class UiRetainedLayerTests
{
    const int W = 1280, H = 720;

    static UiDrawItem Box(float x, float y, float w, float h, float alpha = 1f) => new()
    {
        Kind = UiDrawKind.Image,
        Quad = new UiQuad(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h)),
        Color = new Color(1, 1, 1, alpha),
        Scale = 1,
    };

    static UiRetainedLayer.PixelRect Bounds(UiDrawItem item)
    {
        var (x, y, w, h) = item.Quad.Bounds;
        return UiRetainedLayer.PixelRect.Around(x, y, x + w, y + h);
    }

    static void Plan(UiRetainedLayer layer, List<UiDrawItem> items) => layer.Plan(items, Bounds, W, H);

    [Fact]
    public void What_stays_the_same_is_drawn_into_the_picture_once_and_laid_over_disjoint()
    {
        var layer = new UiRetainedLayer();
        var items = new List<UiDrawItem> { Box(10, 10, 100, 40), Box(50, 30, 100, 40), Box(900, 600, 60, 60) };
        Plan(layer, items);
        Assert.True(layer.Redraw);
        Assert.Equal(new[] { 0, 1, 2 }, layer.Cached);
        Assert.Empty(layer.Live);
        for (var frame = 0; frame < 100; frame++)
        {
            Plan(layer, items);
            Assert.False(layer.Redraw);
            Assert.Empty(layer.Live);
        }
        // The two overlapping boxes are laid as one rectangle, so no pixel is laid twice.
        Assert.Equal(2, layer.Composite.Count);
        Assert.False(layer.Composite[0].Overlaps(layer.Composite[1]));
        Assert.Contains(new UiRetainedLayer.PixelRect(10, 10, 150, 70), layer.Composite);
    }

    [Fact]
    public void An_item_that_keeps_changing_is_drawn_live_with_what_covers_it_until_it_settles()
    {
        var layer = new UiRetainedLayer();
        var fading = Box(100, 100, 200, 50);
        var over = Box(150, 120, 40, 40);   // after the fading one in the order, on top of it
        var apart = Box(800, 100, 40, 40);
        var items = new List<UiDrawItem> { fading, over, apart };
        Plan(layer, items);

        fading.Color = new Color(1, 1, 1, 0.9f);
        Plan(layer, items);
        // Drawn after the picture, the covering box must be drawn after the fading one too.
        Assert.Equal(new[] { 0, 1 }, layer.Live);
        Assert.Equal(new[] { 2 }, layer.Cached);
        Assert.True(layer.Redraw); // the picture no longer holds the two live ones

        var redraws = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            fading.Color = new Color(1, 1, 1, 0.8f - frame * 0.01f);
            Plan(layer, items);
            Assert.Equal(new[] { 0, 1 }, layer.Live);
            if (layer.Redraw) redraws++;
        }
        Assert.Equal(0, redraws); // a live item's changes never redraw the picture

        // Settled for long enough, both go back into the picture, drawn once more.
        for (var frame = 0; frame <= UiRetainedLayer.LiveHoldFrames; frame++)
        {
            Plan(layer, items);
            if (layer.Redraw) redraws++;
        }
        Assert.Empty(layer.Live);
        Assert.Equal(new[] { 0, 1, 2 }, layer.Cached);
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void A_held_item_that_changes_once_gone_or_back_redraws_the_picture()
    {
        var layer = new UiRetainedLayer();
        var label = Box(10, 10, 100, 20);
        var icon = Box(300, 10, 20, 20);
        Plan(layer, new List<UiDrawItem> { label, icon });
        for (var i = 0; i < UiRetainedLayer.RepeatFrames + 1; i++) Plan(layer, new List<UiDrawItem> { label, icon });

        // A change after a long while (a timer's second) is drawn into the picture, not live.
        label.Quad = Box(12, 10, 100, 20).Quad;
        Plan(layer, new List<UiDrawItem> { label, icon });
        Assert.True(layer.Redraw);
        Assert.Empty(layer.Live);

        Plan(layer, new List<UiDrawItem> { label });
        Assert.True(layer.Redraw); // the icon went: the picture must lose it
        Assert.Equal(new[] { 0 }, layer.Cached);

        Plan(layer, new List<UiDrawItem> { label, icon });
        Assert.True(layer.Redraw); // and back again
        Plan(layer, new List<UiDrawItem> { label, icon });
        Assert.False(layer.Redraw);

        layer.Invalidate();
        Plan(layer, new List<UiDrawItem> { label, icon });
        Assert.True(layer.Redraw); // a lost target is drawn again
    }

    [Theory]
    [InlineData(-500, 10, 100, 20)]   // off the window's left
    [InlineData(10, 900, 100, 20)]    // below it
    [InlineData(10, 10, 0, 20)]       // no width
    public void Items_that_draw_nothing_on_the_window_are_left_out(float x, float y, float w, float h)
    {
        var layer = new UiRetainedLayer();
        Plan(layer, new List<UiDrawItem> { Box(x, y, w, h), Box(10, 10, 10, 10, alpha: 0) });
        Assert.Empty(layer.Cached);
        Assert.Empty(layer.Live);
        Assert.Empty(layer.Composite);
    }
}
