using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A door leaf the builder made: the pivot at the hinge, and what kind of door it belongs to.</summary>
public sealed record HouseDoorLeaf(GameObject Pivot, string Kind, CellRect Run)
{
    /// <summary>Whether a world point (x, z) lies in one of the cells of this leaf's run.</summary>
    public bool Holds(HousePlan plan, float x, float z)
    {
        var (cx, cy) = plan.CellAt(x, z);
        return cx >= Run.X && cx < Run.X + Run.W && cy >= Run.Y && cy < Run.Y + Run.H;
    }
}

/// <summary>What the house builder leaves for the scene: the root and the door leaves to wire.</summary>
public sealed class HouseRefs
{
    public GameObject? Root;
    public HousePlan? Plan;
    public readonly List<HouseDoorLeaf> Doors = new();
    public GameObject? MainLeft, MainRight;
    /// <summary>The leaves the level being built gates, each with its door entry (both main leaves share one).</summary>
    public readonly List<(HouseDoorLeaf Leaf, LevelDoor Door)> Gated = new();
}

/// <summary>
/// Builds the house from its plan and data: floors, merged static walls, windows, door leaves on
/// hinge pivots, fences, ceiling and roof, the rooms' reverb zones, props and lights. Yields its progress from 0 to 1.
/// </summary>
public static class HouseBuilder
{
    public const float WallHeight = 3f;
    public const float DoorHeight = 2.2f;
    public const float FenceHeight = 1.2f;
    public const float SillHeight = 0.9f, WindowTop = 2.1f;
    public const string MainRightName = "Main_door_Right__1";
    public const string MainLeftName = "MAin_door_Left_1";

    const string Rooms = "lhkcdbntsgpy";

    public static IEnumerable<float> Build(HousePlan plan, HouseData data, HouseRefs refs, Transform? parent = null)
    {
        var pal = new HousePalette(data);
        var root = Primitive.Empty("House", parent);
        refs.Root = root;
        refs.Plan = plan;
        var h = root.transform;

        BuildGround(plan, pal, h);
        yield return 0.1f;
        BuildWalls(plan, pal, h);
        yield return 0.3f;
        BuildWindows(plan, pal, h);
        BuildFences(plan, pal, h);
        BuildGarageDoor(plan, pal, h);
        yield return 0.45f;
        BuildDoors(plan, pal, data, refs, h);
        BuildCeiling(plan, pal, h);
        HouseAcoustics.Build(plan, h);
        yield return 0.6f;
        var props = Primitive.Empty("Props", h).transform;
        var n = 0;
        foreach (var p in data.props)
        {
            Furniture.Build(p, pal, props);
            if (++n % 40 == 0) yield return 0.6f + 0.3f * n / Math.Max(1, data.props.Length);
        }
        var lights = Primitive.Empty("Lights", h).transform;
        var lamp = 0;
        foreach (var l in data.lights) AddLight(l, plan, pal, lights, lamp++);
        // Rooms as cells and doorways as portals, so the host draws only what can be seen.
        var cells = HouseCells.Build(plan, refs.Doors);
        root.AddComponent<RenderCells>().map = cells;
        // The house is done with: its static merge is made on a worker while the rest of the scene is built.
        StaticBatcher.Prepare(h, cells);
        yield return 1f;
    }

    static bool IsRoom(char c) => Rooms.Contains(c);
    static bool IsIndoor(char c) => c != ' ' && c != 'y' && c != 'p' && c != 'F';

