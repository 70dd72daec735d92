using System.Globalization;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// For screenshots and looking at the house (--view X,Z,YAW[,PITCH]): once the level hands the
/// player control, it stands at X, Z facing YAW degrees (0 north, 90 east) with its view PITCH
/// degrees down, once; from then on the player is the player's.
/// </summary>
public sealed class ShotView : MonoBehaviour
{
    public readonly record struct Pose(float X, float Z, float Yaw, float Pitch)
    {
        /// <summary>"X,Z,YAW[,PITCH]" in invariant numbers, or null.</summary>
        public static Pose? Parse(string text)
        {
            var parts = text.Split(',');
            if (parts.Length is < 3 or > 4) return null;
            var n = new float[4];
            for (var i = 0; i < parts.Length; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return null;
            if (MathF.Abs(n[3]) > FirstPersonController.PitchLimit) return null;
            return new Pose(n[0], n[1], n[2], n[3]);
        }
    }

    public Pose At;
    public GameObject? Player;
    bool placed;

    protected override void LateUpdate()
    {
        if (placed || !Player.IsAlive() || !Player.activeInHierarchy) return;
        placed = true;
        Player.transform.SetPositionAndRotation(new Vector3(At.X, Player.transform.position.Y, At.Z), MathX.FromEuler(0, At.Yaw, 0));
        if (Player.transform.childCount > 0) Player.transform.GetChild(0).localRotation = MathX.FromEuler(At.Pitch, 0, 0);
    }
}
