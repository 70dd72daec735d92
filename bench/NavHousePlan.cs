using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>
/// A generated 60 x 40 single-storey house: outer walls, a corridor along X with a crossing one
/// along Z, twelve rooms with doorways onto the corridors and between neighbours, furniture
/// (some of it turned) and small props, about 600 static colliders in all.
/// </summary>
public static class NavHousePlan
{
    public const float Width = 60, Depth = 40, WallHeight = 2.5f, Wall = 0.2f, Door = 1.6f;

    public static int Build(int seed = 7)
    {
        var rng = new Random(seed);
        var count = 0;
        void Box(string name, Vector3 centre, Vector3 size, float yaw = 0f, bool navIgnore = false)
        {
            var go = new GameObject(name);
            go.transform.position = centre;
            go.transform.rotation = MathX.FromEuler(0, yaw, 0);
            var b = go.AddComponent<BoxCollider>();
            b.size = size;
            b.navIgnore = navIgnore;
            count++;
        }
        // A wall from a to b along one axis, with doorways centred at the given offsets along it.
        void WallRun(Vector2 a, Vector2 b, params float[] doors)
        {
            var alongX = MathF.Abs(b.Y - a.Y) < 1e-3f;
            var length = alongX ? b.X - a.X : b.Y - a.Y;
            var cuts = doors.OrderBy(d => d).ToList();
            var start = 0f;
            foreach (var d in cuts.Append(length + Door / 2))
            {
                var end = MathF.Min(d - Door / 2, length);
                if (end - start > 0.05f)
                {
                    var mid = start + (end - start) / 2;
                    var c = alongX ? new Vector3(a.X + mid, WallHeight / 2, a.Y) : new Vector3(a.X, WallHeight / 2, a.Y + mid);
                    var size = alongX ? new Vector3(end - start, WallHeight, Wall) : new Vector3(Wall, WallHeight, end - start);
                    Box("Wall", c, size);
                }
                if (d < length)
                {
                    // The leaf of a closed door: marked so that it does not block agents.
                    var c = alongX ? new Vector3(a.X + d, 1.1f, a.Y) : new Vector3(a.X, 1.1f, a.Y + d);
                    var size = alongX ? new Vector3(Door, 2.2f, 0.05f) : new Vector3(0.05f, 2.2f, Door);
                    Box("DoorLeaf", c, size, navIgnore: true);
                }
                start = d + Door / 2;
            }
        }

        Box("Floor", new Vector3(Width / 2, -0.1f, Depth / 2), new Vector3(Width, 0.2f, Depth));
        Box("Ceiling", new Vector3(Width / 2, WallHeight + 0.1f, Depth / 2), new Vector3(Width, 0.2f, Depth));
        WallRun(new Vector2(0, 0), new Vector2(Width, 0));
        WallRun(new Vector2(0, Depth), new Vector2(Width, Depth));
        WallRun(new Vector2(0, 0), new Vector2(0, Depth), 20f); // the front door
        WallRun(new Vector2(Width, 0), new Vector2(Width, Depth));

        // Corridor along X between z = 18 and 22; crossing corridor along Z between x = 28 and 32.
        const float roomW = 10f;
        foreach (var side in new[] { 18f, 22f })
        {
            var doors = new List<float>();
            for (var x = 0f; x < Width; x += roomW)
                if (x + roomW <= 28 || x >= 32) doors.Add(x + roomW / 2);
            WallRun(new Vector2(0, side), new Vector2(28, side), doors.Where(d => d < 28).ToArray());
            WallRun(new Vector2(32, side), new Vector2(Width, side), doors.Where(d => d > 32).Select(d => d - 32).ToArray());
        }
        foreach (var x in new[] { 28f, 32f })
        {
            WallRun(new Vector2(x, 0), new Vector2(x, 18), 9f);
            WallRun(new Vector2(x, 22), new Vector2(x, Depth), 9f);
        }
        // Walls between neighbouring rooms, each with a doorway near its inner end.
        foreach (var x in new[] { 10f, 20f, 42f, 52f })
        {
            WallRun(new Vector2(x, 0), new Vector2(x, 18), 14f);
            WallRun(new Vector2(x, 22), new Vector2(x, Depth), 4f);
        }

        // Furniture and props in each room.
        var rooms = new List<(float x0, float z0, float x1, float z1)>();
        foreach (var (x0, x1) in new[] { (0f, 10f), (10f, 20f), (20f, 28f), (32f, 42f), (42f, 52f), (52f, 60f) })
        {
            rooms.Add((x0, 0, x1, 18));
            rooms.Add((x0, 22, x1, 40));
        }
        foreach (var (x0, z0, x1, z1) in rooms)
        {
            var cx = (x0 + x1) / 2;
            var cz = (z0 + z1) / 2;
            var farZ = z0 < 18 ? z0 + 1.5f : z1 - 1.5f;
            Box("Bed", new Vector3(x0 + 2f, 0.3f, farZ), new Vector3(2.2f, 0.6f, 1.6f));
            Box("Wardrobe", new Vector3(x1 - 1f, 1f, farZ), new Vector3(1.2f, 2f, 0.6f));
            var tableYaw = (float)rng.Next(0, 60);
            Box("Table", new Vector3(cx, 0.4f, cz), new Vector3(1.6f, 0.8f, 1f), tableYaw);
            for (var i = 0; i < 4; i++)
            {
                var a = i * MathF.PI / 2 + tableYaw * MathX.Deg2Rad;
                Box("Chair", new Vector3(cx + MathF.Cos(a) * 1.3f, 0.45f, cz + MathF.Sin(a) * 1.1f), new Vector3(0.45f, 0.9f, 0.45f), tableYaw);
            }
            Box("Shelf", new Vector3(x0 + 0.3f, 1f, cz + 2f), new Vector3(0.4f, 2f, 2f));
            // Props on the table, the shelf and the floor: static clutter the queries must skip fast.
            for (var i = 0; i < 30; i++)
            {
                var px = cx + (float)(rng.NextDouble() - 0.5) * 1.2f;
                var pz = cz + (float)(rng.NextDouble() - 0.5) * 0.6f;
                Box("Prop", new Vector3(px, 0.85f, pz), new Vector3(0.1f, 0.1f, 0.1f), rng.Next(0, 90));
            }
            for (var i = 0; i < 6; i++)
                Box("Book", new Vector3(x0 + 0.3f, 0.5f + i * 0.3f, cz + 2f), new Vector3(0.3f, 0.25f, 1.6f));
        }
        return count;
    }

    /// <summary>Points spread over the house's floor, each snapped onto the walkable map.</summary>
    public static List<Vector3> SpreadPoints(int n, int seed)
    {
        var rng = new Random(seed);
        var list = new List<Vector3>();
        while (list.Count < n)
        {
            var p = new Vector3((float)rng.NextDouble() * Width, 0, (float)rng.NextDouble() * Depth);
            if (NavMesh.SamplePosition(p, out var hit, 1f)) list.Add(hit.position);
        }
        return list;
    }
}
