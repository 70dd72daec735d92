using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Points the guides called after the player passes here at a new target.</summary>
public sealed class DesitantionTrigger : MonoBehaviour
{
    public Transform? SafePlace;
    public int index;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var manager = DestinationFinderManager.instance;
        if (manager is null || index < 0 || index >= manager.currentTarget.Length) return;
        manager.currentTarget[index] = SafePlace;
    }
}
