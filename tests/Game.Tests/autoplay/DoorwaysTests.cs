using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>How the bot walks the house's doorways.</summary>
public class DoorwaysTests
{
    static (HeadlessHost, Doorways) Boot(int level)
    {
        var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Seed = 1, Headless = true });
        host.Frames(3);
        return (host, Doorways.Read());
    }

    static Doorways.Doorway Nearest(Doorways doors, float x, float z)
        => doors.All.OrderBy(d => Vector2.Distance(d.Centre, new Vector2(x, z))).First();

    [Fact]
    public void A_path_through_a_doorway_crosses_it_straight_through_the_middle_from_in_front_to_behind()
    {
        var (host, doors) = Boot(2);
        using var _ = host;
        var bedroom = Nearest(doors, 16, 16.25f);
        var path = ClownForecast.WalkablePath(new Vector3(10, 0, 14), new Vector3(18, 0, 22))!;
        var (corners, before) = doors.Route(path);

        var front = bedroom.Point(-Doorways.Standoff);
        var behind = bedroom.Point(Doorways.Standoff);
        var i = Array.FindIndex(corners, c => Vector3.Distance(c, front) < 0.01f || Vector3.Distance(c, behind) < 0.01f);
        Assert.True(i > 0, "the route does not cross the bedroom doorway through its middle");
        // The corridor side first (smaller z), then the bedroom side, and the door is known at the first.
        Assert.True(corners[i].Z < corners[i + 1].Z);
        Assert.Equal(2 * Doorways.Standoff, Vector3.Distance(corners[i], corners[i + 1]), 2);
        Assert.Same(bedroom, before[i]);
        Assert.True(bedroom.Shut);
    }

    [Fact]
    public void A_shut_key_door_blocks_the_way_into_its_room_unless_another_doorway_leads_round_or_it_opens()
    {
        var (host, doors) = Boot(2);
        using var _ = host;
        var kids = Nearest(doors, 26.75f, 16.25f);
        Assert.Null(kids.Door); // the key door opens by the key, not by the door button
        var from = new Vector3(24, 0, 14);
        var to = new Vector3(30, 0, 27);
        var direct = ClownForecast.WalkablePath(from, to)!;
        Assert.Same(kids, doors.Blocking(direct));
        // The study's other doors are locked on this level: there is no way round.
        Assert.Null(doors.Walkable(from, to));

        // With the study's door from the kids room standing open, the way goes round through it.
        var study = Nearest(doors, 33.25f, 26.75f);
        study.Pivot.transform.localRotation = study.Closed * MathX.FromEuler(0, 95, 0);
        var round = doors.Walkable(from, to);
        Assert.NotNull(round);
        Assert.Null(doors.Blocking(round));
        Assert.Contains(round, c => Vector2.Distance(new Vector2(c.X, c.Z), study.Centre) < Doorways.Standoff + 0.1f);

        kids.Pivot.transform.localRotation = kids.Closed * MathX.FromEuler(0, 95, 0);
        Assert.False(kids.Shut);
        Assert.Null(doors.Blocking(direct));
        Assert.Equal(direct, doors.Walkable(from, to));
    }
}
