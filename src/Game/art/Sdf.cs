using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marbleton.Game.Ui;

/// <summary>Axis-aligned bounds in design units (y down, as texture rows run).</summary>
internal readonly record struct Box2(float X0, float Y0, float X1, float Y1)
{
    public static Box2 Around(Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);
    public Box2 Grow(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public Box2 Union(Box2 o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box2 Intersect(Box2 o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}

/// <summary>
/// A 2D shape as a signed distance (negative inside) with bounds, so a raster pass only visits the
/// pixels the shape can touch. Distances are in design units; the raster scales them to pixels,
/// which gives every edge the same one-pixel anti-aliased ramp at any size. A shape is a small
/// tree walked by one method, which keeps start-up compilation and per-pixel calls down.
/// </summary>
internal sealed class Shape
{
    enum Kind { Circle, Box, Segment, Polygon, Ellipse, Arc, Star, Around, Grow, Outline, Turn, Union, Intersect, Subtract, Custom }

    readonly Kind kind;
    readonly Vector2 a, b, c;
    readonly float f0, f1, f2, f3;
    readonly Vector2[]? points;
    readonly Shape? left, right;
    readonly Func<Vector2, float>? custom;
    public readonly Box2 Bounds;

    Shape(Kind kind, Box2 bounds, Vector2 a = default, Vector2 b = default, Vector2 c = default,
        float f0 = 0, float f1 = 0, float f2 = 0, float f3 = 0, Vector2[]? points = null, Shape? left = null, Shape? right = null,
        Func<Vector2, float>? custom = null)
    {
        this.kind = kind; Bounds = bounds; this.a = a; this.b = b; this.c = c;
        this.f0 = f0; this.f1 = f1; this.f2 = f2; this.f3 = f3; this.points = points; this.left = left; this.right = right; this.custom = custom;
    }

    /// <summary>A shape from any distance function; it should change by at most one unit per unit moved.</summary>
    public Shape(Func<Vector2, float> distance, Box2 bounds) : this(Kind.Custom, bounds, custom: distance) { }

    public static Shape Circle(Vector2 c, float r) => new(Kind.Circle, Box2.Around(c, r, r), c, f0: r);

    public static Shape Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    /// <summary>A box of half extents (hx, hy) with rounded corners.</summary>
    public static Shape Box(float cx, float cy, float hx, float hy, float radius = 0)
        => new(Kind.Box, Box2.Around(new(cx, cy), hx, hy), new(cx, cy), new(hx, hy), f0: radius);

    /// <summary>A round-capped stroke from a to b of radius r.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float r) => Segment(a, b, r, r);

    public static Shape Segment(float ax, float ay, float bx, float by, float r) => Segment(new(ax, ay), new(bx, by), r, r);

    public static Shape Segment(float ax, float ay, float bx, float by, float ra, float rb) => Segment(new(ax, ay), new(bx, by), ra, rb);

    /// <summary>A stroke whose radius runs from ra at a to rb at b (branches, drips).</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float ra, float rb)
    {
        var r = MathF.Max(ra, rb);
        var bounds = new Box2(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
        var ba = b - a;
        return new(Kind.Segment, bounds, a, ba, f0: ra, f1: rb, f2: 1f / MathF.Max(Vector2.Dot(ba, ba), 1e-9f));
    }

    /// <summary>Round-capped strokes through a list of points.</summary>
    public static Shape Polyline(float r, params Vector2[] pts)
    {
        var s = Segment(pts[0], pts[1], r);
        for (var i = 2; i < pts.Length; i++) s |= Segment(pts[i - 1], pts[i], r);
        return s;
    }

    /// <summary>Any simple polygon (winding either way).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        float x0 = v[0].X, y0 = v[0].Y, x1 = x0, y1 = y0;
        foreach (var q in v) { x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y); }
        return new(Kind.Polygon, new Box2(x0, y0, x1, y1), points: v);
    }

    /// <summary>An ellipse of radii (rx, ry) turned by <paramref name="degrees"/> (close to exact near the edge).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees = 0)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        var e = MathF.Max(rx, ry);
        return new(Kind.Ellipse, Box2.Around(new(cx, cy), e, e), new(cx, cy), new(rx, ry), new(cos, sin));
    }

    /// <summary>
    /// A round-capped arc of the circle (c, r), stroke half-width w, from <paramref name="fromDeg"/>
    /// sweeping <paramref name="sweepDeg"/> clockwise on screen (angles from +x, y down).
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float w, float fromDeg, float sweepDeg)
    {
        var a0 = fromDeg * MathF.PI / 180f;
        var sweep = sweepDeg * MathF.PI / 180f;
        var c = new Vector2(cx, cy);
        var e0 = c + r * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var e1 = c + r * new Vector2(MathF.Cos(a0 + sweep), MathF.Sin(a0 + sweep));
        return new(Kind.Arc, Box2.Around(c, r + w, r + w), c, e0, e1, r, w, a0, sweep);
    }

    /// <summary>A five-pointed star pointing up, outer radius r, inner radius r·rf.</summary>
    public static Shape Star(float cx, float cy, float r, float rf) => new(Kind.Star, Box2.Around(new(cx, cy), r, r), new(cx, cy), f0: r, f1: rf);

    /// <summary>
    /// Copies of a shape drawn about the origin (usually at (0, -radius)) repeated n times around c
    /// (gear teeth, rays); <paramref name="reach"/> bounds the result.
    /// </summary>
    public static Shape Around(float cx, float cy, int n, Shape one, float reach)
        => new(Kind.Around, Box2.Around(new(cx, cy), reach, reach), new(cx, cy), f0: MathF.Tau / n, left: one);

    /// <summary>The shape grown by r, which rounds its corners.</summary>
    public Shape Round(float r) => new(Kind.Grow, Bounds.Grow(r), f0: r, left: this);

    /// <summary>A stroke of half-width w along the outline.</summary>
    public Shape Outline(float w) => new(Kind.Outline, Bounds.Grow(w), f0: w, left: this);

    /// <summary>The shape turned clockwise on screen about a point.</summary>
    public Shape Rotate(Vector2 pivot, float degrees)
    {
        var (s, co) = MathF.SinCos(-degrees * MathF.PI / 180f);
        Vector2 Turn(Vector2 p) { var q = p - pivot; return pivot + new Vector2(q.X * co + q.Y * s, -q.X * s + q.Y * co); }
        var bb = Bounds;
        Vector2[] corners = [Turn(new(bb.X0, bb.Y0)), Turn(new(bb.X1, bb.Y0)), Turn(new(bb.X0, bb.Y1)), Turn(new(bb.X1, bb.Y1))];
        var bounds = new Box2(corners.Min(q => q.X), corners.Min(q => q.Y), corners.Max(q => q.X), corners.Max(q => q.Y));
        return new(Kind.Turn, bounds, pivot, new(co, s), left: this);
    }

    public Shape Move(float dx, float dy)
        => new(Kind.Turn, new Box2(Bounds.X0 + dx, Bounds.Y0 + dy, Bounds.X1 + dx, Bounds.Y1 + dy), Vector2.Zero, new(1, 0), new(dx, dy), left: this);

    public static Shape operator |(Shape a, Shape b) => new(Kind.Union, a.Bounds.Union(b.Bounds), left: a, right: b);

    public static Shape operator &(Shape a, Shape b) => new(Kind.Intersect, a.Bounds.Intersect(b.Bounds), left: a, right: b);

    public static Shape operator -(Shape a, Shape b) => new(Kind.Subtract, a.Bounds, left: a, right: b);

    [MethodImpl(Jit.Hot)]
    public float Distance(Vector2 p)
    {
        switch (kind)
        {
            case Kind.Circle:
                return Vector2.Distance(p, a) - f0;
            case Kind.Box:
            {
                var q = Vector2.Abs(p - a) - b + new Vector2(f0);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - f0;
            }
            case Kind.Segment:
            {
                var pa = p - a;
                var h = Math.Clamp(Vector2.Dot(pa, b) * f2, 0f, 1f);
                return (pa - b * h).Length() - (f0 + (f1 - f0) * h);
            }
            case Kind.Polygon:
                return PolygonDistance(points!, p);
            case Kind.Ellipse:
            {
                var d = p - a;
                var q = new Vector2(d.X * c.X - d.Y * c.Y, d.X * c.Y + d.Y * c.X);
                var k0 = (q / b).Length();
                var k1 = (q / (b * b)).Length();
                return k1 < 1e-6f ? -MathF.Min(b.X, b.Y) : k0 * (k0 - 1f) / k1;
            }
            case Kind.Arc:
            {
                var d = p - a;
                var rel = MathF.Atan2(d.Y, d.X) - f2;
                rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
                if (rel <= f3) return MathF.Abs(d.Length() - f0) - f1;
                return MathF.Min(Vector2.Distance(p, b), Vector2.Distance(p, c)) - f1;
            }
            case Kind.Star:
                return StarDistance(new Vector2(MathF.Abs(p.X - a.X), a.Y - p.Y), f0, f1);
            case Kind.Around:
            {
                var d = p - a;
                var k = MathF.Round(MathF.Atan2(d.X, -d.Y) / f0); // sector index, 0 at the top, clockwise
                var (s, co) = MathF.SinCos(-k * f0);
                return left!.Distance(new Vector2(d.X * co - d.Y * s, d.X * s + d.Y * co));
            }
            case Kind.Grow:
                return left!.Distance(p) - f0;
            case Kind.Outline:
                return MathF.Abs(left!.Distance(p)) - f0;
            case Kind.Turn:
            {
                var q = p - a - c;
                return left!.Distance(a + new Vector2(q.X * b.X - q.Y * b.Y, q.X * b.Y + q.Y * b.X));
            }
            case Kind.Union:
                return MathF.Min(left!.Distance(p), right!.Distance(p));
            case Kind.Intersect:
                return MathF.Max(left!.Distance(p), right!.Distance(p));
            case Kind.Subtract:
                return MathF.Max(left!.Distance(p), -right!.Distance(p));
            default:
                return custom!(p);
        }
    }

    static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to a star whose centre is the origin, with p mirrored into x ≥ 0 and y up.</summary>
    static float StarDistance(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }
}
