using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The first scene of the game: the game-wide managers, which outlive it, and the title screen with
/// the ten-second bar of <see cref="NativeAndLoadingHandler"/>.
/// </summary>
public sealed class StartupScene : SceneAuthoring
{
    public const string SceneName = "Startup";
    public override string Name => SceneName;

    public override IEnumerable<float> Build()
    {
        // The menus' icons are drawn on a worker while the bar fills.
        _ = Art.Preload();
        StartupManagers.Create(GameSettings.Current);
        MenuScenery.ClipHolder();
        yield return 0.3f;

        var canvas = MenuScenery.Backdrop(veil: 0.15f);
        UiKit.Logo(canvas, "Logo", 700, MenuScenery.V(0, 170));
        UiKit.Text(canvas, "Tagline", "Ten nights. One house. Do not let the clown find you.", 24,
            TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(1000, 40, 0, -150)).wrap = false;

        var bar = UiKit.ProgressBar(canvas, "LoadingBar", Anchor.Centre(640, 18, 0, -250), 0, 100);
        var label = UiKit.Text(canvas, "Percent", "", 28, TextAnchor.MiddleRight, UiTheme.Bone, Anchor.Centre(200, 40, 220, -212));
        label.fontStyle = FontStyle.Bold;
        label.wrap = false;
        UiKit.Text(canvas, "Caption", "Opening the house", 22, TextAnchor.MiddleLeft, UiTheme.BoneDim,
            Anchor.Centre(400, 40, -120, -212)).wrap = false;

        var handler = new GameObject("NativeAndLoadingHandler").AddComponent<NativeAndLoadingHandler>();
        handler.Gdata = SharedRecords.Progress;
        handler.text = label;
        handler.loadingbar = bar;
        yield return 1f;
    }
}
