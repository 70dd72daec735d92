/*
 * Builds the options panel's widgets once and wires them to an OptionsPanelHandler, which holds
 * the behaviour. Build makes the popup, the pages and their tabs, then lets one method per page
 * fill in its rows. A value row works in two directions: a refresher in the handler's list copies
 * the options into the widget, and a listener on the widget writes the option and then calls the
 * handler's Changed. Rows are authored without a current value; the handler's Open fills them by
 * running the refreshers. CalibrationPicture turns a brightness into three greys for the view
 * page.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors the options panel on a canvas of its own above every other: a veil "OptionsPanel"
/// whose "Frame" holds the page tabs, five pages (view, sound and display, game, keys, pad) and
/// the back button. It starts hidden; <see cref="OptionsPanelHandler.Open"/> shows it.
/// </summary>
public static class OptionsPanel
{
    public const int SortOrder = 40;
    /// <summary>
    /// Repeats the two names Build gives to the canvas and the popup, so renaming either there
    /// means changing this too.
    /// </summary>
    public const string Path = "OptionsCanvas/OptionsPanel";
    static readonly Vector2 FrameSize = new(1120, 650);
    /// <summary>
    /// Height of a row's text boxes; RowY adds a gap of 10 to get the distance between rows.
    /// </summary>
    const float RowH = 50;

    public static OptionsPanelHandler Build()
    {
        var canvas = UiKit.Canvas("OptionsCanvas", SortOrder);
        var p = UiKit.Popup(canvas, "OptionsPanel", FrameSize, "OPTIONS");
        var h = p.Root.gameObject.AddComponent<OptionsPanelHandler>();
        // The handler makes this group non-interactable while it waits for a new key, so that key
        // can't also work a control here.
        h.Group = p.Root.gameObject.AddComponent<CanvasGroup>();

        // The order is a contract: a page's index here is the index ShowPage takes, and the calls
        // below fill h.Pages by the same positions. The name goes into object names, the label is
        // what the player reads.
        var pages = new (string name, string label)[] { ("View", "View"), ("Sound", "Sound & display"), ("Game", "Game"), ("Keys", "Keys"), ("Pad", "Gamepad") };
        // Passing the count as both cell and column number puts the tabs in one row, so only X is
        // used below. Five tabs of 190 with gaps of 12 take 998 of the frame's 1120.
        var tabs = UiKit.Grid(pages.Length, pages.Length, new Vector2(190, 46), new Vector2(12, 0));
        for (var i = 0; i < pages.Length; i++)
        {
            var page = UiKit.Group(p.Content, pages[i].name + "Page", Anchor.Stretch(0, 120, 0, 70));
            h.Pages.Add(page.gameObject);
            var tab = UiKit.Button(p.Content, pages[i].name + "Tab", pages[i].label, new Vector2(190, 46), new Vector2(tabs[i].X, 220));
            // A for loop has one variable for all its rounds. Without this copy each tab would see
            // i as 5 after the loop, and ShowPage would clamp that to the last page.
            var index = i;
            tab.onClick.AddListener(() => h.ShowPage(index));
            h.Tabs.Add(tab);
        }
        // ViewPage also sets h.Calibration, which the handler's Changed uses without a null check,
        // so it has to run before any control can report a change.
        ViewPage(h, h.Pages[0].transform);
        SoundPage(h, h.Pages[1].transform);
        GamePage(h, h.Pages[2].transform);
        KeysPage(h, h.Pages[3].transform);
        PadPage(h, h.Pages[4].transform);

        // Escape is this button's hotkey and also cancels a rebind; the disabled canvas group
        // keeps the two apart while a key is awaited.
        var back = UiKit.Button(p.Content, "Back", "Back", new Vector2(220, 52), new Vector2(0, -272), KeyCode.Escape, ButtonStyle.Primary);
        back.onClick.AddListener(h.Close);
        ClosesWith.Attach(back, OptionsEntry.Key);
        // Hidden only once everything is wired. The pages are still all active under it; Open
        // calls ShowPage, which leaves one on.
        p.Root.gameObject.SetActive(false);
        return h;
    }

    /// <summary>
    /// Centre of a row, counted from 0 downwards in steps of 60: row 0 is at 182, row 1 at 122 and
    /// row 5 at -118.
    /// </summary>
    static float RowY(int row) => 182 - row * (RowH + 10);

    static Text Label(Transform page, string name, string text, int row, float x = -300)
        => UiKit.Text(page.gameObject.GetComponent<RectTransform>()!, name + "Label", text, 22, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Centre(360, RowH, x, RowY(row)));

    /// <summary>
    /// Label, slider and value text for one number. The set function may round what it is given;
    /// get reads the stored result back and show formats it, so the text tells what was kept, not
    /// where the handle stands.
    /// </summary>
    static Slider SliderRow(OptionsPanelHandler h, Transform page, string name, string text, int row, float min, float max, bool whole,
        Func<GameOptions, float> get, Action<GameOptions, float> set, Func<float, string> show)
    {
        var rt = page.gameObject.GetComponent<RectTransform>()!;
        Label(page, name, text, row);
        var slider = UiKit.Slider(rt, name, new Vector2(380, 30), new Vector2(110, RowY(row)), min, max, min, whole);
        var value = UiKit.Text(rt, name + "Value", "", 22, TextAnchor.MiddleLeft, UiTheme.BoneDim, Anchor.Centre(120, RowH, 380, RowY(row)));
        // Setting the value without notifying matters: otherwise a refresh would fire the listener
        // below and count as a change by the player, applying and saving the options again.
        h.Refreshers.Add(o => { slider.SetValueWithoutNotify(get(o)); value.text = show(get(o)); });
        // Store first, then read back for the text, then report: Changed applies and saves
        // whatever the options hold at that moment.
        slider.onValueChanged.AddListener(v => { set(h.Options, v); value.text = show(get(h.Options)); h.Changed(); });
        return slider;
    }

    /// <summary>A button that shows the value and steps to the next one when pressed; the right column's are narrower.</summary>
    static Button ChoiceRow(OptionsPanelHandler h, Transform page, string name, string text, int row,
        Func<GameOptions, string> show, Action<GameOptions> next, float x = 40, bool right = false)
    {
        var rt = page.gameObject.GetComponent<RectTransform>()!;
        // The right column has fixed positions, so x counts only for a row on the left.
        if (right) UiKit.Text(rt, name + "Label", text, 22, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Centre(200, RowH, 275, RowY(row)));
        else Label(page, name, text, row);
        var b = right ? UiKit.Button(rt, name, "", new Vector2(160, 44), new Vector2(445, RowY(row))) : UiKit.Button(rt, name, "", new Vector2(240, 44), new Vector2(x, RowY(row)));
        // The caption is found by its child name, which UiKit.Button has to go on using.
        var label = b.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        h.Refreshers.Add(o => label.text = show(o));
        // The options are looked up at each press rather than captured when the panel is built.
        b.onClick.AddListener(() => { next(h.Options); label.text = show(h.Options); h.Changed(); });
        return b;
    }

    /// <summary>
    /// A choice with two values: the shown text comes from get, and a press stores the opposite of
    /// what get returns at that moment.
    /// </summary>
    static Button Toggle(OptionsPanelHandler h, Transform page, string name, string text, int row, Func<GameOptions, bool> get, Action<GameOptions, bool> set, float x = 40, bool right = false)
        => ChoiceRow(h, page, name, text, row, o => get(o) ? "On" : "Off", o => set(o, !get(o)), x, right);

    static void ViewPage(OptionsPanelHandler h, Transform page)
    {
        // Stored in steps of 0.1: a slider value of 2.34 becomes 23 / 10 = 2.3.
        SliderRow(h, page, "Sensitivity", "Mouse sensitivity", 0, GameOptions.MinSensitivity, GameOptions.MaxSensitivity, false,
            o => o.MouseSensitivity, (o, v) => o.MouseSensitivity = MathF.Round(v * 10) / 10, v => v.ToString("0.0"));
        Toggle(h, page, "InvertY", "Invert look up and down", 1, o => o.InvertY, (o, v) => o.InvertY = v);
        // The slider moves in whole numbers, so the cast to int drops no fraction.
        SliderRow(h, page, "FieldOfView", "Field of view", 2, GameOptions.MinFov, GameOptions.MaxFov, true,
            o => o.FieldOfView, (o, v) => o.FieldOfView = (int)v, v => $"{v:0}°");
        // Stored in steps of 0.05: 1.13 * 20 = 22.6 rounds to 23, which gives 1.15.
        SliderRow(h, page, "Brightness", "Brightness", 3, GameOptions.MinGamma, GameOptions.MaxGamma, false,
            o => o.Brightness, (o, v) => o.Brightness = MathF.Round(v * 20) / 20, v => v.ToString("0.00"));
        // The two comfort switches of the clown's presence, with the calibration picture beside them.
        Toggle(h, page, "ChaseVignette", "Darken the view in a chase", 4, o => o.ChaseVignette, (o, v) => o.ChaseVignette = v, x: -50);
        // Moved left to x -50, the 240 wide button ends at 70, clear of the calibration plate that
        // starts at 90. At the default x of 40 it would reach 160 and overlap it.
        Toggle(h, page, "PresenceSounds", "Hear the clown when unseen", 5, o => o.PresenceSounds, (o, v) => o.PresenceSounds = v, x: -50);
        // Halfway between rows 4 and 5: (-58 - 118) / 2 = -88.
        h.Calibration = Calibration(page.gameObject.GetComponent<RectTransform>()!, new Vector2(300, (RowY(4) + RowY(5)) / 2));
        // Covers opening the panel and changes made elsewhere; while the slider is dragged,
        // Changed redraws the picture itself.
        h.Refreshers.Add(o => h.Calibration.Show(o.Brightness));
    }

    /// <summary>The calibration picture: three marks on black, drawn as the lit view would show them at a brightness.</summary>
    public static CalibrationPicture Calibration(RectTransform parent, Vector2 at)
    {
        var plate = UiKit.Image(parent, "Calibration", ImageShape.Rectangle, Color.black, Anchor.Centre(420, 110, at.X, at.Y));
        var pic = plate.gameObject.AddComponent<CalibrationPicture>();
        // The marks are authored black like the plate, and stay invisible until Show gives them
        // their greys.
        var xs = new[] { -130f, 0f, 130f };
        for (var i = 0; i < 3; i++)
            pic.Marks[i] = UiKit.Image(plate, "Mark" + i, ImageShape.Rectangle, Color.black, Anchor.Centre(90, 70, xs[i], 8));
        UiKit.Text(parent, "CalibrationHint", "Adjust until the left mark is barely visible", 20, TextAnchor.MiddleCenter, UiTheme.BoneDim,
            Anchor.Centre(700, 30, at.X, at.Y - 74)).wrap = false;
        return pic;
    }

    static void SoundPage(OptionsPanelHandler h, Transform page)
    {
        static string Pct(float v) => $"{MathF.Round(v * 100):0} %";
        // Volumes are kept to hundredths, so the stored value and the percentage agree: 0.4567 is
        // stored as 0.46 and shown as 46 %.
        SliderRow(h, page, "MasterVolume", "Master volume", 0, 0, 1, false, o => o.MasterVolume, (o, v) => o.MasterVolume = MathF.Round(v * 100) / 100, Pct);
        SliderRow(h, page, "MusicVolume", "Music volume", 1, 0, 1, false, o => o.MusicVolume, (o, v) => o.MusicVolume = MathF.Round(v * 100) / 100, Pct);
        SliderRow(h, page, "EffectsVolume", "Effects volume", 2, 0, 1, false, o => o.EffectsVolume, (o, v) => o.EffectsVolume = MathF.Round(v * 100) / 100, Pct);
        ChoiceRow(h, page, "Fullscreen", "Window", 3, o => o.Fullscreen ? "Fullscreen" : "Windowed", o => o.Fullscreen = !o.Fullscreen);
        Toggle(h, page, "VSync", "Vertical sync", 4, o => o.VSync, (o, v) => o.VSync = v);
        // Steps through the list and wraps at its end. A cap that isn't in the list gives index
        // -1, so the next press picks the first entry.
        ChoiceRow(h, page, "FrameCap", "Frame cap", 5, o => o.FrameCap == 0 ? "None" : $"{o.FrameCap} fps",
            o => o.FrameCap = GameOptions.FrameCaps[(Array.IndexOf(GameOptions.FrameCaps, o.FrameCap) + 1) % GameOptions.FrameCaps.Length]);
        // Beside the window rows: what the renderer adds, and the grain over the view.
        ChoiceRow(h, page, "Quality", "Quality", 3, o => (o.RunQuality ?? o.Quality).ToString(), o => o.NextQuality(), right: true);
        Toggle(h, page, "FilmGrain", "Film grain", 4, o => o.FilmGrain, (o, v) => o.FilmGrain = v, right: true);
        // The lookup compares floats exactly, which works for values taken from this same list;
        // any other scale starts again at the first entry.
        ChoiceRow(h, page, "RenderScale", "Render scale", 6, o => $"{MathF.Round(o.RenderScale * 100):0} %",
            o => o.RenderScale = GameOptions.RenderScales[(Array.IndexOf(GameOptions.RenderScales, o.RenderScale) + 1) % GameOptions.RenderScales.Length]);
    }

    static void GamePage(OptionsPanelHandler h, Transform page)
    {
        ChoiceRow(h, page, "ControlsLayout", "Controls layout", 0, o => o.ControlsLayout.ToString(),
            o => o.ControlsLayout = o.ControlsLayout == ControlsLayout.Desktop ? ControlsLayout.Touch : ControlsLayout.Desktop);
        Toggle(h, page, "CameraShake", "Camera shake", 1, o => o.CameraShake, (o, v) => o.CameraShake = v);
        Toggle(h, page, "HeadBob", "Head bob while walking", 2, o => o.HeadBob, (o, v) => o.HeadBob = v);
        // Cycles through the enum values 0, 1, 2 and back to 0. The 3 is the number of
        // difficulties and must grow with the enum.
        ChoiceRow(h, page, "Difficulty", "Difficulty (from the next level)", 3, o => o.Difficulty.ToString(),
            o => o.Difficulty = (Difficulty)(((int)o.Difficulty + 1) % 3));
        Toggle(h, page, "Captions", "Captions", 4, o => o.Captions, (o, v) => o.Captions = v);
        Toggle(h, page, "KeepRecentRuns", "Keep recent runs for bug reports", 5, o => o.KeepRecentRuns, (o, v) => o.KeepRecentRuns = v);
        // Beside the view rows it changes.
        var rt = page.gameObject.GetComponent<RectTransform>()!;
        var comfort = UiKit.Button(rt, "Comfort", "Comfort preset", new Vector2(280, 48), new Vector2(370, RowY(1)));
        // The preset touches options on other rows and pages. Changed suppresses the handler's own
        // refresh while it notifies, so the explicit Refresh is what makes those rows show their
        // new values.
        comfort.onClick.AddListener(() => { h.Options.ComfortPreset(); h.Changed(); h.Refresh(); });
        UiKit.Text(rt, "ComfortHint", "No shake, no head bob, a wider view (90°), no chase darkening, no unseen clown sounds.", 18, TextAnchor.UpperCenter,
            UiTheme.BoneDim, Anchor.Centre(300, 80, 370, RowY(2) - 15));
    }

    static void KeysPage(OptionsPanelHandler h, Transform page)
    {
        var rt = page.gameObject.GetComponent<RectTransform>()!;
        var all = Controls.Of(Engine.Current).All;
        // Rounded up, so an odd count puts the extra action on the left: 7 actions give 4 and 3.
        var perColumn = (all.Count + 1) / 2;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var x = i < perColumn ? -270f : 270f;
            var y = 188 - (i % perColumn) * 36f;
            UiKit.Text(rt, b.Action + "Label", b.Label, 19, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Centre(280, 30, x - 110, y)).wrap = false;
            var key = UiKit.Button(rt, "Bind" + b.Action, "", new Vector2(150, 28), new Vector2(x + 150, y));
            var label = key.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
            var action = b.Action;
            // Lets the handler find the text by action: it shows dots there while waiting and
            // writes the key names on each refresh. The button is blank until then.
            h.KeyLabels[action] = label;
            key.onClick.AddListener(() => h.BeginRebind(action));
        }
        h.Message = UiKit.Text(rt, "Message", "Click an action's key, then press the new key (Esc cancels).", 19, TextAnchor.MiddleCenter,
            UiTheme.Amber, Anchor.Centre(900, 28, 0, -146));
        h.Message.wrap = false;
        var reset = UiKit.Button(rt, "ResetKeys", "Reset to defaults", new Vector2(260, 44), new Vector2(0, -186));
        reset.onClick.AddListener(h.ResetKeys);
    }

    static void PadPage(OptionsPanelHandler h, Transform page)
    {
        var rt = page.gameObject.GetComponent<RectTransform>()!;
        // A plain pad outline to read the list by.
        var body = UiKit.Image(rt, "PadPicture", ImageShape.RoundedRectangle, UiTheme.PanelRaised, Anchor.Centre(300, 170, -330, 60));
        body.cornerRadius = 60;
        body.outline = 2; body.outlineColor = UiTheme.Border;
        UiKit.Image(body, "LeftStick", ImageShape.Ring, UiTheme.BoneDim, Anchor.Centre(46, 46, -80, 20));
        UiKit.Image(body, "RightStick", ImageShape.Ring, UiTheme.BoneDim, Anchor.Centre(46, 46, 40, -35));
        UiKit.Text(body, "DPad", "+", 40, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.Centre(46, 46, -40, -35));
        var faces = new (string name, float x, float y)[] { ("A", 90, -5), ("B", 120, 25), ("X", 60, 25), ("Y", 90, 55) };
        foreach (var (name, x, y) in faces)
            UiKit.Text(body, "Face" + name, name, 20, TextAnchor.MiddleCenter, UiTheme.Amber, Anchor.Centre(30, 30, x, y)).fontStyle = FontStyle.Bold;
        var list = UiKit.Text(rt, "PadList", "", 19, TextAnchor.UpperLeft, UiTheme.Bone, Anchor.Centre(560, 380, 230, -24));
        // Ignores the options it is handed: the list is rebuilt from the current controls each
        // time the refreshers run.
        h.Refreshers.Add(_ => list.text = string.Join("\n", Controls.PadLayout(Controls.Of(Engine.Current)).Select(r => $"{r.control}:  {r.does}")));
    }
}

/// <summary>Three grey marks on black, shown as the lit view would draw them at a brightness.</summary>
public sealed class CalibrationPicture : MonoBehaviour
{
    /// <summary>The marks' greys as authored: near black, dark and mid.</summary>
    public static readonly float[] Greys = { 0.06f, 0.16f, 0.4f };
    /// <summary>
    /// Filled by whoever draws the picture, in the same order as Greys; Show skips a slot left
    /// null.
    /// </summary>
    public readonly Image?[] Marks = new Image?[3];

    /// <summary>The grey a mark shows at a gamma: the lit view lifts a tone g to g^(1/gamma).</summary>
    public static float Shown(float grey, float gamma) => MathF.Pow(grey, 1f / Math.Max(0.01f, gamma));

    /// <summary>
    /// Starts from the authored greys on each call, so repeated calls don't add up. At gamma 1 the
    /// marks keep their greys; at gamma 2 the middle one goes from 0.16 to 0.4.
    /// </summary>
    public void Show(float gamma)
    {
        for (var i = 0; i < Marks.Length; i++)
            if (Marks[i] is { } m) { var g = Shown(Greys[i], gamma); m.color = new Color(g, g, g); }
    }
}
