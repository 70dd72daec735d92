namespace Marbleton.Platform;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f), gray = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Math.Clamp(t, 0f, 1f));
    public static Color LerpUnclamped(Color x, Color y, float t)
        => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>An RGBA8 pixel image generated in code; hosts upload it when first drawn.</summary>
public sealed class Texture2D
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    public int width { get; }
    public int height { get; }
    byte[] pixels;

    /// <summary>Row-major RGBA bytes, top row first (made again if they were let go).</summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels.Length == 0 && Remake is { } remake) pixels = remake();
            return pixels;
        }
    }

    /// <summary>
    /// Makes the pixels again for a texture that may let them go once a host has them on its GPU
    /// (a generated one, which its generator makes the same every time); null keeps them.
    /// </summary>
    public Func<byte[]>? Remake { get; set; }

    /// <summary>
    /// A texture from a generator that paints the same pixels every time: a host may let them go
    /// once they are on its GPU, and they are painted again should another host ask.
    /// </summary>
    public static Texture2D Remakable(Func<Texture2D> make)
    {
        var t = make();
        t.Remake = () => make().Pixels;
        return t;
    }

    /// <summary>Lets the pixels go when they can be made again; the host calls it once they are uploaded.</summary>
    public void ReleasePixels()
    {
        if (Remake is not null) pixels = [];
    }
    /// <summary>Bumped when pixels change so hosts re-upload.</summary>
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;
    /// <summary>
    /// Whether a host makes its smaller levels for distant, shrunken views. A texture only ever drawn
    /// larger than it is (the sky) never reads them, and they are a third as much memory again.
    /// </summary>
    public bool Mipmapped { get; set; } = true;
    /// <summary>
    /// Whether a host may keep it at 16 bits a texel (5-6-5, dithered): for a large opaque picture
    /// of light paint, which looks the same so in half the memory. The lighting's fetch of such a
    /// texel costs a software rasteriser more, so it is kept for what covers little of the view.
    /// </summary>
    public bool Packed565 { get; set; }
    /// <summary>
    /// The alpha channel holds a height (1 raised, 0 sunk: grout, the gaps between boards) for the
    /// lighting's bump detail instead of coverage; such a texture is drawn opaque.
    /// </summary>
    public bool HeightInAlpha { get; set; }

    public Texture2D(string name, int width, int height)
    {
        this.name = name; this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        Pixels[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        Pixels[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        Pixels[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (u, v) in [0, 1).</summary>
    public Texture2D Fill(Func<float, float, Color> f)
    {
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                SetPixel(x, y, f((x + 0.5f) / width, (y + 0.5f) / height));
        Version++;
        return this;
    }

    public void Apply() => Version++;
}

/// <summary>An image for UI: a texture, or nothing for a plain rectangle.</summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture2D? texture { get; }
    /// <summary>Corner radius in reference pixels for plain rectangles (0 = square).</summary>
    public float CornerRadius { get; }

    public Sprite(string name, Texture2D? texture, float cornerRadius = 0) { this.name = name; this.texture = texture; CornerRadius = cornerRadius; }
    public override string ToString() => name;
}
