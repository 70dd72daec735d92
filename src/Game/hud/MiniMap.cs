using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Keeps the mini-map's top-down camera over the player: its x and z follow the player, its own
/// height stays. With no player set it follows the level director's.
/// </summary>
public sealed class MiniMap : MonoBehaviour
{
    public GameObject? Player;

    protected override void LateUpdate()
    {
        var player = Player.IsAlive() ? Player : GamePlayHandler.instance?.Player;
        if (!player.IsAlive()) return;
        var p = player.transform.position;
        transform.position = new Vector3(p.X, transform.position.Y, p.Z);
    }
}
