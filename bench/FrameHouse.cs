/*
 * Builds a furnished block of rooms in code and moves a camera and two characters through it, as a
 * repeatable load for timing frames. Build lays out each room from its corner with Wall and S,
 * then adds bulbs, characters, the camera with its torch, and the HUD. Once the scene runs,
 * FlyPath takes the camera's pose from PathAt by frame number, and Pacer circles the characters by
 * scene time. PathAt is static and keeps no state, so a drawing loop that doesn't step the engine
 * can follow the same path.
 */
using System.Numerics;
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>
/// The benchmark's test house: a block of twelve furnished rooms (about 600 lit primitives, all
/// static), eight point lights, the clown and the friend walking, and a HUD. The camera flies a
/// fixed loop through it, a function of the frame number, so two runs see the same pictures.
/// </summary>
public sealed class FrameHouse : SceneAuthoring
{
    public const string SceneName = "BenchHouse";
    public const int RoomsX = 4, RoomsZ = 3;
    /// <summary>
    /// Not free to change alone: the wall pieces (2.4 + 1.2 + 2.4 = 6), the room centres at 3 and
    /// the furniture offsets are written out for a 6 unit room.
    /// </summary>
    public const float Room = 6f;
    public override string Name => SceneName;

    public static int PrimitiveCount(Engine e) => RenderWorld.Of(e).Renderers.Count;

