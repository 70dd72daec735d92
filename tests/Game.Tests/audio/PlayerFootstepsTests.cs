using Marbleton.Platform;
using static Marbleton.Game.Tests.audio.HouseEar;

namespace Marbleton.Game.Tests.audio;

public class PlayerFootstepsTests
{
    /// <summary>Level 2 with the player walking (W held) from a spot for a while, or standing there; the steps taken and the mix's loudness.</summary>
    static (PlayerFootsteps feet, double rms) Walk(float x, float z, float heading, double seconds, bool run = false, bool still = false)
    {
        using var ear = new HouseEar(2);
        ear.Director.Player!.GetComponent<FirstPersonController>()!.enabled = true;
        ear.Stand(x, z, heading);
        ear.Host.RunSeconds(0.3);
        var keys = ear.Host.Engine.Input.Injected;
        if (!still) keys.Hold(KeyCode.W);
        if (run) keys.Hold(KeyCode.LeftShift);
        var (l, r) = ear.Listen(seconds);
        keys.Release(KeyCode.W);
        keys.Release(KeyCode.LeftShift);
        return (ear.Director.Player!.GetComponent<PlayerFootsteps>()!, Rms(l.Concat(r).ToArray()));
    }

    [Theory]
    [InlineData(12f, 14.25f, 90f, StepSurface.Wood)]     // the corridor's boards, walking east along it
    [InlineData(30f, 2.5f, 90f, StepSurface.Tile)]       // the kitchen's quarry tiles, along its south side
    [InlineData(17f, 22f, 0f, StepSurface.Carpet)]       // the bedroom
    [InlineData(50f, 5f, 0f, StepSurface.Concrete)]      // the garage
    public void Walking_sounds_the_floor_of_the_room_at_the_head_bobs_stride(float x, float z, float heading, StepSurface expected)
    {
        var (feet, rms) = Walk(x, z, heading, 1.5);
        Assert.Equal(expected, feet.Surface);
        // 3 units a second for about 1.5 s at 0.9 steps a unit: about four steps.
        Assert.InRange(feet.Steps, 3, 5);
        Assert.True(Db(rms) > -60, $"the steps are not heard ({Db(rms):0.0} dBFS)");
    }

    [Fact]
    public void Standing_still_takes_no_steps_and_running_takes_them_faster()
    {
        var (still, _) = Walk(12f, 14.25f, 90f, 1.5, still: true);
        Assert.Equal(0, still.Steps);
        var (walked, _) = Walk(12f, 14.25f, 90f, 1.5);
        var (ran, _) = Walk(12f, 14.25f, 90f, 1.5, run: true);
        Assert.True(ran.Steps > walked.Steps, $"running took {ran.Steps} steps, walking {walked.Steps}");
    }

    [Fact]
    public void The_players_own_steps_stay_under_the_clowns_tread_8_units_off()
    {
        // The clown is heard coming by its steps: the player's must not drown them.
        using var ear = new HouseEar(2);
        var clown = ear.TreadAt8();
        ear.Director.Player!.GetComponent<FirstPersonController>()!.enabled = true;
        var keys = ear.Host.Engine.Input.Injected;
        double Loudest(bool run)
        {
            ear.Stand(8, 14.25f, 90);
            ear.Host.RunSeconds(0.3);
            keys.Hold(KeyCode.W);
            if (run) keys.Hold(KeyCode.LeftShift);
            var (l, r) = ear.Listen(1.5);
            keys.Release(KeyCode.W);
            keys.Release(KeyCode.LeftShift);
            return Db(Windows(l, r)[^1]);
        }
        double walk = Loudest(false), run = Loudest(true);
        Assert.True(walk < clown - 2, $"a walking step peaks at {walk:0.0} dBFS, the clown's at 8 units at {clown:0.0}");
        Assert.True(run > walk && run < clown + 3, $"a running step peaks at {run:0.0} dBFS (walking {walk:0.0}, the clown {clown:0.0})");
    }
}
