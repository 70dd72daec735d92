using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Tests;

/// <summary>The whole way in, as a new player clicks it, with the shipped settings and the simulated ad networks.</summary>
public class MenuFlowTests
{
    [Fact]
    public void A_new_player_clicks_from_the_start_up_screen_into_level_one()
    {
        using var host = new HeadlessHost();
        GameBoot.Start(host.Engine, new BootOptions());
        string Scene() => host.Engine.Scenes.ActiveSceneName;
        bool NoAd() => !AdSimulation.Current.IsShowingAd;

        // The very first start asks for the brightness and the view first; Enter keeps the standard view.
        Assert.True(host.RunUntil(() => host.Find(FirstRunPanel.Path) is not null, 60 * 4));
        host.PressKey(KeyCode.Return);

        Assert.True(host.RunUntil(() => Scene() == SceneNames.MainMenu, 60 * 11));
        host.Type("Ann");
        host.PressKey(KeyCode.Return);
        Assert.True(host.RunUntil(() => host.Find("Canvas/MainPanel/Play") is not null && NoAd(), 60 * 10));

        host.Click("Canvas/MainPanel/Play");
        Assert.Equal(SceneNames.Loading, Scene());
        Assert.True(host.RunUntil(() => Scene() == SceneNames.Level && NoAd(), 60 * 10));

        host.Click("Canvas/Levels/Level 1");
        Assert.True(host.RunUntil(() => Scene() == SceneNames.GamePlay, 60 * 2));
        Assert.Equal(1, GameManager.instance!.LevelSelected);
        Assert.Equal("Ann", SharedRecords.Progress.PlayerName);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        var order = new[] { "scene \"Startup\" loaded", "scene \"MainMenu\" loaded", "scene \"Loading\" loaded", "scene \"Level\" loaded", "scene \"Loading\" loaded", "scene \"GamePlay\" loaded" };
        Assert.Equal(order, host.LogTexts.Where(t => t.StartsWith("scene \"")));
    }
}
