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
    bool aligned;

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

    /// <summary>
    /// With <see cref="tilesPerUnit"/>, static faces take their texture coordinates from where they
    /// stand in the world instead of from their own corner: u along the face (to the right as one
    /// looks at it) and v down from y = 0, so neighbouring faces (a wall and the lintel over a door,
    /// the floors of two rooms) continue one pattern without a seam, and v = 1 falls on the floor
    /// line of a texture made one wall high. Floors take u from x and v from z.
    /// </summary>
    public bool worldAligned { get => aligned; set { aligned = value; Version++; } }

    public bool IsTransparent => colorValue.a < 0.999f;
    public bool IsEmissive => emission.r > 0 || emission.g > 0 || emission.b > 0;

    public Material Clone(string? newName = null) => new(newName ?? name)
    {
        colorValue = colorValue, texture = texture, tiling = tiling, emission = emission, perUnit = perUnit, aligned = aligned,
    };

    public override string ToString() => name;
}
