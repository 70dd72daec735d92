using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

public class DesktopServicesTests
{
    readonly List<ProcessStartInfo> started = new();
    readonly Log log = new(null, echo: false);

    DesktopServices Services(bool headless) => new(headless) { Log = log, Start = psi => { started.Add(psi); return null; } };

    [Fact]
    public void A_web_link_goes_to_xdg_open_as_its_one_argument_never_through_a_shell()
    {
        var link = "https://example.org/a b?x=1&y=$(touch pwned);z";
        Services(headless: false).OpenUrl(link);
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { link }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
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
    public void A_missing_opener_is_logged_not_thrown()
    {
        var s = new DesktopServices(false) { Log = log, Start = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory") };
        s.OpenUrl("https://example.org/");
        Assert.Contains(log.Texts, t => t.StartsWith("could not open link https://example.org/", StringComparison.Ordinal));
    }
}
