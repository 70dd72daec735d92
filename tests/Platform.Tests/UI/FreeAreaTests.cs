using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

/// <summary>Panels laid out in the part of the window that reserved areas (ad banners) leave free.</summary>
public class FreeAreaTests
{
    static RectTransform Rect(string name, Transform? parent, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f);
        rt.sizeDelta = size;
        return rt;
    }

    static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return rt;
    }

    /// <summary>A fitted full-screen root, and the window pixels held by the reserved areas.</summary>
    static (HeadlessHost host, RectTransform root, List<UiQuad> reserved) World()
    {
        var host = new HeadlessHost();
        var root = Rect("Root", null, Vector2.Zero);
        root.gameObject.AddComponent<Canvas>();
        root.fitFreeArea = true;
        var reserved = new List<UiQuad>();
        host.Engine.Ui.ReservedAreas = () => reserved;
        return (host, root, reserved);
    }

    static UiQuad Pixels(float x, float y, float w, float h) => new(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    static (float x, float y, float w, float h) At(RectTransform rt) => UiLayout.ScreenQuad(rt).Bounds;

    [Fact]
    public void With_nothing_reserved_a_fitted_panel_lays_out_as_any_other()
    {
        var (host, root, _) = World();
        using var _h = host;
        var card = Rect("Card", root.transform, new Vector2(560, 560));
        Assert.Equal((360f, 80f, 560f, 560f), At(card));
    }

    [Fact]
    public void A_bottom_banner_lifts_the_card_and_the_stretched_content_but_not_what_ignores_it()
    {
        var (host, root, reserved) = World();
        using var _h = host;
        var card = Rect("Card", root.transform, new Vector2(560, 560));
        var strip = Stretched("Strip", root.transform);
        var veil = Stretched("Veil", root.transform);
        veil.ignoreFreeArea = true;
        reserved.Add(Pixels(480, 670, 320, 50));
        host.Frames(1); // the areas are read once a frame

        // The banner and its gap hold the window's foot: 720 - 670 + 8 = 58 pixels.
        var (_, sy, sw, sh) = At(strip);
        Assert.Equal((0f, 1280f, 662f), (sy, sw, sh));
        var (cx, cy, cw, ch) = At(card);
        Assert.Equal(640f, cx + cw / 2, 2);
        Assert.Equal(331f, cy + ch / 2, 2);
        Assert.Equal(560f, cw, 2);
        Assert.Equal((0f, 0f, 1280f, 720f), At(veil));

        // The banner goes: the layout comes back at once.
        reserved.Clear();
        host.Frames(1);
        Assert.Equal((360f, 80f, 560f, 560f), At(card));
    }

    [Fact]
    public void A_corner_banner_puts_a_wide_card_beside_it_scaled_down_with_a_margin()
    {
        var (host, root, reserved) = World();
        using var _h = host;
        var card = Rect("Card", root.transform, new Vector2(1120, 650));
        reserved.Add(Pixels(980, 0, 300, 250));
        reserved.Add(Pixels(480, 670, 320, 50));
        host.Frames(1);

        var (x, y, w, h) = At(card);
        // Left of the big banner and over the bottom one: 972 x 662, for the card and a margin of 12 all round.
        var k = MathF.Min(972f / (1120 + 24), 662f / (650 + 24));
        Assert.Equal(1120f * k, w, 1);
        Assert.Equal(650f * k, h, 1);
        Assert.Equal(486f, x + w / 2, 1);
        Assert.Equal(331f, y + h / 2, 1);
        Assert.True(x >= 12 * k - 0.01f && x + w <= 972 - 12 * k + 0.01f && y >= 0 && y + h <= 662);
    }

    [Fact]
    public void A_card_that_slides_in_from_off_the_screen_fits_where_it_comes_to_rest()
    {
        var (host, root, reserved) = World();
        using var _h = host;
        root.fitContent = new Vector2(700, 460);
        var card = Rect("Card", root.transform, new Vector2(700, 300));
        card.anchoredPosition = new Vector2(0, 680);
        reserved.Add(Pixels(480, 670, 320, 50));
        host.Frames(1);
        var before = At(card).w;
        card.anchoredPosition = new Vector2(0, 15);
        Assert.Equal(before, At(card).w, 3);
        // 662 - 24 over the 460 it needs at rest: no scaling, where the card off the screen would have asked for it.
        Assert.Equal(700f, before, 3);
    }

    [Fact]
    public void Only_the_top_veiled_panel_is_drawn_over_what_it_dims()
    {
        using var host = new HeadlessHost();
        var root = Rect("Root", null, Vector2.Zero);
        root.gameObject.AddComponent<Canvas>();
        var hud = Rect("Hud", root.transform, new Vector2(100, 100));
        hud.gameObject.AddComponent<Image>();
        var strip = Stretched("Strip", root.transform);
        strip.gameObject.AddComponent<PanelLayer>().dims = false;
        Rect("StripCard", strip.transform, new Vector2(50, 50)).gameObject.AddComponent<Image>();
        var lower = Stretched("Lower", root.transform);
        lower.gameObject.AddComponent<PanelLayer>();
        lower.gameObject.AddComponent<Image>();
        Rect("LowerCard", lower.transform, new Vector2(300, 300)).gameObject.AddComponent<Image>();
        var top = Stretched("Top", root.transform);
        top.gameObject.AddComponent<PanelLayer>();
        top.gameObject.AddComponent<Image>();
        Rect("TopCard", top.transform, new Vector2(200, 200)).gameObject.AddComponent<Image>();

        var drawn = host.Engine.Ui.BuildDrawList().ToDictionary(i => i.Image!.gameObject.name, i => i.Backdrop);
        Assert.Equal(new Dictionary<string, bool> { ["Hud"] = true, ["Top"] = false, ["TopCard"] = false }, drawn);
        Assert.Same(top.gameObject, host.Engine.Ui.TopPanel);

        // Without a veil over them, every panel is drawn and nothing is backdrop.
        top.gameObject.SetActive(false);
        lower.gameObject.SetActive(false);
        Assert.All(host.Engine.Ui.BuildDrawList(), i => Assert.False(i.Backdrop));
        Assert.Contains(host.Engine.Ui.BuildDrawList(), i => i.Image!.gameObject.name == "StripCard");
        Assert.Null(host.Engine.Ui.TopPanel);
    }
}

