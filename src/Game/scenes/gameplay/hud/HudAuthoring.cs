using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What the gameplay scene needs back from the HUD it builds.</summary>
public sealed record HudRefs(UIManager Ui, GameObject ControlUi, Image FadeImg, GameObject MiniMap);

/// <summary>
/// Builds the gameplay HUD, as an editor would: four canvases (the play HUD with the timer, the
/// help strip and the mini-map; the on-screen controls; the fades; the panels), every panel with
/// its children in the order the HUD's operations count on, the animators on their panels and
/// every button wired. The on-screen controls start with their canvas disabled; the director
/// enables it when the opening shot ends.
/// </summary>
public static partial class HudAuthoring
{
    public const int PlaySort = 10, ControlsSort = 12, HelpSort = 13, FadeSort = 15, PanelsSort = 20;
    /// <summary>The mini-map camera's height: under the ceiling, so it sees the rooms cut open.</summary>
    public const float MapCameraHeight = 2.6f;
    public const float MapViewSize = 9f;
    /// <summary>
    /// Seconds between two typed letters of the objective: the longest objective is whole on its
    /// panel a good three seconds before the opening shot of 6.6 s takes the panel away.
    /// </summary>
    public const float LetterPause = 0.018f;

    /// <summary>Local Y of the help strip out and back (its pivot is its top edge, from the screen's middle).</summary>
    public const float HelpOutY = 360f, HelpInY = 600f;

    public static HudRefs Build(HousePlan? plan = null)
    {
        // The play HUD: always drawn, under the controls and the panels.
        var play = UiKit.Canvas("HUD", PlaySort);
        var root = play.gameObject;
        var ui = root.AddComponent<UIManager>();
        // The record the progress manager saves; the shared one when the scene runs without it.
        ui.Gdata = PersistentDataManager.instance is { } saver && saver.IsAlive() && saver.gameData is { } saved ? saved : SharedRecords.Progress;
        ui.RateUsAndriod = GameSettings.Current.StoreUrl;
        var objective = root.AddComponent<ObjectiveHandler>();
        objective.letterPause = LetterPause;
        // The corners keep clear of the ad banners.
        play.GetComponent<RectTransform>()!.fitFreeArea = true;
        BuildTimer(play, ui);
        var map = BuildMiniMap(play, plan);
        BuildHelpStrip(ui);
        BuildClueCaption(play, ui);

        var controls = BuildControls(ui);
        var cursor = root.AddComponent<CursorControl>();
        cursor.Hud = ui;
        cursor.ModeHint = controls.transform.Find("ModeHint")?.gameObject.GetComponent<KeyHintRow>();

        BuildFeedback(controls, plan);
        var fadeImg = BuildFades();
        BuildPanels(ui, objective, controls);
        CaptionStrip.Build();
        FocusPause.Add(root, controls);
        var options = OptionsPanel.Build();
        OptionsEntry.AddToPause(ui, options);
        ProblemReport.AddToPause(ui);
        return new HudRefs(ui, controls, fadeImg, map);
    }

    static void BuildTimer(Canvas play, UIManager ui)
    {
        var plate = UiKit.Panel(play, "TimerObject", Anchor.TopCentre(176, 56, 14), UiTheme.Panel.WithAlpha(0.72f));
        plate.raycastTarget = false;
        var label = UiKit.Text(plate, "Label", "", 34, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(48, 2, 12, 2));
        label.fontStyle = FontStyle.Bold;
        label.wrap = false;
        UiKit.Image(plate, "Clock", Art.Icon(Icon.Clock), UiTheme.BoneDim, Anchor.Left(30, 30, 14));
        var timer = plate.gameObject.AddComponent<TimerScript>();
        timer.text = label;
        ui.TimerObject = plate.gameObject;
        // The frame-time countdown is part of the scene but switched off: only one writes the label.
        var alt = plate.gameObject.AddComponent<TimeHandler>();
        alt.enabled = false;
    }

