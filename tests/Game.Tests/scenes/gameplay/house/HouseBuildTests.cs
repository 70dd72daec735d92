/*
 * Builds the house from its plan and data in an empty test world and checks the result: door
 * leaves, wall faces and lamps. HouseBuilder.Build fills a HouseRefs, from which the tests read
 * the doors and the root, so the build must be run to its end first. Built does this and also
 * returns the world, which the caller disposes. OnFace and Contains turn a world point into an
 * object's own units, so that the wall test can tell which quad or frame covers it.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class HouseBuildTests
{
    [Fact]
    public void Every_door_run_gets_one_leaf_and_the_main_door_two_and_all_else_stands_still()
    {
        using var world = new TestWorld();
        var plan = HousePlan.LoadDefault();
        var refs = new HouseRefs();
        // The empty loop draws out every step that Build returns, so the house is finished before
        // refs is read.
        world.Load("House", () => { foreach (var _ in HouseBuilder.Build(plan, HouseData.LoadDefault(), refs)) { } });

        // Each run of 'D' cells makes one leaf however long it is, and the main door adds two: 10
        // runs would give 12 leaves.
        Assert.Equal(plan.Runs('D').Count + 2, refs.Doors.Count);
        Assert.Equal(HouseBuilder.MainLeftName, refs.MainLeft!.name);
        Assert.Equal(HouseBuilder.MainRightName, refs.MainRight!.name);
        Assert.Equal(2, refs.Doors.Count(d => d.Kind.StartsWith("Main", StringComparison.Ordinal)));
        var leaves = refs.Doors.Select(d => d.Pivot.transform).ToList();
        foreach (var r in refs.Root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // True when exactly one of the two holds: a part on a leaf must not be static, and a
            // part elsewhere must be.
            var onLeaf = leaves.Any(l => r.transform.IsChildOf(l));
            // Door leaves swing; everything else is merged by the renderer.
            Assert.True(onLeaf != r.isStatic, $"{r.name} static={r.isStatic} on a leaf={onLeaf}");
        }
        foreach (var l in leaves)
        {
            // The collider may sit on the pivot's first child or on the pivot itself, and the
            // child is asked first.
            var box = l.GetChild(0).GetComponent<BoxCollider>() ?? l.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.navIgnore, $"{l.name} would block the map");
        }
    }

    static (HousePlan plan, HouseRefs refs, TestWorld world) Built()
    {
        var world = new TestWorld();
        var plan = HousePlan.LoadDefault();
        var refs = new HouseRefs();
        world.Load("House", () => { foreach (var _ in HouseBuilder.Build(plan, HouseData.LoadDefault(), refs)) { } });
        return (plan, refs, world);
    }

    /// <summary>Whether a point lies on a quad's face (within a hair of its plane, inside its edges) facing along <paramref name="normal"/>.</summary>
    static bool OnFace(MeshRenderer quad, Vector3 p, Vector3 normal)
    {
        var t = quad.transform;
        // A quad is seen from its local -Z side, so that axis, turned by the quad's rotation, is
        // the way it faces. A dot product under 0.99 means more than about 8 degrees off.
        var facing = Vector3.TransformNormal(-Vector3.UnitZ, Matrix4x4.CreateFromQuaternion(t.rotation));
        if (Vector3.Dot(facing, normal) < 0.99f) return false;
        // In the quad's own units its edges lie at -0.5 and 0.5 whatever its real size. The small
        // allowances keep rounding from losing a point that lies right on an edge.
        var local = Vector3.Transform(p, Matrix4x4.Invert(t.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
        return MathF.Abs(local.Z) < 1e-3f && MathF.Abs(local.X) <= 0.5f + 1e-4f && MathF.Abs(local.Y) <= 0.5f + 1e-4f;
    }

    [Fact]
    public void Every_side_of_a_wall_that_meets_a_floor_is_faced_with_the_look_of_the_room_it_faces_without_a_gap()
    {
        var (plan, refs, world) = Built();
        using var _ = world;
        var data = HouseData.LoadDefault();
        var faces = refs.Root!.GetComponentsInChildren<MeshRenderer>().Where(r => r.primitive == PrimitiveType.Quad).ToList();
        var frames = refs.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.name == "DoorFrame").ToList();
        // Each entry pairs a step in the plan with the world direction it leads to. The plan's y
        // runs against the world's Z, so a step of -1 in y faces +Z, while x runs with X.
        var sides = new[] { (0, -1, Vector3.UnitZ), (0, 1, -Vector3.UnitZ), (1, 0, Vector3.UnitX), (-1, 0, -Vector3.UnitX) };
        var checkedEdges = 0;
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
            {
                var c = plan[x, y];
                if (c is not ('#' or 'D' or 'M' or 'W')) continue;
                foreach (var (dx, dy, n) in sides)
                {
                    var floor = plan[x + dx, y + dy];
                    // Next to another cell of these kinds there is no room side to look at, and a
                    // 'G' neighbour is left out as well.
                    if (floor is '#' or 'D' or 'M' or 'W' or 'G') continue;
                    var look = data.Room(floor);
                    // A neighbour without room data, or whose room names no wall look, must show
                    // the clapboard.
                    var wantTexture = look?.wall is not null ? "wall-" + look.wall : "wall-Clapboard";
                    var centre = plan.CellCentre(x, y);
                    // Half a cell out from the centre, on the border with the neighbour. With
                    // cells of 0.5 that is 0.25, and the offsets of 0.249 below stop just short of
                    // the cell's two ends.
                    var edge = new Vector3(centre.X, 0, centre.Y) + n * plan.CellSize * 0.5f;
                    // Points over the face's height, its corners included, where a seam would show.
                    float[] heights = c switch { '#' => [0.02f, 1.5f, 2.98f], 'W' => [0.4f, 2.5f], _ => [2.31f, 2.9f] };
                    // Doors are probed only above the opening and windows only below and above the
                    // pane, while a '#' cell is probed from floor to top.
                    foreach (var along in new[] { -0.249f, 0f, 0.249f })
                        foreach (var h in heights)
                        {
                            // The offset runs along the wall, across its normal: on Z for a side
                            // that faces X, and on X otherwise.
                            var p = edge + new Vector3(MathF.Abs(n.X) > 0.5f ? 0 : along, h, MathF.Abs(n.X) > 0.5f ? along : 0);
                            var face = faces.FirstOrDefault(f => OnFace(f, p, n));
                            Assert.True(face is not null, $"the side of cell ({x}, {y}) facing {floor} is open at {p}");
                            Assert.Equal(wantTexture, face!.material.mainTexture?.name);
                            checkedEdges++;
                        }
                    if (c is 'D' or 'M')
                    {
                        // Between the opening and the faces over it, the frame's head covers the wall's edge.
                        var p = edge + new Vector3(0, (HouseBuilder.DoorHeight + 2.31f) * 0.5f, 0) + n * 0.01f;
                        Assert.True(frames.Any(f => Contains(f, p)), $"the head of the door at ({x}, {y}) shows a gap at {p}");
                    }
                }
            }
        // Guards against a pass with nothing checked. A '#' side counts 9 points and the others 6,
        // so at least 112 sides must have been looked at.
        Assert.True(checkedEdges > 1000);
    }

    /// <summary>
    /// The frame is a unit box in its own space, so position, turn and size are all undone by the
    /// inverse matrix, and 0.5 is the limit on each axis.
    /// </summary>
    static bool Contains(MeshRenderer box, Vector3 p)
    {
        Matrix4x4.Invert(box.transform.localToWorldMatrix, out var inv);
        var local = Vector3.Transform(p, inv);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    [Fact]
    public void Lamps_take_their_rooms_tint_and_ceiling_lamps_flicker()
    {
        var (_, refs, world) = Built();
        using var _ = world;
        var data = HouseData.LoadDefault();
        // ToDictionary throws on a repeated key, so the lights under the root must all have
        // different names.
        var lights = refs.Root!.GetComponentsInChildren<Light>().ToDictionary(l => l.name);
        var kitchen = HouseRoom.Rgb(data.Room('k')!.lamp!);
        Assert.Equal(kitchen, lights["KitchenTube"].color);
        Assert.Equal(HouseRoom.Rgb(data.Room('n')!.lamp!), lights["KidsNightLight"].color);
        // A light with its own colour keeps it.
        Assert.Equal(new Color(0.55f, 0.68f, 0.95f), lights["LivingWindow"].color);
        Assert.NotNull(lights["HallLight"].GetComponent<LampFlicker>());
        Assert.Null(lights["MoonWest"].GetComponent<LampFlicker>());
    }
}
