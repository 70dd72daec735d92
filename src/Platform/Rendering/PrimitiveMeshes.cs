using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Unit meshes of the primitives, sized as in the usual component engines: a cube of side 1, a sphere
/// of diameter 1, a cylinder and a capsule of diameter 1 and height 2, a 10 by 10 plane facing up
/// and a 1 by 1 quad facing -Z. Textures read upright on walls (v runs down the texture). The cube,
/// plane and quad are made of four-vertex faces: top-left, top-right, bottom-right, bottom-left.
/// </summary>
public static class PrimitiveMeshes
{
    const int Segments = 16, Rings = 10;
    const int CoarseSegments = 8, CoarseRings = 6;
    static readonly Dictionary<PrimitiveType, MeshData> cache = new();
    static readonly Dictionary<PrimitiveType, MeshData> coarse = new();

    /// <summary>
    /// A lower-detail mesh of a round primitive (a quarter of the triangles) for small parts,
    /// whose facets no one sees; the flat primitives are returned as they are.
    /// </summary>
    public static MeshData GetCoarse(PrimitiveType type)
    {
        if (type is not (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder)) return Get(type);
        lock (coarse)
        {
            if (coarse.TryGetValue(type, out var m)) return m;
            m = type switch
            {
                PrimitiveType.Sphere => Sphere(0.5f, 0f, CoarseSegments, CoarseRings),
                PrimitiveType.Capsule => Sphere(0.5f, 0.5f, CoarseSegments, CoarseRings),
                _ => Cylinder(CoarseSegments),
            };
            m.OrientTriangles();
            return coarse[type] = m;
        }
    }

    /// <summary>The shared mesh of a primitive; callers must not change it.</summary>
    public static MeshData Get(PrimitiveType type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var m)) return m;
            m = type switch
            {
                PrimitiveType.Cube => Cube(),
                PrimitiveType.Sphere => Sphere(0.5f, 0f),
                PrimitiveType.Capsule => Sphere(0.5f, 0.5f),
                PrimitiveType.Cylinder => Cylinder(),
                PrimitiveType.Plane => Quad(10f, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
                _ => Quad(1f, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
            };
            m.OrientTriangles();
            return cache[type] = m;
        }
    }

    /// <summary>Local bounds of a primitive.</summary>
    public static (Vector3 min, Vector3 max) LocalBounds(PrimitiveType type) => type switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveType.Plane => (new Vector3(-5f, 0, -5f), new Vector3(5f, 0, 5f)),
        PrimitiveType.Quad => (new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0)),
        _ => (new Vector3(-0.5f), new Vector3(0.5f)),
    };

    /// <summary>Side lengths, in local units, of the face a normal belongs to (u then v).</summary>
    internal static (Vector3 u, Vector3 v) FaceAxes(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return (Vector3.UnitZ, Vector3.UnitY);
        if (a.Y >= a.Z) return (Vector3.UnitX, Vector3.UnitZ);
        return (Vector3.UnitX, Vector3.UnitY);
    }

    static MeshData Cube()
    {
        var m = new MeshData();
        Vector3[] normals = { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        foreach (var n in normals)
        {
            // Right as seen from outside, looking at the face: cross(up, -n) in a left-handed world.
            var up = MathF.Abs(n.Y) > 0.5f ? (n.Y > 0 ? Vector3.UnitZ : -Vector3.UnitZ) : Vector3.UnitY;
            var right = Vector3.Cross(up, -n);
            AddFace(m, n * 0.5f, right * 0.5f, up * 0.5f, n);
        }
        return m;
    }

    static void AddFace(MeshData m, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Vector3 n)
    {
        var w = Color.white;
        var a = m.AddVertex(centre - halfRight + halfUp, n, new Vector2(0, 0), w);
        var b = m.AddVertex(centre + halfRight + halfUp, n, new Vector2(1, 0), w);
        var c = m.AddVertex(centre + halfRight - halfUp, n, new Vector2(1, 1), w);
        var d = m.AddVertex(centre - halfRight - halfUp, n, new Vector2(0, 1), w);
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }

    static MeshData Quad(float size, Vector3 n, Vector3 right, Vector3 down)
    {
        var m = new MeshData();
        AddFace(m, Vector3.Zero, right * size * 0.5f, -down * size * 0.5f, n);
        return m;
    }

    /// <summary>A UV sphere; a half-height above 0 stretches it into a capsule.</summary>
    static MeshData Sphere(float r, float halfHeight, int Segments = Segments, int Rings = Rings)
    {
        var m = new MeshData();
        var rows = new List<(float lat, float yOffset, float v)>();
        for (var j = 0; j <= Rings; j++)
        {
            var lat = MathF.PI / 2 - MathF.PI * j / Rings;
            if (halfHeight > 0 && j == Rings / 2)
            {
                rows.Add((lat, halfHeight, 0.5f - 0.001f));
                rows.Add((lat, -halfHeight, 0.5f + 0.001f));
            }
            else rows.Add((lat, j < Rings / 2 ? halfHeight : -halfHeight, j / (float)Rings));
        }
        foreach (var (lat, yOff, v) in rows)
            for (var i = 0; i <= Segments; i++)
            {
                var lon = 2 * MathF.PI * i / Segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                m.AddVertex(n * r + new Vector3(0, yOff, 0), n, new Vector2(i / (float)Segments, v), Color.white);
            }
        var stride = Segments + 1;
        for (var row = 0; row < rows.Count - 1; row++)
            for (var i = 0; i < Segments; i++)
            {
                int a = row * stride + i, b = a + 1, c = a + stride, d = c + 1;
                if (row > 0) m.AddTriangle(a, b, d);
                if (row < rows.Count - 2) m.AddTriangle(a, d, c);
            }
        return m;
    }

    static MeshData Cylinder(int Segments = Segments)
    {
        var m = new MeshData();
        var w = Color.white;
        for (var i = 0; i <= Segments; i++)
        {
            var lon = 2 * MathF.PI * i / Segments;
            var n = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
            m.AddVertex(n * 0.5f + Vector3.UnitY, n, new Vector2(i / (float)Segments, 0), w);
            m.AddVertex(n * 0.5f - Vector3.UnitY, n, new Vector2(i / (float)Segments, 1), w);
        }
        for (var i = 0; i < Segments; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            m.AddTriangle(a, c, d);
            m.AddTriangle(a, d, b);
        }
        foreach (var y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            var centre = m.AddVertex(n, n, new Vector2(0.5f, 0.5f), w);
            for (var i = 0; i <= Segments; i++)
            {
                var lon = 2 * MathF.PI * i / Segments;
                var p = new Vector3(MathF.Sin(lon) * 0.5f, y, MathF.Cos(lon) * 0.5f);
                m.AddVertex(p, n, new Vector2(0.5f + p.X, 0.5f - p.Z), w);
                if (i > 0) m.AddTriangle(centre, centre + i, centre + i + 1);
            }
        }
        return m;
    }
}
