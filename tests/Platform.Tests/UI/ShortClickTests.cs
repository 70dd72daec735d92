using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

/// <summary>Presses and releases that come between two frames, as a touchpad tap does.</summary>
public class ShortClickTests
{
    /// <summary>
    /// Device events before each frame ("d" down, "u" up, "" none) against what the frames read
    /// ("1" down, "0" up); the device starts up unless <paramref name="heldAtStart"/>.
    /// </summary>
    [Theory]
    [InlineData(false, "du,,", "100")]         // a tap within one frame: one frame down, then up
    [InlineData(false, "d,,u,", "1100")]        // a press held over frames reads as before
    [InlineData(false, "dudu,,,,", "10100")]    // two taps in one frame are two clicks
    [InlineData(true, "ud,,", "011")]           // let go and pressed again within a frame: the release is seen
    [InlineData(false, "du,d,u", "101")]        // the next press, a frame after a tap, is not swallowed
    [InlineData(false, "dd,uu,", "100")]        // repeated reports of one state change nothing
    public void Every_change_between_two_frames_is_seen_for_a_frame_in_order(bool heldAtStart, string events, string frames)
    {
        var latch = new ButtonLatch();
        var device = new bool[3];
        var seen = new bool[3];
        if (heldAtStart)
        {
            device[0] = true;
            latch.Fill(seen, device);
        }
        var read = "";
        foreach (var frame in events.Split(','))
        {
            foreach (var e in frame)
            {
                device[0] = e == 'd';
                latch.Set(0, device[0]);
            }
            latch.Fill(seen, device);
            read += seen[0] ? '1' : '0';
        }
        Assert.Equal(frames, read);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it_once()
    {
        using var host = new HeadlessHost();
        var b = CentredButton.Make();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Input.State.MousePosition = new Vector2(640, 360);
        host.Frames(1);

        host.Input.MouseEvent(0, true);
        host.Input.MouseEvent(0, false);
        host.Frames(3);
        Assert.Equal(1, clicks);

        // The right button's tap is its own: it does not click with the left.
        host.Input.MouseEvent(1, true);
        host.Input.MouseEvent(1, false);
        host.Frames(3);
        Assert.Equal(1, clicks);
    }
}
