namespace Marbleton.Platform;

/// <summary>Services the running host supplies: links, quitting, the window.</summary>
public interface IHostServices
{
    /// <summary>Opens an http or https link in the system's browser; false when nothing could be started to open it.</summary>
    bool OpenUrl(string url);
    bool IsHeadless { get; }
}

/// <summary>
/// One running game: its clock, objects, scenes and services. A host owns exactly one and steps it;
/// the familiar static facades (Time, Input, Debug, ...) read the engine current on this thread.
/// Frame order: input, fixed steps (FixedUpdate, physics, triggers), Update, coroutines, scheduled
/// calls, tweens, LateUpdate, draw, then destroys and any scene change that was asked for.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running on this thread");
    public static Engine? CurrentOrNull => current;

    public Clock Clock { get; } = new();
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public InputState Input { get; } = new();
    public VirtualInput VirtualInput { get; }
    public AudioSystem Audio { get; }
    public SceneLoader Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public TweenRunner Tweens { get; }
    public Random Random { get; set; } = new(1);
    /// <summary>The seed the run was started with (1 when none was given), for effects that must replay without drawing from <see cref="Random"/>.</summary>
    public int Seed { get; } = 1;
    public IHostServices Host { get; }
    public string DataDir { get; }
    public int ScreenWidth { get; set; } = 1280;
    /// <summary>How the desktop host presents frames; set by the game, applied by the host.</summary>
    public DisplaySettings Display { get; } = new();
    /// <summary>Which keys and pad buttons drive each action; the player controller and the game read through it.</summary>
    public InputBindings Bindings { get; } = new();
    public int ScreenHeight { get; set; } = 720;
    public bool HasFocus { get; private set; } = true;

    /// <summary>Set by the host for the frame drawing step; headless hosts leave it empty.</summary>
    public Action? Draw { get; set; }

    /// <summary>The run's recording or the replay of one, when there is either; it sees every frame begin and end.</summary>
    public Replay.RunTape? Tape { get; internal set; }

    /// <summary>Runs after every fixed step; physics hooks its trigger dispatch here.</summary>
    internal readonly ObjectRegistry Objects = new();
    internal readonly Lifecycle Lifecycle;
    internal readonly CoroutineRunner Coroutines;
    internal readonly InvokeScheduler Invokes;

    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    double fixedAccumulator;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public event Action? Quitting;
    /// <summary>True while Update runs; virtual buttons pressed after it count for the next frame.</summary>
    internal bool InUpdatePhase { get; private set; }
    internal bool PastUpdatePhase { get; private set; }

    public Engine(EngineOptions options)
    {
        current = this;
        DataDir = options.DataDir;
        Host = options.Host;
        Log = new Log(options.LogToFile ? Path.Combine(DataDir, "log.txt") : null, options.EchoLog ? Console.Out : null, options.LogFile, options.LogFirstLine);
        // A save goes before the log: a full disk takes the log's room first.
        Prefs = new PreferenceStore(Path.Combine(DataDir, "prefs.json"), Log, options.FileOps) { MakeRoom = Log.ReleaseDiskSpace };
        VirtualInput = new VirtualInput(this);
        Audio = new AudioSystem(Log, options.RecordAudio) { Engine = this };
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        if (options.Seed is int seed) { Random = new Random(seed); Seed = seed; }
    }

    /// <summary>Makes this engine the one the static facades read on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Runs one whole frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(double realDelta)
    {
        MakeCurrent();
        Tape?.FrameStarting(this, realDelta);
        Clock.Advance(realDelta);
        Input.BeginFrame(Clock.FrameCount);
        VirtualInput.BeginFrame();
        Audio.AdvanceTo(Clock.UnscaledTime);
        PastUpdatePhase = false;

        Lifecycle.RunPendingStarts();
        Ui.ProcessInput();

        fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= Clock.FixedDeltaTime && steps < 5)
        {
            fixedAccumulator -= Clock.FixedDeltaTime;
            Clock.FixedTime += Clock.FixedDeltaTime;
            Lifecycle.FixedUpdate();
            Physics.Step(Clock.FixedDeltaTime);
            steps++;
        }
        if (steps == 5) fixedAccumulator = Math.Min(fixedAccumulator, Clock.FixedDeltaTime);

        Lifecycle.RunPendingStarts();
        InUpdatePhase = true;
        Lifecycle.Update();
        InUpdatePhase = false;
        PastUpdatePhase = true;
        Coroutines.Tick();
        Invokes.Tick();
        Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Lifecycle.LateUpdate();
        Physics.SyncAfterFrame();

        Draw?.Invoke();

        ApplyDestroys();
        Scenes.EndOfFrame();
        Prefs.FlushIfDirty();
        Tape?.FrameEnded(this);
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj.destroyQueued) return;
        if (delay > 0) { delayedDestroys.Add((obj, Clock.Time + delay)); return; }
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    void ApplyDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > Clock.Time) continue;
            var o = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            if (!o.destroyed) { o.destroyQueued = true; destroyQueue.Add(o); }
        }
        for (var i = 0; i < destroyQueue.Count; i++) // OnDestroy may queue more
        {
            switch (destroyQueue[i])
            {
                case GameObject go: Lifecycle.DestroyNow(go); break;
                case Component c when c.owner is { } go2: Lifecycle.DestroyComponentNow(c, go2.activeInHierarchy && go2.IsLive); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object at once; scene unloading uses it.</summary>
    internal void DestroyImmediate(GameObject go) => Lifecycle.DestroyNow(go);

    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Sends OnApplicationQuit to every active behaviour and flushes the store. Hosts call it once.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        Quitting?.Invoke();
        Lifecycle.Broadcast(mb => mb.RunQuit());
        Prefs.Save();
        Audio.Dispose();
        Log.Dispose();
    }

    /// <summary>The host's focus report: one path for OnApplicationFocus and <see cref="DisplaySettings.FocusChanged"/>.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Lifecycle.Broadcast(mb => mb.RunFocus(focused));
        Display.RaiseFocusChanged(focused);
    }

    public int LiveObjectCount => Objects.LiveCount;
    public IEnumerable<GameObject> LiveObjects => Objects.All;
}

public sealed class EngineOptions
{
    public required string DataDir { get; init; }
    public required IHostServices Host { get; init; }
    public bool LogToFile { get; init; } = true;
    public bool EchoLog { get; init; } = true;
    /// <summary>Written before anything else, so a log always says which build wrote it.</summary>
    public string? LogFirstLine { get; init; }
    public bool RecordAudio { get; init; }
    public int? Seed { get; init; }
    public IFileOps? FileOps { get; init; }
    /// <summary>How log.txt is kept; tests give it a small disk.</summary>
    public LogFileOptions? LogFile { get; init; }
}
