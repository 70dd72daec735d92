using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Game.Tests;

/// <summary>A replay's state hash of a real level: the director, the clown, the friend and the HUD each add their own section.</summary>
public class ReplayStateTests
{
    static T Only<T>(Engine e) where T : class => e.LiveObjects.Select(g => g.GetComponent<T>()).Single(c => c is not null)!;

    public static TheoryData<string, Action<Engine>> Changes => new()
    {
        { "GamePlayHandler", e => Only<GamePlayHandler>(e).LockarrayCheck[3] ^= true },
        { "EnemyScript", e => Only<EnemyScript>(e).currentWaypoint++ },
        { "FriendScript", e => Only<FriendScript>(e).SoundCheck ^= true }, // asleep until the opening shot ends: still counted
        { "UIManager", e => Only<UIManager>(e).levelCompleted ^= true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_a_components_own_state_shows_in_its_section_alone(string section, Action<Engine> change)
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 3, Headless = true });
        world.Host.Frames(3);
        var before = StateHasher.Compute(world.Engine);
        Assert.Equal(before.Total, StateHasher.Compute(world.Engine).Total); // nothing moved: the same hash
        Assert.Contains(before.Sections, s => s.Name == "clock");
        Assert.Contains(before.Sections, s => s.Name == section);

        change(world.Engine);
        var after = StateHasher.Compute(world.Engine);

        Assert.NotEqual(before.Total, after.Total);
        Assert.Equal(new[] { section }, StateHash.Differences(before, after));
    }
}
