using Marbleton.Platform;

namespace Marbleton.Game.Tests.options;

/// <summary>The first start asks for the brightness, the controls and the view once, over the start-up screen, and the main menu waits for it.</summary>
public class FirstRunTests
{
    [Fact]
    public void The_first_start_asks_once_and_the_comfort_choice_is_kept()
    {
        var dir = TestWorld.NewDataDir();
        using (var w = new MenuWorld(dir, firstRun: true))
        {
            w.Engine.Scenes.LoadScene(StartupScene.SceneName);
            w.Host.Frames(2);
            GameManager.instance!.AdPlacementsOverride = w.Ads;
            Assert.NotNull(w.Host.Find(FirstRunPanel.Path));
            w.Host.RunSeconds(12); // the bar has filled; the menu waits for the answer
            Assert.Equal(StartupScene.SceneName, w.ActiveScene);

            w.Get<Slider>(FirstRunPanel.Path + "/Frame/Content/Brightness").value = 1.3f;
            var layout = w.Get<Text>(FirstRunPanel.Path + "/Frame/Content/ControlsLayout/Label");
            Assert.Equal("Desktop: key prompts", layout.text);
            w.Host.PressKey(KeyCode.L);
            Assert.Equal("Touch: on-screen buttons", layout.text);
            w.Host.Click(FirstRunPanel.Path + "/Frame/Content/Comfort");
            Assert.True(w.Host.RunUntil(() => w.ActiveScene == SceneNames.MainMenu, 10));
            var o = GameOptions.Of(w.Engine);
            Assert.Equal((false, false, 90, 1.3f), (o.CameraShake, o.HeadBob, o.FieldOfView, w.Engine.Display.Gamma));
            Assert.Equal((false, false), (o.ChaseVignette, o.PresenceSounds));
        }
        using var again = new MenuWorld(dir, firstRun: true);
        again.Engine.Scenes.LoadScene(StartupScene.SceneName);
        again.Host.Frames(2);
        GameManager.instance!.AdPlacementsOverride = again.Ads;
        Assert.Null(again.Host.Find(FirstRunPanel.Path));
        Assert.Equal((false, 90, ControlsLayout.Touch), (GameOptions.Of(again.Engine).HeadBob, GameOptions.Of(again.Engine).FieldOfView, GameOptions.Of(again.Engine).ControlsLayout));
        Assert.True(again.Host.RunUntil(() => again.ActiveScene == SceneNames.MainMenu, 60 * 11));
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData(SceneNames.MainMenu, false, false)]  // --scene skips it
    [InlineData(null, true, false)]                   // so does a headless run
    public void Only_a_windowed_start_at_the_start_up_screen_asks(string? scene, bool headless, bool asks)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir());
        GameBoot.Start(host.Engine, new BootOptions { Scene = scene, Headless = headless });
        host.Frames(3);
        Assert.Equal(asks, host.Find(FirstRunPanel.Path) is not null);
    }
}
