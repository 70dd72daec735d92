using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Input that tests script: held keys, the pointer, typed text.</summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly InputFrame State = new();
    readonly List<char> pendingTyped = new();
    readonly HashSet<KeyCode> tapped = new();
    readonly ButtonLatch buttons = new();
    Vector2 pendingDelta;

    public void Hold(KeyCode k) => State.Keys.Add(k);
    public void Release(KeyCode k) => State.Keys.Remove(k);
    /// <summary>Down for exactly the next frame.</summary>
    public void Tap(KeyCode k) { State.Keys.Add(k); tapped.Add(k); }
    public void Type(string s) => pendingTyped.AddRange(s);
    public void MoveMouse(Vector2 delta) => pendingDelta += delta;

    /// <summary>A mouse button goes down or up as a device reports it, between two frames.</summary>
    public void MouseEvent(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        State.MouseButtons[button] = down;
        buttons.Set(button, down);
    }

    public void Poll(InputFrame frame)
    {
        State.Typed.Clear();
        State.Typed.AddRange(pendingTyped);
        pendingTyped.Clear();
        State.MouseDelta = pendingDelta;
        pendingDelta = default;
        State.CopyTo(frame);
        buttons.Fill(frame.MouseButtons, State.MouseButtons);
        foreach (var k in tapped) State.Keys.Remove(k);
        tapped.Clear();
    }
}

public sealed class HeadlessServices : IHostServices, IClipboard
{
    /// <summary>What was last put on the clipboard.</summary>
    public string? Clipboard;
    /// <summary>False plays a system whose clipboard takes nothing.</summary>
    public bool ClipboardWorks = true;
    public bool SetClipboard(string text)
    {
        if (ClipboardWorks) Clipboard = text;
        return ClipboardWorks;
    }

    public readonly List<string> OpenedUrls = new();
    /// <summary>What a link reports: false plays a machine with no browser to start.</summary>
    public bool LinksOpen = true;
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return LinksOpen; }
    public bool IsHeadless => true;
}

/// <summary>
/// Runs the engine without a window or audio device at a fixed step of 1/60 s, as fast as the
/// machine allows. Tests and the --headless flag drive it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public HeadlessServices Services { get; } = new();
    public Log Log => Engine.Log;
    bool disposed;

    public HeadlessHost(string? dataDir = null, bool logToFile = false, int? seed = null, IFileOps? fileOps = null, bool echoLog = false)
    {
        var dir = dataDir ?? Path.Combine(Path.GetTempPath(), "marbleton-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Engine = new Engine(new EngineOptions
        {
            DataDir = dir, Host = Services, LogToFile = logToFile, EchoLog = echoLog, RecordAudio = true, Seed = seed, FileOps = fileOps,
        });
        Engine.Input.Source = Input;
        Engine.Log.FrameSource = () => Engine.Clock.FrameCount;
    }

    public string DataDir => Engine.DataDir;

    /// <summary>Steps N frames of 1/60 s; stops early if the game asked to quit.</summary>
    public void Frames(int n = 1)
    {
        for (var i = 0; i < n && !Engine.QuitRequested; i++) Engine.Frame(Step);
    }

    /// <summary>Runs for a span of real (unscaled) time.</summary>
    public void RunSeconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Steps until a condition holds; false if it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return condition();
            Engine.Frame(Step);
        }
        return condition();
    }

    public void LoadScene(string name, int settleFrames = 1)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadScene(name);
        Frames(settleFrames);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(KeyCode k) { Input.Tap(k); Frames(1); }

    public void PressVirtualButton(string name)
    {
        Engine.MakeCurrent();
        Engine.VirtualInput.SetButtonDown(name);
        Frames(1);
        Engine.VirtualInput.SetButtonUp(name);
    }

    /// <summary>Finds a live active object by its path from a root ("Canvas/Panel/OK").</summary>
    public GameObject? Find(string path)
    {
        Engine.MakeCurrent();
        return Engine.Objects.FindByName(path);
    }

    /// <summary>
    /// Clicks the button at an object path the way a player would: at its centre on screen, so a
    /// pop-up covering it takes the click instead. Throws when something else would be clicked.
    /// </summary>
    public void Click(string path)
    {
        Engine.MakeCurrent();
        var go = Find(path) ?? throw new InvalidOperationException($"no active object at '{path}'");
        var sel = go.GetComponent<Selectable>() ?? throw new InvalidOperationException($"'{path}' has no button");
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not UI");
        var centre = UiLayout.ScreenQuad(rt).Center;
        var hit = Engine.Ui.SelectableAt(centre);
        if (hit != sel)
        {
            var top = Engine.Ui.HitTest(centre);
            throw new InvalidOperationException($"clicking '{path}' would hit {(top is null ? "nothing" : PathOf(top.gameObject))}");
        }
        Engine.Ui.ClickAt(centre);
        Frames(1);
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public void Type(string text) { Input.Type(text); Frames(1); }

    public IReadOnlyList<string> LogTexts => Engine.Log.Texts.ToList();
    public IReadOnlyList<AudioEvent> Audio => Engine.Audio.Events;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Shutdown();
    }
}
