/*
 * Checks how DesktopServices.OpenUrl treats a link: which program it starts, with what argument,
 * and what it logs and returns when nothing is opened. Services builds the object under test with
 * a Start delegate that records the ProcessStartInfo in started and returns null, so those tests
 * read the launch request and launch nothing. Tests of a failing opener swap in a Start that
 * throws or runs a short shell command. Refusals and failures are read back from log, mostly by
 * the opening words of a line.
 */
using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

public class DesktopServicesTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this list and the log start
    /// empty; Assert.Single and Assert.Empty depend on that.
    /// </summary>
    readonly List<ProcessStartInfo> started = new();
    readonly Log log = new(null, echo: false);

    DesktopServices Services(bool headless, HostOs os = HostOs.Linux) => new(headless, os) { Log = log, Start = psi => { started.Add(psi); return null; } };

    [Theory]
    [InlineData(HostOs.Linux, "xdg-open", new string[0])]
    [InlineData(HostOs.MacOS, "open", new string[0])]
    [InlineData(HostOs.Windows, "rundll32", new[] { "url.dll,FileProtocolHandler" })]
    public void Each_system_opens_the_link_with_its_own_opener_as_the_last_single_argument(HostOs os, string program, string[] before)
    {
        Services(headless: false, os).OpenUrl("https://example.org/a&b^c");
        var psi = Assert.Single(started);
        Assert.Equal(program, psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The caret comes out as %5E while the ampersand stays, so what is passed is the parsed
        // address and not the raw text. Append puts it after the fixed arguments, giving two
        // entries on Windows and one on the other systems.
        Assert.Equal(before.Append("https://example.org/a&b%5Ec"), psi.ArgumentList);
    }

    [Fact]
    public void A_web_link_goes_to_xdg_open_as_its_one_argument_never_through_a_shell()
    {
        Services(headless: false).OpenUrl("https://example.org/a b?x=1&y=$(touch pwned);z");
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { "https://example.org/a%20b?x=1&y=$(touch%20pwned);z" }, psi.ArgumentList);
        // ProcessStartInfo takes either Arguments or ArgumentList; with the string empty, the list
        // alone decides what the opener receives.
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>What is checked is what is opened: the trimmed, parsed, normalised address; a control character refuses it.</summary>
    [Theory]
    [InlineData(" https://example.org/", "https://example.org/")]
    [InlineData("https://example.org/rate\t", "https://example.org/rate")]
    [InlineData("\u00a0https://EXAMPLE.org:443/p/../q", "https://example.org/q")]
    [InlineData("https://example.org/\0; rm -rf ~", null)]
    [InlineData("https://example.org/a\nb", null)]
    [InlineData("https://example.org/a\rLocation: evil", null)]
    [InlineData("https://exa\u0085mple.org/", null)]
    [InlineData("\u0000javascript:alert(1)", null)]
    [InlineData("https://", null)]
    [InlineData("http:/relative", null)]
    public void A_link_is_checked_and_opened_as_one_parsed_address(string link, string? opened)
    {
        link = System.Text.RegularExpressions.Regex.Unescape(link);
        Services(headless: false).OpenUrl(link);
        if (opened is null)
        {
            Assert.Empty(started);
            var refused = Assert.Single(log.Texts, t => t.StartsWith("link refused", StringComparison.Ordinal));
            // A line break copied raw from a link would split the log entry in two, so the refusal
            // may hold no control character.
            Assert.DoesNotContain(refused, c => char.IsControl(c));
            return;
        }
        Assert.Equal(new[] { opened }, Assert.Single(started).ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("not a link")]
    public void Anything_but_http_and_https_is_refused(string link)
    {
        Services(headless: false).OpenUrl(link);
        Assert.Empty(started);
        Assert.Contains(log.Texts, t => t.StartsWith("link refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_logs_the_link_instead_of_opening_it()
    {
        Services(headless: true).OpenUrl("https://example.org/");
        Assert.Empty(started);
        Assert.Contains("link not opened in a headless run: https://example.org/", log.Texts);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown_and_reports_not_opened()
    {
        // Process.Start throws Win32Exception when the program cannot be found; OpenUrl has to
        // turn that into false and a log line.
        var s = new DesktopServices(false) { Log = log, Start = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory") };
        Assert.False(s.OpenUrl("https://example.org/"));
        Assert.Contains(log.Texts, t => t.StartsWith("could not open link https://example.org/", StringComparison.Ordinal));
    }

    /// <summary>An opener that gives up at once (xdg-open finding no browser exits 3) has opened nothing; one that hands the link on has.</summary>
    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    [InlineData("sleep 5", true)]
    public void Whether_the_link_opened_is_what_the_opener_did(string opener, bool opened)
    {
        // This Start runs a real process, so the test needs sh on the path. An opener that
        // lingers, as with sleep 5, counts as opened just as exit code 0 does.
        var s = new DesktopServices(false) { Log = log, Start = _ => Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", opener }, UseShellExecute = false }) };
        Assert.Equal(opened, s.OpenUrl("https://example.org/"));
        // The log and the returned value must agree: the failure line appears exactly when the
        // result is false.
        Assert.Equal(!opened, log.Texts.Any(t => t.StartsWith("could not open link https://example.org/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Headless_and_replayed_runs_report_the_link_not_opened()
    {
        Assert.False(Services(headless: true).OpenUrl("https://example.org/"));
        Assert.False(new DesktopServices(false) { Replaying = true, Start = psi => { started.Add(psi); return null; } }.OpenUrl("https://example.org/"));
        Assert.Empty(started);
    }
}
