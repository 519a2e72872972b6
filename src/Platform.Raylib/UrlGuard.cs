using System.Text;

namespace Vorn.Platform.Raylib;

/// <summary>
/// Decides whether a link may be handed to the system browser. Only absolute http/https links are let through. The
/// opener gets the link as one argument, but openers hand it on to whatever the desktop runs (some through a
/// shell), so characters a shell could read as syntax are percent-encoded too (they mean the same to a web server).
/// </summary>
public static class UrlGuard
{
    /// <summary>The link to open, or null (with the reason) when it must not be opened.</summary>
    public static string Sanitize(string url, out string reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty link"; return null; }
        foreach (char c in url)
            if (char.IsControl(c)) { reason = "link contains control characters"; return null; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { reason = "not an absolute link"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = "only http and https links are opened"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "link has no host"; return null; }

        var sb = new StringBuilder(uri.AbsoluteUri.Length + 8);
        foreach (char c in uri.AbsoluteUri)
        {
            if (c is '\'' or '"' or '`' or '$' or '\\' or ';' or '|' or '<' or '>' or ' ' or '(' or ')' or '{' or '}' or '!' or '*')
                sb.Append('%').Append(((int)c).ToString("X2"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
