using System.Numerics;

namespace Marbleton.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value moving from its value at start to an end value over a duration: a fluent chain of ease,
/// delay, loops, real-time and completion. Start values are read when the tween first runs (after
/// its delay). A tween whose target is destroyed dies quietly.
/// </summary>
public sealed class Tween
{
    readonly Action<float> begin; // captures the start value
    readonly Action<float> apply; // eased progress 0..1 (may overshoot)
    internal readonly object target;
    float elapsed;   // within the current loop, 0..duration
    float delayLeft;
    int loopsDone;
    bool begun;
    int direction = 1;

    public float Duration { get; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;
    public bool RealTime { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsBackwards => direction < 0;
    Action? onComplete;

    internal Tween(object target, float duration, Action<float> begin, Action<float> apply)
    {
        this.target = target;
        Duration = Math.Max(0f, duration);
        this.begin = begin;
        this.apply = apply;
    }

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    /// <summary>Loops N times in all (-1 forever), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }
    /// <summary>True runs on real time, ignoring the game clock's time scale.</summary>
    public Tween SetUpdate(bool realTime) { RealTime = realTime; return this; }
    public Tween SetDelay(float seconds) { delayLeft = Math.Max(0, seconds); return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { EnsureBegun(); apply(Easing.Evaluate(EaseType, 1f)); }
        IsActive = false;
        if (complete) Finish();
    }

    /// <summary>Turns the tween around: it runs back towards its start from where it is.</summary>
    public void Reverse() { direction = -direction; }

    /// <summary>A wait for coroutines: resumes once the tween has completed or died.</summary>
    public YieldInstruction WaitForCompletion() => Wait.Until(() => !IsActive);

    internal bool TargetGone => target is EngineObject eo && eo.destroyed;

    void EnsureBegun()
    {
        if (begun) return;
        begun = true;
        begin(0);
    }

    /// <summary>Advances the tween; false once it is finished.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return true;
            dt = -delayLeft;
            delayLeft = 0;
        }
        EnsureBegun();
        if (Duration <= 0f)
        {
            apply(Easing.Evaluate(EaseType, 1f));
            IsActive = false; Finish();
            return false;
        }
        var remaining = dt;
        for (var guard = 0; guard < 1000; guard++)
        {
            var yoyoBack = LoopKind == LoopType.Yoyo && loopsDone % 2 == 1;
            elapsed += remaining * direction;
            remaining = 0;
            if (direction > 0 && elapsed >= Duration - 1e-5f)
            {
                remaining = Math.Max(0f, elapsed - Duration);
                elapsed = Duration;
                ApplyAt(elapsed, yoyoBack);
                loopsDone++;
                if (Loops > 0 && loopsDone >= Loops) { IsActive = false; Finish(); return false; }
                elapsed = 0; // leftover time goes to the next loop
                if (remaining <= 0) { ApplyAt(0, LoopKind == LoopType.Yoyo && loopsDone % 2 == 1); return true; }
                continue;
            }
            if (direction < 0 && elapsed <= 0)
            {
                elapsed = 0;
                ApplyAt(0, yoyoBack);
                if (loopsDone == 0) { IsActive = false; return false; } // played back to its start
                loopsDone--;
                elapsed = Duration;
                continue;
            }
            ApplyAt(elapsed, yoyoBack);
            return true;
        }
        return true;
    }

    void ApplyAt(float e, bool yoyoBack)
    {
        var t = e / Duration;
        if (yoyoBack) t = 1f - t;
        apply(Easing.Evaluate(EaseType, t));
    }

