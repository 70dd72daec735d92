using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Triangles ready for a GPU: positions, normals, texture coordinates, RGBA colours and 16-bit
/// indices. Front faces wind counter-clockwise as seen on screen in the engine's left-handed world,
/// which means cross(b - a, c - a) points against the outward normal.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv); Colors.Add(c);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c); }

    /// <summary>Turns every triangle to the front-face convention, judged by its vertex normals.</summary>
    public void OrientTriangles()
    {
        for (var i = 0; i + 2 < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var n = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, n) > 0) { Indices[i + 1] = (ushort)c; Indices[i + 2] = (ushort)b; }
        }
    }

    /// <summary>Empties the mesh and gives its memory back.</summary>
    public void Release()
    {
        Positions.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Indices.Clear();
        Positions.TrimExcess(); Normals.TrimExcess(); Uvs.TrimExcess(); Colors.TrimExcess(); Indices.TrimExcess();
    }

    /// <summary>Axis-aligned bounds of the positions.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
