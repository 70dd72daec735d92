using System.Numerics;

namespace Marbleton.Platform;

/// <summary>The six planes of a view, from a row-vector view-projection matrix with clip depth -1 to 1.</summary>
public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = N(c3 + c0); p1 = N(c3 - c0); p2 = N(c3 + c1); p3 = N(c3 - c1); p4 = N(c3 + c2); p5 = N(c3 - c2);
    }

    /// <summary>The part of a view seen through a rectangle of the screen (a portal's), near and far planes kept.</summary>
    public Frustum(Matrix4x4 viewProjection, ScreenRect rect)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = N(c0 - rect.MinX * c3); p1 = N(rect.MaxX * c3 - c0); p2 = N(c1 - rect.MinY * c3); p3 = N(rect.MaxY * c3 - c1);
        p4 = N(c3 + c2); p5 = N(c3 - c2);
    }

    static Vector4 N(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l < 1e-12f ? p : p / l;
    }

    static bool Outside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, float radius)
        => !(Outside(p0, centre, radius) || Outside(p1, centre, radius) || Outside(p2, centre, radius)
             || Outside(p3, centre, radius) || Outside(p4, centre, radius) || Outside(p5, centre, radius));

    /// <summary>The bounding sphere of a primitive under a world matrix.</summary>
    public static (Vector3 centre, float radius) BoundingSphere(PrimitiveType type, Matrix4x4 world)
    {
        var (min, max) = PrimitiveMeshes.LocalBounds(type);
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return (centre, new Vector3(half.X * sx, half.Y * sy, half.Z * sz).Length());
    }
}