    void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        onComplete?.Invoke();
    }

    // ---- factories ----

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Tween Scale(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tweens.Add(new Tween(t, duration, _ => from = t.localScale, p => t.localScale = Lerp(from, to, p)));
    }

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    public static Tween LocalMove(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tweens.Add(new Tween(t, duration, _ => from = t.localPosition, p => t.localPosition = Lerp(from, to, p)));
    }

    public static Tween LocalMoveY(Transform t, float to, float duration)
    {
        var from = 0f;
        return Tweens.Add(new Tween(t, duration, _ => from = t.localPosition.Y,
            p => { var lp = t.localPosition; lp.Y = from + (to - from) * p; t.localPosition = lp; }));
    }

    public static Tween Move(Transform t, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return Tweens.Add(new Tween(t, duration, _ => from = t.position, p => t.position = Lerp(from, to, p)));
    }

    /// <summary>Turns to Euler angles (degrees) the shortest way.</summary>
    public static Tween LocalRotate(Transform t, Vector3 euler, float duration)
    {
        var from = Quaternion.Identity;
        var to = MathX.FromEuler(euler);
        return Tweens.Add(new Tween(t, duration, _ => from = t.localRotation, p =>
        {
            // Slerp picks the shorter arc; overshooting curves extrapolate along it.
            t.localRotation = p is >= 0f and <= 1f ? Quaternion.Slerp(from, to, p) : SlerpUnclamped(from, to, p);
        }));
    }

    static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float p)
    {
        if (Quaternion.Dot(a, b) < 0) b = -b;
        var angle = MathX.Angle(a, b) * MathX.Deg2Rad;
        if (angle < 1e-5f) return b;
        var axisRot = Quaternion.Concatenate(Quaternion.Inverse(a), b);
        axisRot = Quaternion.Normalize(axisRot);
        var s = MathF.Sqrt(1 - axisRot.W * axisRot.W);
        var axis = s < 1e-6f ? Vector3.UnitY : new Vector3(axisRot.X, axisRot.Y, axisRot.Z) / s;
        return Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(axis, angle * p), a);
    }

    public static Tween Color(Graphic g, Color to, float duration)
    {
        var from = default(Color);
        return Tweens.Add(new Tween(g, duration, _ => from = g.color, p => g.color = Platform.Color.LerpUnclamped(from, to, p)));
    }

    public static Tween Alpha(Graphic g, float to, float duration)
    {
        var from = 0f;
        return Tweens.Add(new Tween(g, duration, _ => from = g.color.a, p => { var c = g.color; c.a = from + (to - from) * p; g.color = c; }));
    }

    /// <summary>A float from a getter to an end value, on any target (for kill by target).</summary>
    public static Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var from = 0f;
        return Tweens.Add(new Tween(target, duration, _ => from = getter(), p => setter(from + (to - from) * p)));
    }

    /// <summary>Calls back after a delay; a tween with nothing to move.</summary>
    public static Tween Delay(object target, float seconds, Action callback)
        => Tweens.Add(new Tween(target, seconds, _ => { }, _ => { })).SetEase(Ease.Linear).OnComplete(callback);
}

/// <summary>Static access to the running engine's tweens.</summary>
public static class Tweens
{
    internal static Tween Add(Tween t) { Engine.Current.Tweens.Add(t); return t; }
    /// <summary>Kills every tween on the target; with complete, each jumps to its end first.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Current.Tweens.Kill(target, complete);
    /// <summary>Reverses the direction of every tween on the target.</summary>
    public static int Reverse(object target) => Engine.Current.Tweens.Reverse(target);
    public static bool IsTweening(object target) => Engine.Current.Tweens.IsTweening(target);
}

/// <summary>Steps every tween once a frame, after scheduled calls.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> tweens = new();
    readonly List<Tween> added = new();

    internal TweenRunner(Engine engine) { }

    public int Count => tweens.Count + added.Count;

    internal void Add(Tween t) => added.Add(t);

    public int Kill(object target, bool complete)
    {
        var n = 0;
        foreach (var t in tweens.Concat(added).ToArray())
            if (t.IsActive && ReferenceEquals(t.target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public int Reverse(object target)
    {
        var n = 0;
        foreach (var t in tweens.Concat(added))
            if (t.IsActive && ReferenceEquals(t.target, target)) { t.Reverse(); n++; }
        return n;
    }

    public bool IsTweening(object target) => tweens.Concat(added).Any(t => t.IsActive && ReferenceEquals(t.target, target));

    /// <summary>True while a tween that ends is running: what it moves has not come to rest yet (endless pulses do not count).</summary>
    public bool AnyEnding => tweens.Concat(added).Any(t => t.IsActive && t.Loops > 0);

    internal void Tick(float dt, float unscaledDt)
    {
        if (added.Count > 0) { tweens.AddRange(added); added.Clear(); }
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.IsActive = false; continue; }
            t.Step(t.RealTime ? unscaledDt : dt);
        }
        tweens.RemoveAll(t => !t.IsActive);
    }
}

public static class TweenExtensions
{
    public static Tween TweenScale(this Transform t, float to, float duration) => Tween.Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Tween.Scale(t, to, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Tween.LocalMove(t, to, duration);
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Tween.LocalMoveY(t, to, duration);
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration) => Tween.LocalRotate(t, euler, duration);
    public static Tween TweenColor(this Graphic g, Color to, float duration) => Tween.Color(g, to, duration);
    public static Tween TweenAlpha(this Graphic g, float to, float duration) => Tween.Alpha(g, to, duration);
    public static int KillTweens(this object target, bool complete = false) => Tweens.Kill(target, complete);
}
