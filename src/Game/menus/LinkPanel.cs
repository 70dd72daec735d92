using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// What a link button says it did: a short line when the browser opened the page ("The store page
/// opened in your browser"), or, when no browser could be started, a pop-up with the address to
/// copy (a copy button puts it on the clipboard when the system has one). Built on first use, over
/// every panel of the scene it is in.
/// </summary>
public sealed class LinkPanel : MonoBehaviour
{
    public const int SortOrder = OptionsPanel.SortOrder + 6;
    public const float SaidSeconds = 3f;
    public const string NoBrowser = "No browser could be opened. Copy the address and open it yourself:";

    public static LinkPanel? Instance => Singleton<LinkPanel>.Value;

    public Image? Said;
    public Text? SaidText;
    public GameObject? Popup;
    public Text? Address;
    public Text? CopyLabel;
    public Button? CopyButton;
    float saidLeft;

    /// <summary>Opens <paramref name="url"/> (<paramref name="what"/> names it: "the store page") and says what happened; true when it opened.</summary>
    public static bool Open(string url, string what)
    {
        var opened = Application.OpenURL(url);
        var panel = Instance is { } p && p.IsAlive() ? p : Build();
        if (opened) panel.SayOpened(what);
        else panel.ShowAddress(url);
        return opened;
    }

    public void SayOpened(string what)
    {
        if (Said is null || SaidText is null) return;
        SaidText.text = char.ToUpperInvariant(what[0]) + what[1..] + " opened in your browser";
        var rt = Said.rectTransform!;
        rt.sizeDelta = new Vector2(UiKit.TextWidth(SaidText.text, SaidText.fontSize) + 36, rt.sizeDelta.Y);
        Said.gameObject.SetActive(true);
        saidLeft = SaidSeconds;
    }

    public void ShowAddress(string url)
    {
        if (Address is not null) Address.text = Application.WebLink(url)?.AbsoluteUri ?? Application.Printable(url);
        if (CopyLabel is not null) CopyLabel.text = "Copy";
        Popup?.SetActive(true);
        Engine.Current.Ui.Select(CopyButton); // the pad's A copies
    }

    public void Copy()
    {
        if (Address is null) return;
        var copied = Engine.Current.Host is IClipboard c && c.SetClipboard(Address.text);
        if (CopyLabel is not null) CopyLabel.text = copied ? "Copied" : "Select it";
    }

    public void Close() => Popup?.SetActive(false);

    public bool IsShowingAddress => Popup.IsAlive() && Popup.activeSelf;

    protected override void Awake() => Singleton<LinkPanel>.Take(this);

    protected override void Update()
    {
        if (Said is null || !Said.gameObject.activeSelf) return;
        saidLeft -= Time.unscaledDeltaTime;
        // A panel opened over the screen it was said on takes the line away with it.
        var top = Engine.Current.Ui.TopPanel;
        if (saidLeft <= 0 || (top is not null && top != Popup)) Said.gameObject.SetActive(false);
    }

    static LinkPanel Build()
    {
        var canvas = UiKit.Canvas("LinkCanvas", SortOrder);
        canvas.GetComponent<RectTransform>()!.fitFreeArea = true;
        var panel = canvas.gameObject.AddComponent<LinkPanel>();

        // The line, at the foot of the free area.
        var said = UiKit.Panel(canvas, "Said", Anchor.BottomCentre(420, 42, 8), UiTheme.Panel.WithAlpha(0.95f));
        said.raycastTarget = false;
        panel.SaidText = UiKit.Text(said, "Text", "", 20, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(16, 2, 16, 2));
        panel.SaidText.wrap = false;
        said.gameObject.SetActive(false);
        panel.Said = said;

        var p = UiKit.Popup(canvas, "LinkPanel", new Vector2(700, 300), "OPEN IT YOURSELF");
        UiKit.Text(p.Content, "Why", NoBrowser, 20, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.TopStrip(56, 60));
        var field = UiKit.Panel(p.Content, "AddressField", Anchor.Centre(600, 50, 0, -10), UiTheme.Track);
        panel.Address = UiKit.Text(field, "Address", "", 20, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(12, 2, 12, 2));
        panel.Address.wrap = false;
        // Laid out for the longest of its words, so "Copied" and "Select it" fit as well as "Copy".
        var copy = UiKit.Button(p.Content, "Copy", "Select it", new Vector2(240, 54), new Vector2(-132, -90), KeyCode.Return, ButtonStyle.Primary);
        copy.onClick.AddListener(panel.Copy);
        panel.CopyLabel = copy.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (panel.CopyLabel is not null) panel.CopyLabel.text = "Copy";
        panel.CopyButton = copy;
        var close = UiKit.Button(p.Content, "Close", "Close", new Vector2(240, 54), new Vector2(132, -90), KeyCode.Escape);
        close.onClick.AddListener(panel.Close);
        ClosesWith.Attach(close);
        p.Root.gameObject.SetActive(false);
        panel.Popup = p.Root.gameObject;
        return panel;
    }
}
