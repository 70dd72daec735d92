using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Which way a caption's arrow points; none while the source is in view.</summary>
public enum CaptionArrow { None, Up, Left, Right, Down }

/// <summary>Where a sound came from, as the player faces: the words and the arrow for an off-screen source.</summary>
public readonly record struct CaptionBearing(string Words, CaptionArrow Arrow);

public static class CaptionDirection
{
    public const string Ahead = "ahead", Left = "to your left", Right = "to your right", Behind = "behind you";

    /// <summary>
    /// The source's bearing on the ground plane from the view: within 45 degrees of the view's forward
    /// it is ahead, within 45 of its back behind, otherwise left or right. The arrow shows only when
    /// the camera (if given) does not have the source in its picture.
    /// </summary>
    public static CaptionBearing Of(Transform view, Vector3 source, Camera? camera = null, float aspect = 16f / 9f)
    {
        var to = source - view.position;
        var fwd = view.forward;
        // Left-handed, Y up: the right of a forward (x, z) on the ground is (z, -x).
        var along = to.X * fwd.X + to.Z * fwd.Z;
        var across = to.X * fwd.Z - to.Z * fwd.X;
        var words = Ahead;
        if (across * across + along * along > 1e-6f)
        {
            var angle = MathF.Atan2(across, along) * 180f / MathF.PI;
            words = MathF.Abs(angle) <= 45f ? Ahead : MathF.Abs(angle) >= 135f ? Behind : angle > 0 ? Right : Left;
        }
        var inView = camera is not null ? InPicture(camera, source, aspect) : words == Ahead;
        var arrow = inView ? CaptionArrow.None : words switch
        {
            Left => CaptionArrow.Left,
            Right => CaptionArrow.Right,
            Behind => CaptionArrow.Down,
            _ => CaptionArrow.Up,
        };
        return new CaptionBearing(words, arrow);
    }

    static bool InPicture(Camera camera, Vector3 source, float aspect)
    {
        var p = camera.WorldToViewportPoint(source, aspect);
        return p.Z > camera.nearClipPlane && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;
    }

    /// <summary>The arrow's turn on screen, in degrees about Z (the drawn triangle points up; positive turns it left).</summary>
    public static float Turn(CaptionArrow arrow) => arrow switch
    {
        CaptionArrow.Left => 90f,
        CaptionArrow.Right => -90f,
        CaptionArrow.Down => 180f,
        _ => 0f,
    };
}
