using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Builds the player's look-at interaction for the gameplay scene.</summary>
public static class LookAtAuthoring
{
    /// <summary>How far ahead the player's look reaches.</summary>
    public const int LookReach = 3;

    /// <summary>Puts the look-at interaction on the player's camera, wired to the HUD's crosshair and buttons.</summary>
    public static void Add(GameObject playerCamera)
    {
        var look = playerCamera.AddComponent<ChangeDot>();
        look.rayLength = LookReach;
        var hud = UIManager.Instance;
        if (!hud.IsAlive()) return; // built later: the component takes them when it starts
        look.cross = hud.Crosshair;
        look.DoorButton = hud.OpenDoorBtn;
        look.LockButton = hud.LockButton;
    }
}