    static void BuildGround(HousePlan plan, HousePalette pal, Transform h)
    {
        // One collider carries everything that walks; the floors drawn on it are thin slabs.
        var extent = new Vector2(plan.Width * plan.CellSize, plan.Height * plan.CellSize);
        var centre = plan.Origin + extent * 0.5f;
        var ground = Primitive.Empty("Ground", h, new Vector3(centre.X, -0.25f, centre.Y));
        ground.AddComponent<BoxCollider>().size = new Vector3(extent.X, 0.5f, extent.Y);

        // Beyond the fence: dark earth as far as the fog lets one see.
        Primitive.Create(PrimitiveType.Cube, "Earth", pal.Dirt, h, new Vector3(centre.X, -0.06f, centre.Y), new Vector3(240, 0.1f, 240), isStatic: true);

        foreach (var room in Rooms)
        {
            foreach (var r in plan.GreedyRects(c => c == room))
            {
                var (c, s) = plan.WorldRect(r);
                Primitive.Create(PrimitiveType.Cube, "Floor_" + room, pal.FloorOf(room), h, new Vector3(c.X, -0.01f, c.Y), new Vector3(s.X, 0.02f, s.Y), isStatic: true);
            }
        }
        // Thresholds under every door, and the floor under the walls for the dark gaps at their feet.
        foreach (var r in plan.GreedyRects(c => c is 'D' or 'M' or 'G'))
        {
            var (c, s) = plan.WorldRect(r);
            Primitive.Create(PrimitiveType.Cube, "Threshold", pal.DarkWood, h, new Vector3(c.X, -0.005f, c.Y), new Vector3(s.X, 0.02f, s.Y), isStatic: true);
        }
    }

    /// <summary>The top of the frame over a doorway: the wall's faces over a door start there.</summary>
    const float FrameTop = DoorHeight + 0.1f;
    const float GarageDoorTop = 2.6f;
    const float SkirtingHeight = 0.14f, SkirtingDepth = 0.025f;

    /// <summary>The heights a cell's sides are faced over where they meet a floor.</summary>
    static (float Y0, float Y1)[] Spans(char c) => c switch
    {
        '#' => [(0, WallHeight)],
        'W' => [(0, SillHeight), (WindowTop, WallHeight)],
        'D' or 'M' => [(FrameTop, WallHeight)],
        'G' => [(GarageDoorTop, WallHeight)],
        _ => [],
    };

    /// <summary>Which look a face towards a cell takes: its room's letter, or 'y' for the outside; 0 for no face (another wall).</summary>
    static char FaceKey(char c) => c switch
    {
        'y' or 'p' or ' ' or 'F' => 'y',
        _ when IsRoom(c) => c,
        _ => '\0',
    };

    /// <summary>The four sides of a cell: the step to the neighbour in plan cells, the outward normal in the world and the turn that faces a quad that way.</summary>
    static readonly (int Dx, int Dy, Vector3 Normal, float Yaw)[] Sides =
    [
        (0, -1, Vector3.UnitZ, 180f), (0, 1, -Vector3.UnitZ, 0f), (1, 0, Vector3.UnitX, -90f), (-1, 0, -Vector3.UnitX, 90f),
    ];

    /// <summary>
    /// Runs of wall cells along a side that face the same look: (the cells' character, the look, the run).
    /// A run lies along a row for the north and south sides, along a column for east and west.
    /// </summary>
    static IEnumerable<(char Src, char Key, CellRect Run)> FaceRuns(HousePlan plan, int dx, int dy)
    {
        var alongX = dy != 0;
        int lines = alongX ? plan.Height : plan.Width, length = alongX ? plan.Width : plan.Height;
        for (var line = 0; line < lines; line++)
        {
            char src = '\0', key = '\0';
            var start = 0;
            for (var i = 0; i <= length; i++)
            {
                char s = '\0', k = '\0';
                if (i < length)
                {
                    var (x, y) = alongX ? (i, line) : (line, i);
                    s = plan[x, y];
                    k = Spans(s).Length > 0 ? FaceKey(plan[x + dx, y + dy]) : '\0';
                    if (k == '\0') s = '\0';
                }
                if (s == src && k == key) continue;
                if (src != '\0') yield return (src, key, alongX ? new CellRect(start, line, i - start, 1) : new CellRect(line, start, 1, i - start));
                src = s; key = k; start = i;
            }
        }
    }

