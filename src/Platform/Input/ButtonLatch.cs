namespace Marbleton.Platform;

/// <summary>
/// Mouse buttons as the device reports them, event by event, handed to the frames so that no
/// change is lost. A frame reads a device's state once, so a press and its release that both come
/// before the next frame (a touchpad tap, a quick click) would leave no trace; here every change
/// is shown for at least one frame, in order: that click reads as one frame down, then up.
/// Used on the thread that polls the frames.
/// </summary>
public sealed class ButtonLatch
{
    /// <summary>Changes kept waiting at most; a flood beyond this (a stalled frame) is dropped, and the device's state is followed again.</summary>
    const int MaxPending = 16;

    readonly Queue<bool>[] pending;
    readonly bool[] shown;

    public ButtonLatch(int buttons = 3)
    {
        pending = new Queue<bool>[buttons];
        for (var i = 0; i < buttons; i++) pending[i] = new Queue<bool>();
        shown = new bool[buttons];
    }

    /// <summary>A button went down or up on the device.</summary>
    public void Set(int button, bool down)
    {
        if (button < 0 || button >= pending.Length) return;
        var q = pending[button];
        var last = q.Count > 0 ? q.Last() : shown[button];
        if (last == down || q.Count >= MaxPending) return;
        q.Enqueue(down);
    }

    /// <summary>
    /// The buttons for the next frame: the oldest change not yet shown, else the device's state now.
    /// </summary>
    public void Fill(bool[] buttons, IReadOnlyList<bool> device)
    {
        for (var b = 0; b < pending.Length && b < buttons.Length; b++)
        {
            var q = pending[b];
            shown[b] = q.Count > 0 ? q.Dequeue() : b < device.Count && device[b];
            buttons[b] = shown[b];
        }
    }
}
