using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The bot's forecast of the patrol against where the clown really walks.</summary>
public class ClownForecastTests
{
    static HeadlessHost Boot(int level)
    {
        var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Seed = 1, Headless = true });
        host.Frames(3);
        return host;
    }

    [Theory]
    [InlineData(2, 4f)]
    [InlineData(2, 12f)]
    [InlineData(4, 4f)]
    [InlineData(8, 10f)]
    public void The_forecast_patrol_is_where_the_clown_walks(int level, float ahead)
    {
        using var host = Boot(level);
        var forecast = new ClownForecast();
        Assert.NotNull(forecast.Clown);
        Assert.Equal(ClownAuthoring.ChaseRadius, forecast.Radius);
        // Past the first second the clown has its pace; the player stays hidden through the opening shot.
        host.Frames(60);
        var said = forecast.At(ahead);
        var now = forecast.At(0);
        host.Frames((int)(ahead * 60));
        Assert.Equal(EnemyStates.Patrolling, forecast.Clown!.CurrentState);
        var was = forecast.Clown.transform.position;
        Assert.True(Vector3.Distance(now, was) > 2f, "the clown did not walk, so the forecast shows nothing");
        var error = new Vector2(said.X - was.X, said.Z - was.Z).Length();
        Assert.True(error < 1.5f, $"forecast {said}, clown at {was}: {error:0.00} apart");
    }

    [Fact]
    public void A_leg_through_the_clown_is_unsafe_one_far_from_its_patrol_is_safe_and_no_clown_is_always_safe()
    {
        using var host = Boot(2);
        var forecast = new ClownForecast();
        host.Frames(60);
        var clown = forecast.At(0);
        Assert.False(forecast.Safe([clown + new Vector3(20, 0, 0), clown], 4.8f, 0f));
        Assert.False(forecast.Survivable([clown + new Vector3(20, 0, 0), clown], 4.8f, 0f));
        // Level 2's clown keeps to the garage; the far end of the dining room is out of its reach.
        var far = new Vector3(2, 0, 28);
        Assert.True(forecast.Safe([far, far + new Vector3(3, 0, 0)], 4.8f, 5f));
        Assert.True(forecast.Survivable([far, far + new Vector3(3, 0, 0)], 4.8f, 5f));

        forecast.Clown!.gameObject.SetActive(false);
        Assert.Null(forecast.Clown);
        Assert.True(forecast.Safe([clown], 4.8f, 5f));
    }
}
