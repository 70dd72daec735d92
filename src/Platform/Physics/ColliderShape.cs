/*
 * Adapts colliders to Jitter. A small tagged shape answers support-point queries in its own frame,
 * and a proxy pairs that shape with a world pose and box for the dynamic tree. SetPose has to run
 * before the proxy is queried, since the ray, sweep and overlap tests hand the stored shape and
 * pose to Jitter's narrow phase.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Marbleton.Platform;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A convex shape in its own frame, as a support map for Jitter's narrow phase. Boxes keep their
/// half extents; spheres their radius in X; capsules (along local Y) their radius in X and half the
/// length of the straight part in Y.
/// </summary>
internal struct ShapeSupport : ISupportMappable
{
    public ShapeKind Kind;
    public JVector Size;

    public static ShapeSupport Box(Vector3 half) => new() { Kind = ShapeKind.Box, Size = half };
    public static ShapeSupport Sphere(float r) => new() { Kind = ShapeKind.Sphere, Size = new JVector(r, 0, 0) };
    public static ShapeSupport Capsule(float r, float halfLength) => new() { Kind = ShapeKind.Capsule, Size = new JVector(r, halfLength, 0) };

    /// <summary>
    /// Gives the shape's furthest point along a direction in local space, which is all the narrow
    /// phase needs to know of a convex shape.
    /// </summary>
    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                // The furthest corner follows from the signs alone, and a zero component picks the
                // positive side: half extents (1, 2, 3) with direction (1, -1, 0) give (1, -2, 3).
                result = new JVector(
                    direction.X >= 0 ? Size.X : -Size.X,
                    direction.Y >= 0 ? Size.Y : -Size.Y,
                    direction.Z >= 0 ? Size.Z : -Size.Z);
                return;
            case ShapeKind.Sphere:
                result = JVector.NormalizeSafe(direction, 1e-12f) * Size.X;
                return;
            default:
                result = JVector.NormalizeSafe(direction, 1e-12f) * Size.X;
                // A capsule is a sphere slid along a segment, so the segment end on the
                // direction's side is added to the sphere's point. Radius 0.5 and half length 1
                // give Y = 1.5 straight up.
                result.Y += direction.Y >= 0 ? Size.Y : -Size.Y;
                return;
        }
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;

    /// <summary>Half extents of the world box around this shape turned by <paramref name="rotation"/>.</summary>
    public readonly Vector3 WorldExtents(Quaternion rotation)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                // Rows of the matrix are the turned local axes, so each column gathers one world
                // axis. Half extents (2, 1, 1) turned 90 degrees about Y become about (1, 1, 2).
                return new Vector3(
                    MathF.Abs(m.M11) * Size.X + MathF.Abs(m.M21) * Size.Y + MathF.Abs(m.M31) * Size.Z,
                    MathF.Abs(m.M12) * Size.X + MathF.Abs(m.M22) * Size.Y + MathF.Abs(m.M32) * Size.Z,
                    MathF.Abs(m.M13) * Size.X + MathF.Abs(m.M23) * Size.Y + MathF.Abs(m.M33) * Size.Z);
            case ShapeKind.Sphere:
                return new Vector3(Size.X);
            default:
                // Only the straight part depends on rotation; the caps add the radius on each
                // axis.
                var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation) * Size.Y);
                return axis + new Vector3(Size.X);
        }
    }
}

/// <summary>A collider's place in Jitter's dynamic tree: its world shape, pose and box.</summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable, ISupportMappable
{
    public readonly Collider Collider;
    public ShapeSupport Shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public Vector3 Extents;

    public ColliderProxy(Collider collider) { Collider = collider; }

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    /// <summary>
    /// Zero here, as in Sweep's last motion argument: a collider stands still for the length of a
    /// query.
    /// </summary>
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    public Vector3 Center => Position;
    public Quaternion Rotation => Orientation;

    /// <summary>
    /// Updates the proxy alone. The tree is not told, so a proxy already in it also needs an update
    /// there.
    /// </summary>
    public void SetPose(in ShapeSupport shape, Vector3 position, Quaternion rotation)
    {
        Shape = shape;
        Position = position;
        Orientation = rotation;
        Extents = shape.WorldExtents(rotation);
        WorldBoundingBox = new JBoundingBox(position - Extents, position + Extents);
    }

    public Bounds Bounds => new(Position, Extents * 2f);

    public void SupportMap(in JVector direction, out JVector result) => Shape.SupportMap(direction, out result);
    public void GetCenter(out JVector point) => point = JVector.Zero;

    /// <summary>
    /// lambda counts in lengths of direction, so it is a distance only when direction has unit
    /// length.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => NarrowPhase.RayCast(Shape, Orientation, Position, origin, direction, out lambda, out normal);

    /// <summary>
    /// The caller's shape is A and this collider is B, so pointB lies on this collider. lambda is a
    /// fraction of translation.
    /// </summary>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector translation,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
        => NarrowPhase.Sweep(support, Shape, orientation, Orientation, position, Position, translation, JVector.Zero,
            out pointA, out pointB, out normal, out lambda);

    public bool Overlaps<T>(in T shape, in JQuaternion rotation, in JVector position) where T : ISupportMappable
        => NarrowPhase.Overlap(shape, Shape, rotation, Orientation, position, Position);
}
