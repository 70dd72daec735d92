/*
 * Checks the --ui-audit switch at two levels. The theory calls the command-line parser directly to
 * pin which options may accompany the switch. The fact starts the built program as a child process
 * with no display variables and judges it by its exit code and last output line.
 */
using System.Diagnostics;

namespace Marbleton.Desktop.Tests;

/// <summary>--ui-audit: read by itself, and the real program running it headless.</summary>
public class UiAuditRunTests
{
    static ParseResult Parse(params string[] args) => CommandLine.Parse(args, _ => null, "/home/player", AppContext.BaseDirectory, HostOs.Linux);

    [Theory]
    [InlineData(new[] { "--ui-audit" }, true)]
    [InlineData(new[] { "--headless", "--ui-audit" }, true)]
    [InlineData(new[] { "--ui-audit", "--level", "2" }, false)]
    [InlineData(new[] { "--ui-audit", "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--ui-audit", "--data-dir", "saves" }, false)]
    public void The_audit_runs_by_itself(string[] args, bool accepted)
    {
        var r = Parse(args);
        // A null Options fails the pattern too, so a refusal counts as not accepted. Headless must
        // come out true even when only --ui-audit is given.
        Assert.Equal(accepted, r.Options is { UiAudit: true, Headless: true });
        if (!accepted) Assert.Contains("--ui-audit runs by itself", r.Error);
    }

    [Fact]
    public async Task The_program_audits_every_panel_without_a_display_and_exits_0_with_no_fault()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll"));
        start.ArgumentList.Add("--ui-audit");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Both pipes are read while the program runs, because a child that fills an unread pipe
        // blocks and never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(300)); // a hang guard only
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the audit did not end"); }
        var lines = (await stdout).TrimEnd().Split('\n');
        Assert.True(p.ExitCode == CommandLine.ExitOk, string.Join('\n', lines.TakeLast(20)) + await stderr);
        // Trimming the line drops the '\r' that splitting on '\n' leaves behind on Windows.
        Assert.Matches(@"^ui-audit: \d+ panels, 0 faults$", lines[^1].TrimEnd());
    }
}
