/*
 * Checks the built-in primitive meshes for bounds, winding and normals. The theory runs over each
 * PrimitiveType value, so a shape added to the enum is tested without further work. The second
 * test pins the directions of plane and quad, which the first can't tell from their centre.
 */
using System.Numerics;

namespace Marbleton.Platform.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveType> All => new(Enum.GetValues<PrimitiveType>());

    // The renderer culls back faces; a triangle wound the wrong way makes a face vanish.
    [Theory, MemberData(nameof(All))]
    public void Faces_wind_front_side_out_and_normals_point_outwards(PrimitiveType type)
    {
        var m = PrimitiveMeshes.Get(type);
        Assert.True(m.TriangleCount > 0);
        var (min, max) = PrimitiveMeshes.LocalBounds(type);
        var (bmin, bmax) = m.Bounds();
        Assert.Equal(min, bmin);
        Assert.Equal(max, bmax);
        var centre = (min + max) / 2;
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle without area has no facing, and its near-zero cross product could fail
            // the strict comparison below.
            if (face.LengthSquared() < 1e-12f) continue;
            var n = m.Normals[a];
            // Front faces wind so that this cross product points against the normal: corners
            // (0,0,0), (0,1,0), (1,0,0) give -Z, which suits a normal of +Z.
            Assert.True(Vector3.Dot(face, n) < 0, $"{type} triangle {i / 3} faces inwards");
            var flat = type is PrimitiveType.Plane or PrimitiveType.Quad;
            if (!flat) Assert.True(Vector3.Dot(n, m.Positions[a] - centre) > -1e-4f, $"{type} normal {a} points inwards");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_the_camera_looking_down_plus_z()
    {
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Plane).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Quad).Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }
}
