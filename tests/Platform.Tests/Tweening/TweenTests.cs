/*
 * Checks easing curves by their values and tweens by what they do to a transform over exact
 * numbers of frames. The curve tests call Easing directly and need no host. The others make a
 * headless host, start tweens on a new object and step it at 60 frames to the second, so a tween
 * of 1 s is halfway at frame 30 and ends at frame 60. Between steps they read the transform, the
 * callbacks and IsActive.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Tweening;

public class TweenTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Taken from the enum itself, so a curve added to Ease is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside each end the curve must be close to the end value too, which catches a jump
        // that a special case for exactly 0 or 1 would hide. 1f - 1e-7f is still a float below 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-7f), 3);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-7f), 3);
    }

    /// <summary>
    /// InBounce mirrors OutBounce: 1 - 0.765625 = 0.234375. In the same way OutQuad gives 1 - 0.5 x
    /// 0.5 = 0.75 where InQuad gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.2f, -0.046451f)] // dips below the start first
    public void CurveMidpoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InBack)]
    public void ScaleTweenReachesItsEndAfterItsDurationAndCallsBackOnce(Ease ease)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var calls = 0;
        Tween.Scale(go.transform, 3f, 1f).SetEase(ease).OnComplete(() => calls++);
        host.Frames(59);
        Assert.NotEqual(new Vector3(3f), go.transform.localScale);
        Assert.Equal(0, calls);
        host.Frames(1);
        // Compared without a tolerance: the last step must land on the target itself, whatever the
        // curve.
        Assert.Equal(new Vector3(3f), go.transform.localScale);
        // A further second shows that the callback does not come again.
        host.Frames(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DefaultCurveIsOutQuad()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        Tween.LocalMoveY(go.transform, 10f, 1f);
        host.Frames(30);
        // Halfway through, OutQuad gives 0.75, and 0.75 x 10 = 7.5; a linear curve would give 5.
        Assert.Equal(7.5f, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void YoyoLoopsGoBackAndForthAndFiniteLoopsComplete()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var done = 0;
        // Each pass takes 30 frames, so the four end at frames 30, 60, 90 and 120, at heights 1,
        // 0, 1 and 0. An even number of passes ends where it began.
        Tween.LocalMoveY(go.transform, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnComplete(() => done++);
        host.Frames(30);
        Assert.Equal(1f, go.transform.localPosition.Y, 3);
        host.Frames(15);
        Assert.Equal(0.5f, go.transform.localPosition.Y, 3);
        host.Frames(15);
        Assert.Equal(0f, go.transform.localPosition.Y, 3);
        host.Frames(60);
        Assert.Equal(0f, go.transform.localPosition.Y, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void InfiniteLoopNeverCompletes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var done = false;
        var t = Tween.Scale(go.transform, 2f, 0.2f).SetLoops(-1, LoopType.Restart).OnComplete(() => done = true);
        // One loop is 12 frames, so this runs through fifty of them.
        host.Frames(600);
        Assert.True(t.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void RealTimeTweenRunsWhilePausedAndGameClockTweenWaits()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        host.Engine.Clock.TimeScale = 0.0001f;
        Tween.Scale(a.transform, 0f, 1f).SetUpdate(true);
        Tween.Scale(b.transform, 0f, 1f);
        host.Frames(60);
        Assert.Equal(Vector3.Zero, a.transform.localScale);
        // The game clock has moved only 0.0001 s, so this scale has hardly left 1.
        Assert.True(b.transform.localScale.X > 0.99f);
    }

    [Fact]
    public void RotationTakesTheShortWay()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.transform.localEulerAngles = new Vector3(0, 350, 0);
        Tween.LocalRotate(go.transform, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Frames(30);
        // From 350 to 10 the short way is 20 degrees through 0, so halfway is 0; the long way
        // would be at 180. The angle is wrapped because a hair below 0 may read as nearly 360.
        Assert.Equal(0f, MathX.WrapSigned(go.transform.localEulerAngles.Y), 1);
        host.Frames(30);
        Assert.Equal(10f, go.transform.localEulerAngles.Y, 1);
    }

    [Fact]
    public void KillAndReverseActOnEveryTweenOfATarget()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var other = new GameObject("o");
        var completed = false;
        Tween.Scale(go.transform, 2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Tween.LocalMoveY(go.transform, 1f, 1f).SetEase(Ease.Linear);
        var untouched = Tween.Scale(other.transform, 2f, 1f);
        host.Frames(30);
        // The result is the number of tweens turned round: the scale and the move, both halfway by
        // now.
        Assert.Equal(2, Tweens.Reverse(go.transform));
        host.Frames(30);
        Assert.Equal(Vector3.One, go.transform.localScale); // back where it began
        Assert.Equal(0f, go.transform.localPosition.Y, 3);
        // Running back to the start ends a tween but does not count as completing it.
        Assert.False(completed);
        Assert.Equal(0, Tweens.Kill(go.transform)); // both already ended
        Tween.Scale(go.transform, 5f, 1f);
        Assert.Equal(1, Tweens.Kill(go.transform));
        host.Frames(60);
        // Killed before any frame ran, so the scale never left 1.
        Assert.Equal(Vector3.One, go.transform.localScale);
        // 120 frames have passed since this tween of 60 began, so it has ended as well.
        Assert.False(untouched.IsActive);
    }

    [Fact]
    public void TweenOnDestroyedTargetDiesQuietly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var t = Tween.Scale(go.transform, 2f, 1f);
        EngineObject.Destroy(go);
        host.Frames(2);
        // Only 2 of its 60 frames have run, so it ended because its target is gone, not because
        // its time was up.
        Assert.False(t.IsActive);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
