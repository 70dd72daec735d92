using System.Diagnostics;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Bench;

public static class AudioBench
{
    sealed class Discard : IAudioSink
    {
        public void Write(ReadOnlySpan<float> stereo) { }
    }

    /// <summary>
    /// Ten placed sources playing in the generated house (about 600 colliders) while the listener
    /// walks through it: the mixer's own time spent on occlusion rays per frame (audio-occlusion-ms,
    /// the mean; and the worst frame), and the whole frame with the mix.
    /// </summary>
    [Benchmark("audio")]
    public static void Run()
    {
        using var host = new HeadlessHost();
        var colliders = NavHousePlan.Build();
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f, agentHeight = 2f, cellSize = 0.1f });
        var points = NavHousePlan.SpreadPoints(40, 5);
        var rng = new Random(3);
        var listener = new GameObject("Listener").AddComponent<Camera>().transform;
        host.Engine.Audio.AddSink(new Discard());
        host.Engine.Audio.Reverb = AudioReverbPreset.Hall; // the room costs its share too
        for (var i = 0; i < 10; i++)
        {
            var noise = new float[AudioSystem.SampleRate];
            for (var j = 0; j < noise.Length; j++) noise[j] = (float)(rng.NextDouble() * 2 - 1) * 0.2f;
            var src = new GameObject($"Source {i}").AddComponent<AudioSource>();
            src.transform.position = points[i] + new Vector3(0, 1.2f, 0);
            src.spatialBlend = 1f;
            src.maxDistance = 80f; // every one of them mixed and measured: the worst case
            src.loop = true;
            src.clip = new AudioClip($"noise {i}", noise, AudioSystem.SampleRate);
            src.Play();
        }
        Vector3 Walk(int frame)
        {
            var leg = frame / 240 % 20;
            var t = frame % 240 / 240f;
            return Vector3.Lerp(points[10 + leg], points[11 + leg], t) + new Vector3(0, 1.6f, 0);
        }

        const int Warm = 300, Frames = 3600;
        for (var f = 0; f < Warm; f++) { listener.position = Walk(f); host.Frames(1); }
        var stats = host.Engine.Audio.Stats;
        var perFrame = new double[Frames];
        var frameMs = new double[Frames];
        var rays0 = stats.RaysCast;
        for (var f = 0; f < Frames; f++)
        {
            listener.position = Walk(Warm + f);
            listener.rotation = MathX.FromEuler(0, f * 0.2f, 0);
            var before = stats.OcclusionSeconds;
            var t0 = Stopwatch.GetTimestamp();
            host.Frames(1);
            frameMs[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            perFrame[f] = (stats.OcclusionSeconds - before) * 1000;
        }
        var rays = stats.RaysCast - rays0;
        var sorted = perFrame.Order().ToArray();
        Console.WriteLine($"audio: {colliders} colliders, 10 placed sources, {stats.SourcesMixed} mixed in the last frame, {rays / (double)Frames:0.0} rays a frame over {Frames} frames");
        Console.WriteLine($"audio-frame-ms: {frameMs.Average():0.000} (the whole headless frame with the mix; median {frameMs.Order().ElementAt(Frames / 2):0.000})");
        Console.WriteLine($"audio-occlusion-worst-frame-ms: {sorted[^1]:0.000} (p99 {sorted[Frames * 99 / 100]:0.000})");
        Console.WriteLine($"audio-occlusion-ms: {perFrame.Average():0.000}");
    }
}
