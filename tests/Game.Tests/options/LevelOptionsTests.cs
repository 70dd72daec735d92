using Marbleton.Platform;

namespace Marbleton.Game.Tests.options;

/// <summary>The options in the real gameplay scene: the clown and the HUD at the chosen difficulty, the keys shown, and the options panel over the pause panel.</summary>
public class LevelOptionsTests
{
    [Fact]
    public void The_real_level_uses_the_options_and_the_pause_panel_opens_them()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        engine.MakeCurrent();
        GameBoot.RegisterScenes(engine);
        world.Scene(SceneNames.Loading, () => { });
        world.Scene(SceneNames.MainMenu, () => { });
        var o = GameOptions.Of(engine);
        o.Difficulty = Difficulty.Hard;
        Assert.True(engine.Bindings.TryRebind(Controls.Door, KeyCode.Q, out _));
        world.Host.LoadScene(SceneNames.GamePlay, settleFrames: 2);
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");

        var director = GamePlayHandler.instance!;
        Assert.Equal(ClownAuthoring.ChaseRadius * 1.25f, director.BoyEnemy!.GetComponent<EnemyScript>()!.AreaToChase, 3);
        Assert.Equal("Hard", world.Host.Find("HUD/Difficulty")!.GetComponent<Text>()!.text);
        Assert.Equal(GameOptions.DefaultFov, director.Player!.transform.GetChild(0).gameObject.GetComponent<Camera>()!.fieldOfView);
        // The help strip draws the door's key as a cap beside its word.
        var door0 = world.Host.Find("HelpStrip/Frame/HelpPanel/Keys")!.transform.Children.First(h => h.Find("Words")?.gameObject.GetComponent<Text>()?.text == "door");
        Assert.Equal("Q", door0.Find("Key/Text")!.gameObject.GetComponent<Text>()!.text);
        var door = director.ControlUi!.transform.Find("DoorButton")!.gameObject.GetComponent<Button>()!;
        Assert.Equal((KeyCode.Q, GamepadButton.West), (door.hotkey, door.padButton));

        world.Host.PressKey(KeyCode.Escape);
        world.Host.Frames(90); // the pause panel's buttons grow in on real time, then the clock stops
        Assert.Equal(0f, Time.timeScale);
        Assert.True(world.Host.RunUntil(() => !Marbleton.Platform.Ads.AdSimulation.Current.IsShowingAd, 60 * 30), "the pause ad never closed");
        world.Host.PressKey(OptionsEntry.Key);
        var panel = world.Host.Find(OptionsPanel.Path)!.GetComponent<OptionsPanelHandler>()!;
        Assert.True(panel.IsOpen);
        world.Host.PressKey(KeyCode.Escape); // Back: the options close, the game stays paused
        Assert.False(panel.IsOpen);
        Assert.True(UIManager.Instance!.PausePannel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }
}
