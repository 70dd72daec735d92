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
    /// <summary>The map's picture; room names are placed over it.</summary>
    public RectTransform? View;
    /// <summary>Half the height of the ground the map shows, in world units (the camera's orthographic size).</summary>
    public float ViewSize = 9f;
    /// <summary>Each room's label and its middle on the ground (x, z); shown once the room has been visited and while it is on the map.</summary>
    public readonly List<(Text Label, Vector2 At)> Rooms = new();
    /// <summary>Half the room the arrow takes, in the map's units.</summary>
    const float ArrowClear = 16f;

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
        PlaceRooms();
    }

    /// <summary>Names the visited rooms at their middles, east to the right and north up, hiding a name the frame would cut.</summary>
    void PlaceRooms()
    {
        if (Rooms.Count == 0 || View is null || !MapCamera.IsAlive()) return;
        var visited = HudFeedback.Instance?.Visited;
        var size = UiLayout.Size(View);
        var cam = MapCamera.transform.position;
        var perUnit = size.Y / (2 * ViewSize);
        foreach (var (label, at) in Rooms)
        {
            var rt = label.rectTransform!;
            var p = new Vector2(at.X - cam.X, at.Y - cam.Z) * perUnit;
            var half = rt.sizeDelta * 0.5f;
            // Never over the player's arrow in the middle: a name there moves just under it.
            if (MathF.Abs(p.X) < half.X + ArrowClear && MathF.Abs(p.Y) < half.Y + ArrowClear) p.Y = -(half.Y + ArrowClear);
            var show = visited is not null && visited.Contains(label.name)
                && MathF.Abs(p.X) + half.X <= size.X / 2 && MathF.Abs(p.Y) + half.Y <= size.Y / 2;
            if (show && rt.anchoredPosition != p) rt.anchoredPosition = p;
            if (label.gameObject.activeSelf != show) label.gameObject.SetActive(show);
        }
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
