/*
 * Checks both outcomes of UrlGuard.Sanitize, which returns either a cleaned link with a null
 * reason or null with a reason text. Accepted rows are http and https links, trimmed and with
 * certain characters percent-encoded. Refused rows cover other schemes, links without a scheme,
 * and empty input.
 */
using Vorn.Platform.Raylib;

namespace Vorn.Backend.Tests;

public class UrlGuardTests
{
    /// <summary>
    /// The &amp; between query parameters stays as it is, while a quote becomes %27 and a semicolon
    /// %3B.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/brew", "https://example.org/brew")]
    [InlineData("http://example.org/a?b=1&c=2", "http://example.org/a?b=1&c=2")]
    [InlineData("  https://example.org/  ", "https://example.org/")]
    [InlineData("https://example.org/it's", "https://example.org/it%27s")]
    [InlineData("https://example.org/$(reboot)", "https://example.org/%24%28reboot%29")]
    [InlineData("https://example.org/a\"b`c;d|e", "https://example.org/a%22b%60c%3Bd%7Ce")]
    public void Web_links_pass_with_shell_characters_encoded(string url, string expected)
    {
        Assert.Equal(expected, UrlGuard.Sanitize(url, out string reason));
        Assert.Null(reason);
    }

    /// <summary>
    /// The row with a line break shows that an https start is not enough.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org/page")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("https://example.org/\nrm -rf /")]
    [InlineData("mailto:someone@example.org")]
    public void Anything_else_is_refused_with_a_reason(string url)
    {
        Assert.Null(UrlGuard.Sanitize(url, out string reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }
}
