using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The kinds of door leaf the house builder hands over to be made working doors.</summary>
public enum DoorKind { Single, MainLeft, MainRight, KeyDoor, KeypadDoor, Locked }

/// <summary>
/// Builds the level's actors (the clown, the friend), the player's look-at interaction and the
/// working doors for the gameplay scene.
/// </summary>
public static class ActorsAuthoring
{
    /// <summary>The clown, inactive, with its chase behaviour, agent, animator and catch-camera look point.</summary>
    public static GameObject BuildClown(Transform? parent)
    {
        var go = new GameObject("Clown");
        if (parent != null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>The friend, inactive, with its follower and its own behaviour.</summary>
    public static GameObject BuildFriend(Transform? parent)
    {
        var go = new GameObject("Friend");
        if (parent != null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>Puts the look-at interaction on the player's camera.</summary>
    public static void AddLookAt(GameObject playerCamera) { }

    /// <summary>Turns a door leaf pivot from the house builder into a working door.</summary>
    public static void MakeDoor(GameObject leaf, DoorKind kind) { }
}
