/*
 * Drives the SoundManager's switches, volumes and play calls and checks what reaches the audio
 * backend. Tests get a fresh TestWorld, and its manager through Manager, then read three things:
 * the events in world.Host.Audio, the state of the manager's two sources, and the engine's count
 * of playing voices. The event log keeps growing through a test, so a position called mark
 * separates what a step caused from what came before it. The last tests turn to sounds placed in
 * the house, which play on sources of their own but follow the same effects switch and volume.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The switch rules, heard through the recording audio backend.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// The samples are left at zero because the tests read events and source state, not the mix;
    /// the clips' names are what the events are matched by.
    /// </summary>
    static readonly AudioClip Music = new("music", new float[44100 * 4]);
    static readonly AudioClip Door = new("door", new float[44100]);
    static readonly AudioClip Click = new("click", new float[4410]);

    /// <summary>
    /// Stores the setting before the first lookup, which creates the manager, so that it starts
    /// from the saved value. With null nothing is written and the manager meets an unset
    /// preference.
    /// </summary>
    static SoundManager Manager(TestWorld world, string? stored = null)
    {
        if (stored is not null) world.Engine.Prefs.SetString(PrefKeys.SoundSettings, stored);
        return SoundManager.instance!;
    }

    /// <summary>
    /// Counts the matching events from mark on, then moves mark to the end of the log, past those
    /// that did not match too. If door and click were logged, asking for door gives 1 and a
    /// following call for click gives 0; to check several clips at once, take the list from mark
    /// directly.
    /// </summary>
    static int Since(TestWorld world, ref int mark, AudioEventKind kind, string clip)
    {
        var events = world.Host.Audio.Skip(mark).ToList();
        mark = world.Host.Audio.Count;
        return events.Count(e => e.Kind == kind && e.Clip == clip);
    }

    [Fact]
    public void Effects_and_music_switches_are_independent_and_switching_music_back_on_restarts_it()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        var mark = 0;
        sm.PlayBackgroundMusic(Music);
        Assert.Equal(1, Since(world, ref mark, AudioEventKind.Play, "music"));

        sm.EffectsEnabled = false;
        sm.MusicEnabled = false;
        Assert.False(sm.BackgroundSource.isPlaying);
        sm.PlayEffect(Door);
        sm.PlayEffect(Click);
        // Besides checking the door, this moves the mark on, so the list taken below begins with
        // the effects switched back on.
        Assert.Equal(0, Since(world, ref mark, AudioEventKind.OneShot, "door"));

        sm.EffectsEnabled = true;
        sm.PlayEffect(Door);
        sm.PlayEffect(Click);
        var events = world.Host.Audio.Skip(mark).ToList();
        Assert.Equal(new[] { "door", "click" }, events.Where(e => e.Kind == AudioEventKind.OneShot).Select(e => e.Clip));
        // Switching the effects on must not bring the music back with them.
        Assert.False(sm.BackgroundSource.isPlaying);

        // The list above was read without Since, so the mark has to be moved by hand.
        mark = world.Host.Audio.Count;
        sm.MusicEnabled = true;
        Assert.Equal(1, Since(world, ref mark, AudioEventKind.Play, "music")); // from its beginning
        Assert.True(sm.BackgroundSource.isPlaying);
    }

    [Fact]
    public void The_master_switch_silences_both_and_gates_effects_until_resumed()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        var mark = 0;
        sm.PlayBackgroundMusic(Music);
        sm.EnableSounds = false;
        Assert.False(sm.BackgroundSource.isPlaying);
        // The effects' own switch is on here, so the silence that follows can come from the master
        // switch alone.
        sm.EffectsEnabled = true;
        sm.PlayEffect(Door);
        sm.PlayBackgroundMusic(Music);
        Assert.Equal(0, Since(world, ref mark, AudioEventKind.OneShot, "door"));
        // No voice at all may sound, which covers the music asked for under the master switch as
        // well as the door.
        Assert.Equal(0, world.Engine.Audio.PlayingVoiceCount);

        // Leaves out whatever was logged under the master switch, so the one Play counted next is
        // the restart made by Resume.
        mark = world.Host.Audio.Count;
        sm.Resume();
        Assert.True(sm.BackgroundSource.isPlaying);
        Assert.Equal(1, Since(world, ref mark, AudioEventKind.Play, "music"));
        sm.PlayEffect(Door);
        Assert.Equal(1, Since(world, ref mark, AudioEventKind.OneShot, "door"));
    }

    [Fact]
    public void With_music_switched_off_turning_the_master_switch_back_on_keeps_music_silent()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        sm.PlayBackgroundMusic(Music);
        sm.MusicEnabled = false;
        sm.Pause();
        // Resume turns the master switch on but must respect the music's own switch. The clip is
        // remembered meanwhile, so MusicEnabled can start it below without another
        // PlayBackgroundMusic.
        sm.Resume();
        Assert.False(sm.BackgroundSource.isPlaying);
        sm.MusicEnabled = true;
        Assert.True(sm.BackgroundSource.isPlaying);
    }

    /// <summary>
    /// Letter case and surrounding spaces do not matter in the stored text, and with nothing stored
    /// the sound is on.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData(" false ", false)]
    [InlineData("TRUE", true)]
    [InlineData(null, true)]
    public void The_master_switch_is_read_from_the_saved_setting(string? stored, bool on)
    {
        using var world = new TestWorld();
        var sm = Manager(world, stored);
        sm.PlayBackgroundMusic(Music);
        Assert.Equal(on, sm.EnableSounds);
        Assert.Equal(on ? 1 : 0, world.Host.Audio.Count(e => e.Kind == AudioEventKind.Play));
        // These forms, the missing one included, count as valid: none may be reported as the
        // unreadable value in the next test is.
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_saved_setting_that_is_not_a_boolean_is_reported_and_sound_stays_on()
    {
        using var world = new TestWorld();
        var sm = Manager(world, "maybe");
        Assert.True(sm.EnableSounds);
        Assert.Contains(world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"maybe\""));
        // Both sources exist, so the unreadable setting did not cut the manager's setup short.
        Assert.NotNull(sm.BackgroundSource);
        Assert.NotNull(sm.ForegroundSource);
    }

    [Fact]
    public void PersistSetting_saves_the_master_switch_to_disk_at_once()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        // Stop turns the master switch off, which is the value expected in the file; it has to
        // come before PersistSetting.
        sm.Stop();
        sm.PersistSetting();
        // Read while the world is still running, so the save cannot be left to shutdown.
        var file = File.ReadAllText(Path.Combine(world.Host.DataDir, "prefs.json"));
        Assert.Contains("\"sounds_settings_key\": \"False\"", file);
    }

    [Fact]
    public void Play_needs_a_default_clip_and_otherwise_replaces_the_music()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        sm.PlayBackgroundMusic(Music);
        // DefaultBGClip is not set yet: the call logs its message and must leave the current music
        // playing.
        sm.Play();
        Assert.Equal(1, world.Count("Default Audio Clip is required for SoundManager "));
        Assert.Same(Music, sm.BackgroundSource.clip);
        Assert.True(sm.BackgroundSource.isPlaying);

        var other = new AudioClip("other", new float[44100]);
        sm.DefaultBGClip = other;
        sm.Play();
        Assert.Same(other, sm.BackgroundSource.clip);
        Assert.True(sm.BackgroundSource.loop);
    }

    [Fact]
    public void Volumes_are_stored_raised_to_zero_and_applied_clamped()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        // The two ends are treated at different moments: -0.5 is raised to 0 when stored, while
        // 1.7 is stored as given and cut to 1 when it reaches the source.
        sm.EffectsVolume = -0.5f;
        sm.MusicVolume = 1.7f;
        Assert.Equal(0f, sm.StoredEffectsVolume);
        Assert.Equal(1.7f, sm.StoredMusicVolume);
        sm.PlayBackgroundMusic(Music);
        Assert.Equal(1f, world.Host.Audio.Last(e => e.Kind == AudioEventKind.Play).Volume);
        Assert.Equal(0f, sm.ForegroundSource.volume);
    }

    [Fact]
    public void Two_effects_in_quick_succession_overlap()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        sm.PlayEffect(Door);
        // One frame is far shorter than the door clip, so the first effect is still sounding when
        // the second starts and two voices are counted.
        world.Host.Frames(1);
        sm.PlayEffect(Door);
        Assert.Equal(2, world.Host.Audio.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == "door"));
        Assert.Equal(2, world.Engine.Audio.PlayingVoiceCount);
        Assert.Null(sm.ForegroundSource.clip); // a one-shot leaves the source's own clip alone
    }

    [Fact]
    public void Guarded_calls_without_a_clip_do_nothing_and_the_unguarded_effect_plays_regardless()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        sm.PlayEffect(null);
        sm.PlayVocal(null);
        sm.PlayBackgroundMusic(null);
        sm.StopBackgroundMusic(null);
        // The log is empty from the world's start, so none of the four null calls reached the
        // backend.
        Assert.Empty(world.Host.Audio);
        sm.EnableSounds = false;
        sm.EffectsEnabled = true; // the effects source stays off under the master switch
        // This overload sets the source's clip and loop flag even under the master switch, unlike
        // the one-shot PlayEffect(clip), which leaves the clip alone.
        sm.PlayEffect(Click, true);
        Assert.Same(Click, sm.ForegroundSource.clip);
        Assert.True(sm.ForegroundSource.loop);
        sm.Resume();
        Assert.True(sm.IsEffectsPlaying()); // switched back on, it starts its clip
        // Null is no reason to ignore this call: the looping effect is stopped all the same.
        sm.StopEffect(null);
        Assert.False(sm.IsEffectsPlaying());
    }

    [Fact]
    public void An_effect_played_at_a_place_is_placed_there_at_the_effects_volume_and_obeys_the_switches()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        sm.EffectsVolume = 0.5f;
        var at = new System.Numerics.Vector3(3, 1, 4);
        var src = sm.PlayEffectAt(Door, at, near: 2f, far: 12f, volumeScale: 0.5f)!;
        Assert.True(src.isPlaying);
        Assert.Equal(at, src.transform.position);
        Assert.Equal((1f, 2f, 12f), (src.spatialBlend, src.minDistance, src.maxDistance));
        // The source's volume is the effects volume times the call's scale: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, src.volume, 3);

        sm.EffectsEnabled = false;
        Assert.Null(sm.PlayEffectAt(Door, at));
        sm.EffectsEnabled = true;
        sm.EnableSounds = false;
        Assert.Null(sm.PlayEffectAt(Door, at));
        sm.EnableSounds = true;
        Assert.Null(sm.PlayEffectAt(null, at));
        // The one Play is from the first call; the three refused calls return null and must log
        // nothing either.
        Assert.Equal(1, world.Host.Audio.Count(e => e.Clip == "door" && e.Kind == AudioEventKind.Play));
    }

    [Fact]
    public void A_loop_in_the_house_starts_after_its_delay_and_follows_the_effects_switch_and_volume_as_they_change()
    {
        using var world = new TestWorld();
        var sm = Manager(world);
        var loop = new GameObject("Wind").AddComponent<EffectLoop>();
        loop.Clip = Music;
        loop.Volume = 0.5f;
        loop.StartDelay = 1f;
        // Two frames let the component make its source while staying far short of the one-second
        // delay; the further second run below carries it past the delay.
        world.Host.Frames(2);
        var src = loop.Source!;
        Assert.False(src.isPlaying);
        world.Host.RunSeconds(1);
        Assert.True(src.isPlaying);
        Assert.Equal(1f, src.spatialBlend);
        Assert.Equal(0.5f, src.volume, 3);

        sm.EffectsVolume = 0.4f;
        // The loop picks up a change of volume or switch as frames run, so each change needs a
        // frame before it is checked. Here 0.5 of its own times 0.4 for the effects gives 0.2.
        world.Host.Frames(1);
        Assert.Equal(0.2f, src.volume, 3);
        sm.EffectsEnabled = false;
        world.Host.Frames(1);
        Assert.False(src.isPlaying);
        // Marked before the switch goes back on, so the loop's first start is not counted with its
        // restart.
        var mark = world.Host.Audio.Count;
        sm.EffectsEnabled = true;
        world.Host.Frames(1);
        Assert.True(src.isPlaying);
        Assert.Equal(1, Since(world, ref mark, AudioEventKind.Play, "music")); // from its beginning
    }
}
