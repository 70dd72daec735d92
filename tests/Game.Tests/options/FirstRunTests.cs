/*
 * Plays the first-run question: when it appears, which starts show it, how it holds back the main
 * menu, and whether its answers last. The first test uses a MenuWorld with firstRun true, which
 * leaves the question unanswered, and loads the start-up scene by hand. The other two boot a bare
 * host on a new data folder through GameBoot.Start, so the boot options decide. The last one also
 * drives the simulated ad networks to see where their banners land.
 */
using Marbleton.Platform;
using Marbleton.Platform.Ads;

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
            // The game manager exists only once the scene has landed, and the recorder must be set
            // before the start-up's ad calls begin.
            w.Host.Frames(2);
            GameManager.instance!.AdPlacementsOverride = w.Ads;
            // The limit is in frames, four seconds' worth; the panel is due after the banner call
            // at about three seconds.
            Assert.True(w.Host.RunUntil(() => w.Host.Find(FirstRunPanel.Path) is not null, 60 * 4));
            // The bar needs about ten seconds from the scene's start, so this goes well past the
            // point where the menu would otherwise open.
            w.Host.RunSeconds(12); // the bar has filled; the menu waits for the answer
            Assert.Equal(StartupScene.SceneName, w.ActiveScene);

            w.Get<Slider>(FirstRunPanel.Path + "/Frame/Content/Brightness").value = 1.3f;
            var layout = w.Get<Text>(FirstRunPanel.Path + "/Frame/Content/ControlsLayout/Label");
            Assert.Equal("Desktop: key prompts", layout.text);
            w.Host.PressKey(KeyCode.L);
            Assert.Equal("Touch: on-screen buttons", layout.text);
            w.Host.Click(FirstRunPanel.Path + "/Frame/Content/Comfort");
            // With the bar already full, the answer alone was missing, so ten frames are enough.
            Assert.True(w.Host.RunUntil(() => w.ActiveScene == SceneNames.MainMenu, 10));
            var o = GameOptions.Of(w.Engine);
            // Shake and head bob off and the view of 90 come from the comfort button; 1.3 is the
            // slider's value, read back as the display's gamma.
            Assert.Equal((false, false, 90, 1.3f), (o.CameraShake, o.HeadBob, o.FieldOfView, w.Engine.Display.Gamma));
            Assert.Equal((false, false), (o.ChaseVignette, o.PresenceSounds));
        }
        // firstRun is true again, so the world does not mark the question as answered itself. Only
        // what the first run saved can keep it away.
        using var again = new MenuWorld(dir, firstRun: true);
        again.Engine.Scenes.LoadScene(StartupScene.SceneName);
        again.Host.Frames(2);
        GameManager.instance!.AdPlacementsOverride = again.Ads;
        Assert.Null(again.Host.Find(FirstRunPanel.Path));
        Assert.Equal((false, 90, ControlsLayout.Touch), (GameOptions.Of(again.Engine).HeadBob, GameOptions.Of(again.Engine).FieldOfView, GameOptions.Of(again.Engine).ControlsLayout));
        // Two frames are too early for the panel to show, so this is the stronger check: a
        // question left open would hold the menu back beyond these eleven seconds.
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
        host.RunSeconds(3.5); // it asks once the start-up's banners are asked for
        Assert.Equal(asks, host.Find(FirstRunPanel.Path) is not null);
    }

    [Fact]
    public void The_first_run_panel_stands_where_it_stays_when_the_start_up_banners_fill()
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir());
        GameBoot.Start(host.Engine, new BootOptions());
        Assert.True(host.RunUntil(() => host.Find(FirstRunPanel.Path + "/Frame") is not null, 60 * 4));
        var frame = host.Find(FirstRunPanel.Path + "/Frame")!.GetComponent<RectTransform>()!;
        // One frame lets the layout settle before the panel's rectangle is taken as the reference.
        host.Frames(1);
        var first = UiLayout.ScreenQuad(frame);

        var ads = AdSimulation.For(host.Engine);
        Assert.True(host.RunUntil(() => ads.Banners.Count > 0, 60 * 4), "no start-up banner was asked for");
        ads.NetworkA.FillRate = ads.NetworkB.FillRate = 1; // every banner comes, on its first load
        IReadOnlyList<SimulatedBanner> banners = [];
        // The list is read anew on every check and the last reading is kept for the loop below.
        // The count is tested too, because All is true of an empty list.
        Assert.True(host.RunUntil(() => (banners = ads.Banners).Count > 0 && banners.All(b => b.Visible), 60 * 10),
            "the start-up banners did not fill");
        var now = UiLayout.ScreenQuad(frame);
        // The corners must be exactly equal: the panel may not shift at all when the banners
        // appear.
        Assert.Equal(first, now);
        foreach (var b in banners)
        {
            var q = UiLayout.ScreenQuad(b.Object.GetComponent<RectTransform>()!);
            // Two rectangles are apart when one lies wholly to a side of, above or below the
            // other. Y grows downwards here, so a banner whose bottom is at 90 is clear of a panel
            // whose top is at 100; touching edges also count as apart.
            var apart = q.TopRight.X <= now.TopLeft.X || now.TopRight.X <= q.TopLeft.X || q.BottomLeft.Y <= now.TopLeft.Y || now.BottomLeft.Y <= q.TopLeft.Y;
            Assert.True(apart, $"banner {b.Unit} covers the first-run panel");
        }
    }
}
