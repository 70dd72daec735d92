using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The mini-map in the corner of the HUD: shows what the top-down camera draws and turns the
/// player's arrow with the player. The camera draws only while the map is shown.
/// </summary>
public sealed class MiniMapDisplay : MonoBehaviour
{
    public GameObject? MapCamera;
    public RectTransform? Arrow;

    protected override void OnEnable()
    {
        if (MapCamera.IsAlive()) MapCamera.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (MapCamera.IsAlive()) MapCamera.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var player = GamePlayHandler.instance?.Player;
        if (Arrow is null || !player.IsAlive()) return;
        // The map is drawn north (+Z) up; a clockwise turn of the player turns the arrow clockwise.
        Arrow.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, -player.transform.eulerAngles.Y);
    }
}
