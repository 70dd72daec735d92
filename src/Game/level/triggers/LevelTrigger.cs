using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>On level 8, switches on a further collision volume once the player comes by, if the item flag was set at start.</summary>
public sealed class LevelTrigger : MonoBehaviour
{
    public Collider? colider;
    public bool check;

    protected override void Start() => check = GrabThingsScript.instance?.GrabMe ?? false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && GamePlayHandler.instance?.Level == 8 && check && colider is not null)
            colider.enabled = true;
    }
}
