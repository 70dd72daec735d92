using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Orbits its object about the world up axis through <see cref="rotationPoint"/>, 20 degrees per second of game time.</summary>
#pragma warning disable CS8981 // the component keeps the game's own lower-case name
public sealed class showcasecam : MonoBehaviour
{
    public const float DegreesPerSecond = 20f;

    public GameObject? rotationPoint;

    protected override void Update()
    {
        if (!rotationPoint.IsAlive()) return;
        RotateAround(transform, rotationPoint.transform.position, DegreesPerSecond * Time.deltaTime);
    }

    /// <summary>Turns a transform about a world point and the world up axis; its orientation turns with it.</summary>
    internal static void RotateAround(Transform t, Vector3 point, float degrees)
    {
        var q = MathX.FromEuler(0, degrees, 0);
        t.position = point + Vector3.Transform(t.position - point, q);
        t.rotation = Quaternion.Normalize(Quaternion.Concatenate(t.rotation, q));
    }
}
#pragma warning restore CS8981
