/*
 * Names keys and pad controls, and carries one frame of device state from host to engine.
 * InputState swaps two InputFrame objects each frame, has the IInputSource fill one, then merges
 * injected input over it. Presses and releases come from comparing the two, so the sets hold what
 * is down, not what changed.
 */
namespace Marbleton.Platform;

public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Both digit runs must stay consecutive and ascending: InputBindings.Reserved computes them,
    /// so Alpha0 + 7 must be Alpha7.
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    Space, Return, Escape, Tab, Backspace, Delete, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,
}

public enum GamepadButton
{
    South, East, West, North, // A, B, X, Y on the common layout
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>What the host read from its devices for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> Keys = new();
    public readonly bool[] MouseButtons = new bool[3];
    public System.Numerics.Vector2 MousePosition;
    public System.Numerics.Vector2 MouseDelta;
    public float Scroll;
    public readonly List<char> Typed = new();
    public bool GamepadConnected;
    public readonly HashSet<GamepadButton> PadButtons = new();
    /// <summary>
    /// Indexed by the GamepadAxis value, RightTrigger being slot 5; a new axis needs a longer
    /// array.
    /// </summary>
    public readonly float[] PadAxes = new float[6];

    public void CopyTo(InputFrame o)
    {
        o.Keys.Clear(); o.Keys.UnionWith(Keys);
        Array.Copy(MouseButtons, o.MouseButtons, 3);
        o.MousePosition = MousePosition; o.MouseDelta = MouseDelta; o.Scroll = Scroll;
        o.Typed.Clear(); o.Typed.AddRange(Typed);
        o.GamepadConnected = GamepadConnected;
        o.PadButtons.Clear(); o.PadButtons.UnionWith(PadButtons);
        Array.Copy(PadAxes, o.PadAxes, PadAxes.Length);
    }
}

/// <summary>The host fills an input frame before each engine frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// The frame is reused and still holds keys, buttons and pad state from two frames ago; only
    /// Typed, MouseDelta and Scroll arrive cleared, so released keys must be removed here.
    /// </summary>
    void Poll(InputFrame frame);
}
