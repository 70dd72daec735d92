using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The empty placeholder for "GamePlay" until the level scene lands: it names the level chosen and
/// offers the way back to the main menu. Registered only while no real gameplay scene is.
/// </summary>
public sealed class PlaceholderGamePlayScene : SceneAuthoring
{
    public override string Name => SceneNames.GamePlay;

    public override IEnumerable<float> Build()
    {
        var canvas = MenuScenery.Backdrop(veil: 0.6f);
        var level = GameManager.instance?.LevelSelected ?? 0;
        var title = UiKit.Text(canvas, "Title", $"LEVEL {level}", 56, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(800, 80, 0, 60));
        title.fontStyle = FontStyle.Bold;
        UiKit.Text(canvas, "Note", "The house is not built yet.", 26, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(800, 40, 0, -10));
        var home = UiKit.Button(canvas, "MainMenu", "MAIN MENU", new Vector2(260, 60), new Vector2(0, -110), KeyCode.Escape);
        home.onClick.AddListener(() => { if (GameManager.instance is { } gm) SceneFlow.ToMainMenu(gm); });
        yield return 1f;
    }
}
