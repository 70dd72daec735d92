using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On every item the player may take (tag "itemstoGrab", with a trigger volume): tells the player's
/// side whether the player is inside. The latch makes the flag change once per entry and once per exit.
/// </summary>
public sealed class GrabThingsScript : MonoBehaviour
{
    public const string ItemTag = "itemstoGrab";

    /// <summary>The item created last; the scripted triggers read it.</summary>
    public static GrabThingsScript? instance => Singleton<GrabThingsScript>.Value;

    public bool GrabMe;
    public bool check;

    protected override void Awake() => Singleton<GrabThingsScript>.Take(this);

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || check) return;
        GrabMe = true;
        check = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || !check) return;
        GrabMe = false;
        check = false;
    }
}