    /// <summary>
    /// Walls are solid boxes that are not drawn, and faces: each side that meets a floor is faced
    /// with the covering of the room it looks into (the outside's where it looks out), with its
    /// skirting along the foot; a wall between two rooms shows each its own.
    /// </summary>
    static void BuildWalls(HousePlan plan, HousePalette pal, Transform h)
    {
        var walls = Primitive.Empty("Walls", h).transform;
        foreach (var r in plan.GreedyRects(c => c == '#'))
            Block(plan, r, 0, WallHeight, walls, "Wall");
        foreach (var (dx, dy, normal, yaw) in Sides)
        {
            foreach (var (src, key, run) in FaceRuns(plan, dx, dy))
            {
                var look = key == 'y' ? null : pal.Room(key);
                var paper = pal.WallFacing(key);
                foreach (var (y0, y1) in Spans(src))
                {
                    var face = Face(plan, run, normal, yaw, y0, y1, paper, walls, "WallFace");
                    if (y0 == 0 && look?.Skirting is { } skirting)
                    {
                        var along = face.transform.localScale.X;
                        Primitive.Create(PrimitiveType.Cube, "Skirting", skirting, walls,
                            face.transform.position with { Y = SkirtingHeight * 0.5f } + normal * (SkirtingDepth * 0.5f),
                            new Vector3(along, SkirtingHeight, SkirtingDepth), new Vector3(0, yaw, 0), isStatic: true);
                    }
                }
            }
            // The reveals of the windows: the wall's ends either side of the opening.
            foreach (var cell in RevealCells(plan, dx, dy))
                Face(plan, cell, normal, yaw, SillHeight, WindowTop, pal.Reveal, walls, "Reveal");
        }
    }

    /// <summary>Wall cells whose side meets a window cell: the reveal is faced between the sill and the head.</summary>
    static IEnumerable<CellRect> RevealCells(HousePlan plan, int dx, int dy)
    {
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
                if (plan[x, y] == '#' && plan[x + dx, y + dy] == 'W') yield return new CellRect(x, y, 1, 1);
    }

    /// <summary>A quad over the side of a run of cells, facing along <paramref name="normal"/>, between two heights.</summary>
    static GameObject Face(HousePlan plan, CellRect run, Vector3 normal, float yaw, float y0, float y1, Material m, Transform parent, string name)
    {
        var (c, s) = plan.WorldRect(run);
        var edge = new Vector3(c.X, (y0 + y1) * 0.5f, c.Y) + normal * (MathF.Abs(normal.X) > 0.5f ? s.X : s.Y) * 0.5f;
        var along = MathF.Abs(normal.X) > 0.5f ? s.Y : s.X;
        return Primitive.Create(PrimitiveType.Quad, name, m, parent, edge, new Vector3(along, y1 - y0, 1), new Vector3(0, yaw, 0), isStatic: true);
    }

    /// <summary>A solid box over cells between two heights that is not drawn (its faces are).</summary>
    static GameObject Block(HousePlan plan, CellRect r, float y0, float y1, Transform parent, string name)
    {
        var (c, s) = plan.WorldRect(r);
        var go = Primitive.Empty(name, parent, new Vector3(c.X, (y0 + y1) * 0.5f, c.Y));
        go.AddComponent<BoxCollider>().size = new Vector3(s.X, y1 - y0, s.Y);
        return go;
    }

    /// <summary>A static box over cells between two heights, drawn and solid.</summary>
    static GameObject Solid(HousePlan plan, CellRect r, float y0, float y1, Material m, Transform parent, string name, bool collide = true)
    {
        var (c, s) = plan.WorldRect(r);
        var go = Primitive.Create(PrimitiveType.Cube, name, m, parent, new Vector3(c.X, (y0 + y1) * 0.5f, c.Y), new Vector3(s.X, y1 - y0, s.Y), isStatic: true);
        if (collide) go.AddComponent<BoxCollider>();
        return go;
    }

