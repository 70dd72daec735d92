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
        world.Load("House", () => { foreach (var _ in HouseBuilder.Build(plan, HouseData.LoadDefault(), refs)) { } });

        Assert.Equal(plan.Runs('D').Count + 2, refs.Doors.Count);
        Assert.Equal(HouseBuilder.MainLeftName, refs.MainLeft!.name);
        Assert.Equal(HouseBuilder.MainRightName, refs.MainRight!.name);
        Assert.Equal(2, refs.Doors.Count(d => d.Kind.StartsWith("Main", StringComparison.Ordinal)));
        var leaves = refs.Doors.Select(d => d.Pivot.transform).ToList();
        foreach (var r in refs.Root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var onLeaf = leaves.Any(l => r.transform.IsChildOf(l));
            // Door leaves swing; everything else is merged by the renderer.
            Assert.True(onLeaf != r.isStatic, $"{r.name} static={r.isStatic} on a leaf={onLeaf}");
        }
        foreach (var l in leaves)
        {
            var box = l.GetChild(0).GetComponent<BoxCollider>() ?? l.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.navIgnore, $"{l.name} would block the map");
        }
    }

    [Fact]
    public void A_cut_camera_glides_from_its_first_key_to_its_last_over_its_duration()
    {
        using var world = new TestWorld();
        CutCamMover mover = null!;
        world.Load("Shot", () =>
        {
            var go = new GameObject("Cam");
            mover = go.AddComponent<CutCamMover>();
            mover.points = [new Vector3(0, 2, 0), new Vector3(4, 2, 0), new Vector3(8, 2, 0)];
            mover.looks = [new Vector3(0, 2, 10), new Vector3(8, 2, 10), new Vector3(8, 2, 10)];
            mover.duration = 2f;
            go.SetActive(false);
        });
        mover.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
        world.Host.RunSeconds(1);
        var mid = mover.transform.position;
        Assert.InRange(mid.X, 3.5f, 4.5f);
        world.Host.RunSeconds(1.1);
        Assert.Equal(new Vector3(8, 2, 0), mover.transform.position);
        Assert.True(Vector3.Distance(mover.transform.forward, Vector3.UnitZ) < 1e-3f);
        // Shown again, it starts over.
        mover.gameObject.SetActive(false);
        mover.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
    }
}
