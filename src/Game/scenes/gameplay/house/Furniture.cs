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
    ];

    /// <summary>A hand of the clock's face, turned clockwise from twelve (as one faces the clock) by <paramref name="degrees"/>.</summary>
    static void ClockHand(Transform t, HousePalette pal, float degrees, float length, float width)
    {
        var r = degrees * MathF.PI / 180f;
        // Facing the clock one looks along its -Z, so its -X is on one's right.
        var dir = new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 1.65f, 0.19f) + dir * (length * 0.5f), new Vector3(width, length, 0.01f), new Vector3(0, 0, degrees));
    }

    public static GameObject Build(HouseProp p, HousePalette pal, Transform parent)
    {
        var root = Primitive.Empty(p.name ?? p.kind, parent, p.Position, new Vector3(0, p.rot, 0));
        var t = root.transform;
        switch (p.kind)
        {
            case "box":
            {
                var s = p.Size(Vector3.One);
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Wood), new Vector3(0, s.Y * 0.5f, 0), s);
                if (p.solid) Block(t, Vector3.Zero, s);
                break;
            }
            case "slab":
            {
                var s = p.Size(new Vector3(2, 0.15f, 2));
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Roof), Vector3.Zero, s);
                break;
            }
            case "post":
            {
                var s = p.Size(new Vector3(0.2f, 2.7f, 0.2f));
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.DarkWood), new Vector3(0, s.Y * 0.5f, 0), s);
                Block(t, Vector3.Zero, s);
                break;
            }
            case "bed": Bed(t, pal, 1.6f, 2.1f, pal.RedFabric); break;
            case "kidbed": Bed(t, pal, 1.0f, 1.8f, pal.BlueFabric); break;
            case "table": Table(t, MaterialOf(p, pal, pal.Wood), p.Size(new Vector3(1.6f, 0.78f, 0.9f))); break;
            case "desk":
            {
                var s = p.Size(new Vector3(1.4f, 0.76f, 0.7f));
                Table(t, pal.DarkWood, s);
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(s.X * 0.3f, 0.36f, 0), new Vector3(s.X * 0.35f, 0.7f, s.Z * 0.9f));
                Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(-0.2f, s.Y + 0.01f, 0.05f), new Vector3(0.3f, 0.01f, 0.22f), new Vector3(0, 12, 0));
                break;
            }
            case "chair": Chair(t, MaterialOf(p, pal, pal.Wood)); break;
            case "wardrobe":
            {
                var s = p.Size(new Vector3(1.3f, 2.1f, 0.6f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, 0), s);
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, s.Y * 0.5f, s.Z * 0.5f + 0.002f), new Vector3(0.02f, s.Y * 0.9f, 0.01f));
                foreach (var sx in new[] { -0.08f, 0.08f })
                    Part(t, PrimitiveType.Sphere, pal.Brass, new Vector3(sx, s.Y * 0.5f, s.Z * 0.5f + 0.02f), new Vector3(0.05f));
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
                    var y = 0.18f + i * (s.Y - 0.2f) / 3f;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, s.Z * 0.5f + 0.005f), new Vector3(s.X * 0.9f, 0.02f, 0.01f));
                    Part(t, PrimitiveType.Sphere, pal.Brass, new Vector3(0, y + 0.1f, s.Z * 0.5f + 0.02f), new Vector3(0.04f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "sofa": Sofa(t, MaterialOf(p, pal, pal.GreenFabric), p.Size(new Vector3(2.1f, 0.85f, 0.9f))); break;
            case "armchair": Sofa(t, MaterialOf(p, pal, pal.RedFabric), new Vector3(0.95f, 0.85f, 0.9f)); break;
            case "shelf":
            {
                var s = p.Size(new Vector3(1.2f, 1.9f, 0.35f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, s.Y * 0.5f, -s.Z * 0.45f), new Vector3(s.X, s.Y, s.Z * 0.1f));
                foreach (var sx in new[] { -1f, 1f })
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(sx * (s.X * 0.5f - 0.02f), s.Y * 0.5f, 0), new Vector3(0.04f, s.Y, s.Z));
                for (var i = 0; i < 5; i++)
                {
                    var y = 0.05f + i * (s.Y - 0.1f) / 4f;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, y, 0), new Vector3(s.X, 0.03f, s.Z));
                    if (i < 4) Part(t, PrimitiveType.Cube, pal.Books, new Vector3(0, y + 0.14f, 0.02f), new Vector3(s.X - 0.12f, 0.24f, s.Z * 0.7f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "counter":
            {
                var s = p.Size(new Vector3(2.4f, 0.9f, 0.62f));
                Part(t, PrimitiveType.Cube, pal.Wood, new Vector3(0, s.Y * 0.5f - 0.02f, 0), new Vector3(s.X, s.Y - 0.04f, s.Z));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0, s.Y - 0.02f, 0), new Vector3(s.X + 0.02f, 0.04f, s.Z + 0.03f));
                var doors = Math.Max(1, (int)(s.X / 0.6f));
                for (var i = 0; i < doors; i++)
                {
                    var x = -s.X * 0.5f + (i + 0.5f) * s.X / doors;
                    Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(x, s.Y * 0.45f, s.Z * 0.5f + 0.005f), new Vector3(s.X / doors - 0.05f, s.Y * 0.75f, 0.01f));
                    Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(x + 0.18f, s.Y * 0.7f, s.Z * 0.5f + 0.02f), new Vector3(0.02f, 0.12f, 0.02f));
                }
                Block(t, Vector3.Zero, s);
                break;
            }
            case "fridge":
            {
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
                foreach (var (x, z) in new[] { (-0.15f, -0.14f), (0.15f, -0.14f), (-0.15f, 0.14f), (0.15f, 0.14f) })
                    Part(t, PrimitiveType.Cylinder, pal.Black, new Vector3(x, s.Y + 0.01f, z), new Vector3(0.18f, 0.01f, 0.18f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "bathtub":
            {
                var s = new Vector3(0.8f, 0.58f, 1.75f);
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, s.Y * 0.5f, 0), s);
                Part(t, PrimitiveType.Cube, new Material("tub-water", new Color(0.12f, 0.14f, 0.16f)), new Vector3(0, s.Y + 0.002f, 0), new Vector3(s.X - 0.14f, 0.01f, s.Z - 0.14f));
                Part(t, PrimitiveType.Cylinder, pal.Steel, new Vector3(0, s.Y + 0.15f, -s.Z * 0.5f + 0.06f), new Vector3(0.04f, 0.15f, 0.04f));
                Block(t, Vector3.Zero, s);
                break;
            }
            case "toilet":
            {
                Part(t, PrimitiveType.Cylinder, pal.Porcelain, new Vector3(0, 0.2f, 0.05f), new Vector3(0.4f, 0.2f, 0.5f));
                Part(t, PrimitiveType.Cube, pal.Porcelain, new Vector3(0, 0.6f, -0.22f), new Vector3(0.45f, 0.4f, 0.18f));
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
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0, 0), new Vector3(0.7f, 0.9f, 0.03f));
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
                Block(t, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.5f));
                break;
            }
            case "rug":
            {
                var s = p.Size(new Vector3(2.4f, 0.01f, 1.6f));
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.RedFabric), new Vector3(0, 0.006f, 0), new Vector3(s.X, 0.012f, s.Z));
                break;
            }
            case "picture":
            {
                var s = p.Size(new Vector3(0.9f, 0.7f, 0.04f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, Vector3.Zero, s);
                Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Picture), new Vector3(0, 0, s.Z * 0.5f + 0.004f), new Vector3(s.X - 0.12f, s.Y - 0.12f, 0.01f));
                break;
            }
            case "lamp":
            {
                Part(t, PrimitiveType.Cylinder, pal.DarkWood, new Vector3(0, 0.03f, 0), new Vector3(0.3f, 0.03f, 0.3f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(0, 0.75f, 0), new Vector3(0.03f, 0.75f, 0.03f));
                Part(t, PrimitiveType.Cylinder, pal.LampShade, new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.14f, 0.4f));
                Block(t, Vector3.Zero, new Vector3(0.35f, 1.6f, 0.35f));
                break;
            }
            case "workbench":
            {
                Table(t, pal.Wood, new Vector3(2.0f, 0.9f, 0.7f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.4f, -0.33f), new Vector3(2.0f, 1.0f, 0.04f));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(-0.5f, 1.5f, -0.29f), new Vector3(0.05f, 0.35f, 0.03f), new Vector3(0, 0, 20));
                Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(0.3f, 1.45f, -0.29f), new Vector3(0.4f, 0.04f, 0.03f));
                Part(t, PrimitiveType.Cube, pal.RedFabric, new Vector3(0.6f, 0.98f, 0.05f), new Vector3(0.45f, 0.16f, 0.22f));
                break;
            }
            case "crate":
            {
                var s = p.Size(new Vector3(0.7f, 0.7f, 0.7f));
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, s.Y * 0.5f, 0), s);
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
                var s = p.Size(new Vector3(1, 1, 1)).X;
                Part(t, PrimitiveType.Cylinder, pal.Bark, new Vector3(0, 1.6f * s, 0), new Vector3(0.35f * s, 1.6f * s, 0.35f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(0, 3.8f * s, 0), new Vector3(2.6f * s, 2.4f * s, 2.6f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(0.6f * s, 4.6f * s, 0.3f * s), new Vector3(1.8f * s, 1.8f * s, 1.8f * s));
                Part(t, PrimitiveType.Sphere, pal.Leaves, new Vector3(-0.5f * s, 3.2f * s, -0.4f * s), new Vector3(1.6f * s, 1.4f * s, 1.6f * s));
                Block(t, Vector3.Zero, new Vector3(0.4f * s, 3f * s, 0.4f * s));
                break;
            }
            case "bench":
            {
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.06f, 0.45f));
                Part(t, PrimitiveType.Cube, pal.FenceWood, new Vector3(0, 0.75f, -0.2f), new Vector3(1.6f, 0.35f, 0.05f));
                foreach (var x in new[] { -0.7f, 0.7f })
                    Part(t, PrimitiveType.Cube, pal.Steel, new Vector3(x, 0.22f, 0), new Vector3(0.06f, 0.44f, 0.4f));
                Block(t, Vector3.Zero, new Vector3(1.6f, 0.9f, 0.45f));
                break;
            }
            case "tv":
            {
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.25f, 0), new Vector3(1.4f, 0.5f, 0.45f));
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 0.78f, 0), new Vector3(1.0f, 0.56f, 0.06f));
                Part(t, PrimitiveType.Cube, new Material("tv-screen", new Color(0.05f, 0.06f, 0.08f)) { emissionColor = new Color(0.03f, 0.05f, 0.07f) },
                    new Vector3(0, 0.78f, 0.035f), new Vector3(0.92f, 0.48f, 0.01f));
                Block(t, Vector3.Zero, new Vector3(1.4f, 1.06f, 0.45f));
                break;
            }
            case "clock":
            {
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.0f, 0), new Vector3(0.55f, 2.0f, 0.35f));
                Part(t, PrimitiveType.Cylinder, pal.Linen, new Vector3(0, 1.65f, 0.18f), new Vector3(0.36f, 0.01f, 0.36f), new Vector3(90, 0, 0));
                for (var h = 0; h < 12; h++)
                {
                    var r = h * MathF.PI / 6f;
                    var tick = h % 3 == 0 ? new Vector3(0.016f, 0.04f, 0.01f) : new Vector3(0.01f, 0.025f, 0.01f);
                    Part(t, PrimitiveType.Cube, pal.Black, new Vector3(-MathF.Sin(r) * 0.15f, 1.65f + MathF.Cos(r) * 0.15f, 0.188f), tick, new Vector3(0, 0, h * 30f));
                }
                // Stopped at 4:17: the hour hand a little past four, the minute hand at seventeen past.
                ClockHand(t, pal, (4 + 17f / 60f) * 30f, 0.09f, 0.022f);
                ClockHand(t, pal, 17 * 6f, 0.15f, 0.014f);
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
                Part(t, PrimitiveType.Cylinder, pal.Black, new Vector3(0, 2.85f, 0), new Vector3(0.02f, 0.15f, 0.02f));
                Part(t, PrimitiveType.Cylinder, shade, new Vector3(0, 2.62f, 0), new Vector3(0.45f, 0.09f, 0.45f));
                Part(t, PrimitiveType.Sphere, pal.ColdBulb, new Vector3(0, 2.52f, 0), new Vector3(0.1f));
                // Solid for rays and the catch camera, from the bulb to the ceiling; far above every
                // walker's head, so the walkable map leaves it out.
                var hang = Primitive.Empty("Solid", t, new Vector3(0, 2.72f, 0));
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
                var slope = MathF.Sqrt(half * half + sz.Y * sz.Y);
                var tilt = MathF.Atan2(sz.Y, half) * MathX.Rad2Deg;
                foreach (var side in new[] { -1f, 1f })
                    Part(t, PrimitiveType.Cube, MaterialOf(p, pal, pal.Roof), new Vector3(0, sz.Y * 0.5f, side * half * 0.5f), new Vector3(sz.X, 0.16f, slope + 0.1f),
                        new Vector3(side * tilt, 0, 0));
                const int steps = 8;
                foreach (var end in new[] { -1f, 1f })
                    for (var k = 0; k < steps; k++)
                    {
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
                Part(t, PrimitiveType.Cube, pal.Black, new Vector3(0, 0.42f, 0.27f), new Vector3(0.9f, 0.7f, 0.08f));
                Part(t, PrimitiveType.Cube, new Material("embers", new Color(0.4f, 0.1f, 0.02f)) { emissionColor = new Color(0.55f, 0.16f, 0.03f) },
                    new Vector3(0, 0.12f, 0.2f), new Vector3(0.7f, 0.08f, 0.2f));
                Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 1.25f, 0.05f), new Vector3(1.8f, 0.1f, 0.72f));
                Part(t, PrimitiveType.Cube, stone, new Vector3(0, 2.15f, -0.05f), new Vector3(1.2f, 1.7f, 0.5f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(-0.5f, 1.38f, 0.15f), new Vector3(0.1f, 0.08f, 0.1f));
                Part(t, PrimitiveType.Cylinder, pal.Brass, new Vector3(0.5f, 1.38f, 0.15f), new Vector3(0.1f, 0.08f, 0.1f));
                Block(t, new Vector3(0, 0, 0.05f), new Vector3(1.8f, 3f, 0.72f));
                break;
            }
            default:
                Engine.Current.Log.Warning($"house prop {p.name ?? "(unnamed)"}: unknown kind {p.kind}");
                break;
        }
        return root;
    }

    static Material MaterialOf(HouseProp p, HousePalette pal, Material fallback)
    {
        if (p.material is null) return fallback;
        var f = typeof(HousePalette).GetField(p.material);
        return f?.GetValue(pal) as Material ?? fallback;
    }

    /// <summary>A drawn static piece in the prop's own space.</summary>
    static GameObject Part(Transform parent, PrimitiveType type, Material m, Vector3 pos, Vector3 scale, Vector3? euler = null)
        => Primitive.Create(type, type.ToString(), m, parent, pos, scale, euler, isStatic: true);

    /// <summary>A solid box standing on the floor: <paramref name="foot"/> is its centre at floor level.</summary>
    static void Block(Transform parent, Vector3 foot, Vector3 size)
    {
        var go = Primitive.Empty("Solid", parent, foot + new Vector3(0, size.Y * 0.5f, 0));
        go.AddComponent<BoxCollider>().size = size;
    }

    static void Bed(Transform t, HousePalette pal, float width, float length, Material blanket)
    {
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.2f, 0), new Vector3(width, 0.3f, length));
        Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, 0.43f, 0.02f), new Vector3(width - 0.08f, 0.18f, length - 0.1f));
        Part(t, PrimitiveType.Cube, blanket, new Vector3(0, 0.53f, length * 0.14f), new Vector3(width - 0.02f, 0.05f, length * 0.66f));
        Part(t, PrimitiveType.Cube, pal.Linen, new Vector3(0, 0.58f, -length * 0.5f + 0.3f), new Vector3(width * 0.7f, 0.12f, 0.35f));
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.6f, -length * 0.5f + 0.03f), new Vector3(width + 0.06f, 1.2f, 0.07f));
        Part(t, PrimitiveType.Cube, pal.DarkWood, new Vector3(0, 0.35f, length * 0.5f), new Vector3(width + 0.06f, 0.6f, 0.06f));
        Block(t, Vector3.Zero, new Vector3(width + 0.06f, 1.2f, length + 0.04f));
    }

    static void Table(Transform t, Material m, Vector3 s)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, s.Y - 0.03f, 0), new Vector3(s.X, 0.06f, s.Z));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, PrimitiveType.Cube, m, new Vector3(x * (s.X * 0.5f - 0.07f), (s.Y - 0.06f) * 0.5f, z * (s.Z * 0.5f - 0.07f)), new Vector3(0.07f, s.Y - 0.06f, 0.07f));
        Block(t, Vector3.Zero, s);
    }

    static void Chair(Transform t, Material m)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.05f, 0.45f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(t, PrimitiveType.Cube, m, new Vector3(x * 0.19f, 0.22f, z * 0.19f), new Vector3(0.05f, 0.44f, 0.05f));
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.72f, -0.2f), new Vector3(0.45f, 0.5f, 0.04f));
        Block(t, Vector3.Zero, new Vector3(0.45f, 0.95f, 0.45f));
    }

    static void Sofa(Transform t, Material m, Vector3 s)
    {
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.22f, 0.05f), new Vector3(s.X, 0.44f, s.Z - 0.1f));
        Part(t, PrimitiveType.Cube, m, new Vector3(0, 0.55f, -s.Z * 0.5f + 0.1f), new Vector3(s.X, s.Y - 0.1f, 0.2f));
        foreach (var sx in new[] { -1f, 1f })
            Part(t, PrimitiveType.Cube, m, new Vector3(sx * (s.X * 0.5f - 0.08f), 0.4f, 0.05f), new Vector3(0.16f, 0.6f, s.Z - 0.1f));
        Block(t, Vector3.Zero, s);
    }

    static void Car(Transform t, HousePalette pal)
    {
        // A saloon, bonnet towards +Z.
        Part(t, PrimitiveType.Cube, pal.CarPaint, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.3f));
        Part(t, PrimitiveType.Cube, pal.CarPaint, new Vector3(0, 1.15f, -0.3f), new Vector3(1.6f, 0.55f, 2.2f));
        Part(t, PrimitiveType.Cube, pal.Glass, new Vector3(0, 1.15f, -0.3f), new Vector3(1.62f, 0.42f, 2.0f));
        Part(t, PrimitiveType.Cube, pal.Glass, new Vector3(0, 1.12f, 0.82f), new Vector3(1.5f, 0.45f, 0.06f), new Vector3(-35, 0, 0));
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
        Block(t, Vector3.Zero, new Vector3(1.85f, 1.45f, 4.4f));
    }
}
