using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// How a surface looks: a colour, an optional generated texture with tiling, and an emissive colour
/// that shows without light (a clown's red eyes in the dark). Shared by every renderer given it.
/// </summary>
public sealed class Material
{
    Color colorValue = Color.white;
    Texture2D? texture;
    Vector2 tiling = Vector2.One;
    Color emission = Color.black;
    float perUnit;

    public string name { get; set; }
    /// <summary>Bumped on every change, so merged static geometry knows to rebuild.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") { this.name = name; }

    public Material(string name, Color color, Texture2D? texture = null) : this(name)
    {
        colorValue = color;
        this.texture = texture;
    }

    public Color color { get => colorValue; set { colorValue = value; Version++; } }
    public Texture2D? mainTexture { get => texture; set { texture = value; Version++; } }
    /// <summary>UV repeats across the primitive.</summary>
    public Vector2 mainTextureScale { get => tiling; set { tiling = value; Version++; } }
    public Color emissionColor { get => emission; set { emission = value; Version++; } }

    /// <summary>
    /// When above 0, static geometry repeats the texture this many times per world unit along each
    /// face instead of once per face, so a long wall keeps its wallpaper's scale.
    /// </summary>
    public float tilesPerUnit { get => perUnit; set { perUnit = value; Version++; } }

    public bool IsTransparent => colorValue.a < 0.999f;
    public bool IsEmissive => emission.r > 0 || emission.g > 0 || emission.b > 0;

    public Material Clone(string? newName = null) => new(newName ?? name)
    {
        colorValue = colorValue, texture = texture, tiling = tiling, emission = emission, perUnit = perUnit,
    };

    public override string ToString() => name;
}
