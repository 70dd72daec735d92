using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The loading screen: where it goes, when it starts loading, and how its bar reads a load.</summary>
public class LoadingTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.33333f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_full_once_the_load_reaches_nine_tenths(float progress, float bar)
        => Assert.Equal(bar, LoadingHandler.SliderValue(progress), 4);

    [Fact]
    public void From_the_main_menu_it_waits_three_real_seconds_then_loads_level_selection()
    {
        using var w = new MenuWorld();
        var gm = w.Managers();
        gm.CheckMainMenutoLevel = true;
        gm.isGamePaused(true); // the wait is in real time: a stopped game clock does not hold it
        w.Open(SceneNames.Loading);
        Assert.False(gm.CheckMainMenutoLevel);
        Assert.Equal(new[] { "ShowBanner(True,5)", "ShowBigBanner(True,1)" }, w.Ads.Calls);

        w.Host.RunSeconds(2.9);
        Assert.Equal(SceneNames.Loading, w.ActiveScene);
        w.Host.RunSeconds(0.2);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
    }

    [Fact]
    public void From_a_level_button_it_loads_the_gameplay_scene_at_once()
    {
        using var w = new MenuWorld();
        var gm = w.Managers();
        gm.LevelSelected = 4;
        w.Engine.Scenes.LoadScene(SceneNames.Loading);
        w.Host.Frames(1); // the loading scene lands; its first frame may already finish the load
        Assert.Equal("Level 4", w.Get<Text>("Canvas/Where").text);
        // The house is built over a few frames while the loading bar moves.
        Assert.True(w.Host.RunUntil(() => w.ActiveScene == SceneNames.GamePlay, 600));
        Assert.Equal(4, gm.LevelSelected);
    }

    [Fact]
    public void Its_logo_and_title_pulse()
    {
        using var w = new MenuWorld();
        w.Managers();
        w.Game.CheckMainMenutoLevel = true;
        w.Open(SceneNames.Loading);
        var title = w.Find("Canvas/Title").transform;
        var logo = w.Find("Canvas/Logo").transform;
        w.Host.Frames(29); // the pulses took their first step on the scene's first frame: 0.5 s in
        Assert.Equal(0.5f, title.localScale.X, 3);
        Assert.Equal(1f, logo.localScale.X, 3);
        w.Host.Frames(30); // and back
        Assert.Equal(1f, title.localScale.X, 3);
        Assert.Equal(LoadingScene.LogoRestScale, logo.localScale.X, 3);
    }
}
