using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Rendering;

public class ProceduralTexturesTests
{
    [Fact]
    public async Task Textures_asked_for_from_many_threads_at_once_are_made_once_and_shared()
    {
        var warm = ProceduralTextures.PrewarmInBackground();
        var seen = new Texture2D[16];
        Parallel.For(0, seen.Length, i => seen[i] = i % 2 == 0 ? ProceduralTextures.Wood() : ProceduralTextures.NightSky());
        await warm;

        Assert.All(seen.Where((_, i) => i % 2 == 0), t => Assert.Same(ProceduralTextures.Wood(), t));
        Assert.All(seen.Where((_, i) => i % 2 == 1), t => Assert.Same(ProceduralTextures.NightSky(), t));
        // Made whole: the generated picture, not a blank one caught halfway.
        Assert.Contains(ProceduralTextures.Wood().Pixels.Where((_, i) => i % 4 == 0), b => b > 20);
    }

    /// <summary>
    /// How much a texture changes across its wrap (the last columns to the first, or rows) against the
    /// most it changes between neighbours inside it (the 99th percentile: a tile's edge). Columns are
    /// taken four at a time, so fine grain does not hide a seam in the broad shading.
    /// </summary>
    static double WrapRatio(Texture2D t, bool acrossRows)
    {
        const int k = 4;
        var side = acrossRows ? t.height : t.width;
        var n = acrossRows ? t.width : t.height;
        var sums = new double[side, n];
        for (var a = 0; a < side; a++)
            for (var i = 0; i < n; i++)
            {
                var p = acrossRows ? t.GetPixel(i, a) : t.GetPixel(a, i);
                sums[a, i] = p.r + p.g + p.b;
            }
        double Block(int from, int i) { double s = 0; for (var j = 0; j < k; j++) s += sums[((from + j) % side + side) % side, i]; return s / k; }
        double Step(int at) { double d = 0; for (var i = 0; i < n; i++) d += Math.Abs(Block(at - k, i) - Block(at, i)); return d / n; }
        var inside = Enumerable.Range(k, side - 2 * k).Select(Step).Order().ToArray();
        return Step(0) / Math.Max(inside[(int)(inside.Length * 0.99)], 1e-4);
    }

    public static TheoryData<string> Coverings()
    {
        var d = new TheoryData<string>();
        foreach (var p in Enum.GetNames<WallPattern>()) d.Add("wall " + p);
        foreach (var p in Enum.GetNames<FloorPattern>()) d.Add("floor " + p);
        return d;
    }

    [Theory, MemberData(nameof(Coverings))]
    public void Wall_coverings_tile_across_and_floors_both_ways_without_a_seam(string which)
    {
        var (kind, name) = (which.Split(' ')[0], which.Split(' ')[1]);
        var dark = new Color(0.2f, 0.25f, 0.3f);
        var light = new Color(0.7f, 0.6f, 0.5f);
        var t = kind == "wall"
            ? ProceduralTextures.Wallpaper(Enum.Parse<WallPattern>(name), dark, light, seed: 4)
            : ProceduralTextures.Floor(Enum.Parse<FloorPattern>(name), dark, light, seed: 4);
        Assert.True(t.HeightInAlpha);
        // The join of two repeats looks like any other step across the picture.
        Assert.InRange(WrapRatio(t, acrossRows: false), 0, 1.5);
        // A wall's covering is one wall high: its foot is dirtier than its top, so only floors tile down.
        if (kind == "floor") Assert.InRange(WrapRatio(t, acrossRows: true), 0, 1.5);
        else
        {
            // The last rows against a band a third to half a unit up the wall.
            var perUnit = t.height / ProceduralTextures.WallHeight;
            float Rows(int from, int to) { float s = 0; for (var y = from; y < to; y++) for (var x = 0; x < t.width; x++) { var c = t.GetPixel(x, y); s += c.r + c.g + c.b; } return s / (to - from); }
            Assert.True(Rows(t.height - 4, t.height) < Rows(t.height - (int)(0.6f * perUnit), t.height - (int)(0.3f * perUnit)) * 0.85f, "no grime along the floor");
        }
    }

    static readonly Dictionary<string, Func<Texture2D>> houseTextures = new()
    {
        ["wood"] = ProceduralTextures.Wood, ["fabric"] = ProceduralTextures.Fabric, ["brushed"] = ProceduralTextures.Brushed,
        ["floorboards"] = ProceduralTextures.Floorboards, ["wallpaper"] = ProceduralTextures.Wallpaper, ["tiles"] = ProceduralTextures.Tiles,
        ["noise"] = ProceduralTextures.Noise, ["stripes"] = () => ProceduralTextures.Stripes(new Color(0.6f, 0.1f, 0.1f), new Color(0.2f, 0.2f, 0.3f), 8),
        // The night sky's stars are scattered from a fixed seed: painted again, they fall in the same places.
        ["nightsky"] = ProceduralTextures.NightSky,
        ["wall covering"] = () => ProceduralTextures.Wallpaper(WallPattern.Stripes, new Color(0.5f, 0.4f, 0.3f), new Color(0.2f, 0.2f, 0.2f), seed: 9),
        ["floor"] = () => ProceduralTextures.Floor(FloorPattern.Parquet, new Color(0.3f, 0.2f, 0.1f), new Color(0.5f, 0.35f, 0.2f), seed: 3, alongX: true),
    };

    public static TheoryData<string> HouseTextureNames => new(houseTextures.Keys);

    [Theory]
    [MemberData(nameof(HouseTextureNames))]
    public void A_house_texture_let_go_after_upload_is_made_again_the_same(string name)
    {
        var t = houseTextures[name]();
        Assert.NotNull(t.Remake); // the host may let its pixels go
        var before = t.Pixels.ToArray();
        var version = t.Version;
        t.ReleasePixels();
        Assert.Equal(before, t.Pixels);
        Assert.Equal(version, t.Version); // the same picture: nothing to upload again
        Assert.Same(t, houseTextures[name]());
    }

    [Fact]
    public void A_texture_drawn_into_keeps_its_pixels()
    {
        var drawn = new Texture2D("drawn", 2, 2);
        drawn.SetPixel(1, 1, Color.red);
        drawn.ReleasePixels();
        Assert.Equal(Color.red, drawn.GetPixel(1, 1));
    }
}
