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
}