/// <summary>The headless text measure: the renderer's own advances, picked and scaled as it measures.</summary>
public class FontTableTests
{
    static readonly FontTable Table = new([10, 20], ['a', 'b', '?'], [[5, 6, 7], [11, 13, 15]], [[6, 7, 8], [12, 14, 16]]);

    [Theory]
    [InlineData("ab", 10f, false, 11f)]        // the 10 px face as it is
    [InlineData("ab", 9.6f, false, 10.56f)]    // within 5 % of it: the 10 px face, scaled down
    [InlineData("ab", 12f, false, 14.4f)]      // past it: the 20 px face, scaled down
    [InlineData("ab", 40f, false, 48f)]        // past every face: the largest, scaled up
    [InlineData("ab", 20f, true, 26f)]
    [InlineData("a€", 10f, false, 12f)]        // a character not baked is drawn, and measured, as '?'
    [InlineData("", 10f, false, 0f)]
    public void Text_is_measured_with_the_face_the_renderer_draws_it_with(string text, float px, bool bold, float width)
        => Assert.Equal(width, Table.Measure(text, px, bold), 3);

    [Fact]
    public void The_shipped_table_holds_the_sizes_the_renderer_bakes_and_every_character_it_bakes()
    {
        Assert.Equal(new[] { 18, 28, 44, 72 }, FontTable.Shipped.Sizes);
        var baked = FontTable.Shipped.Codepoints.ToHashSet();
        foreach (var c in "AZaz09 …·€°×") Assert.Contains((int)c, baked);
        // Bold is wider than regular, and a wider letter wider than a narrow one.
        Assert.True(FontTable.Shipped.Measure("Wide", 28, true) > FontTable.Shipped.Measure("Wide", 28, false));
        Assert.True(FontTable.Shipped.Measure("W", 28, false) > FontTable.Shipped.Measure("i", 28, false));
    }
}
