using System.Collections.Concurrent;
using System.Diagnostics;
using Marbleton.Desktop;

namespace Marbleton.Bench;

/// <summary>
/// The real executable started as a child process with timing marks on (MARBLETON_TIMING=1):
/// first-frame-s from just before the process is started to the end of its first shown frame;
/// level-load-s from the level button (its key, 1, sent to the window through xdotool) to the
/// end of the first shown frame of "GamePlay". Needs a display (xvfb-run) and xdotool.
/// MARBLETON_EXE names another executable to time, such as an unpacked release.
/// </summary>
public static class StartupBench
{
    [Benchmark("startup")]
    static void Run()
    {
        var exe = Environment.GetEnvironmentVariable("MARBLETON_EXE") is { Length: > 0 } other
            ? Path.GetFullPath(other)
            : Path.Combine(AppContext.BaseDirectory, "MarbletonHouse");
        Console.WriteLine($"startup: {exe}");
        // One launch first, untimed, so both measured runs find the files in the page cache.
        using (var warm = Child.Start(exe, "--seconds", "1")) warm.WaitExit(30);

        using (var c = Child.Start(exe, "--seconds", "2"))
        {
            var mark = c.WaitMark("timing: first-frame", 30);
            c.WaitExit(30);
            Console.WriteLine(mark is { } m ? $"first-frame-s: {Seconds(c.Started, m):0.000}" : "first-frame-s: none (no frame was shown)");
        }

        using (var c = Child.Start(exe, "--scene", "Level", "--seconds", "30"))
        {
            var level = c.WaitMark("timing: scene Level first-frame", 30);
            if (level is null) { Console.WriteLine("level-load-s: none (level selection never showed)"); return; }
            Thread.Sleep(1000); // let the selection screen settle, as a player would look at it
            Xdotool("mousemove", "640", "300");
            var pressed = Stopwatch.GetTimestamp();
            Xdotool("key", "1");
            var play = c.WaitMark("timing: scene GamePlay first-frame", 30);
            var loading = c.Lines.FirstOrDefault(l => l.StartsWith("timing: scene Loading", StringComparison.Ordinal));
            c.Kill();
            if (play is null) { Console.WriteLine("level-load-s: none (the level never opened)"); return; }
            if (loading is not null) Console.WriteLine($"startup: key to the loading screen {Seconds(pressed, Stamp(loading)):0.000} s");
            Console.WriteLine($"level-load-s: {Seconds(pressed, play.Value):0.000}");
        }
    }

    static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>The raw clock reading of a mark line ("timing: ... STAMP FREQUENCY").</summary>
    static long Stamp(string line)
    {
        var parts = line.Split(' ');
        return long.Parse(parts[^2]);
    }

    static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    /// <summary>A started game process, its standard output read line by line.</summary>
    sealed class Child : IDisposable
    {
        readonly Process p;
        readonly string dir;
        public readonly BlockingCollection<string> Queue = new();
        public readonly List<string> Lines = new();
        public long Started { get; }

        Child(Process p, string dir, long started) { this.p = p; this.dir = dir; Started = started; }

        public static Child Start(string exe, params string[] args)
        {
            var dir = Path.Combine(Path.GetTempPath(), "marbleton-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment[TimingMarks.Variable] = "1";
            var t0 = Stopwatch.GetTimestamp();
            var p = Process.Start(psi)!;
            var c = new Child(p, dir, t0);
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) c.Queue.Add(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return c;
        }

        /// <summary>The clock reading of the first line starting with a prefix, or null after a timeout.</summary>
        public long? WaitMark(string prefix, double timeoutS)
        {
            var end = DateTime.UtcNow.AddSeconds(timeoutS);
            foreach (var l in Lines) if (l.StartsWith(prefix, StringComparison.Ordinal)) return Stamp(l);
            while (DateTime.UtcNow < end)
            {
                if (!Queue.TryTake(out var line, 100)) { if (p.HasExited && Queue.Count == 0) return null; continue; }
                Lines.Add(line);
                if (line.StartsWith(prefix, StringComparison.Ordinal)) return Stamp(line);
            }
            return null;
        }

        public void WaitExit(double timeoutS)
        {
            if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutS))) Kill();
        }

        public void Kill()
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            p.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