    static void BuildWindows(HousePlan plan, HousePalette pal, Transform h)
    {
        var windows = Primitive.Empty("Windows", h).transform;
        foreach (var r in plan.GreedyRects(c => c == 'W'))
        {
            // The wall below and above the opening is faced with the walls (BuildWalls); here its body and the head's underside.
            Block(plan, r, 0, SillHeight, windows, "Sill");
            Block(plan, r, WindowTop, WallHeight, windows, "WindowHead");
            var (c, s) = plan.WorldRect(r);
            Primitive.Create(PrimitiveType.Cube, "Soffit", pal.Reveal, windows, new Vector3(c.X, WindowTop + 0.005f, c.Y), new Vector3(s.X, 0.01f, s.Y), isStatic: true);
            var alongX = r.W >= r.H;
            var mid = (SillHeight + WindowTop) * 0.5f;
            var gap = WindowTop - SillHeight;
            // The opening stays solid: nothing climbs out through a window.
            var block = Primitive.Empty("WindowBlock", windows, new Vector3(c.X, mid, c.Y));
            block.AddComponent<BoxCollider>().size = new Vector3(s.X, gap, s.Y);
            var length = alongX ? s.X : s.Y;
            var pane = alongX ? new Vector3(length, gap, 0.04f) : new Vector3(0.04f, gap, length);
            Primitive.Create(PrimitiveType.Cube, "Glass", pal.Glass, windows, new Vector3(c.X, mid, c.Y), pane, isStatic: true);
            var frameDepth = (alongX ? s.Y : s.X) * 0.6f;
            var bar = alongX ? new Vector3(0.06f, gap, frameDepth * 0.3f) : new Vector3(frameDepth * 0.3f, gap, 0.06f);
            Primitive.Create(PrimitiveType.Cube, "Mullion", pal.DarkWood, windows, new Vector3(c.X, mid, c.Y), bar, isStatic: true);
            var rail = alongX ? new Vector3(length, 0.06f, frameDepth * 0.3f) : new Vector3(frameDepth * 0.3f, 0.06f, length);
            Primitive.Create(PrimitiveType.Cube, "Transom", pal.DarkWood, windows, new Vector3(c.X, mid + 0.2f, c.Y), rail, isStatic: true);
            var sill = alongX ? new Vector3(length + 0.1f, 0.05f, s.Y + 0.12f) : new Vector3(s.X + 0.12f, 0.05f, length + 0.1f);
            Primitive.Create(PrimitiveType.Cube, "SillBoard", pal.DarkWood, windows, new Vector3(c.X, SillHeight + 0.025f, c.Y), sill, isStatic: true);
        }
    }

    static void BuildFences(HousePlan plan, HousePalette pal, Transform h)
    {
        var fences = Primitive.Empty("Fences", h).transform;
        foreach (var r in plan.GreedyRects(c => c == 'F'))
        {
            var (c, s) = plan.WorldRect(r);
            var alongX = r.W >= r.H;
            var block = Primitive.Empty("FenceBlock", fences, new Vector3(c.X, FenceHeight * 0.5f, c.Y));
            block.AddComponent<BoxCollider>().size = new Vector3(s.X, FenceHeight, s.Y);
            var length = alongX ? s.X : s.Y;
            // A rail fence: posts and two rails, so the night beyond shows through.
            foreach (var y in new[] { 0.45f, 1.0f })
            {
                var rail = alongX ? new Vector3(length, 0.1f, 0.06f) : new Vector3(0.06f, 0.1f, length);
                Primitive.Create(PrimitiveType.Cube, "Rail", pal.FenceWood, fences, new Vector3(c.X, y, c.Y), rail, isStatic: true);
            }
            var posts = Math.Max(1, (int)MathF.Round(length / 2f));
            for (var i = 0; i <= posts; i++)
            {
                var t = -length * 0.5f + length * i / posts;
                var p = alongX ? new Vector3(c.X + t, FenceHeight * 0.5f, c.Y) : new Vector3(c.X, FenceHeight * 0.5f, c.Y + t);
                Primitive.Create(PrimitiveType.Cube, "Post", pal.DarkWood, fences, p, new Vector3(0.12f, FenceHeight, 0.12f), isStatic: true);
            }
        }
    }

