/*
 * Launches the built program as a headless child process and checks its exit code, its error text
 * and the WAV file it leaves behind. Run starts MarbletonHouse.dll under dotnet and hands back the
 * code and stderr; the tests then read the file or the message. The sound files go in a temporary
 * folder that belongs to the test instance and is deleted in Dispose.
 */
using System.Diagnostics;
using System.Buffers.Binary;

namespace Marbleton.Desktop.Tests;

/// <summary>The real program, headless, writing its sound: the same seed gives the same file, frame for frame with the clock.</summary>
public class AudioOutRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-audio-out-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    async Task<(int code, string stderr)> Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both pipes are read while the child runs: a child that fills an unread pipe blocks on
        // its write and would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120)); // a hang guard only
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the program did not exit"); }
        await stdout;
        return (p.ExitCode, await stderr);
    }

    [Fact]
    public async Task A_headless_run_writes_its_sound_and_the_same_seed_writes_the_same_bytes()
    {
        var files = new List<byte[]>();
        foreach (var name in new[] { "a.wav", "b.wav" })
        {
            var path = Path.Combine(dir, name);
            var (code, stderr) = await Run("--headless", "--seconds", "3", "--seed", "11", "--data-dir", Directory.CreateTempSubdirectory("mh-run-").FullName, "--audio-out", path);
            Assert.True(code == 0, stderr);
            files.Add(File.ReadAllBytes(path));
        }
        var wav = files[0];
        // 180 frames of 1/60 s, 800 stereo frames each, after the 44-byte header.
        Assert.Equal(44 + 180 * 800 * 4, wav.Length);
        // Bytes 40 to 43 hold the length of the sample data, which must agree with the file's real
        // size: 180 * 800 * 4 = 576,000.
        Assert.Equal(180 * 800 * 4, (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(files[0], files[1]);
        // The menu's music is playing: not silence.
        var loud = 0;
        // Steps one 16-bit sample at a time, so both channels count: 288,000 samples, of which
        // more than a sixth must pass 1000.
        for (var i = 44; i < wav.Length; i += 2) if (Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i))) > 1000) loud++;
        Assert.True(loud > 48000, $"{loud} loud samples");
    }

    [Fact]
    public async Task A_sound_file_that_cannot_be_created_is_a_usage_error_before_the_game_starts()
    {
        // The folder "missing" is never made, so the file cannot be created and the run must stop
        // with the usage code.
        var (code, stderr) = await Run("--headless", "--seconds", "1", "--data-dir", dir, "--audio-out", Path.Combine(dir, "missing", "x.wav"));
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.StartsWith("error: --audio-out: cannot write ", stderr);
    }
}
