using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Scenes;

public sealed class SlowScene : SceneAuthoring
{
    public override string Name => "Slow";
    public override IEnumerable<float> Build()
    {
        for (var i = 0; i < 10; i++)
        {
            new GameObject("piece" + i);
            System.Threading.Thread.SpinWait(1);
            yield return (i + 1) / 10f;
            // Each chunk is big enough that a frame's building slice ends after a few of them:
            // 10 ms, so a quiet machine, where 5 ms chunks fit four to a slice, still shows steps.
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 100;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
        }
    }
}

public class AsyncLoadTests
{
    [Fact]
    public void ProgressRisesToNinetyPercentWaitsForActivationThenCompletes()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Slow", () => new SlowScene());
        host.Engine.Scenes.Register("Start", () => new DelegateScene("Start", () => new GameObject("old")));
        host.LoadScene("Start");
        var op = host.Engine.Scenes.LoadSceneAsync("Slow");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 30; i++) { host.Frames(1); seen.Add(op.progress); }
        Assert.True(seen.Count(p => p > 0 && p < 0.9f) >= 3, string.Join(",", seen)); // real steps in between
        Assert.Equal(seen.OrderBy(p => p), seen); // never goes back
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Equal("Start", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("old"));
        Assert.Null(GameObject.Find("piece0")); // built but not live

        op.allowSceneActivation = true;
        host.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Slow", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("piece9"));
        Assert.Null(GameObject.Find("old"));
        Assert.Contains("scene \"Slow\" loaded", host.LogTexts);
    }
}
