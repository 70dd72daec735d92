/*
 * Walks from boot through the main menu and level menu into the gameplay scene, then checks that
 * the registered clip holder belongs to that scene and shares its clips with GameClips. Each step
 * waits for the scene it needs before it asks for the next.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class GamePlayClipsTests
{
    [Fact]
    public void Reached_through_the_menus_the_gameplay_scene_has_the_shared_clips_for_its_doors_and_grabs()
    {
        using var world = new TestWorld();
        world.Engine.MakeCurrent();
        // Must be stored before the boot, which reads the preferences on its way to the main menu.
        world.Engine.Prefs.SetInt(OptionKeys.FirstRunDone, 1);
        GameBoot.Start(world.Engine, new BootOptions());
        Assert.True(world.Host.RunUntil(() => world.Engine.Scenes.ActiveSceneName == SceneNames.MainMenu, 60 * 20));
        var gm = GameManager.instance!;
        gm.CheckMainMenutoLevel = true;
        gm.ChangeScene(SceneNames.Loading);
        Assert.True(world.Host.RunUntil(() => world.Engine.Scenes.ActiveSceneName == SceneNames.Level, 60 * 30));
        // Loading is entered twice and leads on to different scenes, so the level is chosen before
        // the second change.
        gm.LevelSelected = 2;
        gm.ChangeScene(SceneNames.Loading);
        Assert.True(world.Host.RunUntil(() => world.Engine.Scenes.ActiveSceneName == SceneNames.GamePlay, 60 * 30));
        world.Host.Frames(2);

        // The holder of the scene before has gone with it; this scene's own must be the one registered.
        var holder = AudioClipsSource.Instance;
        Assert.True(holder.IsAlive());
        Assert.Same(GameClips.Door, holder!.Door);
        Assert.Same(GameClips.Grab, holder.Grab);
        // Playing the clip shows that it reaches the audio log, where it is matched by name.
        SoundManager.instance!.PlayEffect(holder.Door);
        Assert.Contains(world.Host.Audio, e => e.Kind == AudioEventKind.OneShot && e.Clip == GameClips.Door.name);
    }
}
