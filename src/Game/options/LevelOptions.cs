using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The options as a level sees them. At authoring the difficulty scales the clown's chase radius
/// (once, so a level keeps its difficulty until it is played again) and is shown on the HUD; the
/// view options and the camera shake are applied now and again whenever the options change.
/// </summary>
public sealed class LevelOptions : MonoBehaviour
{
    public FirstPersonController? Player;
    public Camera? PlayerCamera;
    public EnemyScript? Clown;
    public Text? DifficultyText;
    /// <summary>The clown's authored shake, put back when the shake is switched on again.</summary>
    public float authoredShake;

    /// <summary>Scales the clown, shows the difficulty on the HUD and keeps the rest in step with the options.</summary>
    public static LevelOptions Build(GameObject player, GameObject clown, Canvas hud)
    {
        var o = GameOptions.Current;
        var enemy = clown.GetComponent<EnemyScript>();
        if (enemy is not null) enemy.AreaToChase *= o.ChaseScale;
        // Small, under the timer.
        var text = UiKit.Text(hud, "Difficulty", o.Difficulty.ToString(), 16, TextAnchor.MiddleCenter, UiTheme.BoneDim.WithAlpha(0.8f),
            Anchor.TopCentre(200, 22, 74));
        text.wrap = false;
        // The guide's button is authored with the level's puzzles; its key follows the bindings too.
        foreach (var go in Engine.Current.LiveObjects.ToList())
            if (go.name == TriggersAuthoring.GuideButtonName && go.GetComponent<Button>() is { } guide) BoundKey.Attach(guide, Controls.Guide);
        var lo = new GameObject("LevelOptions").AddComponent<LevelOptions>();
        lo.Player = player.GetComponent<FirstPersonController>();
        lo.PlayerCamera = player.transform.childCount > 0 ? player.transform.GetChild(0).gameObject.GetComponent<Camera>() : null;
        lo.Clown = enemy;
        lo.DifficultyText = text;
        lo.authoredShake = enemy?.shakeMagnetude ?? 0f;
        lo.Apply(o);
        return lo;
    }

    GameOptions? options;

    protected override void Awake()
    {
        options = GameOptions.Current;
        options.Changed += Apply;
    }

    protected override void OnDestroy()
    {
        if (options is not null) options.Changed -= Apply;
    }

    void Apply(GameOptions o)
    {
        o.ApplyTo(Player, PlayerCamera);
        if (Clown.IsAlive()) Clown.shakeMagnetude = o.CameraShake ? authoredShake : 0f;
    }
}
