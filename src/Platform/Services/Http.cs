using System.Collections.Concurrent;
using System.Net;

namespace Vorn.Platform.Services;

/// <summary>One request in flight; its callbacks run on the main thread during a frame.</summary>
public sealed class HttpRequest
{
    internal readonly CancellationTokenSource Cancel = new();
    public string Url { get; internal init; }
    public bool IsDone { get; internal set; }
    public bool Succeeded { get; internal set; }
    /// <summary>The reply text (success) or the error text (failure), once done.</summary>
    public string Result { get; internal set; }
    /// <summary>Drops the request: neither callback will run.</summary>
    public void Abort() { Cancel.Cancel(); IsDone = true; }
}

/// <summary>
/// HTTP for the game: GET and url-encoded form POST over <see cref="HttpClient"/>. Replies arrive on a worker and
/// are handed to the callbacks on the main thread at the start of a frame (never inside another callback).
/// Only http and https links are sent. A reply larger than <see cref="MaxReplyBytes"/> fails.
/// <para>Redirects are followed here, not by the client, so that each is checked: never to anything but http or
/// https, never from https down to http, and for a form post never to another host (the form carries the game's
/// key). A 301, 302 or 303 turns a post into a get without the form, as browsers do; 307 and 308 repeat it.
/// A refused redirect ends in the failure callback.</para>
/// </summary>
public static class Http
{
    static readonly ConcurrentQueue<(int Generation, HttpRequest Request, Action Callback)> _done = new();
    static HttpClient _client;
    static int _generation;
    static int _inFlight;

    /// <summary>Most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);
    public static long MaxReplyBytes { get; set; } = 1 << 20;

    /// <summary>Requests sent and not yet handed to their callbacks.</summary>
    public static int Pending => Volatile.Read(ref _inFlight);

    static HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static HttpRequest Get(string url, Action<string> onSuccess, Action<string> onFailure) =>
        Send(url, null, onSuccess, onFailure);

    /// <summary>Posts the fields url-encoded (application/x-www-form-urlencoded).</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<string> onSuccess, Action<string> onFailure) =>
        Send(url, fields?.ToList() ?? new List<KeyValuePair<string, string>>(), onSuccess, onFailure);

    static HttpRequest Send(string url, List<KeyValuePair<string, string>> form, Action<string> onSuccess, Action<string> onFailure)
    {
        var req = new HttpRequest { Url = url };
        int gen = _generation;
        Interlocked.Increment(ref _inFlight);
        if (!App.IsWebLink(url, out var uri))
        {
            PlatformLog.Warning($"refused to send a request to '{url}': only http and https links are used");
            Reply(gen, req, false, "Invalid address", onSuccess, onFailure);
            return req;
        }
        var token = req.Cancel.Token;
        var timeout = Timeout;
        var max = MaxReplyBytes;
        _ = Task.Run(async () =>
        {
            bool ok = false;
            string text;
            try
            {
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
                cts.CancelAfter(timeout);
                var target = uri;
                var method = form == null ? HttpMethod.Get : HttpMethod.Post;
                for (int hop = 0; ; hop++)
                {
                    using var message = new HttpRequestMessage(method, target);
                    if (method == HttpMethod.Post) message.Content = new FormUrlEncodedContent(form);
                    using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    int status = (int)reply.StatusCode;
                    if (status is 301 or 302 or 303 or 307 or 308 && reply.Headers.Location != null)
                    {
                        var next = reply.Headers.Location.IsAbsoluteUri ? reply.Headers.Location : new Uri(target, reply.Headers.Location);
                        string refusal = hop >= MaxRedirects ? "too many redirects" : RedirectRefusal(uri, target, next, form != null);
                        if (refusal != null)
                        {
                            PlatformLog.Warning($"refused a redirect of '{url}': {refusal}");
                            throw new HttpRequestException("Redirect refused: " + refusal);
                        }
                        if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
                            method = HttpMethod.Get;
                        target = next;
                        continue;
                    }
                    if (reply.Content.Headers.ContentLength > max) throw new HttpRequestException($"the reply is larger than {max} bytes");
                    var body = await ReadLimited(reply.Content, max, cts.Token).ConfigureAwait(false);
                    if (reply.IsSuccessStatusCode) { ok = true; text = body; }
                    else text = $"{status} {reply.ReasonPhrase}".Trim();
                    break;
                }
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested) { text = "The request timed out"; }
            catch (OperationCanceledException) { text = "Aborted"; }
            catch (HttpRequestException e) { text = e.InnerException?.Message ?? e.Message; }
            catch (Exception e) { text = e.Message; }
            Reply(gen, req, ok, text, onSuccess, onFailure);
        });
        return req;
    }

    /// <summary>
    /// Why a redirect from <paramref name="from"/> to <paramref name="to"/> (of a request first sent to
    /// <paramref name="first"/>) is not followed; none when it may be.
    /// </summary>
    internal static string RedirectRefusal(Uri first, Uri from, Uri to, bool formPost)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return "only http and https addresses are followed";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "an https request is never followed to http";
        if (formPost && !SameHost(first, to))
            return "a form is never sent to another host";
        return null;
    }

    // The same host and port; an upgrade from http to https on the host's standard ports counts as the same.
    static bool SameHost(Uri a, Uri b)
    {
        if (!string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase))
            return false;
        if (a.Port == b.Port)
            return true;
        return a.Scheme == Uri.UriSchemeHttp && b.Scheme == Uri.UriSchemeHttps && a.IsDefaultPort && b.IsDefaultPort;
    }

    /// <summary>Queues a finished request for the next frame (replies of an earlier world are dropped there).</summary>
    static void Reply(int gen, HttpRequest req, bool ok, string text, Action<string> onSuccess, Action<string> onFailure) =>
        _done.Enqueue((gen, req, () => Finish(req, ok, text, onSuccess, onFailure)));

    static async Task<string> ReadLimited(HttpContent content, long max, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max) throw new HttpRequestException($"the reply is larger than {max} bytes");
            buffer.Write(chunk, 0, n);
        }
        var charset = content.Headers.ContentType?.CharSet;
        var enc = System.Text.Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
            try { enc = System.Text.Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        return enc.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void Finish(HttpRequest req, bool ok, string text, Action<string> onSuccess, Action<string> onFailure)
    {
        req.IsDone = true;
        req.Succeeded = ok;
        req.Result = text;
        if (req.Cancel.IsCancellationRequested) return;
        if (ok) onSuccess?.Invoke(text ?? ""); else onFailure?.Invoke(text ?? "");
    }

    /// <summary>Runs the callbacks of the replies that arrived (the host calls it once per frame).</summary>
    public static void DeliverReplies()
    {
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _inFlight);
            if (d.Generation != _generation) continue;
            try { d.Callback(); }
            catch (Exception e) when (Scene.World.Exceptions == Scene.ExceptionPolicy.Log) { Scene.World.Report(e, d.Request.Url, "web request callback"); }
        }
    }

    internal static void Reset()
    {
        // Replies of an earlier world never reach the new one.
        _generation++;
        while (_done.TryDequeue(out _)) Interlocked.Decrement(ref _inFlight);
        Timeout = TimeSpan.FromSeconds(20);
        MaxReplyBytes = 1 << 20;
    }
}
