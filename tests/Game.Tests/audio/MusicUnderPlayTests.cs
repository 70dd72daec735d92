using Marbleton.Platform;
using Xunit.Abstractions;
using static Marbleton.Game.Tests.audio.HouseEar;

namespace Marbleton.Game.Tests.audio;

/// <summary>The level's music, measured on the mix of a real level, leaves the clown's steps clear and the player's own just heard.</summary>
public class MusicUnderPlayTests(ITestOutputHelper output)
{
    /// <summary>How far the clown's step 8 units off stands over the music's RMS, at the least.</summary>
    const double TreadOverMusic = 6;

    /// <summary>The loudest 50 ms of the player's own steps walking down the corridor, the music off.</summary>
    static double PlayerWalking(HouseEar ear)
    {
        ear.Director.Player!.GetComponent<FirstPersonController>()!.enabled = true;
        ear.Stand(8, 14.25f, 90);
        ear.Host.RunSeconds(0.3);
        var keys = ear.Host.Engine.Input.Injected;
        keys.Hold(KeyCode.W);
        var (l, r) = ear.Listen(1.5);
        keys.Release(KeyCode.W);
        ear.Director.Player!.GetComponent<FirstPersonController>()!.enabled = false;
        return Db(Windows(l, r)[^1]);
    }

    /// <summary>The music alone (the effects off) over one loop of the chase layer, in the calm or at the height of a chase.</summary>
    static double MusicRms(HouseEar ear, bool chase)
    {
        var sounds = SoundManager.instance!;
        sounds.EffectsEnabled = false;
        ear.Stand(10, 14.25f, 90);
        if (chase)
        {
            // The clown 8 units off, chasing where it stands (its agent stays off), long enough for the crossfade.
            ear.PlaceClown(18, 14.25f);
            ear.Clown.GetComponent<EnemyScript>()!.enabled = true;
        }
        ear.Host.RunSeconds(DangerMusic.CrossfadeSeconds + 0.5);
        Assert.Equal(chase ? 1f : 0f, GameObject.Find("Soundscape")!.GetComponent<DangerMusic>()!.Danger);
        var (l, r) = ear.Listen(8);
        sounds.EffectsEnabled = true;
        return Db(Rms(l.Concat(r).ToArray()));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_clowns_tread_8_units_off_stands_clear_of_the_music_and_the_players_steps_are_heard_under_it(int level)
    {
        using var ear = new HouseEar(level, music: true);
        SoundManager.instance!.MusicEnabled = false;
        double walk = ear.TreadAt8(), run = ear.TreadAt8(running: true), feet = PlayerWalking(ear);
        SoundManager.instance.MusicEnabled = true;
        double calm = MusicRms(ear, chase: false), chase = MusicRms(ear, chase: true);
        output.WriteLine($"level {level}: music {calm:0.0} dBFS RMS, in a chase {chase:0.0}; the clown's step at 8 units {walk:0.0} walking, {run:0.0} running; the player's walking step {feet:0.0} (peaks of 50 ms)");

        Assert.True(walk >= calm + TreadOverMusic, $"the clown's walking step at 8 units ({walk:0.0}) is not {TreadOverMusic} dB over the music ({calm:0.0})");
        Assert.True(run >= chase + TreadOverMusic, $"the clown's running step at 8 units ({run:0.0}) is not {TreadOverMusic} dB over the chase's music ({chase:0.0})");
        // Just heard over the music, and under the clown.
        Assert.True(feet > calm && feet < walk - 2, $"the player's walking step ({feet:0.0}) is not between the music ({calm:0.0}) and the clown's step less 2 dB ({walk - 2:0.0})");
    }
}
