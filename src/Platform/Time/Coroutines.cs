using System.Collections;

namespace Marbleton.Platform;

/// <summary>Something a coroutine can yield to be resumed later.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once on the frame the wait is yielded.</summary>
    internal virtual void Begin(Clock clock) { }
    internal abstract bool Done(Clock clock);
}

/// <summary>Waits in game time: stretches when the clock is slowed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly double seconds; double end;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override void Begin(Clock c) => end = c.Time + seconds;
    internal override bool Done(Clock c) => c.Time >= end - 1e-6;
}

/// <summary>Waits in real time: ignores the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly double seconds; double end;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override void Begin(Clock c) => end = c.UnscaledTime + seconds;
    internal override bool Done(Clock c) => c.UnscaledTime >= end - 1e-6;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    internal override bool Done(Clock c) => condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    internal override bool Done(Clock c) => !condition();
}

/// <summary>Typed wait factories.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object? NextFrame = null;
    /// <summary>Wait in game time.</summary>
    public static WaitForSeconds Seconds(float s) => new(s);
    /// <summary>Wait in real time.</summary>
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
    /// <summary>Wait until a condition holds (checked once a frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    /// <summary>Run a nested routine to its end.</summary>
    public static IEnumerator Routine(IEnumerator routine) => routine;
}

/// <summary>A running coroutine; it ends when its routine does, or when stopped.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal int yieldedFrame;
    internal bool waitingFrame;

    public bool IsFinished { get; private set; }

    internal Coroutine(MonoBehaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    internal void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        stack.Clear();
        owner.coroutines.Remove(this);
    }

    internal override bool Done(Clock c) => IsFinished;

    /// <summary>Runs the routine until it yields a wait that is not yet over, or ends.</summary>
    internal void Step(Clock clock, Log log)
    {
        while (!IsFinished)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                log.Exception(e, $"coroutine on {owner.gameObject.name} ({owner.GetType().Name})");
                Stop();
                return;
            }
            if (IsFinished) return; // stopped from inside its own step
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { Stop(); return; }
                continue; // the parent resumes in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(clock);
                    waiting = wait;
                    waitingFrame = false;
                    return;
                default:
                    waiting = null;
                    waitingFrame = true;
                    yieldedFrame = clock.FrameCount;
                    return;
            }
        }
    }

    internal bool ReadyToResume(Clock clock)
    {
        if (waitingFrame) return clock.FrameCount > yieldedFrame;
        return waiting is YieldInstruction w && w.Done(clock);
    }
}

/// <summary>Resumes the coroutines of every live behaviour once a frame, after Update.</summary>
internal sealed class CoroutineRunner
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();

    public CoroutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count;

    public void Start(Coroutine co)
    {
        running.Add(co);
        co.Step(engine.Clock, engine.Log);
        if (co.waiting is not null || co.waitingFrame) MarkYielded(co);
    }

    void MarkYielded(Coroutine co)
    {
        // A wait yielded during the frame is only checked from the next frame on.
        co.yieldedFrame = engine.Clock.FrameCount;
    }

    public void Tick()
    {
        var clock = engine.Clock;
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsFinished) continue;
            if (co.yieldedFrame >= clock.FrameCount && !co.waitingFrame) continue;
            if (!co.ReadyToResume(clock)) continue;
            co.Step(clock, engine.Log);
            if (!co.IsFinished) co.yieldedFrame = clock.FrameCount;
        }
        running.RemoveAll(c => c.IsFinished);
    }
}
