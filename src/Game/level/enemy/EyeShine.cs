using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown's pupils catch the flashlight: they glow a little in the dark, and flare when the
/// beam of the camera drawing the window falls on a face turned towards it.
/// </summary>
public sealed class EyeShine : MonoBehaviour
{
    /// <summary>The pupils' material; its glow is set every frame.</summary>
    public Material? eyes;
    /// <summary>Where the eyes are and which way they look.</summary>
    public Transform? head;
    public Color glow = new(0.45f, 0.42f, 0.28f);
    public Color flare = new(1f, 0.97f, 0.8f);

    /// <summary>0 to 1: how fully the beam lights the eyes now.</summary>
    public float Shine { get; private set; }

    protected override void LateUpdate()
    {
        if (eyes is null || head is null) return;
        Shine = Lit(RenderWorld.Of(Engine.Current).FlashlightFor(Camera.main), head);
        var c = Color.Lerp(glow, flare, Shine);
        if (c != eyes.emissionColor) eyes.emissionColor = c;
    }

    /// <summary>How much a spot light's beam lights a face: inside its cone and range, and the face turned to it.</summary>
    public static float Lit(Light? spot, Transform face)
    {
        if (spot is null || !spot.isActiveAndEnabled || spot.intensity <= 0) return 0f;
        var to = face.position - spot.transform.position;
        var d = to.Length();
        if (d < 1e-4f || d > spot.range) return 0f;
        to /= d;
        var cosOuter = MathF.Cos(spot.spotAngle * 0.5f * MathX.Deg2Rad);
        var cosInner = MathF.Cos(MathF.Min(spot.innerSpotAngle, spot.spotAngle - 0.5f) * 0.5f * MathX.Deg2Rad);
        var cone = MathX.Clamp01((Vector3.Dot(to, spot.transform.forward) - cosOuter) / MathF.Max(1e-4f, cosInner - cosOuter));
        var facing = MathX.Clamp01(Vector3.Dot(-to, face.forward) * 2f - 1f);
        var fade = 1f - d / spot.range;
        return cone * facing * MathF.Sqrt(fade);
    }
}
