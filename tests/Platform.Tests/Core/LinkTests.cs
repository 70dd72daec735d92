namespace Marbleton.Platform.Tests.Core;

public class LinkTests
{
    [Theory]
    [InlineData(" https://example.org/a b", "https://example.org/a%20b")]
    [InlineData("https://example.org/\0evil", null)]
    [InlineData("https://example.org/\nevil", null)]
    [InlineData("ftp://example.org/", null)]
    public void The_host_is_given_the_address_that_was_checked(string link, string? opened)
    {
        using var host = new HeadlessHost();
        Application.OpenURL(link);
        Assert.Equal(opened is null ? [] : new[] { opened }, host.Services.OpenedUrls);
        if (opened is null) Assert.Single(host.LogTexts, t => t.StartsWith("link refused"));
    }
}