    /// <summary>
    /// An iterator: nothing is made until the caller enumerates it, and the lights, characters and
    /// camera exist only once it is resumed after the first yield. S makes 50 parts in each room,
    /// so 12 * 50 plus the 7 closing walls gives 607 static parts.
    /// </summary>
    public override IEnumerable<float> Build()
    {
        var floor = new Material("floor", Color.white, ProceduralTextures.Floorboards()) { tilesPerUnit = 0.5f };
        var paper = new Material("paper", Color.white, ProceduralTextures.Wallpaper()) { tilesPerUnit = 0.6f };
        var wood = new Material("wood", Color.white, ProceduralTextures.Wood()) { tilesPerUnit = 0.8f };
        var tiles = new Material("tiles", Color.white, ProceduralTextures.Tiles()) { tilesPerUnit = 0.5f };
        var plaster = new Material("plaster", new Color(0.5f, 0.5f, 0.48f), ProceduralTextures.Noise()) { tilesPerUnit = 0.3f };
        var cloth = new Material("cloth", new Color(0.45f, 0.12f, 0.1f));
        var books = new[] { new Material("b1", new Color(0.2f, 0.3f, 0.5f)), new Material("b2", new Color(0.5f, 0.4f, 0.2f)), new Material("b3", new Color(0.3f, 0.4f, 0.25f)) };
        var root = Primitive.Empty("House").transform;
        // The fixed seed repeats the same layout on each run. One number is drawn per room, for
        // the table's x, so another draw inside the loop would shift the tables that follow.
        var rng = new Random(7);

        for (var rx = 0; rx < RoomsX; rx++)
            for (var rz = 0; rz < RoomsZ; rz++)
            {
                var o = new Vector3(rx * Room, 0, rz * Room);
                // Picks four of the twelve rooms: (0,0), (1,2), (2,1) and (3,0).
                var kitchen = (rx + rz) % 3 == 0;
                // The slab is centred 0.1 below zero and 0.2 thick, so its top is y = 0, the
                // height the furniture stands on. The ceiling's underside is at 3.0.
                S(PrimitiveType.Cube, kitchen ? tiles : floor, root, o + new Vector3(3, -0.1f, 3), new(Room, 0.2f, Room));
                S(PrimitiveType.Cube, plaster, root, o + new Vector3(3, 3.1f, 3), new(Room, 0.2f, Room));
                // Two walls per room (west and south) with a doorway each; the block's far sides are closed below.
                Wall(paper, wood, root, o, alongX: true);
                // A room's north and east sides are the south and west walls of its neighbours, so
                // no wall between rooms is built twice.
                Wall(paper, wood, root, o, alongX: false);
                // A table with four legs, two chairs, a shelf of books, a rug, a cabinet and clutter.
                var t = o + new Vector3(2 + (float)rng.NextDouble(), 0, 3.2f);
                S(PrimitiveType.Cube, wood, root, t + new Vector3(0, 0.78f, 0), new(1.4f, 0.07f, 0.9f));
                foreach (var (lx, lz) in new[] { (-0.62f, -0.38f), (0.62f, -0.38f), (-0.62f, 0.38f), (0.62f, 0.38f) })
                    S(PrimitiveType.Cube, wood, root, t + new Vector3(lx, 0.38f, lz), new(0.07f, 0.76f, 0.07f));
                // Stepping by 2 gives c = -1 and 1, one chair on each side of the table; c also
                // pushes the back to the side away from it.
                for (var c = -1; c <= 1; c += 2)
                {
                    var ch = t + new Vector3(c * 1.0f, 0, 0);
                    S(PrimitiveType.Cube, wood, root, ch + new Vector3(0, 0.45f, 0), new(0.45f, 0.05f, 0.45f));
                    S(PrimitiveType.Cube, wood, root, ch + new Vector3(c * 0.2f, 0.75f, 0), new(0.05f, 0.6f, 0.45f));
                    foreach (var (lx, lz) in new[] { (-0.19f, -0.19f), (0.19f, -0.19f), (-0.19f, 0.19f), (0.19f, 0.19f) })
                        S(PrimitiveType.Cylinder, wood, root, ch + new Vector3(lx, 0.22f, lz), new(0.04f, 0.22f, 0.04f));
                }
                // The boards span z 0.8 to 2.4, so the shelf ends where the doorway in the wall
                // behind it begins.
                var sh = o + new Vector3(5.6f, 0, 1.6f);
                for (var level = 0; level < 4; level++)
                {
                    S(PrimitiveType.Cube, wood, root, sh + new Vector3(0, 0.3f + level * 0.5f, 0), new(0.4f, 0.04f, 1.6f));
                    for (var b = 0; b < 3; b++)
                        S(PrimitiveType.Cube, books[(b + level) % 3], root, sh + new Vector3(0, 0.45f + level * 0.5f, -0.5f + b * 0.45f), new(0.3f, 0.25f, 0.1f + 0.05f * b));
                }
                // Spans y 0.005 to 0.015: lifted clear of the floor's top, so the two surfaces
                // don't fight for the same depth.
                S(PrimitiveType.Cube, cloth, root, o + new Vector3(3, 0.01f, 1.5f), new(2.2f, 0.01f, 1.4f));
                S(PrimitiveType.Cube, wood, root, o + new Vector3(0.6f, 0.9f, 5.3f), new(0.8f, 1.8f, 0.6f));
                for (var k = 0; k < 3; k++)
                    S(PrimitiveType.Sphere, books[k], root, t + new Vector3(-0.4f + k * 0.4f, 0.88f, 0), new(0.12f));
            }
        for (var rx = 0; rx < RoomsX; rx++) S(PrimitiveType.Cube, paper, root, new(rx * Room + 3, 1.5f, RoomsZ * Room), new(Room, 3.2f, 0.2f));
        for (var rz = 0; rz < RoomsZ; rz++) S(PrimitiveType.Cube, paper, root, new(RoomsX * Room, 1.5f, rz * Room + 3), new(0.2f, 3.2f, Room));
        yield return 0.5f;

        for (var i = 0; i < 8; i++)
        {
            // Four bulbs along x in the first and third rows of rooms; the middle row has none of
            // its own. For i = 5, x = 1 * 6 + 3 = 9 and z = 1 * 6 * 2 + 3 = 15.
            var l = Primitive.Create(PrimitiveType.Sphere, "Bulb", new Material("bulb", Color.white) { emissionColor = new Color(1, 0.8f, 0.5f) }, root,
                new((i % 4) * Room + 3, 2.7f, (i / 4) * Room * 2 + 3), new(0.12f)).AddComponent<Light>();
            l.color = new Color(1, 0.75f, 0.5f); l.intensity = 1.1f; l.range = 7;
        }
        var clown = CharacterBuilder.Clown();
        clown.transform.position = new(9, 0, 9);
        // Pacer overwrites the position on each update, so the centre has to be set as well; left
        // at zero, the clown would circle the scene's origin.
        clown.AddComponent<Pacer>().centre = new(9, 0, 9);
        clown.GetComponent<Animator>()!.SetTrigger("walk");
        var friend = CharacterBuilder.Friend();
        friend.transform.position = new(15, 0, 4);
        friend.AddComponent<Pacer>().centre = new(15, 0, 4);
        friend.GetComponent<Animator>()!.SetTrigger("run");

        var eye = Primitive.Empty("Player");
        eye.AddComponent<Camera>();
        eye.AddComponent<FlyPath>();
        // As a child of the camera object the torch follows the flight. FrameBench's bare loop
        // puts its spot light at the camera's own position and direction, so an offset here would
        // make the two differ.
        var torch = Primitive.Empty("Flashlight", eye.transform).AddComponent<Light>();
        torch.type = LightType.Spot; torch.intensity = 2.2f; torch.range = 16; torch.spotAngle = 52; torch.innerSpotAngle = 26;
        Hud();
        yield return 1f;
    }

    static void S(PrimitiveType t, Material m, Transform parent, Vector3 pos, Vector3 scale)
        => Primitive.Create(t, "Part", m, parent, pos, scale, isStatic: true);

