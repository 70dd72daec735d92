using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Player input made in-process (the walkthrough bot): held and tapped keys, typed text and a
/// pointer. The engine merges it into each frame after the host's devices, so it reaches the
/// game by the same path as a real keyboard and mouse.
/// </summary>
public sealed class InjectedInput
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> tapped = new();
    readonly List<char> typed = new();
    Vector2? pointer;
    bool pointerDown;

    public void Hold(KeyCode k) => held.Add(k);
    public void Release(KeyCode k) => held.Remove(k);
    public bool Holding(KeyCode k) => held.Contains(k);
    /// <summary>Down for exactly the next frame.</summary>
    public void Tap(KeyCode k) => tapped.Add(k);
    public void Type(string text) => typed.AddRange(text);

    /// <summary>Puts the pointer at a window position, pressed or not, until <see cref="ReleasePointer"/>.</summary>
    public void Point(Vector2 at, bool down) { pointer = at; pointerDown = down; }
    /// <summary>True while the pointer is put by <see cref="Point"/> rather than the device.</summary>
    public bool HasPointer => pointer is not null;
    /// <summary>Hands the pointer back to the device.</summary>
    public void ReleasePointer() { pointer = null; pointerDown = false; }

    internal void MergeInto(InputFrame frame)
    {
        frame.Keys.UnionWith(held);
        frame.Keys.UnionWith(tapped);
        tapped.Clear();
        frame.Typed.AddRange(typed);
        typed.Clear();
        if (pointer is { } p)
        {
            frame.MousePosition = p;
            frame.MouseButtons[0] = pointerDown;
        }
    }
}
