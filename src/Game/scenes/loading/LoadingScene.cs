using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The loading screen: the logo, a pulsing title, the bar and a line saying where the player is going.</summary>
public sealed class LoadingScene : SceneAuthoring
{
    public override string Name => SceneNames.Loading;

    /// <summary>The logo's scale between pulses; it pulses up to full size.</summary>
    public const float LogoRestScale = 0.92f;

    public override IEnumerable<float> Build()
    {
        MenuScenery.ClipHolder();
        var canvas = MenuScenery.Backdrop(veil: 0.35f);
        var logo = UiKit.Logo(canvas, "Logo", 640, MenuScenery.V(0, 120));
        logo.transform.localScale = new System.Numerics.Vector3(LogoRestScale);
        var title = UiKit.Text(canvas, "Title", "LOADING", 52, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(600, 80, 0, -90));
        title.fontStyle = FontStyle.Bold;
        title.wrap = false;
        var gm = GameManager.instance;
        var where = gm is { CheckMainMenutoLevel: true } ? "Choose where the night begins" : $"Level {gm?.LevelSelected ?? 1}";
        UiKit.Text(canvas, "Where", where, 24, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(800, 40, 0, -180)).wrap = false;
        var bar = UiKit.ProgressBar(canvas, "Slider", Anchor.Centre(640, 18, 0, -240));

        var handler = new GameObject("LoadingHandler").AddComponent<LoadingHandler>();
        handler.Logo = logo.gameObject;
        handler.title = title.gameObject;
        handler.slider = bar;
        yield return 1f;
    }
}
