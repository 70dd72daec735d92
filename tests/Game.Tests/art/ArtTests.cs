/*
 * Checks the pictures the game draws in code, and the PNG writer. Most tests read
 * Texture2D.Pixels, four bytes per pixel with alpha last, and measure opacity, coverage or
 * brightness instead of comparing with stored images. Others cover caching, drawing on a thread
 * without an engine, and redrawing after the pixels are released. The PNG test takes the written
 * bytes apart again and uses its own checksum, so an error in the writer's table cannot hide
 * itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.art;

public sealed class ArtTests
{
    /// <summary>
    /// Taken from the enum, so a new icon is tested without a change here.
    /// </summary>
    public static TheoryData<Icon> AllIcons => new(Enum.GetValues<Icon>());

    static byte Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.width + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_is_a_cached_white_shape_with_clear_corners_and_soft_edges(Icon icon)
    {
        var sprite = Art.Icon(icon);
        var tex = sprite.texture!;

        Assert.Same(sprite, Art.Icon(icon));
        Assert.Equal((Art.IconSize, Art.IconSize), (tex.width, tex.height));
        Assert.False(tex.Repeat); // tiling would bleed the far edge into the near one
        var n = tex.width;
        // The two points set in by 3 pixels make sure that a small margin is clear along that
        // diagonal, not just the outermost pixels.
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1), (3, 3), (n - 4, n - 4) })
            Assert.Equal(0, Alpha(tex, x, y));
        int solid = 0, edge = 0;
        for (var i = 0; i < n * n; i++)
        {
            var a = tex.Pixels[i * 4 + 3];
            if (a == 255) solid++;
            else if (a > 0) edge++;
            if (a > 0) Assert.Equal(255, tex.Pixels[i * 4]); // white, so the image colour tints it
        }
        // At 128 by 128 there are 16,384 pixels, so 819 to 12,288 of them must be solid: neither
        // nearly empty nor nearly full.
        Assert.InRange(solid, n * n / 20, n * n * 3 / 4);
        Assert.InRange(edge, 8, solid); // curves are anti-aliased, but as a ramp, not a blur
    }

    [Theory]
    [InlineData(Icon.Play)]
    [InlineData(Icon.Star)]
    [InlineData(Icon.Lock)]
    [InlineData(Icon.Hint)]
    public void A_filled_icon_is_opaque_at_its_centre(Icon icon)
    {
        var tex = Art.Icon(icon).texture!;
        // The 8 by 8 block around the centre of a 128-pixel icon.
        for (var y = 60; y < 68; y++)
            for (var x = 60; x < 68; x++)
                Assert.Equal(255, Alpha(tex, x, y));
    }

    [Fact]
    public void No_two_icons_are_the_same_picture()
    {
        var seen = new Dictionary<string, Icon>();
        foreach (var icon in Enum.GetValues<Icon>())
        {
            // Equal pixels give equal hashes, so one lookup compares an icon with all the earlier
            // ones, and twin names the match in the failure message.
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Art.Icon(icon).texture!.Pixels));
            Assert.False(seen.TryGetValue(key, out var twin), $"{icon} draws the same as {twin}");
            seen[key] = icon;
        }
    }

    [Fact]
    public void Icons_keep_their_shape_at_other_sizes()
    {
        var big = Art.DrawIcon(Icon.Close, 256);
        var small = Art.Icon(Icon.Close).texture!;
        var differ = 0;
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                // Each small pixel is set against the mean of the 2 by 2 block it covers at double
                // size: (10, 20) against columns 20 and 21 of rows 40 and 41.
                var mean = (Alpha(big, 2 * x, 2 * y) + Alpha(big, 2 * x + 1, 2 * y) + Alpha(big, 2 * x, 2 * y + 1) + Alpha(big, 2 * x + 1, 2 * y + 1)) / 4;
                // Smoothed edges may differ by up to 64 of 255; fewer than 40 of the 16,384 pixels
                // may go beyond that.
                if (Math.Abs(mean - Alpha(small, x, y)) > 64) differ++;
            }
        Assert.True(differ < 40, $"{differ} pixels differ between sizes");
    }

    [Fact]
    public void The_backdrop_is_opaque_night_and_the_logo_plate_sits_under_its_text_area()
    {
        var bg = Art.Background.texture!;
        // A 16:9 check without division or rounding: 1920 by 1080, for example, gives 17,280 on
        // both sides.
        Assert.Equal(16 * bg.height, 9 * bg.width);
        long light = 0;
        for (var i = 0; i < bg.width * bg.height; i++)
        {
            Assert.Equal(255, bg.Pixels[i * 4 + 3]);
            light += bg.Pixels[i * 4] + bg.Pixels[i * 4 + 1] + bg.Pixels[i * 4 + 2];
        }
        // light sums three channels per pixel, so this is the mean channel value on the scale of 0
        // to 255.
        Assert.InRange(light / (3.0 * bg.width * bg.height), 4, 60); // dark, but not black

        var logo = Art.Logo.texture!;
        var (x, y, w, h) = Art.LogoTextArea;
        Assert.Equal(0, Alpha(logo, 0, 0));
        Assert.Equal(0, Alpha(logo, logo.width - 1, 0));
        // The text area is given in fractions of the logo. Its four corners and centre are tested,
        // and the factor width - 1 puts a fraction of 1 on the last pixel instead of one past it.
        foreach (var (fx, fy) in new[] { (0.0f, 0.0f), (1, 0), (0, 1), (1, 1), (0.5f, 0.5f) })
        {
            var px = (int)((x + w * fx) * (logo.width - 1));
            var py = (int)((y + h * fy) * (logo.height - 1));
            Assert.True(Alpha(logo, px, py) > 200, $"the text area at ({fx}, {fy}) is off the plate");
        }
    }

    [Fact]
    public void The_whole_set_draws_on_a_thread_with_no_engine()
    {
        // Engine.Current is per thread and a new thread has none: drawing must not need one,
        // so the set can be made on a worker while the start-up screen runs.
        Exception? failure = null;
        // Written on the worker and read only after Join. The exception is carried over the same
        // way, because one left unhandled on the worker would end the test process.
        var drawn = 0;
        var worker = new Thread(() =>
        {
            try
            {
                Assert.Null(Engine.CurrentOrNull);
                // Only pictures with some nonzero byte are counted, so a blank one makes the total
                // fall short of the icons plus three.
                drawn = ArtDump.DrawAll().pictures.Count(t => t.Pixels.Any(b => b != 0));
            }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();

        Assert.Null(failure);
        Assert.Equal(Enum.GetValues<Icon>().Length + 3, drawn);
    }

    [Fact]
    public void Png_files_carry_the_exact_pixels_with_valid_chunks()
    {
        var tex = new Texture2D("probe", 5, 3);
        // The step 37 is odd, so the 60 bytes all differ even after wrapping at 256, and a lost or
        // swapped byte shows. The first pixel is 11, 48, 85, 122.
        for (var i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = (byte)(i * 37 + 11);
        var png = PngWriter.Encode(tex.width, tex.height, tex.Pixels);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string type, byte[] data)>();
        // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum, 12 + len in all.
        // The length counts the data alone, while the checksum covers type and data, hence 4 +
        // len.
        for (var at = 8; at < png.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + len)];
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + len)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len)));
            chunks.Add((type, data));
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.type));
        var header = chunks[0].data;
        // Width 5, height 3, 8 bits per channel, and colour type 6, which is RGB with alpha.
        Assert.Equal((5, 3, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // A row is one filter byte and 5 pixels of 4 bytes, 21 in all, so three rows make 63. In
        // the texture the same rows lie 20 bytes apart.
        Assert.Equal(3 * (1 + 5 * 4), rows.Length);
        for (var y = 0; y < 3; y++)
        {
            Assert.Equal(0, rows[y * 21]); // no filter on the row
            Assert.Equal(tex.Pixels.AsSpan(y * 20, 20).ToArray(), rows.AsSpan(y * 21 + 1, 20).ToArray());
        }

        // 5 by 3 pixels need 60 bytes; a buffer of another length must be refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(5, 3, new byte[10]));
    }

    /// <summary>
    /// Holds functions, not textures, so that the test fetches each picture twice and can tell
    /// whether the second fetch returns the same object.
    /// </summary>
    static readonly Dictionary<string, Func<Texture2D>> kept = new()
    {
        ["background"] = () => Art.Background.texture!, ["moon"] = () => Art.Moon.texture!, ["logo"] = () => Art.Logo.texture!,
        ["icon"] = () => Art.Icon(Icon.Clock).texture!, ["clown face"] = () => ClownTextures.Face, ["clown cloth"] = () => ClownTextures.Cloth,
    };

    public static TheoryData<string> KeptPictures => new(kept.Keys);

    [Theory]
    [MemberData(nameof(KeptPictures))]
    public void A_picture_let_go_after_upload_is_drawn_again_the_same(string name)
    {
        var t = kept[name]();
        Assert.NotNull(t.Remake);
        // A copy, so that releasing or redrawing the texture's own array cannot alter what it is
        // compared with.
        var before = t.Pixels.ToArray();
        t.ReleasePixels();
        // Reading Pixels after the release has to bring the picture back, identical to the byte.
        Assert.Equal(before, t.Pixels);
        Assert.Same(t, kept[name]());
    }

    /// <summary>The PNG checksum, worked out bit by bit, independently of the writer's table.</summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        // CRC-32 starts from all ones and is inverted at the end. 0xEDB88320 is its polynomial in
        // reflected form, which is why the bits are taken lowest first and shifted right.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
