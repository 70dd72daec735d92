/*
 * Checks that a point on the screen reaches the right control, that layout follows the screen size
 * and an object's scale, and that keys land on the focused or selected control. Each test starts
 * its own headless host, builds objects through MakeButton, then asks the engine's UI about them,
 * directly or through simulated clicks and keys. The expected coordinates rest on a 1280 by 720
 * screen, whose middle is (640, 360), with y counted downwards.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The button keeps its default anchors and so sits in the middle of the screen. Two calls give
    /// buttons that overlap there, and order decides which one is on top.
    /// </summary>
    static (Canvas canvas, Button button) MakeButton(string canvasName, int order, Vector2 size)
    {
        var cgo = new GameObject(canvasName);
        cgo.AddComponent<RectTransform>();
        var canvas = cgo.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var bgo = new GameObject("Button");
        bgo.transform.SetParent(cgo.transform, false);
        var rt = bgo.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var img = bgo.AddComponent<Image>();
        var b = bgo.AddComponent<Button>();
        b.targetGraphic = img;
        return (canvas, b);
    }

    [Fact]
    public void ClickGoesToTheTopMostInteractableAndNotThroughADisabledCanvas()
    {
        using var host = new HeadlessHost();
        var (_, under) = MakeButton("Under", 0, new Vector2(200, 100));
        var (overCanvas, over) = MakeButton("Over", 5, new Vector2(100, 50));
        var centre = new Vector2(640, 360);
        Assert.Same(over, host.Engine.Ui.SelectableAt(centre));
        // The upper button spans x 590 to 690 and the lower one 540 to 740, so x = 720 misses the
        // first and still hits the second.
        Assert.Same(under, host.Engine.Ui.SelectableAt(new Vector2(640 + 80, 360)));

        overCanvas.enabled = false;
        Assert.Same(under, host.Engine.Ui.SelectableAt(centre));

        under.GetComponentInParent<Canvas>()!.enabled = false;
        Assert.Null(host.Engine.Ui.HitTest(centre));
    }

    [Fact]
    public void ANonInteractableCoverBlocksTheClickBeneath()
    {
        using var host = new HeadlessHost();
        var (_, under) = MakeButton("Under", 0, new Vector2(200, 100));
        var (_, cover) = MakeButton("Over", 5, new Vector2(300, 300));
        cover.interactable = false;
        var clicks = 0;
        under.onClick.AddListener(() => clicks++);
        // The 300 by 300 cover hides the whole lower button. The click stops at the cover, which
        // takes none, so the result is null and not the button beneath.
        Assert.Null(host.Engine.Ui.ClickAt(new Vector2(640, 360)));
        Assert.Equal(0, clicks);
        Assert.Throws<InvalidOperationException>(() => host.Click("Under/Button"));
    }

    [Fact]
    public void LayoutScalesFromTheReferenceAndFollowsScaleTweens()
    {
        using var host = new HeadlessHost();
        var (_, b) = MakeButton("C", 0, new Vector2(200, 100));
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(100, 50); // y up
        host.Engine.ScreenWidth = 1920; host.Engine.ScreenHeight = 1080;
        var q = UiLayout.ScreenQuad(rt);
        // At 1920 by 1080 one unit is 1.5 pixels: the offset (100, 50) becomes 150 right and 75
        // up, and half the size is 150 by 75, which puts the top left corner at (960, 390).
        Assert.Equal(new Vector2(960 + 150 - 150, 540 - 75 - 75), q.TopLeft);
        Assert.Equal(300f, q.Width, 3);
        b.transform.localScale = new Vector3(0.5f);
        Assert.Equal(150f, UiLayout.ScreenQuad(rt).Width, 3);
    }

    [Fact]
    public void TextFieldTakesTypingUpToItsLimitAndBackspace()
    {
        using var host = new HeadlessHost();
        var (_, b) = MakeButton("C", 0, new Vector2(300, 60));
        var field = b.gameObject.AddComponent<InputField>();
        // The button shares its object with the field, and is switched off so that the click
        // focuses the field.
        b.enabled = false;
        field.characterLimit = 5;
        host.Engine.Ui.ClickAt(new Vector2(640, 360));
        Assert.True(field.isFocused);
        host.Type("Hello world");
        Assert.Equal("Hello", field.text);
        host.PressKey(KeyCode.Backspace);
        Assert.Equal("Hell", field.text);
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);
        host.PressKey(KeyCode.Return);
        Assert.Equal("Hell", ended);
        Assert.False(field.isFocused);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterOnASelectedSliderPressesThePanelsEnterButtonWhileASelectedButtonTakesItItself(bool sliderSelected)
    {
        using var host = new HeadlessHost();
        var (canvas, enterButton) = MakeButton("C", 0, new Vector2(200, 60));
        enterButton.hotkey = KeyCode.Return;
        var entered = 0;
        enterButton.onClick.AddListener(() => entered++);
        var other = new GameObject("Other");
        other.transform.SetParent(canvas.transform, false);
        var rt = other.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 40);
        rt.anchoredPosition = new Vector2(0, 200);
        var img = other.AddComponent<Image>();
        var otherPressed = 0;
        Selectable selected;
        if (sliderSelected) selected = other.AddComponent<Slider>();
        else
        {
            var b = other.AddComponent<Button>();
            b.onClick.AddListener(() => otherPressed++);
            selected = b;
        }
        selected.targetGraphic = img;
        // A tap on the next frame is no new press, so each Tab is followed by a frame without it.
        for (var i = 0; i < 3 && host.Engine.Ui.Selected != selected; i++) { host.PressKey(KeyCode.Tab); host.Frames(1); }
        Assert.Same(selected, host.Engine.Ui.Selected);
        host.PressKey(KeyCode.Return);
        // With the slider selected, Return goes to the button that has it as hotkey. A selected
        // button takes the key itself, so just one of the two counters rises.
        Assert.Equal(sliderSelected ? 1 : 0, entered);
        Assert.Equal(sliderSelected ? 0 : 1, otherPressed);
    }
}
