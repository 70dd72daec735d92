using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

/// <summary>A cursor freed from mouse look sits where the window put it, over whatever is there.</summary>
public class FreedCursorTests
{
    [Fact]
    public void A_freed_cursor_lights_and_presses_nothing_until_it_moves()
    {
        using var host = new HeadlessHost();
        var b = CentredButton.Make();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        void Click() { host.Input.MouseEvent(0, true); host.Input.MouseEvent(0, false); host.Frames(3); }

        // Never captured (the menus): the pointer over the button lights it at once.
        host.Input.State.MousePosition = new Vector2(640, 360);
        host.Frames(1);
        Assert.Equal(SelectableState.Highlighted, b.State);

        host.Engine.Input.CursorLocked = true;
        host.Frames(2);
        // The window moves the freed cursor to its middle over the next frame or two.
        host.Engine.Input.CursorLocked = false;
        host.Input.State.MousePosition = new Vector2(900, 100);
        host.Frames(1);
        host.Input.State.MousePosition = new Vector2(640, 360);
        host.Frames(UiSystem.RestSettleFrames + 1);
        Assert.Equal(SelectableState.Normal, b.State);
        Click();
        Assert.Equal(0, clicks);

        host.Input.State.MousePosition = new Vector2(660, 370);
        host.Frames(1);
        Assert.Equal(SelectableState.Highlighted, b.State);
        Click();
        Assert.Equal(1, clicks);
    }
}
