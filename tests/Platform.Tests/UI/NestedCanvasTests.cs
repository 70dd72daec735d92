/*
 * Covers a canvas nested inside another, and what the mouse and a hotkey may press while the
 * cursor is captured. Both tests start a headless host, build a small tree with Rect, then compare
 * screen positions, hit results or click counts. Mouse input is written to the host's state, and
 * the UI acts on it when frames are run.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

public class NestedCanvasTests
{
    static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void A_nested_canvas_scales_with_its_own_transform_and_hides_when_disabled()
    {
        using var host = new HeadlessHost();
        var root = Rect("Root", null, Vector2.Zero);
        root.gameObject.AddComponent<Canvas>();
        var nested = Rect("Controls", root.transform, Vector2.Zero);
        // Anchors from corner to corner with a zero sizeDelta make the nested canvas fill its
        // parent, so the point it shrinks towards is the middle of the screen.
        nested.anchorMin = Vector2.Zero; nested.anchorMax = Vector2.One;
        var canvas = nested.gameObject.AddComponent<Canvas>();
        var button = Rect("Button", nested.transform, new Vector2(100, 100));
        button.anchoredPosition = new Vector2(200, 0);
        var b = button.gameObject.AddComponent<Button>();
        button.gameObject.AddComponent<Image>();

        Assert.Equal(new Vector2(840, 360), UiLayout.ScreenQuad(button).Center);
        // Halving the scale halves the button's offset as well as its size: 640 + 200 * 0.5 = 740,
        // and the width goes from 100 to 50.
        nested.transform.localScale = new Vector3(0.5f);
        // Shrunk towards the middle of the screen, as a scale tween on the control layer shows it.
        Assert.Equal(new Vector2(740, 360), UiLayout.ScreenQuad(button).Center);
        Assert.Equal(50f, UiLayout.ScreenQuad(button).Width, 3);
        Assert.Same(b, host.Engine.Ui.SelectableAt(new Vector2(740, 360)));

        // The root canvas stays enabled, so the nested one alone takes the button out of hit
        // testing.
        canvas.enabled = false;
        Assert.Null(host.Engine.Ui.SelectableAt(new Vector2(740, 360)));
    }

    [Fact]
    public void While_the_cursor_is_captured_the_mouse_presses_no_button_but_its_key_still_does()
    {
        using var host = new HeadlessHost();
        var root = Rect("Root", null, Vector2.Zero);
        root.gameObject.AddComponent<Canvas>();
        var rt = Rect("Button", root.transform, new Vector2(200, 200));
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.hotkey = KeyCode.E;
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Input.State.MousePosition = new Vector2(640, 360);

        host.Engine.Input.CursorLocked = true;
        host.Input.State.MouseButtons[0] = true;
        host.Frames(1);
        host.Input.State.MouseButtons[0] = false;
        host.Frames(1);
        Assert.Equal(0, clicks);
        Assert.False(host.Engine.Ui.PointerOverUi);
        host.PressKey(KeyCode.E);
        Assert.Equal(1, clicks);

        host.Engine.Input.CursorLocked = false;
        host.Frames(UiSystem.RestSettleFrames + 1);
        host.Input.State.MousePosition = new Vector2(650, 360); // freed, the cursor presses once it is moved
        host.Input.State.MouseButtons[0] = true;
        host.Frames(1);
        host.Input.State.MouseButtons[0] = false;
        host.Frames(1);
        // One click came from the key and one from the mouse, which at x = 650 is still over the
        // button.
        Assert.Equal(2, clicks);
    }
}
