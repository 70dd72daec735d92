using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Spins its object by <see cref="Rotate"/> degrees about its own axes every frame (not per second).</summary>
#pragma warning disable CS8981 // the component keeps the game's own lower-case name
public sealed class rotator : MonoBehaviour
{
    public Vector3 Rotate;

    protected override void Update()
        => transform.localRotation = Quaternion.Normalize(Quaternion.Concatenate(MathX.FromEuler(Rotate), transform.localRotation));
}
#pragma warning restore CS8981