    static GameObject BuildMiniMap(Canvas play, HousePlan? plan)
    {
        const float size = 196;
        var frame = UiKit.Panel(play, "MiniMap", Anchor.TopRight(size, size, 18, 18), UiTheme.Void);
        frame.raycastTarget = false;
        const float inset = 6;
        // The view's own size in the HUD's units: the map is drawn at the pixels it covers.
        var texture = new RenderTexture((int)(size - 2 * inset), (int)(size - 2 * inset));
        var view = UiKit.Element(frame, "View", Anchor.Stretch(inset)).gameObject.AddComponent<RawImage>();
        view.renderTexture = texture;
        view.raycastTarget = false;
        var arrow = UiKit.Image(frame, "Arrow", ImageShape.Pointer, UiTheme.BloodBright, Anchor.Centre(20, 30));
        arrow.outline = 2;
        arrow.outlineColor = UiTheme.Bone;
        var north = UiKit.Text(frame, "North", "N", 18, TextAnchor.UpperCenter, UiTheme.Bone, Anchor.TopCentre(30, 24, 8));
        north.fontStyle = FontStyle.Bold;

        var camGo = new GameObject("MiniMapCamera");
        camGo.transform.SetPositionAndRotation(new Vector3(0, MapCameraHeight, 0), MathX.FromEuler(90, 0, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = MapViewSize;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 10f;
        cam.targetTexture = texture;
        cam.clearColor = UiTheme.Void;
        // The house is dark at night; the map lights it evenly so its rooms read at a glance.
        cam.ambientOverride = new Color(0.55f, 0.52f, 0.5f);
        camGo.AddComponent<MiniMap>();
        camGo.SetActive(false);

        var display = frame.gameObject.AddComponent<MiniMapDisplay>();
        display.MapCamera = camGo;
        display.Arrow = arrow.rectTransform;
        display.View = view.rectTransform;
        display.ViewSize = MapViewSize;
        // The rooms visited are named where they lie; the arrow and north stay on top.
        if (plan is not null)
        {
            var names = UiKit.Group(frame, "Rooms", Anchor.Stretch(inset));
            foreach (var (room, centre) in RoomNames.Centres(plan))
            {
                var width = UiKit.TextWidth(room, 13) + 6;
                var label = UiKit.Text(names, room, room, 13, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(width, 18));
                label.wrap = false;
                label.gameObject.SetActive(false);
                display.Rooms.Add((label, centre));
            }
            names.transform.SetSiblingIndex(view.transform.GetSiblingIndex() + 1);
        }
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    /// <summary>The help strip (F1), on a canvas of its own over the HUD's buttons and timer, under the panels.</summary>
    static void BuildHelpStrip(UIManager ui)
    {
        var canvas = UiKit.Canvas("HelpStrip", HelpSort);
        // A frame the reference screen's height, hung from the top, so the strip's heights hold on any window.
        var frame = UiKit.Group(canvas, "Frame", Anchor.TopStrip(UiLayout.ReferenceHeight));
        var strip = UiKit.Panel(frame, "HelpPanel", new Anchor(new(0.5f), new(0.5f), new(0.5f, 1f), new(980, 196), new(0, HelpInY)));
        strip.raycastTarget = false;
        ui.HelpPanel = strip.gameObject;
        var title = UiKit.Text(strip, "Title", "HOW TO PLAY", 24, TextAnchor.UpperCenter, UiTheme.Amber, Anchor.TopStrip(34, 18));
        title.fontStyle = FontStyle.Bold;
        var keys = UiKit.KeyHints(strip, "Keys", Anchor.TopCentre(900, 2 * KeyHintRow.LineHeight(16), 58), 16,
            KeyHint.Move("walk"), KeyHint.Of("run", InputBindings.Run), KeyHint.Plain("mouse: look"), KeyHint.Of("free the cursor", Controls.FreeCursor),
            KeyHint.Of("door", Controls.Door), KeyHint.Of("padlock", Controls.Lock), KeyHint.Of("grab", Controls.Grab), KeyHint.Of("keypad", Controls.Code),
            KeyHint.Of("inventory", Controls.Inventory), KeyHint.Of("objective", Controls.Objective), KeyHint.Of("hint", Controls.Hint),
            KeyHint.Of("guide", Controls.Guide), KeyHint.Of("pause", Controls.Pause));
        keys.Spacing = 20f;
        ui.Helptext = UiKit.Text(strip, "Text", "Find what the level asks for, keep out of the clown's sight, and get out before the time runs out.",
            18, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.BottomStrip(30, 14, 24));
        // Shown while the strip is down: Esc, or the help key again, takes it back up early.
        var close = UiKit.CloseButton(strip, "Close", 44, Anchor.TopRight(44, 44, 12, 12));
        close.onClick.AddListener(ui.CloseHelp);
        ClosesWith.Attach(close, Controls.Help);
        close.gameObject.SetActive(false);
        ui.HelpCloseBtn = close.gameObject;
    }

    static Image BuildFades()
    {
        var canvas = UiKit.Canvas("Fades", FadeSort);
        // The scene opens out of black.
        var scene = UiKit.Image(canvas, "SceneFade", ImageShape.Rectangle, Color.black, Anchor.Stretch());
        scene.gameObject.AddComponent<Fadein>().img = scene;
        // The director's fade image: black, switched on (and faded) by the clown and the level-1 win.
        var fade = UiKit.Image(canvas, "FadeImg", ImageShape.Rectangle, Color.black, Anchor.Stretch());
        fade.gameObject.SetActive(false);
        return fade;
    }
}
