using System.Numerics;

namespace Marbleton.Platform.Tests.Rendering;

public class StaticBatcherTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Texture2D wood = new("wood", 4, 4), paper = new("paper", 4, 4);
    public void Dispose() => host.Dispose();

    RenderWorld World => RenderWorld.Of(host.Engine);

    MeshRenderer Add(Material m, Vector3 pos, PrimitiveType type = PrimitiveType.Cube, bool isStatic = true, Vector3? scale = null)
    {
        host.Engine.MakeCurrent();
        return Primitive.Create(type, "Part", m, null, pos, scale, isStatic: isStatic).GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Static_parts_merge_by_texture_and_glow_with_their_colours_baked_in()
    {
        var redWood = new Material("red", new Color(1, 0, 0), wood);
        var blueWood = new Material("blue", new Color(0, 0, 1), wood);
        var walls = new Material("walls", Color.white, paper);
        var eyes = new Material("eyes", Color.white, wood) { emissionColor = Color.red };
        var parts = new[] { Add(redWood, new(0, 0, 0)), Add(blueWood, new(2, 0, 0)), Add(walls, new(0, 1, 0)), Add(walls, new(1, 1, 0)), Add(eyes, new(0, 2, 0)) };
        var moving = Add(redWood, new(3, 0, 0), isStatic: false);

        var set = StaticBatcher.Build(World);

        Assert.Equal(3, set.Batches.Count);
        var woodBatch = set.Batches.Single(b => b.Texture == wood && b.Emission == Color.black);
        Assert.Equal(2, woodBatch.MemberCount);
        Assert.Contains(new Color(1, 0, 0), woodBatch.Mesh.Colors);
        Assert.Contains(new Color(0, 0, 1), woodBatch.Mesh.Colors);
        Assert.Equal(2, set.Batches.Single(b => b.Texture == paper).MemberCount);
        Assert.All(parts, p => Assert.True(set.Contains(p)));
        Assert.False(set.Contains(moving));
        Assert.False(set.IsStale(World)); // an unchanged scene keeps its merge
    }

    [Fact]
    public void Merged_vertices_are_in_world_space_with_normals_turned_and_texture_repeats_per_unit()
    {
        var m = new Material("floor", Color.white, wood) { tilesPerUnit = 0.5f };
        var part = Add(m, new(10, 0, 4), scale: new Vector3(8, 0.2f, 2));
        part.transform.localEulerAngles = new Vector3(0, 90, 0);

        var batch = StaticBatcher.Build(World).Batches.Single();
        var (min, max) = batch.Mesh.Bounds();
        Assert.Equal(new Vector3(9, -0.1f, 0), min, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(11, 0.1f, 8), max, new Vec3Tolerance(1e-4f));
        Assert.Contains(batch.Mesh.Normals, n => Vector3.Distance(n, Vector3.UnitZ) < 1e-4f); // the +X face now faces +Z
        // The top face is 8 by 2 units: at half a repeat per unit the texture spans 4 by 1.
        var top = Enumerable.Range(0, batch.Mesh.VertexCount).Where(i => batch.Mesh.Normals[i].Y > 0.99f).Select(i => batch.Mesh.Uvs[i]).ToList();
        Assert.Equal(4f, top.Max(uv => uv.X), 3);
        Assert.Equal(1f, top.Max(uv => uv.Y), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    public void World_aligned_faces_continue_one_pattern_across_their_joins(float yaw)
    {
        // A wall face beside a door, and the lintel face over the door: apart, each would start
        // its pattern at its own corner and show a seam where they meet.
        var paper = new Material("paper", Color.white, wood) { tilesPerUnit = 1f / 3, mainTextureScale = new Vector2(2, 1), worldAligned = true };
        var turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
        Vector3 At(float along, float y) => Vector3.Transform(new Vector3(along, y, 0), turn) + new Vector3(7, 0, 3);
        var wall = Add(paper, At(0.65f, 1.5f), PrimitiveType.Quad, scale: new Vector3(1.3f, 3, 1));
        wall.transform.rotation = turn;
        var lintel = Add(paper, At(1.8f, 2.6f), PrimitiveType.Quad, scale: new Vector3(1f, 0.8f, 1));
        lintel.transform.rotation = turn;

        var mesh = StaticBatcher.Build(World).Batches.Single().Mesh;
        Vector2 UvAt(Vector3 p) => mesh.Uvs[Enumerable.Range(0, mesh.VertexCount).First(i => Vector3.Distance(mesh.Positions[i], p) < 1e-3f)];
        // Where they meet, at the top of the join, both have the same coordinates...
        var top = At(1.3f, 3f);
        var fromWall = Enumerable.Range(0, mesh.VertexCount).Where(i => Vector3.Distance(mesh.Positions[i], top) < 1e-3f).Select(i => mesh.Uvs[i]).ToList();
        Assert.Equal(2, fromWall.Count);
        Assert.Equal(fromWall[0].X, fromWall[1].X, 4);
        Assert.Equal(fromWall[0].Y, fromWall[1].Y, 4);
        // ...u grows to the right as one faces the wall, two repeats over three units...
        Assert.Equal(2f * 1.3f / 3, UvAt(At(1.3f, 0)).X - UvAt(At(0, 0)).X, 3);
        // ...and v runs down the face, one repeat from the ceiling to the floor, whole at the floor.
        Assert.Equal(1f, UvAt(At(0, 0)).Y - UvAt(At(0, 3)).Y, 3);
        Assert.Equal(0f, UvAt(At(0, 0)).Y, 3);
    }

    [Fact]
    public void A_big_scene_splits_into_meshes_that_fit_sixteen_bit_indices()
    {
        // More spheres than one mesh can index, all inside one floor-plan cell.
        var m = new Material("m", Color.white);
        var count = MeshData.MaxVertices / PrimitiveMeshes.Get(PrimitiveType.Sphere).VertexCount + 20;
        for (var i = 0; i < count; i++) Add(m, new(i % 10 * 0.5f, 0, i / 10 % 10 * 0.5f), PrimitiveType.Sphere);
        var set = StaticBatcher.Build(World);
        Assert.True(set.Batches.Count >= 2);
        Assert.All(set.Batches, b => Assert.InRange(b.Mesh.VertexCount, 1, MeshData.MaxVertices));
        Assert.Equal(count, set.Batches.Sum(b => b.MemberCount));
        Assert.Equal(count * PrimitiveMeshes.Get(PrimitiveType.Sphere).TriangleCount, set.Batches.Sum(b => b.Mesh.TriangleCount));
    }

    [Fact]
    public void Far_apart_parts_fall_into_separate_cells_so_each_can_be_culled()
    {
        var m = new Material("m", Color.white);
        Add(m, new(0, 0, 0));
        Add(m, new(StaticBatcher.CellSize * 3, 0, 0));
        Assert.Equal(2, StaticBatcher.Build(World).Batches.Count);
    }

    public static TheoryData<string> Changes => new() { "move", "deactivate", "disable", "recolour", "destroy", "new static part", "turn static", "activate hidden part", "go transparent" };

    [Theory, MemberData(nameof(Changes))]
    public void The_merge_goes_stale_when_a_static_part_changes(string change)
    {
        var m = new Material("m", Color.white);
        var a = Add(m, new(0, 0, 0));
        var hidden = Add(m, new(1, 0, 0));
        hidden.gameObject.SetActive(false);
        var loose = Add(m, new(2, 0, 0), isStatic: false);
        var set = StaticBatcher.Build(World);
        Assert.False(set.IsStale(World));

        host.Engine.MakeCurrent();
        switch (change)
        {
            case "move": a.transform.position += Vector3.UnitX; break;
            case "deactivate": a.gameObject.SetActive(false); break;
            case "disable": a.enabled = false; break;
            case "recolour": m.color = Color.red; break;
            case "destroy": GameObject.Destroy(a.gameObject); host.Frames(1); break;
            case "new static part": Add(m, new(5, 0, 0)); break;
            case "turn static": loose.isStatic = true; break;
            case "activate hidden part": hidden.gameObject.SetActive(true); break;
            case "go transparent": m.color = new Color(1, 1, 1, 0.5f); break;
        }
        Assert.True(set.IsStale(World));
        var rebuilt = StaticBatcher.Build(World);
        Assert.False(rebuilt.IsStale(World));
    }

    [Fact]
    public void Transparent_parts_stay_out_of_the_merge()
    {
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var pane = Add(glass, Vector3.Zero);
        var set = StaticBatcher.Build(World);
        Assert.Empty(set.Batches);
        Assert.False(set.Contains(pane));
    }

    [Fact]
    public void With_a_cell_map_faces_go_to_the_zone_they_face_so_each_room_can_be_skipped_whole()
    {
        // Two rooms, x 0..4 and 4.5..8, a wall between them with a doorway at z 1..2.
        host.Engine.MakeCurrent();
        var map = new CellMap();
        var west = map.AddCell("west", Bounds.FromMinMax(new(0, -1, 0), new(4, 3, 4))).Id;
        var east = map.AddCell("east", Bounds.FromMinMax(new(4.5f, -1, 0), new(8, 3, 4))).Id;
        map.AddOutside("outside");
        var door = map.ZoneOfPortal(map.AddPortal(west, east, Bounds.FromMinMax(new(4, 0, 1), new(4.5f, 2.2f, 2))).Id);
        new GameObject("Cells").AddComponent<RenderCells>().map = map;
        var paper = new Material("paper", Color.white, this.paper);
        Add(paper, new(4.25f, 1.5f, 0.5f), scale: new Vector3(0.5f, 3, 1));   // the wall south of the doorway
        var frame = Add(paper, new(4.25f, 2.6f, 1.5f), scale: new Vector3(0.5f, 0.8f, 1)); // the lintel over it
        var lamp = Add(paper, new(6, 1, 3), PrimitiveType.Sphere, scale: new Vector3(0.3f));

        var set = StaticBatcher.Build(World);
        Assert.Same(map, set.Cells);
        // The normals of a zone's faces on the wall (x 4 to 4.5).
        IEnumerable<Vector3> Normals(int zone) => set.Batches.Where(b => b.Zone == zone)
            .SelectMany(b => b.Mesh.Positions.Zip(b.Mesh.Normals)).Where(pn => pn.First.X is >= 3.99f and <= 4.51f).Select(pn => pn.Second);
        // The wall's west face is drawn with the west room, its east face with the east room, never the other way.
        Assert.Contains(Normals(west), n => n.X < -0.99f);
        Assert.DoesNotContain(Normals(west), n => n.X > 0.99f);
        Assert.Contains(Normals(east), n => n.X > 0.99f);
        Assert.DoesNotContain(Normals(east), n => n.X < -0.99f);
        // The lintel's underside looks into the doorway: the door's own zone, drawn with either room.
        Assert.Contains(Normals(door), n => n.Y < -0.99f);
        // The lamp stands wholly in the east room.
        int LampVertices(Func<int, bool> zone) => set.Batches.Where(b => zone(b.Zone)).Sum(b => b.Mesh.Positions.Count(p => Vector3.Distance(p, new(6, 1, 3)) < 0.2f));
        Assert.True(LampVertices(z => z == east) > 0);
        Assert.Equal(0, LampVertices(z => z != east));
        Assert.All(new[] { frame, lamp }, r => Assert.True(set.Contains(r)));
        Assert.DoesNotContain(set.Batches, b => b.Zone < 0);

        // The merge follows the map: taking it away makes the merge stale.
        Assert.False(set.IsStale(World));
        GameObject.Destroy(GameObject.Find("Cells"));
        host.Frames(1);
        Assert.True(set.IsStale(World));
        Assert.All(StaticBatcher.Build(World).Batches, b => Assert.Equal(-1, b.Zone));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_merge_made_ahead_is_taken_only_while_the_parts_are_as_they_were(bool moveOne, bool otherMergeBetween)
    {
        host.Engine.MakeCurrent();
        World.Drawn = true;
        var root = new GameObject("House").transform;
        var m = new Material("m", Color.white, wood);
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < 6; i++)
        {
            var r = Add(m, new(i * 2, 0, 0), i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
            r.transform.SetParent(root, true);
            parts.Add(r);
        }
        StaticBatcher.Prepare(root, null);
        if (moveOne) parts[3].transform.position += new Vector3(0, 5, 0);
        if (otherMergeBetween)
        {
            // The loading screen's own merge while the scene is still being built leaves it waiting.
            root.gameObject.SetActive(false);
            Assert.False(StaticBatcher.Build(World).WasPrepared);
            root.gameObject.SetActive(true);
        }

        var set = StaticBatcher.Build(World);
        Assert.Equal(!moveOne, set.WasPrepared);
        Assert.All(parts, p => Assert.True(set.Contains(p)));
        Assert.False(set.IsStale(World));
        // What was taken is what a merge of the scene as it stands makes.
        var fresh = StaticBatcher.Build(World);
        Assert.False(fresh.WasPrepared);
        Assert.Equal(fresh.Batches.Count, set.Batches.Count);
        for (var i = 0; i < fresh.Batches.Count; i++)
        {
            Assert.Equal(fresh.Batches[i].Mesh.Positions, set.Batches[i].Mesh.Positions);
            Assert.Equal(fresh.Batches[i].Mesh.Indices, set.Batches[i].Mesh.Indices);
        }
        Assert.Equal(moveOne, set.Batches.Any(b => b.BoundsMax.Y > 4));
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class StaticTilingTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    // Flat faces are cut into tiles so per-vertex light falls off smoothly (finely where a lamp
    // reaches, coarsely elsewhere); the tiles must cover the face exactly and keep facing out,
    // mirrored or not.
    [Theory]
    [InlineData(1f, null)]
    [InlineData(-1f, null)]
    [InlineData(1f, 3f)]
    [InlineData(-1f, 3f)]
    [InlineData(1f, 40f)]
    public void Flat_faces_are_cut_into_tiles_that_cover_them_and_face_out(float mirror, float? lampAt)
    {
        host.Engine.MakeCurrent();
        Primitive.Create(PrimitiveType.Cube, "Floor", new Material("m", Color.white), null, Vector3.Zero, new Vector3(8 * mirror, 0.2f, 2), isStatic: true);
        if (lampAt is { } x)
        {
            var lamp = new GameObject("Lamp").AddComponent<Light>();
            lamp.range = 4;
            lamp.transform.position = new Vector3(x, 2, 0);
        }
        var mesh = StaticBatcher.Build(RenderWorld.Of(host.Engine)).Batches.Single().Mesh;

        var topArea = 0f;
        var topTriangles = 0;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            var n = mesh.Normals[mesh.Indices[i]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, n) < 0, $"triangle {i / 3} faces inwards");
            if (n.Y > 0.99f) { topArea += cross.Length() / 2; topTriangles++; }
        }
        Assert.Equal(16f, topArea, 3);
        var size = lampAt is < 10 ? StaticBatcher.TileSize : StaticBatcher.FarTileSize;
        var tiles = (int)MathF.Ceiling(8 / size) * (int)MathF.Ceiling(2 / size);
        Assert.Equal(2 * tiles, topTriangles);
    }
}
