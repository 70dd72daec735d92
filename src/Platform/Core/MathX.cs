/*
 * Converts between Euler degrees and quaternions, and supplies angle wrapping, stepping and
 * interpolation. The functions are static and keep no state, so they can be called in any order.
 * Angles enter and leave as degrees and turn into radians only at the trigonometric calls.
 * Transform builds its Euler and look-at members on FromEuler, ToEuler and LookRotation.
 */
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Small maths helpers in the engine's left-handed, degree-based conventions.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees (applied Z, X, Y) to a rotation.</summary>
    public static Quaternion FromEuler(Vector3 deg)
        => Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>A rotation back to Euler degrees in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // Rounding can push f.Y slightly past 1, where Asin returns NaN, hence the clamp. Looking
        // down is positive: f.Y = -0.5 gives a pitch of 30.
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        // Within about 0.8 degrees of vertical, f.X and f.Z are too small to give a steady yaw, so
        // the right axis supplies it.
        if (MathF.Abs(f.Y) > 0.9999f)
        {
            // Looking straight up or down: fold roll into yaw.
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        var d = deg % 360f;
        if (d < 0) d += 360f;
        // A tiny negative such as -0.000001 rounds to exactly 360 after the addition, so the top
        // sliver snaps to 0 to stay below 360.
        if (d >= 359.9995f) d = 0;
        return d;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapSigned(float deg)
    {
        var d = Wrap360(deg);
        // 270 becomes -90, while 180 and -180 both give 180.
        return d > 180f ? d - 360f : d;
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // The cross product vanishes when up is parallel to f, so Z stands in for up, and X serves
        // directly when f lies along Z too. Looking straight up with up = +Y gives right = -X.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the basis vectors (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle between two directions in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped. Differences
        // below roughly 0.16 degrees are reported as 0.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0) return to;
        // Rotations 90 degrees apart with a limit of 30 give t = 1/3.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// Descending ranges work as well: a = 10, b = 0, v = 2.5 gives 0.75. An empty range gives 0
    /// instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0 : Clamp01((v - a) / (b - a));
}
