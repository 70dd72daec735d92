/*
 * Exercises the two audio singletons, AudioClipsSource and AudioManager, inside a TestWorld that
 * each test builds and disposes for itself. Scene loads and added components drive their
 * registration, which the tests read back through the static Instance properties. Playback is
 * judged by counting the events logged in world.Host.Audio and by the state of the sources, not by
 * listening to samples. The music and sound switches are static on AudioManager, so they are set
 * on the type while the calls go to an instance.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class ClipHolderTests
{
    [Fact]
    public void The_first_live_holder_registers_and_stays_with_its_scene_a_later_one_is_kept_instead()
    {
        using var world = new TestWorld();
        world.Load("Startup", () => new GameObject("Clips").AddComponent<AudioClipsSource>());
        var first = AudioClipsSource.Instance;
        Assert.NotNull(first);
        // The empty builder puts no holder in the new scene, so nothing takes over the
        // registration before the next load adds one.
        world.Load(SceneNames.MainMenu, () => { }); // the first goes with its scene
        Assert.False(first.IsAlive());
        world.Load(SceneNames.Level, () => new GameObject("Clips").AddComponent<AudioClipsSource>());
        var second = AudioClipsSource.Instance;
        Assert.True(second.IsAlive());
        Assert.NotSame(first, second);

        // While that one lives, another is not registered and is moved to the kept objects.
        var third = TestWorld.Make<AudioClipsSource>("Extra");
        Assert.Same(second, AudioClipsSource.Instance);
        Assert.Equal(world.Engine.Scenes.PersistentScene, third.gameObject.sceneOf);
    }

    [Fact]
    public void The_audio_manager_registers_apart_from_the_clip_holder_and_a_copy_removes_itself()
    {
        using var world = new TestWorld();
        var am = TestWorld.Make<AudioManager>("Audio");
        Assert.Same(am, AudioManager.Instance);
        Assert.Null(AudioClipsSource.Instance);
        var copy = TestWorld.Make<AudioManager>("Audio copy");
        // The copy's removal is checked only after a frame has run, so it need not be gone the
        // moment it is made.
        world.Host.Frames(1);
        Assert.False(copy.IsAlive());
        Assert.Same(am, AudioManager.Instance);
    }

    [Fact]
    public void Audio_manager_music_pauses_and_resumes_where_it_was_and_toggles_show_their_icons()
    {
        using var world = new TestWorld();
        var am = TestWorld.Make<AudioManager>("Audio");
        am.MusicBtnEnabledImage = new Sprite("music on", null);
        am.MusicBtnDisabledImage = new Sprite("music off", null);
        // Image and Button share one object because the icon is read back from the button's own
        // Image.
        var button = TestWorld.Make<Image>("MusicButton").gameObject.AddComponent<Button>();
        var music = new AudioClip("tune", new float[44100 * 10]);
        am.PlaySingleBg(music, 0.5f, true);
        Assert.True(am.SoundSource!.isPlaying);
        Assert.Equal(0.5f, am.SoundSource.volume);

        am.MusicToggling(button);
        Assert.False(AudioManager.IsMusicOn);
        Assert.False(am.SoundSource.isPlaying);
        Assert.Equal("music off", button.GetComponent<Image>()!.sprite!.name);

        // Setting the switch does not go through MusicToggling, so the PlaySingleBg call below is
        // what has to bring the paused tune back. It must log an UnPause and leave the Play count
        // at 1.
        AudioManager.IsMusicOn = true;
        am.PlaySingleBg(music, 0.5f, true); // resumes: no new start
        Assert.True(am.SoundSource.isPlaying);
        Assert.Equal(1, world.Host.Audio.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "tune"));
        Assert.Equal(1, world.Host.Audio.Count(e => e.Kind == AudioEventKind.UnPause));
    }

    [Fact]
    public void Audio_manager_one_shot_plays_the_clip_it_is_given()
    {
        using var world = new TestWorld();
        var am = TestWorld.Make<AudioManager>("Audio");
        var chime = new AudioClip("chime", new float[4410]);
        am.PlayOnShot(chime, 0.8f, null);
        am.PlayOnShot(chime, 0.8f, null);
        var shots = world.Host.Audio.Where(e => e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, e => Assert.Equal("chime", e.Clip));
        Assert.Single(am.GetComponentsInChildren<AudioSource>()); // one effects source, not one per call
        AudioManager.IsSoundOn = false;
        am.PlayOnShot(chime, 0.8f, null);
        // The count covers the whole log, so the two shots from before the switch went off remain
        // and the third call must add none.
        Assert.Equal(2, world.Host.Audio.Count(e => e.Kind == AudioEventKind.OneShot));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_source_the_audio_manager_makes_is_placed_in_the_world_when_asked_for_3D(bool is3D, float blend)
    {
        using var world = new TestWorld();
        var am = TestWorld.Make<AudioManager>("Audio");
        var made = am.CheckNullSource(null, is3D);
        Assert.Equal(blend, made.spatialBlend);
        // The second call asks for the opposite placing, which shows that the flag does not make
        // it replace a source it is handed.
        Assert.Same(made, am.CheckNullSource(made, !is3D)); // an existing source is kept as it is
    }
}
