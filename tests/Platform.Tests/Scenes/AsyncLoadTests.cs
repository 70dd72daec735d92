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
            yield return (i + 1) / 10f;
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
        for (var i = 0; i < 6; i++) { host.Frames(1); seen.Add(op.progress); }
        // A fixed number of steps a frame, however fast or slow each step is: 10 steps in frames of 4.
        Assert.Equal(new[] { 0.36f, 0.72f, 0.9f, 0.9f, 0.9f, 0.9f }, seen.Select(p => MathF.Round(p, 4)));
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
