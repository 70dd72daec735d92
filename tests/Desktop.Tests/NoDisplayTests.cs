/*
 * Starts the built program through dotnet with no display to connect to, then checks its exit
 * code, its exact error text and that standard output stays empty. The expected text contains the
 * very command line used here, so the arguments passed and the message must change together.
 */
using System.Diagnostics;

namespace Marbleton.Desktop.Tests;

/// <summary>The real program started without a display, in a child process (nothing of raylib is loaded here).</summary>
public class NoDisplayTests
{
    [Fact]
    public async Task Without_a_display_the_program_exits_1_with_a_clear_message()
    {
        var dir = Directory.CreateTempSubdirectory("mh-nodisplay-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        // The child inherits this process's environment, so both variables are removed; on a
        // desktop machine either one could let the window open.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Both reads begin before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60)); // a hang guard only
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the program did not exit"); }
        Assert.Equal(CommandLine.ExitNoDisplay, p.ExitCode);
        // Started as `dotnet MarbletonHouse.dll`, so that is the command it names to type.
        var dll = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll"));
        // A relative path that climbs out of the current directory is replaced by the absolute
        // one, the form expected in the message.
        if (dll.StartsWith("..", StringComparison.Ordinal)) dll = Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll");
        Assert.Equal(CommandLine.NoDisplayMessageFor($"xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet {dll} --data-dir {dir}"), (await stderr).Trim());
        Assert.Equal("", await stdout);
        Directory.Delete(dir, true);
    }
}
