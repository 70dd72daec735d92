/*
 * Paints the ornamental plate behind the game's title into a texture, leaving room for text that
 * is drawn elsewhere. Ornament lays down the shaded plate and its borders, then passes the same
 * Paint through cracks, diamonds, blood and grin. Later steps cover earlier ones, so their order
 * decides what lies on top. The cracks come from a fixed random seed, and everything else is
 * placed by constants, so the same size gives the same picture.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Marbleton.Platform;
using static Marbleton.Game.Ui.Shape;

namespace Marbleton.Game.Ui;

/// <summary>
/// The ornament behind the wordmark: a dark plate with a bone border split by cracks, blood
/// dripping from its lower edge, clown's diamonds at its ends and a grin hanging under it. The
/// words themselves are drawn by the host's font in <see cref="TextArea"/>. Designed on a
/// 1024x360 grid.
/// </summary>
internal static class ArtLogo
{
    const float W = 1024, H = 360;
    static readonly Vector2 Centre = new(512, 150);
    const float HalfW = 440, HalfH = 92;

    /// <summary>
    /// Fractions of the whole picture, so a host can scale them to any size. The area is centred on
    /// the plate: 100 + 824 / 2 = 512 and 84 + 132 / 2 = 150.
    /// </summary>
    public static (float x, float y, float w, float h) TextArea => (100 / W, 84 / H, 824 / W, 132 / H);

    static readonly Color Plate = Color.Hex("#0E0B0F");
    static readonly Color BoneEdge = Color.Hex("#A89D86");
    static readonly Color Crack = Color.Hex("#020102");
    /// <summary>
    /// Shifts the pale copy of a crack down and to the right, as if light came from the upper left.
    /// </summary>
    static readonly Vector2 Lip = new(0.8f, 1.8f);
    static readonly Color PlateTop = Color.Hex("#17121A"), DiamondCore = Color.Hex("#2A0608");
    static readonly Color DriedBlood = Color.Hex("#5E0A0D"), Gloss = Color.Hex("#F0A0A059"), MouthDark = Color.Hex("#3A0508");

    public static Texture2D Ornament(int width, int height)
    {
        // Scale comes from the width alone, so the height must keep the 1024 to 360 ratio or the
        // bottom is cropped or left empty.
        var p = new Paint(width, height, width / W);
        var plate = Box(Centre.X, Centre.Y, HalfW, HalfH, 18);
        p.Draw(plate, [MethodImpl(Jit.Hot)] (Vector2 q) =>
        {
            var grime = Noise.Fbm(q.X * 0.02f, q.Y * 0.02f, 5, 2);
            // Runs from 0 at the plate's top edge, y = 58, to 1 at its bottom edge, y = 242.
            var t = (q.Y - (Centre.Y - HalfH)) / (2 * HalfH);
            var c = Color.Lerp(PlateTop, Plate, t) * (0.8f + 0.4f * grime);
            return c.WithAlpha(0.94f);
        });
        // This wider dark line goes under the bone border, so that it shows as a thin shadow on
        // either side.
        p.Draw(plate.Round(2).Outline(3.5f), Crack.WithAlpha(0.8f));
        p.Draw(plate.Outline(2f), BoneEdge);
        p.Draw(Box(Centre.X, Centre.Y, HalfW - 14, HalfH - 14, 10).Outline(1.1f), UiTheme.Blood);

        Cracks(p);
        Diamonds(p);
        Blood(p);
        Grin(p);
        return p.ToTexture("Logo");
    }

    static void Cracks(Paint p)
    {
        // One generator feeds all the cracks and their forks in turn, so an extra random draw or a
        // reordered call changes every crack after it.
        var rng = new Random(31);
        void Crackle(Vector2 from, float angleDeg, float length, float width, int forks)
        {
            var pts = new List<Vector2> { from };
            var at = from;
            var a = angleDeg;
            for (var step = 0f; step < length; step += 14)
            {
                // Each step turns by up to 25 degrees either way and moves 9 to 17 units. A length
                // of 120 gives nine steps, so it sets the reach only roughly.
                a += (float)(rng.NextDouble() - 0.5) * 50;
                at += new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * (9 + (float)rng.NextDouble() * 8);
                pts.Add(at);
            }
            for (var i = 1; i < pts.Count; i++)
            {
                // Width tapers towards the tip, and the added 0.6 keeps the last piece from
                // vanishing.
                var w = width * (1 - (float)i / pts.Count) + 0.6f;
                // A lit lip under each crack makes it read as cut into the plate.
                p.Draw(Segment(pts[i - 1] + Lip, pts[i] + Lip, w * 0.9f), BoneEdge.WithAlpha(0.45f));
            }
            // A second pass, so no lip of a later piece lies over the dark line of an earlier one.
            for (var i = 1; i < pts.Count; i++)
                p.Draw(Segment(pts[i - 1], pts[i], width * (1 - (float)i / pts.Count) + 0.6f), Crack);
            if (forks > 0)
                for (var k = 0; k < forks; k++)
                {
                    // Picks any point but the first, so a fork never starts at the crack's own
                    // origin. This needs at least two points, which any positive length gives.
                    var i = 1 + rng.Next(pts.Count - 1);
                    // Forks leave at 40 degrees to the parent's final heading, and the falling
                    // count ends the recursion. Starting with 2 gives five cracks in all: the
                    // parent, two forks and one more on each.
                    Crackle(pts[i], a + (rng.Next(2) == 0 ? -40 : 40), length * 0.45f, width * 0.6f, forks - 1);
                }
        }
        Crackle(new Vector2(96, 60), 30, 120, 2.6f, 2);
        Crackle(new Vector2(934, 218), 200, 95, 2.4f, 1);
        Crackle(new Vector2(700, 58), 100, 40, 1.8f, 1);
    }

    static void Diamonds(Paint p)
    {
        foreach (var x in new[] { 104f, 920f })
        {
            p.Draw(Polygon(new(x, 112), new(x + 12, 150), new(x, 188), new(x - 12, 150)).Round(1.5f), UiTheme.BloodBright);
            p.Draw(Polygon(new(x, 128), new(x + 5, 150), new(x, 172), new(x - 5, 150)), DiamondCore);
        }
        // One sickly amber tear under the left diamond.
        p.Draw(Circle(104, 206, 4.5f) | Segment(104, 196, 104, 206, 1.2f, 4.5f), UiTheme.Amber);
    }

    static void Blood(Paint p)
    {
        var bottom = Centre.Y + HalfH;
        // Colour depends on height rather than on the drip, so all the blood darkens together,
        // from bright at the plate's edge to dried 110 units below.
        [MethodImpl(Jit.Hot)] Color Wet(Vector2 q) => Color.Lerp(UiTheme.BloodBright, DriedBlood, Math.Clamp((q.Y - bottom) / 110, 0, 1));
        p.Draw(Box(Centre.X, bottom - 2, HalfW - 10, 5, 5) | Box(300, bottom - 1, 120, 6, 6) | Box(760, bottom - 1, 140, 6, 6), Wet);
        var drips = new (float x, float len)[] { (120, 38), (176, 74), (238, 26), (300, 98), (352, 44), (676, 56), (734, 104), (790, 30), (850, 70), (902, 22) };
        foreach (var (x, len) in drips)
        {
            var top = new Vector2(x, bottom);
            var end = top + new Vector2(0, len);
            // The drip narrows into a bead at its end, and the short bar at the top blends it into
            // the blood along the edge. Drawing one union avoids blending the soft edges twice.
            var drip = Segment(top, end, 6.5f, 3.4f) | Circle(end.X, end.Y + 2, 5.6f) | Segment(top - new Vector2(9, 0), top + new Vector2(9, 0), 3);
            p.Draw(drip, Wet);
            p.Draw(Segment(top + new Vector2(-2.4f, 6), end + new Vector2(-2, -2), 1.1f), Gloss);
        }
    }

    /// <summary>A clown's wide grin hanging under the middle of the plate: a dark mouth, red lips, bone teeth.</summary>
    static void Grin(Paint p)
    {
        var upper = new Vector2(512, 80); const float upperR = 214;
        var lower = new Vector2(512, 110); const float lowerR = 210;
        // A crescent: what the lower circle covers and the upper one does not. At the middle it
        // spans y = 294 to 320, and the box cuts off the horns above y = 244.
        var mouth = (Circle(lower, lowerR) - Circle(upper, upperR)) & Box(512, 300, 230, 56);
        // The rounded, larger shape goes first and the plain mouth covers its inside, leaving only
        // a rim as lips.
        p.Draw(mouth.Round(4), UiTheme.BloodBright);
        p.Draw(mouth, MouthDark);
        void Teeth(Vector2 centre, float r, float spacingDeg, int n, float length, float sign)
        {
            for (var i = -n; i <= n; i++)
            {
                // 90 degrees points straight down, so the teeth fan out evenly to both sides, 2n +
                // 1 in all: 15 above and 11 below.
                var a = (90 + i * spacingDeg) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var root = centre + dir * r;
                var side = new Vector2(-dir.Y, dir.X);
                // The sign sets the direction: 1 points away from the circle's centre, down from
                // the upper lip, and -1 points back to it, up from the lower lip.
                var tooth = Polygon(root - side * 5.5f, root + side * 5.5f, root + dir * (length * sign)).Round(0.6f);
                p.Draw(tooth & mouth, UiTheme.Bone);
            }
        }
        Teeth(upper, upperR, 5.2f, 7, 13, 1);
        Teeth(lower, lowerR, 5.6f, 5, 9, -1);
        // The corners curl up, as a painted smile does.
        p.Draw(Arc(286, 236, 14, 3.2f, 20, 150), UiTheme.BloodBright);
        p.Draw(Arc(738, 236, 14, 3.2f, 10, 150), UiTheme.BloodBright);
        p.Draw(Segment(512, 322, 512, 342, 3.6f, 2.4f) | Circle(512, 345, 4.2f), UiTheme.Blood);
    }
}
