/*
 * Turns one house prop record into a small tree of scene objects. Build makes an empty root at the
 * prop's place and heading, then its switch on the kind adds drawn pieces through Part and upright
 * colliders through Block, both in the root's own space. Beds, tables, chairs, sofas and the car
 * have helpers that add their own collider, so their callers add none. MaterialOf lets the prop's
 * data replace a palette material in the kinds that ask for it. Slab, mirror, rug, picture, gable
 * and hood get no collider, and the pendant and chandelier have one that the walkable map skips.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Furniture and fixtures built from primitives. Each kind is laid out facing +Z around its own
/// origin on the floor, with its solid parts as box colliders so that nobody walks through it.
/// </summary>
public static class Furniture
{
    /// <summary>The kinds a prop may name.</summary>
    public static readonly string[] Kinds =
    [
        "box", "bed", "kidbed", "table", "chair", "wardrobe", "sofa", "armchair", "shelf", "counter", "fridge", "stove",
        "bathtub", "toilet", "sink", "desk", "car", "toybox", "rug", "picture", "lamp", "workbench", "crate", "tree",
        "dresser", "tv", "clock", "post", "slab", "barrel", "bench", "coatrack", "mirror", "pendant", "fireplace", "gable",
        "hood", "telephone", "chandelier", "bunkbed", "bookcase",
    ];

    /// <summary>A hand of the clock's face, turned clockwise from twelve (as one faces the clock) by <paramref name="degrees"/>.</summary>
    static void ClockHand(Transform t, HousePalette pal, float degrees, float length, float width)
    {
        // MathF wants radians, while the Euler angle given to the piece below stays in degrees, so
        // both forms of the angle are needed.
        var r = degrees * MathF.PI / 180f;
        // Facing the clock one looks along its -Z, so its -X is on one's right.
        var dir = new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        // The cube is centred half its length out from the face's middle at height 1.65, so its
        // inner end stays on the pivot. At 90 degrees dir is (-1, 0, 0), and a turn of 90 about Z
        // swings the upright cube the same way, so place and slant agree.
        Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 1.65f, 0.19f) + dir * (length * 0.5f), new Vector3(width, length, 0.01f), new Vector3(0, 0, degrees));
    }

    /// <summary>
    /// Gives back a root even for an unknown kind, so callers get an object and not null. Pieces
    /// are children of that root, so moving or turning it carries the drawing and the colliders
    /// together.
    /// </summary>
    public static GameObject Build(HouseProp p, HousePalette pal, Transform parent)
    {
        // Only the turn about Y comes from the prop, so furniture stays upright. Without a name of
        // its own the object is called after its kind.
        var root = Primitive.Empty(p.name ?? p.kind, parent, p.Position, new Vector3(0, p.rot, 0));
        var t = root.transform;
        // Each entry of Kinds has a case here. A new kind needs both, or it is either listed and
        // built empty or built but not listed.
        switch (p.kind)
        {
            case "box":
            {
                // Height is measured up from the floor: the cube is centred at half its height so
                // that its underside is at zero. Many cases below follow the same pattern.
                var s = p.Size(Vector3.One);
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Wood), new Vector3(0, s.Y * 0.5f, 0), s);
                // The box is the one kind that asks the prop whether it is solid; the other kinds
                // settle that themselves.
                if (p.solid) Block(t, Vector3.Zero, s);
                break;
            }
            case "slab":
            {
                // Centred on the origin and not raised by half its height, so the prop's position
                // is the middle of the slab. It has no collider and so cannot be stood on by
                // itself.
                var s = p.Size(new Vector3(2, 0.15f, 2));
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Roof), Vector3.Zero, s);
                break;
            }
            case "post":
            {
                var s = p.Size(new Vector3(0.2f, 2.7f, 0.2f));
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.DarkWood), new Vector3(0, s.Y * 0.5f, 0), s);
                // The collider is added whatever the prop's solid flag says, unlike the plain box.
                Block(t, Vector3.Zero, s);
                break;
            }
            // Both beds have fixed measures and blankets; a size or material in the prop's data
            // has no effect on them.
            case "bed": Bed(t, pal, 1.6f, 2.1f, pal.RedFabric); break;
            case "kidbed": Bed(t, pal, 1.0f, 1.8f, pal.BlueFabric); break;
            case "table": Table(t, MaterialOf(p, pal, pal.Wood), p.Size(new Vector3(1.6f, 0.78f, 0.9f))); break;
            case "desk":
            {
                var s = p.Size(new Vector3(1.4f, 0.76f, 0.7f));
                Table(t, pal.DarkWood, s);
                // The drawer block under the right half. Its height is fixed at 0.7, reaching
                // 0.71, which meets the underside of the top (0.70) at the standard desk height of
                // 0.76. Width and depth follow the size.
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(s.X * 0.3f, 0.36f, 0), new Vector3(s.X * 0.35f, 0.7f, s.Z * 0.9f));
                // A sheet of paper turned 12 degrees so that it does not lie square with the desk.
                Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(-0.2f, s.Y + 0.01f, 0.05f), new Vector3(0.3f, 0.01f, 0.22f), new Vector3(0, 12, 0));
                break;
            }
            case "chair": Chair(t, MaterialOf(p, pal, pal.Wood)); break;
            case "wardrobe":
            {
                var s = p.Size(new Vector3(1.3f, 2.1f, 0.6f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, 0), s);
                // The dark line between the doors is centred just past the front face, so it
                // stands 7 mm proud. Drawn level with the wood, the two faces would flicker
                // against each other.
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, s.Y * 0.5f, s.Z * 0.5f + 0.002f), new Vector3(0.02f, s.Y * 0.9f, 0.01f));
                foreach (var sx in new[] { -0.08f, 0.08f })
                    Part(t, PrimitiveType.Sphere, pal.Brass, new Vector3(sx, s.Y * 0.5f, s.Z * 0.5f + 0.02f), new Vector3(0.05f));
                // The cornice overhangs the body and sits above s.Y, so it lies outside the
                // collider, which covers the body alone.
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y + 0.04f, 0), new Vector3(s.X + 0.1f, 0.08f, s.Z + 0.08f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "dresser":
            {
                var s = p.Size(new Vector3(1.1f, 0.9f, 0.5f));
                Part(t, PrimitiveType.Cube, pal.Wood, new Vector3(0, s.Y * 0.5f, 0), s);
                for (var i = 0; i < 3; i++)
                {
                    // Spreads three drawers over the height. At 0.9 tall the lines fall at 0.18,
                    // 0.413 and 0.647, each with its knob 0.1 above.
                    var y = 0.18f + i * (s.Y - 0.2f) / 3f;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, s.Z * 0.5f + 0.005f), new Vector3(s.X * 0.9f, 0.02f, 0.01f));
                    Part(t, PrimitiveType.Sphere, pal.Brass, new Vector3(0, y + 0.1f, s.Z * 0.5f + 0.02f), new Vector3(0.04f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "sofa": Sofa(t, MaterialOf(p, pal, pal.GreenFabric), p.Size(new Vector3(2.1f, 0.85f, 0.9f))); break;
            // Shares the sofa's shape at a fixed size; only the material can be chosen by the
            // prop.
            case "armchair": Sofa(t, MaterialOf(p, pal, pal.RedFabric), new Vector3(0.95f, 0.85f, 0.9f)); break;
            case "shelf":
            {
                var s = p.Size(new Vector3(1.2f, 1.9f, 0.35f));
                // The back board is a tenth of the depth thick and centred at 0.45 of it, so its
                // rear face ends flush with the back of the case.
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, -s.Z * 0.45f), new Vector3(s.X, s.Y, s.Z * 0.1f));
                foreach (var sx in new[] { -1f, 1f })
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(sx * (s.X * 0.5f - 0.02f), s.Y * 0.5f, 0), new Vector3(0.04f, s.Y, s.Z));
                for (var i = 0; i < 5; i++)
                {
                    // Five boards need four gaps, hence the division by 4. At 1.9 tall they stand
                    // at 0.05, 0.5, 0.95, 1.4 and 1.85.
                    var y = 0.05f + i * (s.Y - 0.1f) / 4f;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, 0), new Vector3(s.X, 0.03f, s.Z));
                    // The top board carries no books, as they would stick out above the case. The
                    // row is 0.24 high whatever the gap, so a much lower shelf would push books
                    // through the board above.
                    if (i < 4) Part(t, PrimitiveType.Cube, pal.Books, new Vector3(0, y + 0.14f, 0.02f), new Vector3(s.X - 0.12f, 0.24f, s.Z * 0.7f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "counter":
            {
                var s = p.Size(new Vector3(2.4f, 0.9f, 0.62f));
                // The body stops 0.04 below s.Y and the steel top fills exactly that, so s.Y is
                // the height of the working surface.
                Part(t, PrimitiveType.Cube, pal.Wood, new Vector3(0, s.Y * 0.5f - 0.02f, 0), new Vector3(s.X, s.Y - 0.04f, s.Z));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, s.Y - 0.02f, 0), new Vector3(s.X + 0.02f, 0.04f, s.Z + 0.03f));
                // One door for each full 0.6 of width, rounded down: 2.4 gives four, 1.5 gives two
                // wider ones. The Max keeps one door on a counter narrower than 0.6.
                var doors = Math.Max(1, (int)(s.X / 0.6f));
                for (var i = 0; i < doors; i++)
                {
                    // The centre of each equal share of the front, counted from the left edge.
                    // With four doors on 2.4 the centres are -0.9, -0.3, 0.3 and 0.9.
                    var x = -s.X * 0.5f + (i + 0.5f) * s.X / doors;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(x, s.Y * 0.45f, s.Z * 0.5f + 0.005f), new Vector3(s.X / doors - 0.05f, s.Y * 0.75f, 0.01f));
                    // The handle's offset of 0.18 is fixed and fits inside a door of about 0.55;
                    // it does not move with the door's width.
                    Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(x + 0.18f, s.Y * 0.7f, s.Z * 0.5f + 0.02f), new Vector3(0.02f, 0.12f, 0.02f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "fridge":
            {
                // A fixed size: the front line at 1.2 and the handles on either side of it are
                // placed for this height and would not follow another.
                var s = new Vector3(0.75f, 1.85f, 0.7f);
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, s.Y * 0.5f, 0), s);
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 1.2f, s.Z * 0.5f + 0.003f), new Vector3(s.X - 0.04f, 0.015f, 0.01f));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0.3f, 1.45f, s.Z * 0.5f + 0.03f), new Vector3(0.03f, 0.3f, 0.03f));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0.3f, 0.9f, s.Z * 0.5f + 0.03f), new Vector3(0.03f, 0.3f, 0.03f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "stove":
            {
                var s = new Vector3(0.65f, 0.9f, 0.62f);
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, s.Y * 0.5f, 0), s);
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 0.4f, s.Z * 0.5f + 0.005f), new Vector3(0.5f, 0.4f, 0.01f));
                // The four rings of the hob. A cylinder is two units tall at scale 1, so the Y
                // scale is half the height: 0.01 makes a disc 0.02 thick, resting on the top.
                foreach (var (x, z) in new[] { (-0.15f, -0.14f), (0.15f, -0.14f), (-0.15f, 0.14f), (0.15f, 0.14f) })
                    Part(t, PrimitiveType.Cylinder, pal.Black, new Vector3(x, s.Y + 0.01f, z), new Vector3(0.18f, 0.01f, 0.18f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "bathtub":
            {
                var s = new Vector3(0.8f, 0.58f, 1.75f);
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, s.Y * 0.5f, 0), s);
                // The tub is a solid block, and this dark sheet lying just above its top, 0.07 in
                // from each edge, passes for the water inside. Nothing is hollow.
                Part(t, PrimitiveType.Cube, new Material("tub-water", new Color(0.12f, 0.14f, 0.16f)), new Vector3(0, s.Y + 0.002f, 0), new Vector3(s.X - 0.14f, 0.01f, s.Z - 0.14f));
                Part(t, PrimitiveType.Cylinder, pal.Steel, new Vector3(0, s.Y + 0.15f, -s.Z * 0.5f + 0.06f), new Vector3(0.04f, 0.15f, 0.04f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "toilet":
            {
                Part(t, PrimitiveType.Cylinder, pal.Porcelain, new Vector3(0, 0.2f, 0.05f), new Vector3(0.4f, 0.2f, 0.5f));
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, 0.6f, -0.22f), new Vector3(0.45f, 0.4f, 0.18f));
                // Moved back by 0.05 so that one box takes in the cistern behind the bowl; it runs
                // from -0.35 to 0.25 in depth.
                Block(t, new Vector3(0, 0, -0.05f), new Vector3(0.45f, 0.8f, 0.6f));
                break;
            }
            case "sink":
            {
                Part(t, PrimitiveType.Cylinder, pal.Porcelain, new Vector3(0, 0.4f, 0), new Vector3(0.14f, 0.4f, 0.14f));
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, 0.85f, 0), new Vector3(0.6f, 0.12f, 0.45f));
                Part(t, PrimitiveType.Cylinder, pal.Steel, new Vector3(0, 1.0f, -0.16f), new Vector3(0.03f, 0.1f, 0.03f));
                Block(t, Vector3.Zero, new Vector3(0.6f, 0.9f, 0.45f));
                break;
            }
            case "mirror":
            {
                // The origin is the middle of the glass, so the prop's own height decides where it
                // hangs. It gets no collider.
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0, 0), new Vector3(0.7f, 0.9f, 0.03f));
                // The glass does not reflect; it is a grey sheet with a faint glow of its own, set
                // just in front of the frame.
                Part(t, PrimitiveType.Cube, new Material("mirror-glass", new Color(0.35f, 0.4f, 0.45f)) { emissionColor = new Color(0.02f, 0.025f, 0.03f) },
                    new Vector3(0, 0, 0.02f), new Vector3(0.6f, 0.8f, 0.01f));
                break;
            }
            case "car": Car(t, pal); break;
            case "toybox":
            {
                Part(t, PrimitiveType.Cube, pal.Toy, new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.5f));
                Part(t, PrimitiveType.Sphere, pal.RedFabric, new Vector3(0.15f, 0.58f, 0.05f), new Vector3(0.18f));
                Part(t, PrimitiveType.Cube, pal.BlueFabric, new Vector3(-0.2f, 0.56f, -0.05f), new Vector3(0.15f, 0.15f, 0.15f), new Vector3(0, 30, 0));
                // Covers the box up to its rim at 0.5; the ball and block poking out above are
                // only drawn.
                Block(t, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.5f));
                break;
            }
            case "rug":
            {
                var s = p.Size(new Vector3(2.4f, 0.01f, 1.6f));
                // The size's height is ignored: the rug is 0.012 thick and lifted by half that to
                // lie on the floor. Having no collider, it does not stop a walker's feet.
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.RedFabric), new Vector3(0, 0.006f, 0), new Vector3(s.X, 0.012f, s.Z));
                break;
            }
            case "picture":
            {
                var s = p.Size(new Vector3(0.9f, 0.7f, 0.04f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, Vector3.Zero, s);
                // The canvas sits half sunk in the frame and leaves 0.06 of it showing on each
                // side, so a picture under 0.12 in either direction would have no canvas left. The
                // prop's material changes the canvas and not the frame.
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Picture), new Vector3(0, 0, s.Z * 0.5f + 0.004f), new Vector3(s.X - 0.12f, s.Y - 0.12f, 0.01f));
                break;
            }
            case "lamp":
            {
                Part(t, PrimitiveType.Cylinder, pal.DarkWood, new Vector3(0, 0.03f, 0), new Vector3(0.3f, 0.03f, 0.3f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(0, 0.75f, 0), new Vector3(0.03f, 0.75f, 0.03f));
                // Only the shade is drawn; no light component is added, so any glow comes from the
                // material.
                Part(t, PrimitiveType.Cylinder, pal.LampShade, new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.14f, 0.4f));
                Block(t, Vector3.Zero, new Vector3(0.35f, 1.6f, 0.35f));
                break;
            }
            case "workbench":
            {
                // Table brings the only collider, up to 0.9. The tool board above it, from 0.9 to
                // 1.9, does not block anything.
                Table(t, pal.Wood, new Vector3(2.0f, 0.9f, 0.7f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.4f, -0.33f), new Vector3(2.0f, 1.0f, 0.04f));
                // The tools hang at -0.29, just clear of the board's front face at -0.31, so they
                // are not swallowed by it.
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(-0.5f, 1.5f, -0.29f), new Vector3(0.05f, 0.35f, 0.03f), new Vector3(0, 0, 20));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0.3f, 1.45f, -0.29f), new Vector3(0.4f, 0.04f, 0.03f));
                Part(t, PrimitiveType.Cube, pal.RedFabric, new Vector3(0.6f, 0.98f, 0.05f), new Vector3(0.45f, 0.16f, 0.22f));
                break;
            }
            case "crate":
            {
                var s = p.Size(new Vector3(0.7f, 0.7f, 0.7f));
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, s.Y * 0.5f, 0), s);
                // The band is 0.02 wider than the crate both ways, so it shows by 0.01 on every
                // side.
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, 0), new Vector3(s.X + 0.02f, 0.08f, s.Z + 0.02f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "barrel":
            {
                Part(t, PrimitiveType.Cylinder, pal.Steel, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.45f, 0.6f));
                Block(t, Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f));
                break;
            }
            case "tree":
            {
                // Only X is read, as one scale for the whole tree; Y and Z of the size are
                // ignored. At 1 the trunk is 3.2 tall, at 1.5 it is 4.8.
                var s = p.Size(new Vector3(1, 1, 1)).X;
                Part(t, PrimitiveType.Cylinder, pal.Bark, new Vector3(0, 1.6f * s, 0), new Vector3(0.35f * s, 1.6f * s, 0.35f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(0, 3.8f * s, 0), new Vector3(2.6f * s, 2.4f * s, 2.6f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(0.6f * s, 4.6f * s, 0.3f * s), new Vector3(1.8f * s, 1.8f * s, 1.8f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(-0.5f * s, 3.2f * s, -0.4f * s), new Vector3(1.6f * s, 1.4f * s, 1.6f * s));
                // Just the trunk is solid, so one can walk beneath the crown, and rays pass
                // through the leaves.
                Block(t, Vector3.Zero, new Vector3(0.4f * s, 3f * s, 0.4f * s));
                break;
            }
            case "bench":
            {
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.06f, 0.45f));
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, 0.75f, -0.2f), new Vector3(1.6f, 0.35f, 0.05f));
                foreach (var x in new[] { -0.7f, 0.7f })
                    Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(x, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.4f));
                // One box over the whole bench, so the space under the seat is closed too.
                Block(t, Vector3.Zero, new Vector3(1.6f, 0.9f, 0.45f));
                break;
            }
            case "tv":
            {
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.25f, 0), new Vector3(1.4f, 0.5f, 0.45f));
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 0.78f, 0), new Vector3(1.0f, 0.56f, 0.06f));
                Part(t, PrimitiveType.Cube, new Material("tv-screen", new Color(0.05f, 0.06f, 0.08f)) { emissionColor = new Color(0.03f, 0.05f, 0.07f) },
                    new Vector3(0, 0.78f, 0.035f), new Vector3(0.92f, 0.48f, 0.01f));
                // Reaches 1.06, the top of the set, at the full depth of the cabinet, so the air
                // in front of the screen counts as solid.
                Block(t, Vector3.Zero, new Vector3(1.4f, 1.06f, 0.45f));
                break;
            }
            case "clock":
            {
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.0f, 0), new Vector3(0.55f, 2.0f, 0.35f));
                // A flat cylinder has its round ends up and down; tipping it 90 degrees about X
                // turns one of them to the front as the dial.
                Part(t, PrimitiveType.Cylinder, pal.Linen, new Vector3(0, 1.65f, 0.18f), new Vector3(0.36f, 0.01f, 0.36f), new Vector3(90, 0, 0));
                for (var h = 0; h < 12; h++)
                {
                    // Thirty degrees an hour. At three o'clock the mark lands at x = -0.15, which
                    // is on the viewer's right, the same rule as in ClockHand.
                    var r = h * MathF.PI / 6f;
                    // Twelve, three, six and nine get the longer, thicker mark.
                    var tick = h % 3 == 0 ? new Vector3(0.016f, 0.04f, 0.01f) : new Vector3(0.01f, 0.025f, 0.01f);
                    Part(t, PrimitiveType.Cube, pal.Black, new Vector3(-MathF.Sin(r) * 0.15f, 1.65f + MathF.Cos(r) * 0.15f, 0.188f), tick, new Vector3(0, 0, h * 30f));
                }
                // Stopped at 4:17: the hour hand a little past four, the minute hand at seventeen past.
                ClockHand(t, pal, (4 + 17f / 60f) * 30f, 0.09f, 0.022f);
                // A minute is 6 degrees, so seventeen make 102. The hour hand gains half a degree
                // a minute and stands at 128.5. Moving one hand means working out the other.
                ClockHand(t, pal, 17 * 6f, 0.15f, 0.014f);
                // The cap sits slightly further forward than the hands and hides where they meet.
                Part(t, PrimitiveType.Cylinder, pal.Black, new Vector3(0, 1.65f, 0.195f), new Vector3(0.03f, 0.005f, 0.03f), new Vector3(90, 0, 0));
                Part(t, PrimitiveType.Cube, pal.Brass, new Vector3(0, 0.8f, 0.18f), new Vector3(0.12f, 0.6f, 0.01f));
                Block(t, Vector3.Zero, new Vector3(0.55f, 2.1f, 0.35f));
                break;
            }
            case "coatrack":
            {
                Part(t, PrimitiveType.Cylinder, pal.DarkWood, new Vector3(0, 0.9f, 0), new Vector3(0.05f, 0.9f, 0.05f));
                Part(t, PrimitiveType.Cylinder, pal.DarkWood, new Vector3(0, 0.03f, 0), new Vector3(0.4f, 0.03f, 0.4f));
                Part(t, PrimitiveType.Capsule, pal.BlueFabric, new Vector3(0.12f, 1.35f, 0), new Vector3(0.22f, 0.45f, 0.16f));
                Block(t, Vector3.Zero, new Vector3(0.4f, 1.8f, 0.4f));
                break;
            }
            case "pendant":
            {
                // Hangs from the ceiling: a cord and a glowing shade, above every head.
                var shade = MaterialOf(p, pal, pal.LampShade);
                // Heights are counted from the root on the floor, with the ceiling taken to be at
                // 3: the cord runs from 2.7 to 3.0. A root placed higher would push the lamp
                // through it.
                Part(t, PrimitiveType.Cylinder, pal.Black, new Vector3(0, 2.85f, 0), new Vector3(0.02f, 0.15f, 0.02f));
                Part(t, PrimitiveType.Cylinder, shade, new Vector3(0, 2.62f, 0), new Vector3(0.45f, 0.09f, 0.45f));
                Part(t, PrimitiveType.Sphere, pal.ColdBulb, new Vector3(0, 2.52f, 0), new Vector3(0.1f));
                // Solid for rays and the catch camera, from the bulb to the ceiling; far above every
                // walker's head, so the walkable map leaves it out.
                var hang = Primitive.Empty("Solid", t, new Vector3(0, 2.72f, 0));
                // Added by hand because Block gives nothing back, and navIgnore has to be set on
                // the collider itself. The box spans 2.44 to 3.0.
                var box = hang.AddComponent<BoxCollider>();
                box.size = new Vector3(0.46f, 0.56f, 0.46f);
                box.navIgnore = true;
                break;
            }
            case "gable":
            {
                // A pitched roof over a footprint (size: length along the ridge, rise, depth across it),
                // standing on the ceiling; the gable ends are stepped boards.
                var sz = p.Size(new Vector3(10, 2, 8));
                var half = sz.Z * 0.5f;
                // Each roof panel is the long side of a right triangle of half the depth and the
                // rise. With depth 8 and rise 2 it is about 4.47 long, tilted about 26.6 degrees.
                var slope = MathF.Sqrt(half * half + sz.Y * sz.Y);
                var tilt = MathF.Atan2(sz.Y, half) * MathX.Rad2Deg;
                // The panel's centre is halfway up and halfway out. The sign of the tilt follows
                // the side, so that each one falls away from the ridge, and the extra 0.1 of
                // length closes the join at the top.
                foreach (var side in new[] { -1f, 1f })
                    Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Roof), new Vector3(0, sz.Y * 0.5f, side * half * 0.5f), new Vector3(sz.X, 0.16f, slope + 0.1f),
                        new Vector3(side * tilt, 0, 0));
                const int steps = 8;
                foreach (var end in new[] { -1f, 1f })
                    for (var k = 0; k < steps; k++)
                    {
                        // The middle of each board as a share of the rise; the board narrows to
                        // what the roof leaves there. With depth 8 the lowest is 7.5 wide and the
                        // highest 0.5. More steps give a smoother edge at the cost of more pieces.
                        var f = (k + 0.5f) / steps;
                        Part(t, PrimitiveType.Cube, pal.Siding, new Vector3(end * (sz.X * 0.5f - 0.3f), sz.Y * f, 0),
                            new Vector3(0.2f, sz.Y / steps + 0.01f, sz.Z * (1f - f)));
                    }
                break;
            }
            case "fireplace":
            {
                var stone = pal.Concrete;
                Part(t, PrimitiveType.Cube, stone, new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 0.6f));
                // A black panel standing 0.01 in front of the stone, not a real opening.
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 0.42f, 0.27f), new Vector3(0.9f, 0.7f, 0.08f));
                Part(t, PrimitiveType.Cube, new Material("embers", new Color(0.4f, 0.1f, 0.02f)) { emissionColor = new Color(0.55f, 0.16f, 0.03f) },
                    new Vector3(0, 0.12f, 0.2f), new Vector3(0.7f, 0.08f, 0.2f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.25f, 0.05f), new Vector3(1.8f, 0.1f, 0.72f));
                Part(t, PrimitiveType.Cube, stone, new Vector3(0, 2.15f, -0.05f), new Vector3(1.2f, 1.7f, 0.5f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(-0.5f, 1.38f, 0.15f), new Vector3(0.1f, 0.08f, 0.1f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(0.5f, 1.38f, 0.15f), new Vector3(0.1f, 0.08f, 0.1f));
                // Takes the width and depth of the mantelpiece all the way up to 3, so one box
                // covers the surround, the shelf and the chimney breast above.
                Block(t, new Vector3(0, 0, 0.05f), new Vector3(1.8f, 3f, 0.72f));
                break;
            }
            case "hood":
            {
                // The cooker's hood over the hob: a canopy and its chimney up to the ceiling, clear of every head.
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 1.95f, 0), new Vector3(0.8f, 0.05f, 0.55f));
                // The pieces get shallower going up, and each centre moves back by half the
                // difference, so all four backs line up at -0.275 against the wall. Change a depth
                // and its Z must change with it.
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 2.06f, -0.04f), new Vector3(0.72f, 0.16f, 0.47f));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 2.2f, -0.09f), new Vector3(0.52f, 0.14f, 0.37f));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 2.63f, -0.15f), new Vector3(0.3f, 0.74f, 0.25f));
                Part(t, PrimitiveType.Cube, pal.HobLight, new Vector3(0, 1.922f, 0.05f), new Vector3(0.46f, 0.01f, 0.14f));
                foreach (var x in new[] { -0.25f, 0.25f })
                    Part(t, PrimitiveType.Cube, pal.Black, new Vector3(x, 1.95f, 0.277f), new Vector3(0.06f, 0.02f, 0.01f));
                break;
            }
            case "telephone":
            {
                // The hall telephone on its little table: a dial telephone, its handset, a notepad.
                Table(t, pal.DarkWood, p.Size(new Vector3(1.0f, 0.8f, 0.4f)));
                // Must repeat the size asked for by Table above, default included, because
                // everything on the table is placed from this height. If the two differed, the
                // telephone would float or sink.
                var top = p.Size(new Vector3(1.0f, 0.8f, 0.4f)).Y;
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(-0.15f, top + 0.045f, 0), new Vector3(0.22f, 0.09f, 0.2f));
                Part(t, PrimitiveType.Cylinder, pal.Linen, new Vector3(-0.15f, top + 0.075f, 0.07f), new Vector3(0.12f, 0.006f, 0.12f), new Vector3(55, 0, 0));
                // The capsule stands upright by default; the quarter turn about Z lays the handset
                // across the telephone.
                Part(t, PrimitiveType.Capsule, pal.Black, new Vector3(-0.15f, top + 0.12f, -0.02f), new Vector3(0.06f, 0.12f, 0.06f), new Vector3(0, 0, 90));
                Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0.22f, top + 0.005f, 0.02f), new Vector3(0.15f, 0.01f, 0.2f), new Vector3(0, -8, 0));
                Part(t, PrimitiveType.Cube, pal.Toy, new Vector3(0.3f, top + 0.015f, 0.02f), new Vector3(0.012f, 0.012f, 0.16f), new Vector3(0, 20, 0));
                Part(t, PrimitiveType.Cube, pal.Wood, new Vector3(0, top - 0.12f, 0.18f), new Vector3(0.6f, 0.1f, 0.02f));
                break;
            }
            case "chandelier":
            {
                // Six candle bulbs on brass arms over the dining table, high above every head.
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(0, 2.78f, 0), new Vector3(0.03f, 0.22f, 0.03f));
                Part(t, PrimitiveType.Sphere, pal.Brass, new Vector3(0, 2.5f, 0), new Vector3(0.16f, 0.2f, 0.16f));
                for (var i = 0; i < 6; i++)
                {
                    // Six arms spaced evenly round the full circle, starting along +X.
                    var a = i * 60f;
                    var r = a * MathF.PI / 180f;
                    var dir = new Vector3(MathF.Cos(r), 0, MathF.Sin(r));
                    // The arm is long in X and centred at 0.19, so it runs from the stem to the
                    // cup at 0.38. The turn is negated because a positive turn about Y carries +X
                    // towards -Z, while dir goes towards +Z. For the second arm, at 60 degrees,
                    // dir is (0.5, 0, 0.87).
                    Part(t, PrimitiveType.Cube, pal.Brass, dir * 0.19f + new Vector3(0, 2.5f, 0), new Vector3(0.38f, 0.025f, 0.025f), new Vector3(0, -a, 0));
                    Part(t, PrimitiveType.Cylinder, pal.Brass, dir * 0.38f + new Vector3(0, 2.52f, 0), new Vector3(0.07f, 0.015f, 0.07f));
                    Part(t, PrimitiveType.Cylinder, pal.Linen, dir * 0.38f + new Vector3(0, 2.58f, 0), new Vector3(0.035f, 0.05f, 0.035f));
                    Part(t, PrimitiveType.Sphere, pal.CandleBulb, dir * 0.38f + new Vector3(0, 2.67f, 0), new Vector3(0.05f, 0.07f, 0.05f));
                }
                // As with the pendant, a collider from 2.44 to 3.0 that stays out of the walkable
                // map; 0.9 wide to take in the bulbs, which reach about 0.42 from the middle.
                var hang = Primitive.Empty("Solid", t, new Vector3(0, 2.72f, 0));
                var box = hang.AddComponent<BoxCollider>();
                box.size = new Vector3(0.9f, 0.56f, 0.9f);
                box.navIgnore = true;
                break;
            }
            case "bunkbed": BunkBed(t, pal, 1.0f, 1.8f); break;
            case "bookcase":
            {
                // A tall case packed with books, a cornice on top.
                var s = p.Size(new Vector3(1.2f, 2.4f, 0.38f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, -s.Z * 0.5f + 0.015f), new Vector3(s.X, s.Y, 0.03f));
                foreach (var sx in new[] { -1f, 1f })
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(sx * (s.X * 0.5f - 0.025f), s.Y * 0.5f, 0), new Vector3(0.05f, s.Y, s.Z));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y + 0.04f, 0.01f), new Vector3(s.X + 0.08f, 0.08f, s.Z + 0.06f));
                const int shelves = 6;
                for (var i = 0; i < shelves; i++)
                {
                    // The first and last boards lie 0.06 in from the floor and the top. At 2.4
                    // tall the step is 0.456.
                    var y = 0.06f + i * (s.Y - 0.12f) / (shelves - 1);
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, 0), new Vector3(s.X - 0.06f, 0.035f, s.Z));
                    // The last board is laid but left empty. This break ends the loop over the
                    // shelves, not the switch, so the collider below is still added.
                    if (i == shelves - 1) break;
                    // Runs of books of different heights, one leaning.
                    var gap = (s.Y - 0.12f) / (shelves - 1);
                    var x0 = -s.X * 0.5f + 0.06f;
                    // Fixed widths adding up to 0.86, which with the leaning book fit the standard
                    // 1.2 case. They do not stretch, so a wider case has bare shelf at its right
                    // end.
                    var widths = new[] { 0.34f, 0.22f, 0.3f };
                    for (var j = 0; j < widths.Length; j++)
                    {
                        // A height that looks random but comes from the shelf and run numbers, so
                        // each build gives the same case. The remainder is 0 to 9, which keeps
                        // books between 0.62 and about 0.82 of the gap, below the next board. For
                        // shelf 1, run 2: 5 * 37 = 185, remainder 5, so 0.73 of the gap.
                        var bh = gap * (0.62f + 0.22f * ((i * 3 + j) * 37 % 10) / 10f);
                        // The 0.018 is half the board's thickness, so the books stand on the board
                        // and not in its middle.
                        Part(t, PrimitiveType.Cube, pal.Books, new Vector3(x0 + widths[j] * 0.5f, y + 0.018f + bh * 0.5f, 0.02f), new Vector3(widths[j] - 0.01f, bh, s.Z * 0.72f));
                        x0 += widths[j];
                    }
                    Part(t, PrimitiveType.Cube, pal.Books, new Vector3(x0 + 0.08f, y + 0.018f + gap * 0.3f, 0.02f), new Vector3(0.05f, gap * 0.62f, s.Z * 0.7f), new Vector3(0, 0, -18));
                }
                Block(t, Vector3.Zero, new Vector3(s.X, s.Y, s.Z));
                break;
            }
            default:
                // A misspelt kind does not stop the house from being built: it leaves a warning
                // and an empty root at that spot.
                Engine.Current.Log.Warning($"house prop {p.name ?? "(unnamed)"}: unknown kind {p.kind}");
                break;
        }
        return root;
    }

    /// <summary>
    /// Finds the prop's material by name among the palette's public fields, so renaming such a
    /// field also changes what the house data may say. The match is case-sensitive.
    /// </summary>
    static Material MaterialOf(HouseProp p, HousePalette pal, Material fallback)
    {
        if (p.material is null) return fallback;
        var f = typeof(HousePalette).GetField(p.material);
        // An unknown name, a field of another type and an empty field all end in the fallback,
        // with no warning.
        return f?.GetValue(pal) as Material ?? fallback;
    }

    /// <summary>A drawn static piece in the prop's own space.</summary>
    static GameObject Part(Transform parent, PrimitiveType type, Material m, Vector3 pos, Vector3 scale, Vector3? euler = null)
        => Primitive.Create(type, type.ToString(), m, parent, pos, scale, euler, isStatic: true);

    /// <summary>A solid box standing on the floor: <paramref name="foot"/> is its centre at floor level.</summary>
    static void Block(Transform parent, Vector3 foot, Vector3 size)
    {
        // Lifts the centre by half the height, so a box 1.85 tall sits at 0.925 and its underside
        // at the foot. The object keeps scale 1, so the size is in the prop's own units.
        var go = Primitive.Empty("Solid", parent, foot + new Vector3(0, size.Y * 0.5f, 0));
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// The head is at -Z. Width and length stretch the bed, while the heights are fixed layers:
    /// frame to 0.35, mattress to 0.52, blanket to about 0.56.
    /// </summary>
    static void Bed(Transform t, HousePalette pal, float width, float length, Material blanket)
    {
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.2f, 0), new Vector3(width, 0.3f, length));
        Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, 0.43f, 0.02f), new Vector3(width - 0.08f, 0.18f, length - 0.1f));
        // Shifted towards the foot and two thirds of the length long, which leaves the pillow end
        // uncovered.
        Part(t, PrimitiveType.Cube, blanket, new Vector3(0, 0.53f, length * 0.14f), new Vector3(width - 0.02f, 0.05f, length * 0.66f));
        Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, 0.58f, -length * 0.5f + 0.3f), new Vector3(width * 0.7f, 0.12f, 0.35f));
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.6f, -length * 0.5f + 0.03f), new Vector3(width + 0.06f, 1.2f, 0.07f));
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.35f, length * 0.5f), new Vector3(width + 0.06f, 0.6f, 0.06f));
        // As high as the headboard over the full length, so the space above the mattress is closed
        // as well.
        Block(t, Vector3.Zero, new Vector3(width + 0.06f, 1.2f, length + 0.04f));
    }

    /// <summary>Two beds one over the other on four posts, a guard rail round the top one and a ladder at its side.</summary>
    static void BunkBed(Transform t, HousePalette pal, float width, float length)
    {
        // Height of the posts. The bunks, rails and ladder below use their own fixed heights, so
        // changing this alone would not move them.
        const float height = 1.75f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(x * width * 0.5f, height * 0.5f, z * (length * 0.5f - 0.035f)), new Vector3(0.07f, height, 0.07f));
        // The same bed is laid twice, at 0.25 and 1.2; everything in the loop is measured up from
        // that base.
        foreach (var (y, blanket) in new[] { (0.25f, pal.BlueFabric), (1.2f, pal.RedFabric) })
        {
            Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, 0), new Vector3(width, 0.1f, length - 0.04f));
            Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, y + 0.13f, 0.01f), new Vector3(width - 0.08f, 0.16f, length - 0.12f));
            Part(t, PrimitiveType.Cube, blanket, new Vector3(0, y + 0.23f, length * 0.14f), new Vector3(width - 0.04f, 0.04f, length * 0.64f));
            Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, y + 0.26f, -length * 0.5f + 0.28f), new Vector3(width * 0.66f, 0.1f, 0.32f));
        }
        // The guard rails of the top bunk, open on one side for the ladder.
        foreach (var sx in new[] { -1f, 1f })
        {
            // The +X rail runs nearly the full length. The other is 0.55 of it and moved towards
            // the head: at length 1.8 it ends at 0.135, and the ladder begins at 0.37.
            var rail = sx > 0 ? length - 0.1f : length * 0.55f;
            Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(sx * width * 0.5f, 1.58f, sx > 0 ? 0 : -length * 0.2f), new Vector3(0.04f, 0.05f, rail));
        }
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.5f, -length * 0.5f + 0.035f), new Vector3(width, 0.5f, 0.04f));
        foreach (var dz in new[] { -0.17f, 0.17f })
            Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(-width * 0.5f - 0.05f, 0.75f, length * 0.3f + dz), new Vector3(0.04f, 1.5f, 0.04f));
        // Four rungs from 0.35 to 1.34, as wide as the gap between the two uprights set at the
        // same length * 0.3; the three must move together.
        for (var i = 0; i < 4; i++)
            Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(-width * 0.5f - 0.05f, 0.35f + i * 0.33f, length * 0.3f), new Vector3(0.03f, 0.03f, 0.34f));
        // The ladder stands just outside this box and is only drawn, so it gives nothing to climb
        // on.
        Block(t, Vector3.Zero, new Vector3(width + 0.06f, 1.8f, length + 0.04f));
    }

    /// <summary>
    /// s.Y is the height of the table's surface: the top takes the upper 0.06 and the legs the
    /// rest. The desk, workbench and telephone build on this and rely on its collider.
    /// </summary>
    static void Table(Transform t, Material m, Vector3 s)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, s.Y - 0.03f, 0), new Vector3(s.X, 0.06f, s.Z));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, PrimitiveType.Cube, m, new Vector3(x * (s.X * 0.5f - 0.07f), (s.Y - 0.06f) * 0.5f, z * (s.Z * 0.5f - 0.07f)), new Vector3(0.07f, s.Y - 0.06f, 0.07f));
        // Fills the space between the legs too, so nothing gets under the table.
        Block(t, Vector3.Zero, s);
    }

    /// <summary>
    /// Fixed measures with the back at -Z, so the sitter faces +Z.
    /// </summary>
    static void Chair(Transform t, Material m)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.05f, 0.45f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, PrimitiveType.Cube, m, new Vector3(x * 0.19f, 0.22f, z * 0.19f), new Vector3(0.05f, 0.44f, 0.05f));
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.72f, -0.2f), new Vector3(0.45f, 0.5f, 0.04f));
        Block(t, Vector3.Zero, new Vector3(0.45f, 0.95f, 0.45f));
    }

    /// <summary>
    /// The seat stays at 0.44 and the arms at 0.7 whatever the size; s.Y changes only the backrest
    /// and the collider.
    /// </summary>
    static void Sofa(Transform t, Material m, Vector3 s)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.22f, 0.05f), new Vector3(s.X, 0.44f, s.Z - 0.1f));
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.55f, -s.Z * 0.5f + 0.1f), new Vector3(s.X, s.Y - 0.1f, 0.2f));
        foreach (var sx in new[] { -1f, 1f })
            Part(t, PrimitiveType.Cube, m, new Vector3(sx * (s.X * 0.5f - 0.08f), 0.4f, 0.05f), new Vector3(0.16f, 0.6f, s.Z - 0.1f));
        Block(t, Vector3.Zero, s);
    }

    /// <summary>
    /// Scenery only: static pieces of a fixed size, with wheels that do not turn.
    /// </summary>
    static void Car(Transform t, HousePalette pal)
    {
        // A saloon, bonnet towards +Z.
        Part(t, PrimitiveType.Cube, pal.CarPaint, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.3f));
        Part(t, PrimitiveType.Cube, pal.CarPaint, new Vector3(0, 1.15f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f));
        // The glass is a box through the cabin, 0.01 wider on each side but shorter and lower, so
        // it shows only as side windows.
        Part(t, PrimitiveType.Cube, pal.Glass, new Vector3(0, 1.15f, -0.3f), new Vector3(1.62f, 0.42f, 2.0f));
        // A negative turn about X tips the top edge backwards, which gives the windscreen its
        // slope.
        Part(t, PrimitiveType.Cube, pal.Glass, new Vector3(0, 1.12f, 0.82f), new Vector3(1.5f, 0.45f, 0.06f), new Vector3(-35, 0, 0));
        // The cylinders are turned 90 degrees about Z to lay their axes across the car. The
        // diameter is 0.7 and the centre at 0.36, so they just clear the floor.
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            var wheel = Primitive.Create(PrimitiveType.Cylinder, "Wheel", pal.Rubber, t, new Vector3(x, 0.36f, z), new Vector3(0.7f, 0.12f, 0.7f), new Vector3(0, 0, 90), isStatic: true);
            wheel.name = "Wheel";
        }
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(t, PrimitiveType.Cube, new Material("headlight", new Color(0.8f, 0.8f, 0.7f)), new Vector3(x, 0.7f, 2.16f), new Vector3(0.35f, 0.15f, 0.02f));
            Part(t, PrimitiveType.Cube, new Material("taillight", new Color(0.5f, 0.05f, 0.05f)), new Vector3(x, 0.75f, -2.16f), new Vector3(0.3f, 0.12f, 0.02f));
        }
        Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 0.35f, 2.18f), new Vector3(1.8f, 0.12f, 0.05f));
        Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, 0.35f, -2.18f), new Vector3(1.8f, 0.12f, 0.05f));
        // A single box to the height of the roof, so the space above the bonnet and boot is solid
        // as well.
        Block(t, Vector3.Zero, new Vector3(1.85f, 1.45f, 4.4f));
    }
}
