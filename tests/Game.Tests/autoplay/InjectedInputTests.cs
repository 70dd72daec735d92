/*
 * Feeds pointer and key input into a headless engine through its injected input and checks what a
 * UI button and the key queries report. The injected calls only queue or set state, so frames are
 * run before results are read. One test drives a single button, built by a helper that also hands
 * back its click counter; the other follows a held key, a tapped key and typed text over several
 * frames, with the device source in place and with it set to null.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The bot's input reaches the game the way the devices' does.</summary>
public class InjectedInputTests
{
    /// <summary>
    /// The count comes back as a delegate because it is a captured local that changes while frames
    /// run. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Func<int> clicks) OneButton(Vector2 at)
    {
        var host = new HeadlessHost(TestWorld.NewDataDir());
        var root = new GameObject("Root");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.transform.SetParent(root.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        // For (840, 260) this gives (200, 100), so the 100 by 100 button covers x 790 to 890 and y
        // 210 to 310, clear of the (100, 100) used later for the press off the button.
        rt.anchoredPosition = new Vector2(at.X - 640, 360 - at.Y); // from the middle of the 1280 x 720 screen, y up
        go.AddComponent<Image>();
        var count = 0;
        go.AddComponent<Button>().onClick.AddListener(() => count++);
        return (host, () => count);
    }

    [Fact]
    public void A_pointer_pressed_and_lifted_over_a_button_clicks_it_once_and_not_while_the_cursor_is_captured()
    {
        var (host, clicks) = OneButton(new Vector2(840, 260));
        using var _ = host;
        var injected = host.Engine.Input.Injected;
        host.Frames(1);

        // A whole press and lift is played while captured, so the zero count comes from the
        // capture and not from a half-finished click.
        host.Engine.Input.CursorLocked = true;
        injected.Point(new Vector2(840, 260), down: true);
        host.Frames(1);
        injected.Point(new Vector2(840, 260), down: false);
        host.Frames(1);
        Assert.Equal(0, clicks());

        host.Engine.Input.CursorLocked = false;
        injected.Point(new Vector2(840, 260), down: true);
        host.Frames(1);
        Assert.Equal(0, clicks()); // a click lands on the lift, as the mouse's does
        injected.Point(new Vector2(840, 260), down: false);
        host.Frames(1);
        // Giving up the pointer after the lift must not count as a second lift, hence the extra
        // frames before the count is read.
        injected.ReleasePointer();
        host.Frames(3);
        Assert.Equal(1, clicks());

        // Pressed off the button, lifted over it: no click.
        injected.Point(new Vector2(100, 100), down: true);
        host.Frames(1);
        injected.Point(new Vector2(840, 260), down: false);
        host.Frames(1);
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_keys_stay_down_taps_last_one_frame_and_typed_text_arrives_once_with_or_without_a_device(bool device)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir());
        var input = host.Engine.Input;
        if (!device) input.Source = null;
        input.Injected.Hold(KeyCode.LeftShift);
        input.Injected.Tap(KeyCode.G);
        input.Injected.Type("Marbleton");
        host.Frames(1);
        Assert.True(input.GetKey(KeyCode.LeftShift));
        Assert.True(input.GetKeyDown(KeyCode.G));
        Assert.Equal("Marbleton", new string(input.Typed.ToArray()));

        host.Frames(1);
        Assert.True(input.GetKey(KeyCode.LeftShift));
        // The key is still held, but its down edge belongs to the first frame alone.
        Assert.False(input.GetKeyDown(KeyCode.LeftShift));
        Assert.False(input.GetKey(KeyCode.G));
        Assert.True(input.GetKeyUp(KeyCode.G));
        Assert.Empty(input.Typed);

        input.Injected.Release(KeyCode.LeftShift);
        host.Frames(2);
        Assert.False(input.GetKey(KeyCode.LeftShift));
        Assert.False(input.GetKey(KeyCode.G));
    }
}
