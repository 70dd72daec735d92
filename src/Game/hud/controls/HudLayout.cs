using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Puts the on-screen controls in the layout the player chose. Touch: the joystick, the big menu
/// buttons and the action buttons at the right, as authored. Desktop: no joystick; the menu buttons
/// become one compact row of small key caps with icons; the action the look-at or the item pickup
/// offers becomes a short prompt under the crosshair ("[E] Open the door"), with the pad's button
/// while a pad is in use; and the guide's rest counts down on its cap. The buttons are the same
/// objects in both: the look-at, the pickup and the keypad door switch them on and off, and their
/// keys and listeners work as ever; only where and how they are drawn changes.
/// </summary>
public sealed class HudLayout : FollowsBindings
{
    /// <summary>A button drawn two ways: its touch place and children, and its desktop place and children.</summary>
    public sealed class Part
    {
        public required RectTransform Rect;
        public required Anchor Touch;
        public GameObject[] TouchOnly = [];
        public GameObject[] DesktopOnly = [];
        public Image? Background;
        internal Color touchColour, touchOutline;
        /// <summary>Desktop: a menu cap, its key text and the order in the row.</summary>
        public Text? CapKey;
        public int RowIndex = -1;
        /// <summary>Desktop: an action prompt, its key text, its words and what they say.</summary>
        public Text? PromptKey;
        public Text? PromptWords;
        public Func<string>? Words;
        internal (string words, string key, int row) shown = ("", "", -1);
    }

    public const float CapHeight = 38f, CapTop = 14f, CapLeft = 18f, CapGap = 8f;
    public const float PromptHeight = 36f, PromptTop = -50f, PromptStep = 42f;
    public static readonly Color CapColour = UiTheme.KeyCap, PromptColour = UiTheme.Panel.WithAlpha(0.86f), PromptOutline = UiTheme.BoneDim.WithAlpha(0.5f);

    public readonly List<Part> Parts = new();
    /// <summary>What the touch layout alone draws (the joystick and its key hint).</summary>
    public readonly List<GameObject> TouchOnly = new();
    /// <summary>Elements placed differently in the two layouts.</summary>
    public readonly List<(RectTransform Rect, Anchor Touch, Anchor Desktop)> Placed = new();
    /// <summary>The line under the crosshair for a door that will not open.</summary>
    public Text? LockedLine;
    /// <summary>The guide's cap while it rests, with its countdown.</summary>
    public GameObject? GuideRest;
    public Text? GuideRestText;

    public ControlsLayout Layout { get; private set; } = ControlsLayout.Touch;
    /// <summary>True while the pad was the last thing touched: prompts show its buttons.</summary>
    public bool PadInUse { get; private set; }

    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    Part? guide;
    float guideRestStart = -1f;
    GameOptions? options;

    protected override void Awake()
    {
        base.Awake();
        options = GameOptions.Current;
        options.Changed += OnOptions;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (options is not null) options.Changed -= OnOptions;
    }

    void OnOptions(GameOptions o) { if (o.ControlsLayout != Layout) Apply(o.ControlsLayout); }

    protected override void Start()
    {
        AdoptGuide();
        Apply(GameOptions.Current.ControlsLayout);
    }

    public override void Refresh()
    {
        if (Parts.Count > 0) Apply(Layout);
    }

    /// <summary>Adds a button of the top-left row: its touch place is where it was authored.</summary>
    public Part AddMenu(Button button, Sprite icon, int index)
    {
        var part = NewPart(button);
        part.RowIndex = index;
        part.TouchOnly = Children(button, "Icon", "Label", "Key");
        var compact = UiKit.Group(button, "Cap", Anchor.Stretch());
        UiKit.Image(compact, "CapIcon", icon, UiTheme.Bone, Anchor.Left(22, 22, 9));
        part.CapKey = UiKit.Text(compact, "CapKey", "", UiTheme.KeySize, TextAnchor.MiddleLeft, UiTheme.BoneDim, Anchor.Stretch(37, 2, 8, 2));
        part.CapKey.fontStyle = FontStyle.Bold;
        part.CapKey.wrap = false;
        part.CapKey.shadow = false;
        part.DesktopOnly = [compact.gameObject];
        compact.gameObject.SetActive(false);
        Parts.Add(part);
        return part;
    }

    /// <summary>Adds an action button: on the desktop a prompt under the crosshair saying <paramref name="words"/>.</summary>
    public Part AddAction(Button button, Func<string> words)
    {
        var part = NewPart(button);
        part.TouchOnly = Children(button, "Icon", "Label", "Key");
        part.Words = words;
        var prompt = UiKit.Group(button, "Prompt", Anchor.Stretch());
        var cap = UiKit.KeyCapLabel(prompt, "", UiTheme.KeySize, Anchor.Left(30, 24, 8));
        cap.name = "PromptKey";
        part.PromptKey = cap.transform.Find("Text")!.gameObject.GetComponent<Text>();
        part.PromptWords = UiKit.Text(prompt, "PromptWords", "", 19, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Stretch(44, 2, 12, 2));
        part.PromptWords.wrap = false;
        part.DesktopOnly = [prompt.gameObject];
        prompt.gameObject.SetActive(false);
        Parts.Add(part);
        return part;
    }

    static Part NewPart(Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var bg = button.targetGraphic as Image;
        return new Part
        {
            Rect = rt,
            Touch = new Anchor(rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition),
            Background = bg,
            touchColour = bg?.color ?? Color.white,
            touchOutline = bg?.outlineColor ?? Color.white,
        };
    }

    static GameObject[] Children(Component c, params string[] names)
        => names.Select(n => c.transform.Find(n)?.gameObject).Where(g => g is not null).Select(g => g!).ToArray();

