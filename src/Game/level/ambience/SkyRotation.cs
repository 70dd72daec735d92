using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Turns the night sky slowly with game time: its rotation is time since the start times the speed.</summary>
public sealed class SkyRotation : MonoBehaviour
{
    float rotationSpeed;
    SkyDome? sky;

    public SkyRotation() { rotationSpeed = 0.5f; }

    protected override void Update()
    {
        if (!sky.IsAlive()) sky = GetComponent<SkyDome>() ?? GameObject.FindObjectOfType<SkyDome>();
        if (sky is not null) sky.rotation = Time.time * rotationSpeed;
    }
}