    static void BuildGarageDoor(HousePlan plan, HousePalette pal, Transform h)
    {
        foreach (var r in plan.GreedyRects(c => c == 'G'))
        {
            Solid(plan, r, 0, GarageDoorTop, pal.GarageDoor, h, "GarageDoor");
            Block(plan, r, GarageDoorTop, WallHeight, h, "GarageLintel");
        }
    }

    static void BuildCeiling(HousePlan plan, HousePalette pal, Transform h)
    {
        var top = Primitive.Empty("Ceiling", h).transform;
        foreach (var r in plan.GreedyRects(c => IsIndoor(c)))
        {
            var (c, s) = plan.WorldRect(r);
            Primitive.Create(PrimitiveType.Cube, "Ceiling", pal.Plaster, top, new Vector3(c.X, WallHeight + 0.075f, c.Y), new Vector3(s.X, 0.15f, s.Y), isStatic: true);
        }
    }

    static void BuildDoors(HousePlan plan, HousePalette pal, HouseData data, HouseRefs refs, Transform h)
    {
        var doors = Primitive.Empty(ObjectNames.Doors, h).transform;
        var index = 0;
        foreach (var r in plan.Runs('D'))
        {
            index++;
            Lintel(plan, r, pal, doors);
            var (kind, name) = KindOf(plan, r, data);
            var pivot = Leaf(plan, r, pal, doors, name ?? $"Door_{index}", atStart: true, plan.WorldRect(r).Size, full: true);
            refs.Doors.Add(new HouseDoorLeaf(pivot, kind, r));
        }
        foreach (var r in plan.Runs('M'))
        {
            Lintel(plan, r, pal, doors);
            var left = Leaf(plan, r, pal, doors, MainLeftName, atStart: true, plan.WorldRect(r).Size, full: false);
            var right = Leaf(plan, r, pal, doors, MainRightName, atStart: false, plan.WorldRect(r).Size, full: false);
            refs.MainLeft = left;
            refs.MainRight = right;
            refs.Doors.Add(new HouseDoorLeaf(left, "MainLeft", r));
            refs.Doors.Add(new HouseDoorLeaf(right, "MainRight", r));
        }
    }

    static (string Kind, string? Name) KindOf(HousePlan plan, CellRect r, HouseData data)
    {
        foreach (var d in data.doors)
        {
            if (d.at.Length < 2) continue;
            var (x, y) = plan.CellAt(d.at[0], d.at[1]);
            if (x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H) return (d.kind, d.name);
        }
        return ("Single", null);
    }

    static void Lintel(HousePlan plan, CellRect r, HousePalette pal, Transform parent)
    {
        // The wall over a door is faced with the walls either side of it (BuildWalls), from the frame's top up.
        Block(plan, r, DoorHeight, WallHeight, parent, "Lintel");
        var (c, s) = plan.WorldRect(r);
        var alongX = r.W >= r.H;
        var len = alongX ? s.X : s.Y;
        var depth = (alongX ? s.Y : s.X) + 0.06f;
        foreach (var sign in new[] { -1f, 1f })
        {
            var p = alongX ? new Vector3(c.X + sign * (len * 0.5f + 0.04f), DoorHeight * 0.5f, c.Y) : new Vector3(c.X, DoorHeight * 0.5f, c.Y + sign * (len * 0.5f + 0.04f));
            var sz = alongX ? new Vector3(0.1f, DoorHeight, depth) : new Vector3(depth, DoorHeight, 0.1f);
            Primitive.Create(PrimitiveType.Cube, "DoorFrame", pal.DarkWood, parent, p, sz, isStatic: true);
        }
        var top = alongX ? new Vector3(len + 0.28f, 0.1f, depth) : new Vector3(depth, 0.1f, len + 0.28f);
        Primitive.Create(PrimitiveType.Cube, "DoorFrame", pal.DarkWood, parent, new Vector3(c.X, DoorHeight + 0.05f, c.Y), top, isStatic: true);
    }

