using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Keyboard, mouse and gamepad state with this-frame edges.</summary>
public sealed class InputState
{
    InputFrame now = new();
    InputFrame before = new();

    public IInputSource? Source { get; set; }
    /// <summary>In-process input, merged over the devices every frame.</summary>
    public InjectedInput Injected { get; } = new();
    /// <summary>When true the host keeps the cursor captured for mouse look.</summary>
    public bool CursorLocked { get; set; }

    internal void BeginFrame(int frame)
    {
        (before, now) = (now, before);
        now.Typed.Clear();
        now.MouseDelta = default;
        now.Scroll = 0;
        if (Source is not null) Source.Poll(now);
        else
        {
            // No device: nothing is held, whatever was merged into this frame two frames ago.
            now.Keys.Clear();
            Array.Clear(now.MouseButtons);
            now.PadButtons.Clear();
        }
        Injected.MergeInto(now);
    }

    public bool GetKey(KeyCode k) => now.Keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => now.Keys.Contains(k) && !before.Keys.Contains(k);
    public bool GetKeyUp(KeyCode k) => !now.Keys.Contains(k) && before.Keys.Contains(k);
    public bool AnyKeyDown => now.Keys.Any(k => !before.Keys.Contains(k));
    public IEnumerable<KeyCode> KeysDown => now.Keys.Where(k => !before.Keys.Contains(k));

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && now.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && now.MouseButtons[b] && !before.MouseButtons[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !now.MouseButtons[b] && before.MouseButtons[b];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 MousePosition => now.MousePosition;
    public Vector2 MouseDelta => now.MouseDelta;
    public float Scroll => now.Scroll;
    public IReadOnlyList<char> Typed => now.Typed;

    /// <summary>A touch is a held left mouse button.</summary>
    public int TouchCount => now.MouseButtons[0] ? 1 : 0;

    public bool GamepadConnected => now.GamepadConnected;
    public bool GetPadButton(GamepadButton b) => now.PadButtons.Contains(b);
    public bool GetPadButtonDown(GamepadButton b) => now.PadButtons.Contains(b) && !before.PadButtons.Contains(b);
    public float GetPadAxis(GamepadAxis a) => now.PadAxes[(int)a];
}

/// <summary>The familiar static input calls on the running engine.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool anyKeyDown => S.AnyKeyDown;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 mousePosition => S.MousePosition;
    public static int touchCount => S.TouchCount;
}
