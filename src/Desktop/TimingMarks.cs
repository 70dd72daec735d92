using System.Diagnostics;

namespace Marbleton.Desktop;

/// <summary>
/// Start-up timing marks for the benchmarks: with MARBLETON_TIMING=1 in the environment, the window
/// host prints one line on standard output after the first frame is shown and after the first
/// frame of each scene, with the monotonic clock's raw reading, which a parent process on the
/// same machine can compare with its own.
/// </summary>
public sealed class TimingMarks
{
    public const string Variable = "MARBLETON_TIMING";
    string? lastScene;
    bool first = true;
    readonly bool everyFrame;
    long lastStamp;
    int frame;

    public TimingMarks(bool everyFrame) { this.everyFrame = everyFrame; }

    /// <summary>On for MARBLETON_TIMING=1; =frames also prints every frame's time since the one before.</summary>
    public static TimingMarks? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) switch
    {
        "1" => new TimingMarks(false),
        "frames" => new TimingMarks(true),
        _ => null,
    };

    /// <summary>The mark line for a shown frame of a scene, or null when nothing new happened.</summary>
    public string? Mark(string scene, long timestamp)
    {
        var lines = new List<string>(2);
        if (first) { first = false; lines.Add($"timing: first-frame {timestamp} {Stopwatch.Frequency}"); }
        if (scene != lastScene) { lastScene = scene; lines.Add($"timing: scene {scene} first-frame {timestamp} {Stopwatch.Frequency}"); }
        return lines.Count == 0 ? null : string.Join('\n', lines);
    }

    /// <summary>Called after each shown frame.</summary>
    public void AfterFrame(string scene)
    {
        var now = Stopwatch.GetTimestamp();
        if (everyFrame && lastStamp != 0) Console.Out.WriteLine($"timing: frame {frame} {scene} {(now - lastStamp) * 1000.0 / Stopwatch.Frequency:0.0} ms");
        lastStamp = now;
        frame++;
        if (Mark(scene, now) is { } line)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }
}
