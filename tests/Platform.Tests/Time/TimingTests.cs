/*
 * Checks when coroutine waits, repeated calls and tweens fire, by stepping a headless host frame
 * by frame at 60 frames to the second. Waiter is the component under test: its coroutines note the
 * frame in which they finish, and Tick counts calls. Each test makes the host first, then the
 * component, then runs exact numbers of frames on either side of the expected moment. TimeScale
 * slows game time without touching real time, which tells the two kinds of wait apart.
 */
using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Time;

public sealed class Waiter : MonoBehaviour
{
    /// <summary>
    /// Null until the coroutine has passed its last wait, so a test can tell "not yet" from any
    /// frame number.
    /// </summary>
    public int? GameDoneFrame, RealDoneFrame, StepFrame2;
    public int Calls;
    public IEnumerator GameWait(float s) { yield return Wait.Seconds(s); GameDoneFrame = Marbleton.Platform.Time.frameCount; }
    public IEnumerator RealWait(float s) { yield return Wait.RealSeconds(s); RealDoneFrame = Marbleton.Platform.Time.frameCount; }
    public IEnumerator TwoSteps()
    {
        yield return Wait.Seconds(0.5f);
        yield return Wait.Routine(Inner());
        StepFrame2 = Marbleton.Platform.Time.frameCount;
    }
    IEnumerator Inner() { yield return Wait.Seconds(0.25f); }
    public void Tick() => Calls++;
}

public class TimingTests
{
    [Fact]
    public void GameWaitStretchesAtTinyTimeScaleWhileRealWaitDoesNot()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Engine.Clock.TimeScale = 0.0001f;
        w.StartCoroutine(w.GameWait(1f));
        w.StartCoroutine(w.RealWait(1f));
        host.Frames(59);
        Assert.Null(w.RealDoneFrame);
        host.Frames(1);
        Assert.Equal(60, w.RealDoneFrame); // first frame at or after 1 s of real time
        host.Frames(600);
        // After 660 frames only 660 / 60 x 0.0001 = 0.0011 s of game time has gone by.
        Assert.Null(w.GameDoneFrame);
        host.Engine.Clock.TimeScale = 1f;
        host.RunUntil(() => w.GameDoneFrame is not null, 120);
        // At full speed the remaining 0.9989 s takes about 60 frames, which ends near frame 720;
        // the range leaves room for rounding.
        Assert.InRange(w.GameDoneFrame!.Value, 715, 722);
    }

    [Fact]
    public void ZeroTimeScaleFreezesGameWaitsAndTweens()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Engine.Clock.TimeScale = 0f;
        w.StartCoroutine(w.GameWait(0.1f));
        var tween = Tween.Scale(w.transform, 2f, 0.1f);
        // 120 frames are 2 s of real time, twenty times what the wait and the tween ask for.
        host.Frames(120);
        Assert.Null(w.GameDoneFrame);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void NestedWaitsStartFromTheFrameThePreviousEnded()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.TwoSteps());
        // One frame short of 0.75 s. A frame lost between the first wait and the nested one would
        // move the end to 46.
        host.Frames(44);
        Assert.Null(w.StepFrame2);
        host.Frames(1);
        Assert.Equal(45, w.StepFrame2); // 30 frames, then 15 more
    }

    [Fact]
    public void InvokeRepeatingFiresOnSchedulePerFrameBoundaryAndCancelStopsIt()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.InvokeRepeating(nameof(Waiter.Tick), 0.25f, 0.5f);
        host.Frames(14); // 0.233 s
        Assert.Equal(0, w.Calls);
        host.Frames(1);  // 0.25 s
        Assert.Equal(1, w.Calls);
        host.Frames(30); // 0.75 s
        Assert.Equal(2, w.Calls);
        host.Frames(600); // 10.75 s: no drift over twenty periods
        // The first call comes at 0.25 s and the last at 10.75 s: 10.5 / 0.5 = 21 periods, plus
        // the first call, makes 22.
        Assert.Equal(22, w.Calls);
        Assert.True(w.IsInvoking(nameof(Waiter.Tick)));
        w.CancelInvoke(nameof(Waiter.Tick));
        host.Frames(120);
        Assert.Equal(22, w.Calls);
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void InvokeRunsInGameTimeAndAMissingMethodIsLogged()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Engine.Clock.TimeScale = 0.5f;
        w.Invoke(nameof(Waiter.Tick), 1f);
        // At half speed 1 s of game time takes 120 frames, so the call is still one frame away.
        host.Frames(119);
        Assert.Equal(0, w.Calls);
        host.Frames(1);
        Assert.Equal(1, w.Calls);
        w.Invoke("NoSuchMethod", 0f);
        // No frame has run since Invoke, so the error must be logged by the call itself.
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void AnExceptionInACoroutineIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(Boom());
        w.InvokeRepeating(nameof(Waiter.Tick), 0f, 0.01f);
        host.Frames(3);
        // The 0.01 s period is shorter than a frame, so the test asks for a least number of calls,
        // not an exact one.
        Assert.True(w.Calls >= 3);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));

        // Yields once first, so the throw comes on the second step of the coroutine, not on its
        // first.
        static IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
    }
}
