namespace Marbleton.Platform;

/// <summary>The host's one clock: scaled game time, unscaled real time and the frame count.</summary>
public sealed class Clock
{
    /// <summary>Longest real delta a single frame may take after a stall.</summary>
    public const double MaxFrameDelta = 0.25;

    double timeScaleValue = 1;

    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTime { get; internal set; }

    public float TimeScale
    {
        get => (float)timeScaleValue;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale cannot be negative");
            timeScaleValue = value;
        }
    }

    /// <summary>
    /// While set, game time stands still whatever the time scale, as an app's does while a
    /// full-screen ad covers it; real time goes on. The game's own time scale is left as it was.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>Advances one frame by a real delta (clamped after a stall).</summary>
    internal void Advance(double realDelta)
    {
        var d = Math.Clamp(realDelta, 0, MaxFrameDelta);
        var scale = Suspended ? 0 : timeScaleValue;
        FrameCount++;
        UnscaledDeltaTime = (float)d;
        DeltaTime = (float)(d * scale);
        UnscaledTime += d;
        RealtimeSinceStartup += d;
        Time += d * scale;
    }
}

/// <summary>The familiar static accessors; they read the clock of the host running on this thread.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;
    public static float time => (float)C.Time;
    public static double timeAsDouble => C.Time;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float realtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static int frameCount => C.FrameCount;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float fixedTime => (float)C.FixedTime;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