    /// <summary>The guide's button is authored with the level's puzzles, after the HUD: it joins the row here.</summary>
    void AdoptGuide()
    {
        if (guide is not null) return;
        var button = transform.Find(TriggersAuthoring.GuideButtonName)?.gameObject.GetComponent<Button>();
        if (button is null) return;
        guide = AddMenu(button, Art.Icon(Icon.Star), Parts.Count(p => p.RowIndex >= 0));
        if (GuideRest.IsAlive()) GuideRest.transform.SetAsLastSibling();
    }

    public void Apply(ControlsLayout layout)
    {
        Layout = layout;
        var desktop = layout == ControlsLayout.Desktop;
        foreach (var go in TouchOnly) if (go.IsAlive()) go.SetActive(!desktop);
        foreach (var (rect, touch, desk) in Placed) (desktop ? desk : touch).ApplyTo(rect);
        var x = CapLeft;
        foreach (var part in Parts.OrderBy(p => p.RowIndex))
        {
            foreach (var go in part.TouchOnly) go.SetActive(!desktop);
            foreach (var go in part.DesktopOnly) go.SetActive(desktop);
            if (part.Background is { } bg)
            {
                bg.color = desktop ? (part.RowIndex >= 0 ? CapColour : PromptColour) : part.touchColour;
                bg.outlineColor = desktop ? PromptOutline : part.touchOutline;
            }
            part.Rect.ignoreFreeArea = desktop && part.RowIndex < 0;
            part.shown = ("", "", -1);
            if (!desktop) { part.Touch.ApplyTo(part.Rect); continue; }
            if (part.RowIndex >= 0)
            {
                var w = CapWidth(part);
                UiKit.Place(part.Rect, Anchor.TopLeft(w, CapHeight, x, CapTop));
                if (part == guide && GuideRest.IsAlive()) UiKit.Place(GuideRest.GetComponent<RectTransform>()!, Anchor.TopLeft(w + 18, CapHeight, x, CapTop));
                x += w + CapGap;
            }
        }
        if (LockedLine is not null && !desktop) LockedLine.gameObject.SetActive(false);
        if (GuideRest.IsAlive() && !desktop) GuideRest.SetActive(false);
        Prompts();
    }

    float CapWidth(Part part)
    {
        var label = KeyName(part.Rect.gameObject.GetComponent<Button>());
        if (part.CapKey is not null) part.CapKey.text = label;
        return 37f + UiKit.TextWidth(label, UiTheme.KeySize, bold: true) + 12f;
    }

    string KeyName(Button? b)
    {
        if (b is null) return "";
        if (PadInUse && b.padButton is { } pad) return Controls.PadName(pad);
        return UiKit.KeyLabel(b.hotkey);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var pad = false;
        if (input.GamepadConnected)
        {
            foreach (var b in PadButtons) if (input.GetPadButtonDown(b)) pad = true;
            foreach (var a in new[] { GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY })
                if (MathF.Abs(input.GetPadAxis(a)) > 0.4f) pad = true;
        }
        var keys = input.AnyKeyDown || input.GetMouseButtonDown(0) || input.MouseDelta.LengthSquared() > 4f;
        var now = pad || (PadInUse && !keys);
        if (now != PadInUse)
        {
            PadInUse = now;
            if (Layout == ControlsLayout.Desktop) Apply(Layout);
        }
    }

    protected override void LateUpdate()
    {
        GuideCountdown();
        if (Layout == ControlsLayout.Desktop) Prompts();
    }

    /// <summary>The offered actions, stacked under the crosshair; a door that will not open says so in the first row.</summary>
    void Prompts()
    {
        var row = 0;
        if (LockedLine is not null && LockedLine.gameObject.activeSelf) row++;
        foreach (var part in Parts)
        {
            if (part.RowIndex >= 0 || !part.Rect.gameObject.activeSelf) continue;
            var words = part.Words?.Invoke() ?? "";
            var key = KeyName(part.Rect.gameObject.GetComponent<Button>());
            // Laid out again only when it says something else or moves: a layout change redoes the whole UI's.
            if (part.shown != (words, key, row))
            {
                part.shown = (words, key, row);
                if (part.PromptWords is not null) part.PromptWords.text = words;
                if (part.PromptKey is not null) part.PromptKey.text = key;
                var capW = UiKit.KeyCapWidth(key);
                if (part.PromptKey?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } cap) UiKit.Place(cap, Anchor.Left(capW, 24, 8));
                if (part.PromptWords?.rectTransform is { } w) UiKit.Place(w, Anchor.Stretch(capW + 16, 2, 12, 2));
                var width = capW + 28 + UiKit.TextWidth(words, 19);
                Anchor.Centre(width, PromptHeight, 0, PromptTop - row * PromptStep).ApplyTo(part.Rect);
            }
            row++;
        }
    }

    void GuideCountdown()
    {
        if (guide is null || !GuideRest.IsAlive()) return;
        // The manager hides the button for its rest, on the game clock; the cap stands in for it meanwhile.
        var resting = !guide.Rect.gameObject.activeSelf && DestinationFinderManager.instance.IsAlive();
        if (!resting) { guideRestStart = -1f; if (GuideRest.activeSelf) GuideRest.SetActive(false); return; }
        if (guideRestStart < 0) guideRestStart = Time.time;
        var left = MathF.Max(0, DestinationFinderManager.ButtonLock - (Time.time - guideRestStart));
        var show = Layout == ControlsLayout.Desktop;
        if (GuideRest.activeSelf != show) GuideRest.SetActive(show);
        if (GuideRestText is not null) GuideRestText.text = $"{MathF.Ceiling(left):0} s";
    }
}
