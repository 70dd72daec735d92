using Marbleton.Desktop;
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>The game itself, started in the benchmark's process as the executable starts it.</summary>
public sealed class GameRun : IDisposable
{
    public Engine Engine { get; }
    public string DataDir { get; }

    static Thread? warmup;

    /// <summary>Waits (up to a limit) for the start-up warm-up, as the time a player spends in the menus gives it.</summary>
    public static bool WaitForWarmup(TimeSpan limit) => warmup?.Join(limit) ?? true;

    GameRun(Engine engine, string dir) { Engine = engine; DataDir = dir; }

    /// <summary>A game engine as the executable makes one, its start-up warm-up included.</summary>
    public static GameRun Create(bool headless)
    {
        warmup ??= Warmup.Start();
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var services = new DesktopServices(headless);
        var engine = new Engine(new EngineOptions { DataDir = dir, Host = services, LogToFile = false, EchoLog = false, Seed = 1 });
        services.Log = engine.Log;
        return new GameRun(engine, dir);
    }

    /// <summary>Goes straight into a level with the walkthrough bot, as --level N --autoplay does.</summary>
    public void StartLevel(int level, bool headless)
        => GameBoot.Start(Engine, new BootOptions
        {
            Level = level, Autoplay = true, Headless = headless, Seed = 1,
            SettingsPath = Path.Combine(AppContext.BaseDirectory, "settings.json"),
            Quality = Quality,
        });

    /// <summary>BENCH_QUALITY=Low|Medium|High draws at that quality, as --quality does; unset, the quality a first start picks for the graphics found.</summary>
    public static RenderQuality? Quality
        => Enum.TryParse<RenderQuality>(Environment.GetEnvironmentVariable("BENCH_QUALITY"), ignoreCase: true, out var q) ? q : null;

    public bool InGamePlay => Engine.Scenes.ActiveSceneName == GamePlayScene.SceneName;

    /// <summary>Resident memory of this process from /proc: (now, peak) in MB.</summary>
    public static (double rss, double peak) Rss() => ProcMemory.Read(Environment.ProcessId);

    public void Dispose()
    {
        Engine.Shutdown();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public static class ProcMemory
{
    /// <summary>VmRSS and VmHWM of a process in MB; zeros once it has gone.</summary>
    public static (double rss, double peak) Read(int pid)
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
}
