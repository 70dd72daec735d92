using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The very first start: over the start-up screen, while its bar fills, the player sets the
/// brightness against the calibration picture, picks the controls layout (desktop key prompts or
/// touch buttons) and chooses the standard or the comfort view. The
/// main menu waits for the choice; it is asked once (remembered in the preference store), and a
/// headless run, --scene or --level never asks.
/// </summary>
public sealed class FirstRunPanel : MonoBehaviour
{
    public const string Path = "FirstRunCanvas/FirstRunPanel";

    public Slider? Brightness;
    public CalibrationPicture? Calibration;

    /// <summary>True while the first-run panel is up and unanswered: the main menu waits.</summary>
    public static bool Pending => Singleton<FirstRunPanel>.Value is { } p && p.IsAlive() && p.gameObject.activeInHierarchy;

    public static bool Wanted(Engine engine)
        => engine.Prefs.GetInt(OptionKeys.FirstRunDone, 0) == 0 && !GameBoot.OptionsOf(engine).Headless;

    /// <summary>Builds and shows the panel if this is the first run; null otherwise.</summary>
    public static FirstRunPanel? BuildIfWanted() => Wanted(Engine.Current) ? Build() : null;

    /// <summary>Builds and shows the panel, asked or not (the UI audit opens it too).</summary>
    public static FirstRunPanel Build()
    {
        var engine = Engine.Current;
        var canvas = UiKit.Canvas("FirstRunCanvas", OptionsPanel.SortOrder + 5);
        var p = UiKit.Popup(canvas, "FirstRunPanel", new Vector2(760, 560), "BEFORE YOU GO IN");
        var panel = p.Root.gameObject.AddComponent<FirstRunPanel>();
        var c = p.Content;
        UiKit.Text(c, "Intro", "Set the brightness for your screen, choose your controls and how the view moves. All can be changed later in the options.",
            20, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(660, 56, 0, 170));
        var o = GameOptions.Of(engine);
        UiKit.Text(c, "BrightnessLabel", "Brightness", 22, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Centre(160, 40, -240, 116));
        panel.Brightness = UiKit.Slider(c, "Brightness", new Vector2(380, 30), new Vector2(70, 116), GameOptions.MinGamma, GameOptions.MaxGamma, o.Brightness);
        panel.Calibration = OptionsPanel.Calibration(c, new Vector2(0, 22));
        panel.Calibration.Show(o.Brightness);
        panel.Brightness.onValueChanged.AddListener(panel.SetBrightness);
        UiKit.Text(c, "ControlsLabel", "Controls", 22, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Centre(160, 40, -240, -98));
        var layout = UiKit.Button(c, "ControlsLayout", "", new Vector2(380, 44), new Vector2(70, -98), KeyCode.L);
        panel.LayoutLabel = layout.transform.Find("Label")?.gameObject.GetComponent<Text>();
        panel.ShowLayout();
        layout.onClick.AddListener(panel.NextLayout);
        UiKit.Text(c, "ComfortHint", "Comfort: no camera shake, no head bob, a wider view (90°), no darkening in a chase and no unseen clown sounds, for players who feel unwell with motion.",
            18, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(660, 50, 0, -146));
        var standard = UiKit.Button(c, "Standard", "Standard view", new Vector2(300, 60), new Vector2(-170, -214), KeyCode.Return, ButtonStyle.Primary);
        standard.onClick.AddListener(() => panel.Choose(comfort: false));
        var comfort = UiKit.Button(c, "Comfort", "Comfort view", new Vector2(300, 60), new Vector2(170, -214), KeyCode.C);
        comfort.onClick.AddListener(() => panel.Choose(comfort: true));
        Singleton<FirstRunPanel>.Take(panel);
        engine.Ui.Select(standard);
        return panel;
    }

    public Text? LayoutLabel;

    /// <summary>The controls layout button steps between the two layouts; the choice is kept with the rest.</summary>
    public void NextLayout()
    {
        var o = GameOptions.Current;
        o.ControlsLayout = o.ControlsLayout == ControlsLayout.Desktop ? ControlsLayout.Touch : ControlsLayout.Desktop;
        ShowLayout();
    }

    void ShowLayout()
    {
        if (LayoutLabel is null) return;
        LayoutLabel.text = GameOptions.Current.ControlsLayout == ControlsLayout.Desktop ? "Desktop: key prompts" : "Touch: on-screen buttons";
    }

    public void SetBrightness(float v)
    {
        var o = GameOptions.Current;
        o.Brightness = MathF.Round(v * 20) / 20;
        o.Apply(Engine.Current, makeSoundManager: false);
        Calibration?.Show(o.Brightness);
    }

    /// <summary>Keeps the brightness, applies the comfort preset if chosen, and remembers that the question was asked.</summary>
    public void Choose(bool comfort)
    {
        var engine = Engine.Current;
        var o = GameOptions.Of(engine);
        if (comfort) o.ComfortPreset();
        engine.Prefs.SetInt(OptionKeys.FirstRunDone, 1);
        o.Save(engine.Prefs);
        o.Notify();
        engine.Log.Info($"first run: brightness {o.Brightness:0.00}, {o.ControlsLayout.ToString().ToLowerInvariant()} controls, {(comfort ? "comfort" : "standard")} view");
        gameObject.SetActive(false);
    }
}
