namespace Marbleton.Platform;

/// <summary>
/// Named on-screen buttons ("Door", "Lock") and axes ("Horizontal", "Vertical" of the joystick).
/// A press counts as went-down for exactly one frame: the current one if it happens before Update
/// (UI input), else the next one.
/// </summary>
public sealed class VirtualInput
{
    sealed class Button { public bool Held; public int DownFrame = -1; public int UpFrame = -1; }

    readonly Engine engine;
    readonly Dictionary<string, Button> buttons = new();
    readonly Dictionary<string, float> axes = new();

    internal VirtualInput(Engine engine) { this.engine = engine; }

    internal void BeginFrame() { }

    int EdgeFrame => engine.PastUpdatePhase || engine.InUpdatePhase ? engine.Clock.FrameCount + 1 : engine.Clock.FrameCount;

    Button Get(string name) => buttons.TryGetValue(name, out var b) ? b : buttons[name] = new Button();

    public void SetButtonDown(string name)
    {
        var b = Get(name);
        if (b.Held) return;
        b.Held = true;
        b.DownFrame = EdgeFrame;
    }

    /// <summary>Marks a button released.</summary>
    public void SetButtonUp(string name)
    {
        var b = Get(name);
        if (!b.Held) return;
        b.Held = false;
        b.UpFrame = EdgeFrame;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.DownFrame == engine.Clock.FrameCount;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.UpFrame == engine.Clock.FrameCount;

    public void SetAxis(string name, float value) => axes[name] = Math.Clamp(value, -1f, 1f);
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
}

/// <summary>Static access to the virtual buttons and axes, as the on-screen controls use them.</summary>
public static class CrossPlatformInputManager
{
    static VirtualInput V => Engine.Current.VirtualInput;
    public static bool GetButton(string name) => V.GetButton(name);
    public static bool GetButtonDown(string name) => V.GetButtonDown(name);
    public static bool GetButtonUp(string name) => V.GetButtonUp(name);
    public static void SetButtonDown(string name) => V.SetButtonDown(name);
    public static void SetButtonUp(string name) => V.SetButtonUp(name);
    public static float GetAxis(string name) => V.GetAxis(name);
    public static void SetAxis(string name, float value) => V.SetAxis(name, value);
}
