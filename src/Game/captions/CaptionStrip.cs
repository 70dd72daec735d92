using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Captions for the sounds that matter, read off what the audio actually starts: each started clip
/// with an entry in the caption table becomes a line, with the source's direction or distance where
/// the table asks for it and an arrow while the source is off screen. At most three lines, the newest
/// at the bottom; each holds a few seconds and fades. Off unless the "Captions" preference is 1,
/// read live so the option applies at once.
/// </summary>
public sealed class CaptionStrip : MonoBehaviour
{
    public const string PrefKey = "Captions";
    public const int MaxLines = 3;
    /// <summary>Opacity of a line's dark backing, enough to read over a lit wall or the clown's face.</summary>
    const float Backing = 0.78f;

    public CaptionTable Table = new();
    /// <summary>The line slots, top to bottom, each a backing image with a text and an arrow under it.</summary>
    public Image[] Slots = [];
    public Text[] Texts = [];
    public Image[] Arrows = [];

    sealed class Line
    {
        public required string Clip;
        public required string Text;
        public CaptionArrow Arrow;
        public float Born;
    }

    readonly List<Line> lines = new();
    readonly Dictionary<string, (string text, float at)> lastOf = new();
    AudioSystem? audio;

    public static bool CaptionsOn => PlayerPrefs.GetInt(PrefKey, 0) == 1;

    /// <summary>The lines shown now, top to bottom.</summary>
    public IReadOnlyList<string> Shown => lines.Select(l => l.Text).ToList();
    public IReadOnlyList<CaptionArrow> ShownArrows => lines.Select(l => l.Arrow).ToList();

    protected override void OnEnable()
    {
        audio = Engine.Current.Audio;
        audio.Started += OnStarted;
    }

    protected override void OnDisable()
    {
        if (audio is not null) audio.Started -= OnStarted;
        audio = null;
    }

    void OnStarted(AudioSource source, AudioClip clip, float volume)
    {
        if (!CaptionsOn || audio is null) return;
        // Only what the player can hear: nothing under the global pause, muted or too faint to notice
        // (a placed sound as loud as it reaches the listener).
        var heard = Camera.main is { } ear ? source.DistanceLevelAt(ear.transform.position) : 1f;
        if (audio.GlobalPause || volume * heard * audio.MasterVolume < Table.quietest || source.mute) return;
        if (Table.For(clip.name) is not { } entry) return;
        var text = Compose(entry, source.transform.position, out var arrow);
        var now = Time.unscaledTime;
        // Rate limit: the same words for the same clip at most once per "every"; new words show at once.
        if (lastOf.TryGetValue(entry.clip, out var last) && last.text == text && now - last.at < entry.every) return;
        lastOf[entry.clip] = (text, now);
        Show(entry.clip, text, arrow, now);
    }

    string Compose(CaptionEntry entry, Vector3 at, out CaptionArrow arrow)
    {
        arrow = CaptionArrow.None;
        var view = Camera.main is { } cam && cam.isActiveAndEnabled ? cam.transform : null;
        var player = GamePlayHandler.instance?.Player;
        view ??= player.IsAlive() ? player.transform : null;
        switch (entry.Say)
        {
            case CaptionSay.Direction when view is not null:
                var aspect = Engine.Current.ScreenWidth / (float)Math.Max(1, Engine.Current.ScreenHeight);
                var bearing = CaptionDirection.Of(view, at, Camera.main, aspect);
                arrow = bearing.Arrow;
                return $"[{entry.text}, {bearing.Words}]";
            case CaptionSay.Distance when view is not null:
                var far = Vector3.Distance(view.position, at) > Table.closeWithin;
                return $"[{entry.text}, {(far ? "far" : "close")}]";
            default:
                return $"[{entry.text}]";
        }
    }

    void Show(string clip, string text, CaptionArrow arrow, float now)
    {
        // One line per sound: a new caption of the same clip replaces its line and moves it to the bottom.
        lines.RemoveAll(l => l.Clip == clip);
        lines.Add(new Line { Clip = clip, Text = text, Arrow = arrow, Born = now });
        while (lines.Count > MaxLines) lines.RemoveAt(0);
        Draw();
    }

    protected override void Update()
    {
        if (!CaptionsOn) lines.Clear();
        var now = Time.unscaledTime;
        lines.RemoveAll(l => now - l.Born >= Table.holdSeconds + Table.fadeSeconds);
        Draw();
    }

    void Draw()
    {
        var now = Time.unscaledTime;
        // Bottom-aligned: with one line it sits in the lowest slot, right above the controls' hint.
        var first = Slots.Length - lines.Count;
        for (var i = 0; i < Slots.Length; i++)
        {
            var line = i >= first ? lines[i - first] : null;
            var slot = Slots[i];
            if (!slot.IsAlive()) continue;
            slot.gameObject.SetActive(line is not null);
            if (line is null) continue;
            var age = now - line.Born;
            var alpha = age <= Table.holdSeconds ? 1f : Table.fadeSeconds <= 0 ? 0f : MathX.Clamp01(1f - (age - Table.holdSeconds) / Table.fadeSeconds);
            slot.color = slot.color.WithAlpha(Backing * alpha);
            if (i < Texts.Length && Texts[i].IsAlive())
            {
                Texts[i].text = line.Text;
                Texts[i].color = Texts[i].color.WithAlpha(alpha);
            }
            if (i < Arrows.Length && Arrows[i].IsAlive())
            {
                var a = Arrows[i];
                a.gameObject.SetActive(line.Arrow != CaptionArrow.None);
                a.transform.localEulerAngles = new Vector3(0, 0, CaptionDirection.Turn(line.Arrow));
                a.color = a.color.WithAlpha(alpha);
            }
        }
    }

    /// <summary>Sort order of the captions' canvas: over the on-screen controls, under the fades and panels.</summary>
    public const int Sort = HudAuthoring.ControlsSort + 1;

    /// <summary>Builds the strip on its own canvas at the bottom middle, above the controls' hint line and clear of a bottom banner.</summary>
    public static CaptionStrip Build()
    {
        const float width = 760, height = 36, gap = 4;
        var canvas = UiKit.Canvas("Captions", Sort);
        var strip = UiKit.Group(canvas, "CaptionStrip", Anchor.BottomCentre(width, MaxLines * (height + gap), 64));
        var captions = strip.gameObject.AddComponent<CaptionStrip>();
        captions.Table = CaptionTable.Shipped();
        var slots = new Image[MaxLines];
        var texts = new Text[MaxLines];
        var arrows = new Image[MaxLines];
        for (var i = 0; i < MaxLines; i++)
        {
            var y = (MaxLines - 1 - i) * (height + gap);
            slots[i] = UiKit.Image(strip, "Line" + i, ImageShape.RoundedRectangle, UiTheme.Void.WithAlpha(Backing), Anchor.BottomCentre(width, height, y));
            texts[i] = UiKit.Text(slots[i], "Text", "", 22, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(48, 2, 48, 2));
            texts[i].wrap = false;
            arrows[i] = UiKit.Image(slots[i], "Arrow", ImageShape.Triangle, UiTheme.Amber, Anchor.Left(20, 22, 16));
            arrows[i].gameObject.SetActive(false);
            slots[i].gameObject.SetActive(false);
        }
        captions.Slots = slots;
        captions.Texts = texts;
        captions.Arrows = arrows;
        return captions;
    }
}
