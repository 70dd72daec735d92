using Marbleton.Platform;
using Raylib_cs;
using PGamepadAxis = Marbleton.Platform.GamepadAxis;
using PGamepadButton = Marbleton.Platform.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Marbleton.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse, gamepad and typed characters into the engine's input frame.
/// Key presses between two frames come from raylib's queue of pressed keys, mouse button changes
/// from the window's button callback (<see cref="GlfwMouseHook"/>), so a tap shorter than a frame
/// still reaches the game; without the callback the buttons are read as they are at each frame.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    static readonly (PGamepadButton pad, RGamepadButton rl)[] PadButtons =
    {
        (PGamepadButton.South, RGamepadButton.RightFaceDown), (PGamepadButton.East, RGamepadButton.RightFaceRight),
        (PGamepadButton.West, RGamepadButton.RightFaceLeft), (PGamepadButton.North, RGamepadButton.RightFaceUp),
        (PGamepadButton.LeftShoulder, RGamepadButton.LeftTrigger1), (PGamepadButton.RightShoulder, RGamepadButton.RightTrigger1),
        (PGamepadButton.LeftTrigger, RGamepadButton.LeftTrigger2), (PGamepadButton.RightTrigger, RGamepadButton.RightTrigger2),
        (PGamepadButton.Select, RGamepadButton.MiddleLeft), (PGamepadButton.Start, RGamepadButton.MiddleRight),
        (PGamepadButton.LeftStick, RGamepadButton.LeftThumb), (PGamepadButton.RightStick, RGamepadButton.RightThumb),
        (PGamepadButton.DpadUp, RGamepadButton.LeftFaceUp), (PGamepadButton.DpadDown, RGamepadButton.LeftFaceDown),
        (PGamepadButton.DpadLeft, RGamepadButton.LeftFaceLeft), (PGamepadButton.DpadRight, RGamepadButton.LeftFaceRight),
    };

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) list.Add((k, KeyboardKey.A + (k - KeyCode.A)));
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - KeyCode.Alpha0)));
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - KeyCode.Keypad0)));
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) list.Add((k, KeyboardKey.F1 + (k - KeyCode.F1)));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
        });
        // Every key the engine names must be read; a gap here would be a key that never works.
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && list.All(p => p.Item1 != k)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("keys without a raylib key: " + string.Join(", ", missing));
        return list.ToArray();
    }

    readonly HashSet<KeyboardKey> tapped = new();
    readonly ButtonLatch buttons = new();
    readonly bool[] device = new bool[3];

    /// <summary>Why short clicks are not heard, or null when they are.</summary>
    public string? ShortClicksUnheard { get; }

    /// <summary>Made once the window is open, whose button callback it joins.</summary>
    public RaylibInput() => ShortClicksUnheard = GlfwMouseHook.Install(buttons);

    public void Poll(InputFrame f)
    {
        // A key pressed and released between two frames still counts as down for one frame.
        tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        f.Keys.Clear();
        foreach (var (code, key) in Keys) if (Raylib.IsKeyDown(key) || tapped.Contains(key)) f.Keys.Add(code);
        device[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        device[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        device[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        buttons.Fill(f.MouseButtons, device);
        f.MousePosition = Raylib.GetMousePosition();
        f.MouseDelta = Raylib.GetMouseDelta();
        f.Scroll = Raylib.GetMouseWheelMove();
        f.Typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) f.Typed.AddRange(char.ConvertFromUtf32(c));
        f.PadButtons.Clear();
        f.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!f.GamepadConnected) { Array.Clear(f.PadAxes); return; }
        foreach (var (pad, rl) in PadButtons) if (Raylib.IsGamepadButtonDown(0, rl)) f.PadButtons.Add(pad);
        f.PadAxes[(int)PGamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftX);
        f.PadAxes[(int)PGamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftY);
        f.PadAxes[(int)PGamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightX);
        f.PadAxes[(int)PGamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightY);
        // raylib reports triggers from -1 (released) to 1; the engine wants 0 to 1.
        f.PadAxes[(int)PGamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftTrigger) + 1) / 2;
        f.PadAxes[(int)PGamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightTrigger) + 1) / 2;
    }
}
