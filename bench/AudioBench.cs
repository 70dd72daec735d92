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
        InGame();
    }

    /// <summary>
    /// The same figure in the game itself: level 10 (a stormy night: rain at every window and outer
    /// door, thunder, the clock, the fridge, the tap, the car, the clown, the doors) played headless by
    /// the walkthrough bot for a minute from the end of its opening shot, with every source the game
    /// places. Also counts the placed sources heard each frame (playing and within their far radius).
    /// </summary>
    static void InGame()
    {
        const int Level = 10, Frames = 3600;
        using var run = GameRun.Create(headless: true);
        var engine = run.Engine;
        engine.Audio.AddSink(new Discard());
        run.StartLevel(Level, headless: true);
        var guard = 0;
        while (!(run.InGamePlay && Marbleton.Game.GamePlayHandler.instance?.Player?.activeSelf == true) && guard++ < 60 * 30) engine.Frame(1.0 / 60);
        var stats = engine.Audio.Stats;
        var perFrame = new List<double>();
        var heard = new List<int>();
        var rays0 = stats.RaysCast;
        for (var f = 0; f < Frames && !engine.QuitRequested; f++)
        {
            var before = stats.OcclusionSeconds;
            engine.Frame(1.0 / 60);
            perFrame.Add((stats.OcclusionSeconds - before) * 1000);
            heard.Add(HeardPlaced(engine));
        }
        var sorted = perFrame.Order().ToArray();
        Console.WriteLine($"audio-game: level {Level} with the bot, {perFrame.Count} frames, placed sources heard a frame {heard.Average():0.0} (most {heard.Max()}), {(stats.RaysCast - rays0) / (double)perFrame.Count:0.0} rays a frame");
        Console.WriteLine($"audio-game-occlusion-worst-frame-ms: {sorted[^1]:0.000} (p99 {sorted[sorted.Length * 99 / 100]:0.000})");
        Console.WriteLine($"audio-game-occlusion-ms: {perFrame.Average():0.000}");
    }

    static int HeardPlaced(Engine engine)
    {
        if (RenderWorld.Of(engine).MainCamera is not { } cam) return 0;
        var ear = cam.transform.position;
        var n = 0;
        foreach (var go in engine.LiveObjects)
            foreach (var src in go.GetComponents<AudioSource>())
                if (src.spatialBlend > 0f && src.isPlaying && Vector3.Distance(src.transform.position, ear) < src.maxDistance) n++;
        return n;
    }
}
