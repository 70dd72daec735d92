using System.Numerics;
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
        Arrow.transform.localEulerAngles = new Vector3(0, 0, -Heading(player.transform));
    }

    /// <summary>
    /// Where a transform faces on the ground, in degrees clockwise from north (+Z): its forward laid
    /// flat, so looking up or down changes nothing; looking straight up or down, its right turned back.
    /// </summary>
    public static float Heading(Transform t)
    {
        var f = t.forward;
        if (f.X * f.X + f.Z * f.Z > 1e-6f) return MathX.Wrap360(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg);
        var r = t.right;
        return MathX.Wrap360(MathF.Atan2(-r.Z, r.X) * MathX.Rad2Deg);
    }
}
