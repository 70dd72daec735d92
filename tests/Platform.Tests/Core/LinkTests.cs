/*
 * Checks that Application.OpenURL hands the host a normalised web address, refuses others with a
 * log line, and returns whether the link was opened.
 */
namespace Marbleton.Platform.Tests.Core;

public class LinkTests
{
    /// <summary>
    /// A null second value means refusal. In the first case the leading space is trimmed and the
    /// inner one becomes %20.
    /// </summary>
    [Theory]
    [InlineData(" https://example.org/a b", "https://example.org/a%20b")]
    [InlineData("https://example.org/\0evil", null)]
    [InlineData("https://example.org/\nevil", null)]
    [InlineData("ftp://example.org/", null)]
    public void The_host_is_given_the_address_that_was_checked(string link, string? opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened is not null, Application.OpenURL(link));
        Assert.Equal(opened is null ? [] : new[] { opened }, host.Services.OpenedUrls);
        if (opened is null) Assert.Single(host.LogTexts, t => t.StartsWith("link refused"));
    }

    [Fact]
    public void A_host_that_could_start_no_browser_reports_the_link_not_opened()
    {
        using var host = new HeadlessHost();
        host.Services.LinksOpen = false;
        Assert.False(Application.OpenURL("https://example.org/"));
        // The host was still asked, so the false result comes from its answer and not from a
        // refused address.
        Assert.Equal(new[] { "https://example.org/" }, host.Services.OpenedUrls);
    }
}
