/*
 * Builds the player scene that the character tests share: a floor, a body with its controllers,
 * and a child camera. Tests feed input and time through Host and read the result from Position or
 * Camera.
 */
using System.Numerics;
using Marbleton.Platform;
using Marbleton.Platform.Tests.Physics;

namespace Marbleton.Platform.Tests.Characters;

/// <summary>A floor with a first-person player standing on it at the origin, facing +Z.</summary>
public sealed class PlayerRoom : IDisposable
{
    /// <summary>
    /// Created by the initialiser, so the host exists before the constructor body makes the floor
    /// and player.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly GameObject Player;
    public readonly CharacterController Controller;
    public readonly FirstPersonController Fps;
    public readonly Transform Camera;

    public PlayerRoom(Vector3? start = null)
    {
        Scenery.Floor(80, 80);
        Player = new GameObject("Player") { tag = "Player" };
        Player.transform.position = start ?? new Vector3(0, 1, 0);
        Controller = Player.AddComponent<CharacterController>();
        var cam = new GameObject("Camera");
        cam.transform.SetParent(Player.transform, false);
        // Puts the eye at y = 1.6 when the body stands at y = 1.
        cam.transform.localPosition = new Vector3(0, 0.6f, 0);
        Camera = cam.transform;
        Fps = Player.AddComponent<FirstPersonController>();
        Fps.cameraTransform = Camera;
    }

    public Vector3 Position => Player.transform.position;
    public void Dispose() => Host.Dispose();
}
