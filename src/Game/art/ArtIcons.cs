/*
 * Builds the game's interface icons by combining simple shapes in a coverage mask that the caller
 * supplies. Draw picks one recipe per icon and applies it as a chain of Add and Cut calls, each
 * changing the mask left by the call before. Add keeps the larger coverage and Cut lowers it to at
 * most the inverse of the shape, so order matters: a later Add can fill a hole that an earlier Cut
 * made. Helpers return the parts that several icons share, such as notes and shackles, without
 * touching the mask.
 */
using System.Numerics;
using static Marbleton.Game.Ui.Shape;

namespace Marbleton.Game.Ui;

/// <summary>The game's icons: white on transparent, so an image's colour tints them.</summary>
public enum Icon
{
    /// <summary>
    /// The numbers behind these names follow their position, so inserting one in the middle
    /// renumbers those after it. Each name also needs a case in Draw, which throws without one.
    /// </summary>
    MusicOn, MusicOff, SoundOn, SoundOff, Play, Pause, Lock, Unlock, Coin, Gift, Info, Shop, Exit,
    Settings, Home, Restart, Next, Star, Hint, Inventory, Objective, Hand, Key, Video, Close, Back,
    Check, Clock,
}

/// <summary>Draws each icon on a 128-unit square grid, with about ten units of clear margin.</summary>
internal static class ArtIcons
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The mask is not cleared first, so pass a fresh one. Its Scale must map 128 design units onto
    /// its side for the icon to fill it.
    /// </summary>
    public static void Draw(Icon icon, Mask m)
    {
        switch (icon)
        {
            case Icon.Play:
                m.Add(Polygon(V(48, 36), V(48, 92), V(94, 64)).Round(7));
                break;
            case Icon.Pause:
                m.Add(Box(46, 64, 11, 34, 5) | Box(82, 64, 11, 34, 5));
                break;
            case Icon.MusicOn:
                m.Add(Note());
                break;
            case Icon.MusicOff:
                // The wider cut comes before the slash, leaving a clear gap on both sides so the
                // bar stays distinct from the note in a single colour.
                m.Add(Note()).Cut(Segment(14, 16, 114, 112, 11)).Add(Segment(20, 22, 108, 106, 6));
                break;
            case Icon.SoundOn:
                m.Add(Speaker()).Add(Arc(58, 64, 24, 5, -45, 90)).Add(Arc(58, 64, 42, 5, -48, 96));
                break;
            case Icon.SoundOff:
                m.Add(Speaker()).Add(Segment(82, 50, 110, 78, 5.5f) | Segment(110, 50, 82, 78, 5.5f));
                break;
            case Icon.Lock:
                // The legs run to y = 60, past the body's top at 54, so shackle and body join
                // without a seam. The keyhole is cut last because adding the body afterwards would
                // fill it.
                m.Add(Shackle(0, true)).Add(Box(64, 84, 38, 30, 9)).Cut(Keyhole(64, 80));
                break;
            case Icon.Unlock:
                // A lift of -18 puts the arc's centre at y = 32, and the free leg stops at 40,
                // well above the body's top at 54.
                m.Add(Shackle(-18, false)).Add(Box(64, 84, 38, 30, 9)).Cut(Keyhole(64, 80));
                break;
            case Icon.Coin:
                m.Add(Circle(64, 64, 50))
                 .Cut(Circle(64, 64, 41).Outline(2.5f))
                 .Cut(Polyline(4.5f, V(46, 84), V(46, 46), V(64, 68), V(82, 46), V(82, 84)));
                break;
            case Icon.Gift:
                // The cuts part the lid from the box and mark out the ribbon. The bow is added
                // after them, so the ribbon cuts cannot notch it.
                m.Add(Box(64, 86, 38, 24, 4)).Add(Box(64, 52, 46, 11, 4))
                 .Cut(Box(64, 64, 50, 2.5f)).Cut(Box(53, 86, 2.5f, 30)).Cut(Box(75, 86, 2.5f, 30))
                 .Cut(Box(53, 52, 2.5f, 12)).Cut(Box(75, 52, 2.5f, 12))
                 .Add(Ellipse(48, 30, 15, 9, 25).Outline(4.5f)).Add(Ellipse(80, 30, 15, 9, -25).Outline(4.5f))
                 .Add(Circle(64, 36, 7));
                break;
            case Icon.Info:
                m.Add(Circle(64, 64, 48).Outline(5)).Add(Circle(64, 40, 7.5f)).Add(Box(64, 78, 6.5f, 20, 3));
                break;
            case Icon.Shop:
                m.Add(Polyline(5, V(12, 26), V(28, 26), V(42, 86), V(100, 86)))
                 .Add(Polygon(V(34, 38), V(112, 38), V(102, 74), V(42, 74)).Round(3))
                 .Cut(Segment(40, 56, 108, 56, 2.4f))
                 .Add(Circle(50, 104, 8)).Add(Circle(94, 104, 8));
                break;
            case Icon.Exit:
                m.Add(Polyline(5.5f, V(68, 40), V(68, 22), V(24, 22), V(24, 106), V(68, 106), V(68, 88)))
                 .Add(Segment(46, 64, 104, 64, 5.5f)).Add(Polyline(5.5f, V(88, 46), V(106, 64), V(88, 82)));
                break;
            case Icon.Settings:
                // Each tooth starts 32 units from the centre, four inside the disc's radius of 36,
                // so the teeth fuse with the wheel.
                m.Add(Circle(64, 64, 36) | Around(64, 64, 8, Box(0, -42, 8, 10, 3), 54)).Cut(Circle(64, 64, 15));
                break;
            case Icon.Home:
                // The chimney goes first so that the triangle can trim its foot along the roof
                // slope. At x = 84 the trim starts near y = 33, hidden under a roof stroke
                // covering about 28 to 47; untrimmed, the chimney would reach 50 and poke into the
                // gap above the walls.
                m.Add(Box(90, 36, 6, 14, 1)).Cut(Polygon(V(64, 14), V(120, 66), V(8, 66)).Round(1))
                 .Add(Polyline(7, V(16, 62), V(64, 20), V(112, 62)))
                 .Add(Polygon(V(64, 42), V(96, 70), V(96, 110), V(32, 110), V(32, 70)).Round(3))
                 .Cut(Box(64, 100, 10, 16, 3));
                break;
            case Icon.Restart:
                // The arrowhead repeats the arc's centre, radius and end angle, -50 + 285 = 235
                // degrees. Change them together or the head leaves the stroke.
                m.Add(Arc(64, 66, 38, 6.5f, -50, 285)).Add(ArrowHead(64, 66, 38, -50 + 285, 1));
                break;
            case Icon.Next:
                m.Add(Polyline(8, V(34, 32), V(62, 64), V(34, 96))).Add(Polyline(8, V(68, 32), V(96, 64), V(68, 96)));
                break;
            case Icon.Star:
                m.Add(Star(64, 68, 54, 0.45f).Round(3));
                break;
            case Icon.Hint:
                // The rays are clipped to y 0 to 60, which keeps those above and beside the bulb
                // and drops those that would run into its base.
                m.Add(Circle(64, 54, 28) | Polygon(V(44, 70), V(84, 70), V(78, 90), V(50, 90)).Round(2))
                 .Cut(Arc(64, 54, 17, 3, 195, 60))
                 .Add(Box(64, 97, 15, 3.5f, 3)).Add(Box(64, 106, 12, 3.5f, 3)).Add(Box(64, 114, 6, 3, 3))
                 .Add(Around(64, 54, 8, Segment(0, -37, 0, -46, 3.5f), 50) & Box(64, 30, 64, 30));
                break;
            case Icon.Inventory:
                m.Add(Arc(64, 40, 16, 5, 180, 180)).Add(Segment(48, 40, 48, 48, 5) | Segment(80, 40, 80, 48, 5))
                 .Add(Box(64, 78, 40, 36, 14))
                 .Cut(Segment(30, 62, 98, 62, 2.5f))
                 .Cut(Box(64, 88, 20, 13, 4).Outline(2.5f));
                break;
            case Icon.Objective:
                m.Add(Box(64, 64, 32, 38))
                 .Add(Segment(22, 26, 106, 26, 9)).Add(Segment(22, 102, 106, 102, 9))
                 .Cut(Segment(22, 26, 106, 26, 9).Outline(1.6f) & Box(64, 40, 32, 4))
                 .Cut(Segment(46, 50, 82, 50, 3)).Cut(Segment(46, 64, 82, 64, 3)).Cut(Segment(46, 78, 70, 78, 3));
                break;
            case Icon.Hand:
                m.Add(Box(62, 86, 30, 26, 14))
                 .Add(Segment(42, 70, 42, 28, 6.5f)).Add(Segment(56, 66, 56, 18, 6.5f))
                 .Add(Segment(70, 66, 70, 22, 6.5f)).Add(Segment(84, 70, 84, 36, 6.5f))
                 .Add(Segment(38, 92, 18, 68, 7.5f));
                break;
            case Icon.Key:
                // Minus binds tighter than |, so the hole is taken from the round bow alone before
                // the shaft and teeth join it. The key is built lying flat, then turned as a
                // whole.
                var key = Circle(34, 64, 22) - Circle(34, 64, 10)
                        | Box(80, 64, 30, 6, 2) | Box(100, 76, 5, 10, 1.5f) | Box(84, 74, 4, 8, 1.5f);
                m.Add(key.Rotate(V(64, 64), -35));
                break;
            case Icon.Video:
                m.Add(Box(64, 64, 50, 36, 10)).Cut(Polygon(V(54, 48), V(54, 80), V(82, 64)).Round(2));
                // The steps land on 26, 45, 64, 83 and 102, so five pairs of film holes sit evenly
                // about the centre.
                for (var x = 26; x <= 102; x += 19) m.Cut(Box(x, 36, 4.5f, 3, 1)).Cut(Box(x, 92, 4.5f, 3, 1));
                break;
            case Icon.Close:
                m.Add(Segment(34, 34, 94, 94, 8) | Segment(94, 34, 34, 94, 8));
                break;
            case Icon.Back:
                m.Add(Segment(32, 64, 104, 64, 7)).Add(Polyline(7, V(60, 34), V(30, 64), V(60, 94)));
                break;
            case Icon.Check:
                m.Add(Polyline(8.5f, V(24, 66), V(50, 92), V(104, 36)));
                break;
            case Icon.Clock:
                m.Add(Circle(64, 68, 44).Outline(5.5f)).Add(Polyline(5, V(64, 42), V(64, 68), V(84, 80)))
                 .Add(Box(64, 14, 10, 4, 2)).Add(Box(64, 20, 3, 4));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(icon), icon, null);
        }
    }

    /// <summary>Two beamed eighth notes.</summary>
    static Shape Note()
        => Ellipse(42, 94, 15, 11, -20) | Ellipse(90, 82, 15, 11, -20)
         | Box(54, 62, 4, 32) | Box(102, 50, 4, 32)
         | Polygon(V(50, 30), V(106, 18), V(106, 34), V(50, 46));

    static Shape Speaker() => Box(28, 64, 10, 16, 3) | Polygon(V(36, 48), V(62, 26), V(62, 102), V(36, 80)).Round(2.5f);

    static Shape Shackle(float lift, bool closed)
    {
        var top = 50 + lift;
        // The half circle runs from 180 degrees over the top to the right-hand side, and both legs
        // start at its ends, 24 units either side of x = 64.
        var s = Arc(64, top, 24, 6, 180, 180) | Segment(40, top, 40, 60, 6);
        return closed ? s | Segment(88, top, 88, 60, 6) : s | Segment(88, top, 88, top + 8, 6);
    }

    static Shape Keyhole(float x, float y) => Circle(x, y - 4, 8) | Polygon(V(x - 4, y), V(x + 4, y), V(x + 6, y + 16), V(x - 6, y + 16)).Round(1);

    /// <summary>A filled arrowhead at the end of an arc, pointing along the sweep (dir 1 clockwise).</summary>
    static Shape ArrowHead(float cx, float cy, float r, float atDeg, int dir)
    {
        var a = atDeg * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // With y pointing down, turning the radial this way gives the clockwise direction: at 0
        // degrees, (1, 0) becomes (0, 1), which is down the screen.
        var tangent = new Vector2(-radial.Y, radial.X) * dir;
        var e = new Vector2(cx, cy) + radial * r;
        // The tip lies 14 units beyond the arc's end and the base 5 units behind it, so the head
        // overlaps the stroke and hides its end.
        return Polygon(e + tangent * 14, e - radial * 15 - tangent * 5, e + radial * 15 - tangent * 5).Round(2);
    }
}
