using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On the flashlight, held off the eye: turns it to meet what the view's centre rests on. Aimed at a
/// fixed distance, a door or a wall close in front caught only the beam's edge at the bottom right
/// of the view and stayed dark under the crosshair. The lamp keeps its place beside the eye, so the
/// shadows it casts still show.
/// </summary>
public sealed class FlashlightAim : MonoBehaviour
{
    /// <summary>Closer than this the beam would swing across the view at every step.</summary>
    public const float Nearest = 0.6f;
    /// <summary>Nothing nearer: the beam meets the centre this far out.</summary>
    public const float Farthest = 6f;
    /// <summary>How fast the meeting point follows the look ray, per second (it eases, not snaps).</summary>
    public const float Follow = 10f;

    float distance = 4f;

    /// <summary>How far ahead of the eye the beam meets the view's centre now.</summary>
    public float Distance => distance;

    protected override void Start() => Aim(Target());

    protected override void LateUpdate()
    {
        var k = 1f - MathF.Exp(-Follow * Time.deltaTime);
        Aim(distance + (Target() - distance) * k);
    }

    float Target()
    {
        var eye = transform.parent;
        if (eye is null) return distance;
        return Physics.Raycast(eye.position, eye.forward, out var hit, Farthest, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? Math.Clamp(hit.distance, Nearest, Farthest)
            : Farthest;
    }

    void Aim(float d)
    {
        distance = d;
        var to = new Vector3(0, 0, d) - transform.localPosition;
        if (to.Z < 0.05f) return;
        // Pitch, then yaw: the pitch is taken over the ray's length across the floor.
        var across = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        transform.localRotation = MathX.FromEuler(-MathF.Atan2(to.Y, across) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0);
    }
}
