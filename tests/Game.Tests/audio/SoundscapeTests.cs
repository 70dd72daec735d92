using System.Numerics;
using Marbleton.Platform;
using Xunit.Abstractions;
using static Marbleton.Game.Tests.audio.HouseEar;

namespace Marbleton.Game.Tests.audio;

/// <summary>The house's own sounds, measured on the mix of real levels.</summary>
public class SoundscapeTests(ITestOutputHelper output)
{
    /// <summary>A listening spot in every room.</summary>
    static readonly (string room, float x, float z)[] Spots =
    [
        ("hall", 22, 6), ("living room", 8, 6), ("kitchen", 36, 6), ("corridor", 22, 14.25f), ("dining room", 6, 23),
        ("bedroom", 17, 23), ("kids room", 28, 23), ("bathroom", 39, 20), ("study", 39, 27), ("garage", 50, 7),
    ];

    [Theory]
    [InlineData(2)]  // wind
    [InlineData(10)] // rain and thunder
    public void The_house_is_never_silent_and_its_own_sounds_stay_well_under_the_clowns_steps(int level)
    {
        using var ear = new HouseEar(level);
        var rain = LevelsFile.LoadDefault().levels[level - 1].rain;
        // The silenced soundscape is measured alone: the clown's steps first, then the soundscape back on.
        var step = ear.TreadAt8();
        var scape = ear.Host.Engine.LiveObjects.First(g => g.name == "Soundscape");
        scape.SetActive(true);
        Assert.Equal(rain, scape.transform.Find("RainAtWindow") is not null);
        Assert.Equal(!rain, scape.transform.Find("WindAtWindow") is not null);
        output.WriteLine($"level {level}: a walking step 8 units off peaks at {step:0.0} dBFS (50 ms RMS)");
        foreach (var (room, x, z) in Spots)
        {
            ear.Stand(x, z);
            ear.Host.RunSeconds(1);
            var (l, r) = ear.Listen(16);
            var w = Windows(l, r);
            double median = Db(w[w.Length / 2]), p95 = Db(w[w.Length * 95 / 100]), loudest = Db(w[^1]);
            output.WriteLine($"  {room,-12} median {median:0.0}, 95% {p95:0.0}, loudest {loudest:0.0} dBFS");
            Assert.True(median > -70, $"{room}: the house is silent ({median:0.0} dBFS)");
            Assert.True(median <= step - 12, $"{room}: the steady sound ({median:0.0}) is within 12 dB of the step ({step:0.0})");
            Assert.True(p95 <= step - 3, $"{room}: the loudest 5% ({p95:0.0}) is within 3 dB of the step ({step:0.0})");
        }
    }

    /// <summary>
    /// The first 14 s of level 1 as the walkthrough bot plays it, from the opening shot to the main
    /// door and the clown's arrival; the music off. Whether the clown is still heard in the yard at the end.
    /// </summary>
    static (float[] left, float[] right, bool yard) Level1(int seed)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: seed);
        var capture = new AudioCapture();
        host.Engine.Audio.AddSink(capture);
        GameBoot.Start(host.Engine, new BootOptions { Level = 1, Seed = seed, Autoplay = true, Headless = true });
        SoundManager.instance!.MusicEnabled = false;
        host.RunSeconds(14);
        return (capture.Left(), capture.Right(), host.Engine.LiveObjects.Any(g => g.GetComponent<ClownInTheYard>() is not null));
    }

    [Fact]
    public void Level_1_sounds_the_same_for_the_same_seed_and_its_clown_is_heard_passing_from_side_to_side()
    {
        var (l1, r1, yard) = Level1(1);
        var (l1b, r1b, _) = Level1(1);
        Assert.Equal(l1, l1b);
        Assert.Equal(r1, r1b);
        var (l2, _, _) = Level1(2);
        Assert.NotEqual(l1, l2); // another seed, another night

        // Through the opening shot the clown walks the yard in front of the camera: one side, then the other.
        var half = AudioSystem.SampleRate / 2;
        var sides = new List<double>();
        for (var i = 0; i + half <= AudioSystem.SampleRate * 10; i += half)
            sides.Add(Db(Rms(l1[i..(i + half)]) / Rms(r1[i..(i + half)])));
        output.WriteLine("left over right by half second: " + string.Join(" ", sides.Select(d => d.ToString("0.0"))));
        Assert.Contains(sides, d => d < -6);
        Assert.Contains(sides, d => d > 6);
        // The main door opened, the clown itself stands there: the one in the yard has gone.
        Assert.False(yard);
    }
}
