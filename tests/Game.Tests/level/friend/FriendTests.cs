/*
 * Tests the friend's two ways of moving, run by two components of the same object: CompanionAi, a
 * follower that keeps up with the player, and FriendScript, a companion that walks up once and
 * stops for good. The Friend helper builds the actor with at most one of them enabled, PlayerAt
 * sets a distance and runs a frame, and the tests read the agent, the pose and the log. The
 * follower's last state carries over between frames, so the order of distances within a test
 * matters.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.friend;

public class FriendTests
{
    /// <summary>The director's friend from the actors' authoring, at the origin on a baked floor, active.</summary>
    static (LevelRig rig, GameObject friend) Friend(bool follower = true, float friendScriptRadius = 6f, bool companion = true)
    {
        var rig = LevelRig.Create(7, playerAt: new Vector3(0, 0, 3));
        rig.BakeFloor();
        var friend = FriendAuthoring.Build(null);
        rig.Director.Friend = friend;
        // The helper does not enable both components: asking for the follower turns FriendScript
        // off, and companion matters when follower is false. With both false neither moves the
        // friend. The switches and the radius are set before activation, and the caller must
        // dispose the rig.
        friend.GetComponent<CompanionAi>()!.enabled = follower;
        var script = friend.GetComponent<FriendScript>()!;
        script.enabled = !follower && companion;
        script.AreaToChase = friendScriptRadius;
        friend.SetActive(true);
        rig.Host.Frames(1);
        return (rig, friend);
    }

    /// <summary>Puts the player <paramref name="d"/> units ahead of the friend and runs one frame.</summary>
    static void PlayerAt(LevelRig rig, GameObject friend, float d)
    {
        // Measured from where the friend is now, since it may have moved since the last call; by
        // the end of the frame it can be slightly closer.
        rig.Player.transform.position = friend.transform.position + new Vector3(0, 0, d);
        rig.Host.Frames(1);
    }

    [Fact]
    public void The_follower_runs_keeps_running_through_the_hold_band_walks_then_stands()
    {
        var (rig, friend) = Friend();
        using var _ = rig;
        var agent = friend.GetComponent<NavMeshAgent>()!;
        var anim = friend.GetComponent<Animator>()!;

        // Above 15 the follower runs at 12, below 10 it walks at 7, and at 5 or less it stands.
        // From 10 to 15 it keeps its last speed and destination, which is why 20 comes before 12
        // here.
        PlayerAt(rig, friend, 20);
        Assert.Equal((12f, "run"), (agent.speed, anim.CurrentState));
        var ranTo = rig.Player.transform.position;
        Assert.True(Vector3.Distance(agent.destination, ranTo) < 0.05f);

        // 10 to 15: nothing changes, the friend keeps running toward where the player was.
        PlayerAt(rig, friend, 12);
        Assert.Equal((12f, "run"), (agent.speed, anim.CurrentState));
        Assert.True(Vector3.Distance(agent.destination, ranTo) < 0.05f);

        PlayerAt(rig, friend, 9);
        Assert.Equal((7f, "walk"), (agent.speed, anim.CurrentState));
        Assert.True(Vector3.Distance(agent.destination, rig.Player.transform.position) < 0.05f);

        PlayerAt(rig, friend, 5);
        Assert.Equal((0f, "idle"), (agent.speed, anim.CurrentState));
        // Standing, it writes the distance.
        Assert.True(float.TryParse(rig.Host.LogTexts[^1], System.Globalization.CultureInfo.InvariantCulture, out var logged));
        Assert.InRange(logged, 4.9f, 5f);

        PlayerAt(rig, friend, 5.5f);
        Assert.Equal((7f, "walk"), (agent.speed, anim.CurrentState));
    }

    [Fact]
    public void A_standing_follower_stays_standing_in_the_hold_band_and_runs_beyond_15()
    {
        var (rig, friend) = Friend();
        using var _ = rig;
        var agent = friend.GetComponent<NavMeshAgent>()!;
        PlayerAt(rig, friend, 4);
        Assert.Equal(0f, agent.speed);
        var stoodAt = friend.transform.position;

        // Both ends belong to the hold band. Here 12 units leaves the friend idle, while in the
        // test above the same distance left it running: what it was doing before decides.
        foreach (var d in new[] { 10f, 12f, 15f })
        {
            PlayerAt(rig, friend, d);
            Assert.Equal(0f, agent.speed);
            Assert.Equal("idle", friend.GetComponent<Animator>()!.CurrentState);
        }
        rig.Host.RunSeconds(1);
        Assert.True(LevelRig.Flat(stoodAt, friend.transform.position) < 0.05f);

        PlayerAt(rig, friend, 15.01f);
        Assert.Equal(12f, agent.speed);
        Assert.Equal("run", friend.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void The_follower_catches_up_with_a_player_far_ahead_and_stops_near_it()
    {
        var (rig, friend) = Friend();
        using var _ = rig;
        rig.Player.transform.position = new Vector3(0, 0, 18);
        rig.Host.Frames(1);
        Assert.Equal(12f, friend.GetComponent<NavMeshAgent>()!.speed);
        // It starts beyond 15 so that it runs at all, slows to a walk under 10 and stops at 5; the
        // range below lets it roll on a little after that.
        Assert.True(rig.Host.RunUntil(() => friend.GetComponent<NavMeshAgent>()!.speed == 0f, maxFrames: 60 * 10));
        var d = LevelRig.Flat(friend.transform.position, rig.Player.transform.position);
        Assert.InRange(d, 3.5f, 5.0001f);
    }

    [Fact]
    public void A_switched_off_follower_stands_where_it_was_put()
    {
        var (rig, friend) = Friend(follower: false, companion: false);
        using var _ = rig;
        rig.Player.transform.position = new Vector3(0, 0, 18);
        rig.Host.RunSeconds(3);
        Assert.Equal(Vector3.Zero, friend.transform.position);

        // The key door switches it on: from then on it follows.
        friend.GetComponent<CompanionAi>()!.enabled = true;
        rig.Host.RunSeconds(1);
        Assert.True(friend.transform.position.Z > 1f);
    }

    /// <summary>
    /// The radius of 6 is inclusive and switches the speed from 1.2 to 3.5, with SoundCheck marking
    /// the faster walk; the state is Chasing at both speeds. At 1.6 it still walks, and a hair less
    /// stops it. In the idle row speed and hurrying are not compared.
    /// </summary>
    [Theory]
    [InlineData(8f, FriendStates.Chasing, 1.2f, false)]
    [InlineData(6f, FriendStates.Chasing, 3.5f, true)]
    [InlineData(1.6f, FriendStates.Chasing, 3.5f, true)]
    [InlineData(1.599999f, FriendStates.Idle, 0f, false)]
    public void The_companion_walks_hurries_inside_its_radius_and_stops_within_1_599999(float d, FriendStates state, float speed, bool hurrying)
    {
        var (rig, friend) = Friend(follower: false, friendScriptRadius: 6f);
        using var _ = rig;
        var script = friend.GetComponent<FriendScript>()!;
        PlayerAt(rig, friend, d);
        Assert.Equal(state, script.CurrentState);
        if (state == FriendStates.Idle)
        {
            Assert.True(script.PlayerCaptured);
            Assert.Equal("idle", friend.GetComponent<Animator>()!.CurrentState);
            Assert.Contains("Idle", rig.Host.LogTexts);
        }
        else
        {
            Assert.Equal(speed, friend.GetComponent<NavMeshAgent>()!.speed);
            Assert.Equal(hurrying, script.SoundCheck);
            Assert.Equal("walk", friend.GetComponent<Animator>()!.CurrentState);
        }
    }

    [Fact]
    public void Once_arrived_the_companion_never_moves_again()
    {
        var (rig, friend) = Friend(follower: false, friendScriptRadius: 6f);
        using var _ = rig;
        var script = friend.GetComponent<FriendScript>()!;
        rig.Player.transform.position = new Vector3(0, 0, 5);
        Assert.True(rig.Host.RunUntil(() => script.PlayerCaptured, maxFrames: 60 * 10));
        var stopped = friend.transform.position;
        // Starting at 0 with the player at 5, it stops about 1.6 short, near Z 3.4.
        Assert.True(stopped.Z > 3f, "it walked to the player first");

        // 15 units would set a fresh companion walking, so staying put shows that arrival is
        // final.
        rig.Player.transform.position = new Vector3(0, 0, 15);
        rig.Host.RunSeconds(3);
        Assert.Equal(stopped, friend.transform.position);
        Assert.Equal(FriendStates.Idle, script.CurrentState);
        Assert.Equal(RigidbodyConstraints.FreezeAll, friend.GetComponent<Rigidbody>()!.constraints);
    }

    [Fact]
    public void A_companion_whose_player_is_not_alive_only_says_so()
    {
        var (rig, friend) = Friend(follower: false);
        using var _ = rig;
        var script = friend.GetComponent<FriendScript>()!;
        // Set after the helper's first frame, so the three frames below give exactly three
        // messages. At 1 unit the player is close enough for an arrival, and yet none is recorded.
        script.PlayerAlive = false;
        rig.Player.transform.position = new Vector3(0, 0, 1);
        rig.Host.Frames(3);
        Assert.False(script.PlayerCaptured);
        Assert.Equal(3, rig.World.Count("Frend dead player not alive"));
    }
}
