/*
 * Times single engine frames in a HeadlessHost over a scene of 1000 rotating objects, sampling
 * each frame after an untimed warm-up and then sorting the samples to print their median and 99th
 * percentile.
 */
using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>A plain behaviour with a little work in Update, as a scene full of props would have.</summary>
public sealed class Spinner : MonoBehaviour
{
    public float speed = 30f;
    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, speed * Time.deltaTime, 0));
}

public static class HeadlessBench
{
    [Benchmark("headless")]
    public static void Run()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Bench", () => new DelegateScene("Bench", () =>
        {
            // Speeds cycle from 0 to 89, so objects 0, 90, 180 and so on run Update but turn by
            // zero degrees.
            for (var i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>().speed = i % 90;
        }));
        host.LoadScene("Bench");
        host.Frames(300); // warm up the JIT
        const int frames = 3000;
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Engine.Frame(HeadlessHost.Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        // The array is sorted ascending, so of 3000 samples index 1500 is the median and 2970 the
        // 99th percentile.
        Console.WriteLine($"headless-frame-ms: {times[frames / 2]:0.000}");
        Console.WriteLine($"headless-frame-p99-ms: {times[frames * 99 / 100]:0.000}");
    }
}