    /// <summary>
    /// A leaf on a pivot at its hinge. Child 0 "Leaf" holds the box collider and the mesh, reaching
    /// along the pivot's +X; the pivot is turned so that +X runs along the opening.
    /// </summary>
    static GameObject Leaf(HousePlan plan, CellRect r, HousePalette pal, Transform parent, string name, bool atStart, Vector2 size, bool full)
    {
        var (c, _) = plan.WorldRect(r);
        var alongX = r.W >= r.H;
        var opening = alongX ? size.X : size.Y;
        var width = full ? opening : opening * 0.5f;
        var hinge = alongX
            ? new Vector3(c.X + (atStart ? -opening : opening) * 0.5f, 0, c.Y)
            : new Vector3(c.X, 0, c.Y + (atStart ? -opening : opening) * 0.5f);
        // Turning by yaw -90 takes +X to +Z; 180 takes it to -X.
        var yaw = alongX ? (atStart ? 0f : 180f) : (atStart ? -90f : 90f);
        var pivot = Primitive.Empty(name, parent, hinge, new Vector3(0, yaw, 0));
        var leafWidth = width - 0.03f;
        var leaf = Primitive.Create(PrimitiveType.Cube, ObjectNames.Leaf, pal.DoorWood, pivot.transform, new Vector3(width * 0.5f, DoorHeight * 0.5f, 0), new Vector3(leafWidth, DoorHeight - 0.02f, 0.07f));
        var box = leaf.AddComponent<BoxCollider>();
        // The two main leaves' boxes reach past the middle and overlap, so a look at the seam hits a leaf.
        if (!full) box.size = new Vector3((leafWidth + 0.06f) / leafWidth, 1f, 1f);
        box.center = full ? Vector3.Zero : new Vector3(0.03f / leafWidth, 0, 0);
        box.navIgnore = true; // doors swing open for the clown and the friend: they never block the map
        foreach (var side in new[] { -1f, 1f })
            Primitive.Create(PrimitiveType.Sphere, "Knob", pal.Brass, leaf.transform, new Vector3(0.5f - 0.1f / leafWidth, -0.04f, side * 0.93f),
                new Vector3(0.07f / leafWidth, 0.07f / (DoorHeight - 0.02f), 1.0f));
        // Two sunk panels on each face.
        foreach (var side in new[] { -1f, 1f })
            foreach (var py in new[] { -0.22f, 0.2f })
                Primitive.Create(PrimitiveType.Cube, "Panel", pal.DarkWood, leaf.transform, new Vector3(0, py, side * 0.5f), new Vector3(0.7f, 0.3f, 0.3f));
        return pivot;
    }

    /// <summary>The tint of a lamp whose room gives none.</summary>
    static readonly Color DefaultLamp = new(1.0f, 0.72f, 0.45f);

    static void AddLight(HouseLight l, HousePlan plan, HousePalette pal, Transform parent, int index)
    {
        var at = V3(l.at, new Vector3(0, 2, 0));
        var go = Primitive.Empty(l.name, parent, at);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        var (x, y) = plan.CellAt(at.X, at.Z);
        light.color = l.color.Length >= 3 ? new Color(l.color[0], l.color[1], l.color[2]) : pal.Room(plan[x, y])?.Lamp ?? DefaultLamp;
        light.intensity = l.intensity;
        light.range = l.range;
        if (l.flicker) go.AddComponent<LampFlicker>().lamp = index;
    }

    internal static Vector3 V3(float[] a, Vector3 fallback) => a.Length >= 3 ? new Vector3(a[0], a[1], a[2]) : fallback;
}
