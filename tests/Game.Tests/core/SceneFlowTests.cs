/*
 * Runs SceneFlow against a GameManager and checks the level number it leaves behind and the scene
 * that ends up active. Flow registers the scenes by name before a test asks for a move, and
 * ActiveSceneName is read only after one frame has run. LoadingTarget is different: it returns the
 * scene's name, so that test compares the result directly and runs no frame.
 */
namespace Marbleton.Game.Tests;

public class SceneFlowTests
{
    static GameManager Flow(TestWorld world)
    {
        // The builders are empty because the tests compare only scene names.
        foreach (var s in new[] { SceneNames.MainMenu, SceneNames.Loading, SceneNames.Level, SceneNames.GamePlay, SceneNames.LevelSelection })
            world.Scene(s, () => { });
        return TestWorld.Make<GameManager>("Managers");
    }

    /// <summary>
    /// From 9 the number rises to 10 and Loading comes next; from 10 it stays at 10 and Level comes
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(9, 10, SceneNames.Loading)]
    [InlineData(10, 10, SceneNames.Level)] // "LevelSelection" is level selection
    [InlineData(1, 2, SceneNames.Loading)]
    public void Next_level_goes_through_loading_until_the_last_level(int from, int to, string scene)
    {
        using var world = new TestWorld();
        var gm = Flow(world);
        gm.LevelSelected = from;
        SceneFlow.NextLevel(gm);
        Assert.Equal(to, gm.LevelSelected);
        world.Host.Frames(1);
        Assert.Equal(scene, world.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_scene_sends_the_main_menu_on_to_level_selection_once()
    {
        using var world = new TestWorld();
        var gm = Flow(world);
        gm.CheckMainMenutoLevel = true;
        Assert.Equal(SceneNames.Level, SceneFlow.LoadingTarget(gm));
        Assert.False(gm.CheckMainMenutoLevel);
        // The first call cleared the flag, so the same manager now gets GamePlay.
        Assert.Equal(SceneNames.GamePlay, SceneFlow.LoadingTarget(gm));
    }

    [Fact]
    public void Restart_reloads_the_gameplay_scene_and_keeps_the_level()
    {
        using var world = new TestWorld();
        var gm = Flow(world);
        world.Load(SceneNames.GamePlay);
        gm.LevelSelected = 4;
        SceneFlow.RestartLevel(gm);
        world.Host.Frames(1);
        Assert.Equal(SceneNames.GamePlay, world.Engine.Scenes.ActiveSceneName);
        Assert.Equal(4, gm.LevelSelected);
        SceneFlow.ToMainMenu(gm);
        world.Host.Frames(1);
        Assert.Equal(SceneNames.MainMenu, world.Engine.Scenes.ActiveSceneName);
    }
}
