using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Starts loading the ads on the first frame, as the start-up scene would have.</summary>
public sealed class AdsWarmUp : MonoBehaviour
{
    protected override void Start() => GameManager.instance?.LoadAds();
}
