/*
 * Checks how DangerMusic blends a chase layer over the background music as a clown starts and
 * stops chasing. Chase builds the level, starts the theme and hands back a calm scene; the tests
 * then move the player and run the host's clock. Danger runs from 0 to 1 over about two seconds,
 * raising the layer to LayerVolume while the background drops from CalmInPlay to CalmAtChase.
 * SoundManager's music volume scales both, and its switches stop the layer.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.audio;

public class DangerMusicTests
{
    static readonly AudioClip Theme = new("theme", new float[44100 * 4]);

    /// <summary>A clown that chases while the player stands 8 units off and patrols once it is 20 off; the music playing.</summary>
    static (LevelRig rig, DangerMusic music, SoundManager sounds) Chase()
    {
        var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 20));
        var sounds = SoundManager.instance!;
        sounds.PlayBackgroundMusic(Theme);
        LevelRig.Way("Way0", new Vector3(0, 0, -15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        var music = new GameObject("Music").AddComponent<DangerMusic>();
        music.Clown = clown;
        music.Layer = HouseSounds.Chase;
        // These frames have to run before returning, since the tests read LayerSource and the calm
        // background volume straight away.
        rig.Host.Frames(2);
        return (rig, music, sounds);
    }

    [Fact]
    public void The_chase_layer_swells_in_over_two_seconds_while_the_music_steps_back_and_both_return_when_the_chase_ends()
    {
        var (rig, music, sounds) = Chase();
        // The rig comes out of a tuple, so it needs this extra variable to be disposed when the
        // test ends.
        using var _ = rig;
        var layer = music.LayerSource!;
        Assert.False(layer.isPlaying);
        Assert.Equal(DangerMusic.CalmInPlay, sounds.BackgroundSource.volume, 4);

        rig.Player.transform.position = new Vector3(0, 0, 8);
        rig.Host.RunSeconds(1);
        Assert.True(layer.isPlaying);
        // One second of a two-second fade gives about 0.5; the 0.1 either side allows for 0.2 s of
        // delay.
        Assert.InRange(music.Danger, 0.4f, 0.6f); // half way through the crossfade
        Assert.InRange(layer.volume, 0.1f * DangerMusic.LayerVolume, 0.9f * DangerMusic.LayerVolume);
        Assert.InRange(sounds.BackgroundSource.volume, DangerMusic.CalmAtChase + 0.005f, DangerMusic.CalmInPlay - 0.005f);
        // That makes 2.2 s in all, past the end of the fade, so Danger can be compared with
        // exactly 1.
        rig.Host.RunSeconds(1.2);
        Assert.Equal(1f, music.Danger);
        Assert.Equal(DangerMusic.LayerVolume, layer.volume, 4);
        Assert.Equal(DangerMusic.CalmAtChase, sounds.BackgroundSource.volume, 4);

        // Lost: the clown goes back to its rounds and the music falls back over the same time.
        rig.Player.transform.position = new Vector3(0, 0, 30);
        // Even if the chase brought the clown up to z 8, 22 units now lie between them, more than
        // the 20 at which it patrols.
        rig.Host.RunSeconds(1);
        Assert.InRange(music.Danger, 0.4f, 0.6f);
        rig.Host.RunSeconds(1.2);
        Assert.Equal(0f, music.Danger);
        Assert.False(layer.isPlaying);
        Assert.Equal(DangerMusic.CalmInPlay, sounds.BackgroundSource.volume, 4);

        // The level over, the music goes on at its own volume.
        EngineObject.Destroy(music.gameObject);
        rig.Host.Frames(1);
        Assert.Equal(1f, sounds.BackgroundSource.volume, 3);
    }

    [Fact]
    public void The_chase_layer_follows_the_music_switch_and_volume()
    {
        var (rig, music, sounds) = Chase();
        using var _ = rig;
        var layer = music.LayerSource!;
        sounds.MusicVolume = 0.5f;
        rig.Player.transform.position = new Vector3(0, 0, 8);
        rig.Host.RunSeconds(2.2);
        Assert.Equal(0.5f * DangerMusic.LayerVolume, layer.volume, 4);
        Assert.Equal(0.5f * DangerMusic.CalmAtChase, sounds.BackgroundSource.volume, 4);

        sounds.MusicEnabled = false;
        // A switch takes effect when a frame runs, not when it is set. The player stays 8 units
        // off throughout, so the chase itself gives the layer no reason to stop.
        rig.Host.Frames(1);
        Assert.False(layer.isPlaying);
        sounds.MusicEnabled = true;
        rig.Host.Frames(1);
        Assert.True(layer.isPlaying);
        sounds.EnableSounds = false;
        rig.Host.Frames(1);
        Assert.False(layer.isPlaying);
    }
}
