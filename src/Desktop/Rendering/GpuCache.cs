using Marbleton.Platform;
using Raylib_cs;
using PTexture = Marbleton.Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// GPU copies of what the engine describes: generated textures (uploaded once, again when their
/// version changes), primitive meshes, merged meshes and render targets.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    readonly Dictionary<int, (RTexture tex, int version)> textures = new();
    readonly Dictionary<PrimitiveType, Mesh> primitives = new();
    readonly Dictionary<int, RenderTexture2D> targets = new();

    public RTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RTexture Texture(PTexture? t)
    {
        if (t is null) return White;
        if (textures.TryGetValue(t.Id, out var have))
        {
            if (have.version == t.Version) return have.tex;
            // Changed since it went up: made again, levels and all.
            Raylib.UnloadTexture(have.tex);
        }
        RTexture made;
        if (!t.Mipmapped) { fixed (byte* p = t.Pixels) made = Load(p, t.width, t.height, 1); }
        else if (t.width * t.height <= CpuMipmapTexels) made = LoadMipmapped(t.Pixels, t.width, t.height);
        else
        {
            if (t.Packed565 && Rgb565.Opaque(t.Pixels))
            {
                var packed = Rgb565.Pack(t.Pixels, t.width, t.height);
                fixed (ushort* p = packed) made = Load(p, t.width, t.height, 1, PixelFormat.UncompressedR5G6B5);
            }
            else { fixed (byte* p = t.Pixels) made = Load(p, t.width, t.height, 1); }
            Raylib.GenTextureMipmaps(ref made);
        }
        Raylib.SetTextureFilter(made, TextureFilter.Bilinear); // nearest mip level: much cheaper than trilinear in software
        Raylib.SetTextureWrap(made, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t.Id] = (made, t.Version);
        // A generated texture can be made again; on the GPU its pixels need not stay in memory too.
        t.ReleasePixels();
        return made;
    }

    /// <summary>
    /// The largest texture whose mipmap levels are made on the CPU (<see cref="MipChain"/>): a
    /// software rasteriser makes each level by drawing it, 3 to 10 ms a texture on a busy machine,
    /// and a level's load puts up a dozen icons. Larger ones (walls, floors, the sky) keep the
    /// driver's own levels: they go up while the menus are up, and uploaded level by level they
    /// left the load's resident peak some 6 MB higher (four runs each way).
    /// </summary>
    public const int CpuMipmapTexels = 128 * 128;

    /// <summary>An RGBA8 picture on the GPU with its levels made in a buffer kept between uploads.</summary>
    RTexture LoadMipmapped(byte[] pixels, int width, int height)
    {
        var size = MipChain.Size(width, height);
        if (chainScratch.Length < size) chainScratch = new byte[size];
        MipChain.Build(pixels, width, height, chainScratch);
        fixed (byte* chain = chainScratch) return Load(chain, width, height, MipChain.Levels(width, height));
    }

    /// <summary>Levels (RGBA8 unless said), one after another, largest first, onto the GPU.</summary>
    static RTexture Load(void* levels, int width, int height, int count, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
        => Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = levels, Width = width, Height = height, Mipmaps = count, Format = format });

    byte[] chainScratch = [];

    /// <summary>Whether the texture is on the GPU already (at any version).</summary>
    public bool Holds(PTexture t) => textures.ContainsKey(t.Id);

    public Mesh Primitive(PrimitiveType type)
    {
        if (primitives.TryGetValue(type, out var m)) return m;
        return primitives[type] = Upload(PrimitiveMeshes.Get(type));
    }

    public RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var t)) return t;
        t = Raylib.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return targets[rt.Id] = t;
    }

    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D t) => targets.TryGetValue(rt.Id, out t);

    /// <summary>
    /// Copies triangles onto the GPU through raylib's memory, whose vertex arrays are let go
    /// afterwards unless <paramref name="keepCpuCopy"/> (a mesh that is never updated needs only the GPU's copy).
    /// </summary>
    public static Mesh Upload(MeshData d, bool keepCpuCopy = true)
    {
        var m = new Mesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        float* v = m.Vertices, n = m.Normals, uv = m.TexCoords;
        byte* c = m.Colors;
        ushort* ix = m.Indices;
        for (var i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i]; var nn = d.Normals[i]; var t = d.Uvs[i]; var col = d.Colors[i];
            v[3 * i] = p.X; v[3 * i + 1] = p.Y; v[3 * i + 2] = p.Z;
            n[3 * i] = nn.X; n[3 * i + 1] = nn.Y; n[3 * i + 2] = nn.Z;
            uv[2 * i] = t.X; uv[2 * i + 1] = t.Y;
            c[4 * i] = B(col.r); c[4 * i + 1] = B(col.g); c[4 * i + 2] = B(col.b); c[4 * i + 3] = B(col.a);
        }
        for (var i = 0; i < d.Indices.Count; i++) ix[i] = d.Indices[i];
        Raylib.UploadMesh(ref m, false);
        if (!keepCpuCopy)
        {
            // The indices stay: raylib draws a mesh without them as a plain triangle list.
            Raylib.MemFree(m.Vertices); Raylib.MemFree(m.Normals); Raylib.MemFree(m.TexCoords); Raylib.MemFree(m.Colors);
            m.Vertices = null; m.Normals = null; m.TexCoords = null; m.Colors = null;
        }
        return m;
    }

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        foreach (var m in primitives.Values) Raylib.UnloadMesh(m);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        textures.Clear(); primitives.Clear(); targets.Clear();
    }
}
