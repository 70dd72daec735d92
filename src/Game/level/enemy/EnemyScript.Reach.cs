using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// What the clown can reach and what the catch camera can see: the catch needs a line to the player
/// that no wall, shut door or cupboard cuts, and the catch camera stands, and shakes, only where it
/// has room and a clear view of the clown's face.
/// </summary>
public sealed partial class EnemyScript
{
    /// <summary>Height above the feet of the line along which the clown reaches for the player.</summary>
    public const float ReachHeight = 1.2f;
    /// <summary>Room the catch camera keeps from walls and fittings.</summary>
    public const float CameraClearance = 0.15f;
    /// <summary>The least distance from the face at which the catch camera stands: outside the clown's head.</summary>
    public const float FaceViewMin = 0.6f;
    /// <summary>How far before the face the catch camera stands when the player's own view will not do.</summary>
    public const float FaceViewDistance = 1.4f;
    /// <summary>The shaking camera keeps the face within this share of its half view.</summary>
    public const float ShakeFaceShare = 0.5f;

    const float RoomStep = 0.1f;
    /// <summary>Where the walk out from the face starts: past the head, so a door leaf brushing the head does not end it.</summary>
    const float HeadRadius = 0.3f;
    /// <summary>Turns about the face, in degrees from the player's side, tried for the catch camera.</summary>
    static readonly float[] Turns = [0, 25, -25, 50, -50, 75, -75, 100, -100, 130, -130, 160, -160, 180];

    /// <summary>
    /// The line between the clown's feet and the target's, at reaching height, crosses nothing solid
    /// but the two bodies themselves.
    /// </summary>
    public static bool Reaches(Vector3 clownFeet, Vector3 targetFeet, Transform? clown = null, Transform? target = null)
    {
        var lift = new Vector3(0, ReachHeight, 0);
        return LineClear(clownFeet + lift, targetFeet + lift, clown, target);
    }

    /// <summary>
    /// Nothing solid between two points, leaving out the colliders of <paramref name="skipA"/> and
    /// <paramref name="skipB"/>. Cast both ways: a ray does not report what it starts inside, and a
    /// door leaf swinging through the clown must count.
    /// </summary>
    public static bool LineClear(Vector3 from, Vector3 to, Transform? skipA = null, Transform? skipB = null)
    {
        var line = to - from;
        var length = line.Length();
        if (length < 1e-4f) return true;
        return Clear(from, line / length) && Clear(to, -line / length);

        bool Clear(Vector3 start, Vector3 dir)
        {
            foreach (var hit in Physics.RaycastAll(start, dir, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                if (!IsPartOf(hit.transform, skipA) && !IsPartOf(hit.transform, skipB)) return false;
            return true;
        }
    }

    /// <summary>Nothing solid within the camera's clearance of a point, leaving out one body's colliders.</summary>
    public static bool RoomAt(Vector3 at, Transform? skip = null)
    {
        foreach (var c in Physics.OverlapSphere(at, CameraClearance, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            if (!IsPartOf(c.transform, skip)) return false;
        return true;
    }

    static bool IsPartOf(Transform t, Transform? root)
    {
        if (root is null) return false;
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }

    bool CanReach(Transform target) => Reaches(transform.position, target.position, transform, target);

    /// <summary>The point the catch camera looks at: the third child of the director's clown, else a head's height above this one.</summary>
    Vector3 FacePoint()
    {
        var boy = GamePlayHandler.instance?.BoyEnemy;
        if (boy.IsAlive() && boy.transform.childCount > 2) return boy.transform.GetChild(2).position;
        return transform.position + new Vector3(0, 2f, 0);
    }

    /// <summary>
    /// Where the catch camera stands: <paramref name="wanted"/> (the player's view raised half a unit)
    /// when it is clear of the head, has room and sees the face; otherwise the first spot about the
    /// face, turning away from the player's side, with room for the lens, as far as
    /// <see cref="FaceViewDistance"/>; if no turn has that much room, the roomiest.
    /// </summary>
    internal Vector3 CatchCamSpot(Vector3 face, Vector3 wanted, Transform? player)
    {
        bool Sees(Vector3 spot) => LineClear(spot, face, transform, player);
        if (Vector3.Distance(wanted, face) >= FaceViewMin && RoomAt(wanted, player) && Sees(wanted)) return wanted;

        var ahead = wanted - face;
        ahead.Y = 0;
        if (ahead.LengthSquared() < 1e-4f) ahead = transform.forward with { Y = 0 };
        ahead = ahead.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(ahead);
        var best = face + ahead * FaceViewMin;
        var bestRoom = -1f;
        foreach (var turn in Turns)
        {
            var dir = Vector3.Transform(ahead, MathX.FromEuler(0, turn, 0));
            var room = 0f;
            for (var r = HeadRadius; r <= FaceViewDistance + 1e-4f; r += RoomStep)
            {
                var spot = face + dir * r;
                if (!RoomAt(spot, player) || !Sees(spot)) break;
                room = r;
            }
            if (room >= FaceViewMin) return face + dir * room;
            if (room > bestRoom) (best, bestRoom) = (face + dir * MathF.Max(room, HeadRadius), room);
        }
        return best;
    }

    /// <summary>Turns the clown, level, to face the catch camera, so the camera meets its face wherever it had to stand.</summary>
    void FaceCamera(Vector3 cam)
    {
        var dir = cam - transform.position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        transform.rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>
    /// A shake step may take the camera only where it keeps its room, still sees the face and keeps the
    /// face near the middle of its view; any other step is left out.
    /// </summary>
    bool ShakeMayGo(Camera cam, Vector3 to)
    {
        if (!RoomAt(to, GamePlayHandler.instance?.Player?.transform)) return false;
        if (!PlayerCaptured) return true;
        var face = FacePoint();
        if (!LineClear(to, face, transform)) return false;
        var look = face - to;
        if (look.LengthSquared() < 1e-6f) return false;
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(look), cam.transform.forward), -1f, 1f)) / MathX.Deg2Rad;
        return off <= cam.fieldOfView * 0.5f * ShakeFaceShare;
    }
}
