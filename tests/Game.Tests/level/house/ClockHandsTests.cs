/*
 * Boots the whole game headless on a chosen level, lets it run, and reads the angles of the one
 * live ClockHands. Both tests go through Clock, which gives a single reading of each hand and four
 * of the pendulum. Level 4 must show a clock stopped at its clue time, level 2 one that runs.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.house;

public class ClockHandsTests
{
    /// <summary>The hall clock's hands and pendulum, in degrees, after <paramref name="seconds"/> of a level.</summary>
    static (float hour, float minute, float[] pendulum) Clock(int level, double seconds)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir());
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Headless = true });
        host.RunSeconds(seconds);
        var hands = host.Engine.LiveObjects.Select(g => g.GetComponent<ClockHands>()).Single(c => c is not null)!;
        var swing = new float[4];
        for (var k = 0; k < swing.Length; k++)
        {
            // Wrapped to a signed angle, so a swing past zero reads as a small negative and not as
            // nearly 360.
            swing[k] = MathX.WrapSigned(hands.Pendulum!.localEulerAngles.Z);
            host.RunSeconds(0.5);
        }
        // The hands are read after the four half-second steps, so at 62 seconds for a call with
        // 60.
        return (hands.Hour!.localEulerAngles.Z, hands.Minute!.localEulerAngles.Z, swing);
    }

    [Fact]
    public void On_a_level_whose_clue_it_is_the_clock_stands_at_4_17()
    {
        var (hour, minute, pendulum) = Clock(4, 20);
        // 4:17 is 4.283 hours at 30 degrees each, 128.5 degrees; the minute hand stands at 102.
        Assert.Equal((4 + 17f / 60f) * 30f, hour, 0.1f);
        Assert.Equal(17 * 6f, minute, 0.1f);
        Assert.All(pendulum, a => Assert.Equal(0, a, 0.01f));
    }

    [Fact]
    public void Elsewhere_it_goes_from_twenty_to_one_and_its_pendulum_swings()
    {
        // Level 2 does not use the clock. Its minute hand has left 12:40 (240 degrees), the pendulum beats.
        var (hour, minute, pendulum) = Clock(2, 60);
        Assert.InRange(minute, 240.5f, 250f);
        Assert.InRange(hour, 20f, 21f);
        Assert.True(pendulum.Max() - pendulum.Min() > ClockHands.Swing, $"the pendulum stays at {string.Join(", ", pendulum)}");
        Assert.DoesNotContain(pendulum, a => MathF.Abs(a) > ClockHands.Swing + 0.01f);
    }
}