    static void Wall(Material paper, Material wood, Transform root, Vector3 o, bool alongX)
    {
        // A wall on the room's south (along X) or west (along Z) side, with a 1.2 wide doorway in the middle.
        Vector3 P(float along, float y) => alongX ? o + new Vector3(along, y, 0) : o + new Vector3(0, y, along);
        Vector3 Sz(float len, float h) => alongX ? new Vector3(len, h, 0.2f) : new Vector3(0.2f, h, len);
        // The side panels cover 0 to 2.4 and 3.6 to 6 along the wall, and the piece above the door
        // fills y 2.2 to 3.1. The panels run from -0.1 to 3.1, into the floor and ceiling slabs,
        // so no gap shows at the edges.
        S(PrimitiveType.Cube, paper, root, P(1.2f, 1.5f), Sz(2.4f, 3.2f));
        S(PrimitiveType.Cube, paper, root, P(4.8f, 1.5f), Sz(2.4f, 3.2f));
        S(PrimitiveType.Cube, paper, root, P(3f, 2.65f), Sz(1.2f, 0.9f));
        // The posts are 0.06 deeper than the wall, so they stand out 0.03 on both faces instead of
        // sharing its plane.
        S(PrimitiveType.Cube, wood, root, P(2.4f, 1.1f), Sz(0.08f, 2.2f) + (alongX ? new Vector3(0, 0, 0.06f) : new Vector3(0.06f, 0, 0)));
        S(PrimitiveType.Cube, wood, root, P(3.6f, 1.1f), Sz(0.08f, 2.2f) + (alongX ? new Vector3(0, 0, 0.06f) : new Vector3(0.06f, 0, 0)));
    }

    /// <summary>
    /// Nothing updates these elements; they are there to be drawn. The bare loop in FrameBench
    /// draws no UI, so their cost falls on the host's side of the ratio.
    /// </summary>
    static void Hud()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Label(canvas.transform, "Title", "Find the key before the clown finds you", 30, new(0.5f, 1), new(0, -40), new(900, 44));
        Label(canvas.transform, "Timer", "02:05", 34, new(1, 1), new(-90, -40), new(140, 44));
        var cross = Child(canvas.transform, "Crosshair", new(0.5f, 0.5f), Vector2.Zero, new(14, 14)).AddComponent<Image>();
        cross.shape = ImageShape.Circle;
        var ring = Child(canvas.transform, "Progress", new(0, 1), new(60, -60), new(64, 64)).AddComponent<Image>();
        ring.shape = ImageShape.Ring; ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.7f;
        string[] names = { "Door", "Lock", "Grab", "Pause" };
        for (var i = 0; i < names.Length; i++)
        {
            // Buttons are 130 wide and 150 apart, which leaves gaps of 20: x = -110, -260, -410,
            // -560 from the right edge.
            var b = Child(canvas.transform, names[i], new(1, 0), new(-110 - i * 150, 70), new(130, 60));
            var img = b.AddComponent<Image>();
            img.shape = ImageShape.RoundedRectangle; img.color = new Color(0.1f, 0.1f, 0.1f, 0.8f); img.outline = 2;
            b.AddComponent<Button>();
            Label(b.transform, "Label", names[i], 24, new(0.5f, 0.5f), Vector2.Zero, new(120, 50));
        }
        var joy = Child(canvas.transform, "Joystick", new(0, 0), new(140, 140), new(180, 180)).AddComponent<Image>();
        joy.shape = ImageShape.Circle; joy.color = new Color(1, 1, 1, 0.15f); joy.outline = 3;
    }

    /// <summary>
    /// Both anchors sit on one point, so size is the element's own size and pos its offset from
    /// that point of the parent.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor; rt.sizeDelta = size; rt.anchoredPosition = pos;
        return go;
    }

    static void Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var t = Child(parent, name, anchor, pos, box).AddComponent<Text>();
        t.text = text; t.fontSize = size;
    }

    /// <summary>The camera's pose on frame n of the loop: a walk round the block at eye height.</summary>
    public static (Vector3 pos, float yaw) PathAt(int frame)
    {
        // One loop takes 600 frames round the block's centre (12, 9). Frame 0 is at (19.5, 1.6, 9)
        // with yaw 180, frame 150 at (12, 1.6, 14.5) with yaw 90. The yaw is not wrapped: frame
        // 600 gives -180, the same heading as frame 0.
        var a = frame / 600f * MathF.PI * 2;
        var pos = new Vector3(12 + MathF.Cos(a) * 7.5f, 1.6f, 9 + MathF.Sin(a) * 5.5f);
        var yaw = -a * MathX.Rad2Deg + 180; // looking along the path, turned inwards a little
        return (pos, yaw);
    }
}

/// <summary>Moves the camera along the benchmark path, one step a frame.</summary>
public sealed class FlyPath : MonoBehaviour
{
    protected override void Update()
    {
        // Sets the pose outright from the frame number instead of adding to the last one, so no
        // error builds up.
        var (pos, yaw) = FrameHouse.PathAt(Time.frameCount);
        transform.position = pos;
        transform.localEulerAngles = new Vector3(8, yaw, 0);
    }
}

/// <summary>Walks a character round a small circle so the pose and the dynamic draws change every frame.</summary>
public sealed class Pacer : MonoBehaviour
{
    public Vector3 centre;
    protected override void Update()
    {
        // At 0.8 radians a second a circle takes about 7.85 s, or 471 frames of 1/60 s. Negating
        // the angle for the yaw keeps the character facing along the circle: at a = 0 it moves
        // towards +Z with yaw 0, and a quarter turn later towards -X with yaw -90.
        var a = Time.time * 0.8f;
        transform.position = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.5f;
        transform.localEulerAngles = new Vector3(0, -a * MathX.Rad2Deg, 0);
    }
}
