using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// A view into the scene. The window shows the enabled camera with the highest depth on an active
/// object (<see cref="main"/>), so a cut-scene, a catch camera and the player's camera can take
/// turns; a camera with a <see cref="targetTexture"/> draws into it instead (a top-down map).
/// Matrices follow System.Numerics (row vectors) in the engine's left-handed world: view space
/// looks down +Z, and clip depth runs -1 (near) to 1 (far) as OpenGL expects.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 120f;
    public float depth;
    public Color clearColor = new(0.01f, 0.01f, 0.015f);
    public RenderTexture? targetTexture;
    /// <summary>Ambient light for this camera's view instead of the scene's (a map that must read in the dark).</summary>
    public Color? ambientOverride;
    public bool orthographic;
    /// <summary>Half the view's height in units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;

    /// <summary>The camera drawing to the window on the running engine, or null.</summary>
    public static Camera? main => RenderWorld.Of(Engine.Current).MainCamera;

    internal override void InternalAwake() { var w = RenderWorld.Of(EngineOf); w.Add(w.cameras, this); }
    internal override void InternalDestroy() => RenderWorld.Of(EngineOf).cameras.Remove(this);

    /// <summary>World to view space (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var world = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for a viewport of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n = MathF.Max(1e-4f, nearClipPlane);
        var f = MathF.Max(n + 1e-3f, farClipPlane);
        aspect = MathF.Max(1e-4f, aspect);
        if (orthographic)
        {
            var h = MathF.Max(1e-4f, orthographicSize);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Share of the depth range, at its near end, that the first-person pass draws into.</summary>
    public const float FirstPersonDepthShare = 0.005f;

    /// <summary>
    /// The projection of the first-person pass: the same picture as <see cref="ProjectionMatrix"/>,
    /// with depth squeezed into the nearest sliver of the range, so what the camera carries (the
    /// hands) is in front of everything of the world past the near plane, and still in its own order.
    /// </summary>
    public Matrix4x4 FirstPersonProjectionMatrix(float aspect)
    {
        var p = ProjectionMatrix(aspect);
        // Clip z' = s z + (s - 1) w maps depth -1..1 to -1..-1 + 2s.
        var s = FirstPersonDepthShare;
        p.M13 = s * p.M13 + (s - 1) * p.M14;
        p.M23 = s * p.M23 + (s - 1) * p.M24;
        p.M33 = s * p.M33 + (s - 1) * p.M34;
        p.M43 = s * p.M43 + (s - 1) * p.M44;
        return p;
    }

    /// <summary>
    /// A world point in viewport terms: x from 0 (left) to 1 (right), y from 0 (bottom) to 1 (top),
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var v = Vector4.Transform(new Vector4(world, 1), ViewMatrix);
        var c = Vector4.Transform(v, ProjectionMatrix(aspect));
        var w = MathF.Abs(c.W) < 1e-6f ? 1e-6f : c.W;
        return new Vector3(c.X / w * 0.5f + 0.5f, c.Y / w * 0.5f + 0.5f, v.Z);
    }
}
