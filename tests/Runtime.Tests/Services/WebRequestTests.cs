/*
 * Sends web requests from a headless game to an HTTP server on the loopback address and checks
 * what each side saw. The server answers on pool threads and queues every request it reads, while
 * the test thread steps game frames until enough callbacks have written to a shared list of heard
 * lines. A test therefore sends, waits with WaitFor or RunUntil, and then compares the heard lines
 * and the server's queue. The callbacks also assert that they run on the thread that built the
 * test object.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Qel;
using Vorn.Runtime.Tests.Harness;
using Requests = global::WebRequest;

namespace Vorn.Runtime.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 that records what reaches it and answers by path.</summary>
public sealed class LocalWebServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled on pool threads before the answer is written, so once a reply has reached a callback
    /// its request is already in here.
    /// </summary>
    public readonly ConcurrentQueue<(string Method, string PathAndQuery, string ContentType, string Body)> Received = new();
    /// <summary>Requests to "/slow" wait for this before they are answered.</summary>
    public readonly ManualResetEventSlim ReleaseSlow = new(false);

    public int Port { get; }
    public string Base => "http://127.0.0.1:" + Port;

    public LocalWebServer()
    {
        // The port has to be known first, because Base and the listener prefix are built from it.
        Port = FreePort();
        _listener.Prefixes.Add(Base + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Binds to port 0 so that the system picks an unused port, reads the number and lets go of it.
    /// Nothing listens there on return, which suits both the server about to bind it and the test
    /// that needs an unreachable address.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                // Stopping the listener makes this pending call throw, and the filter below turns
                // that into a normal end of the loop. An exception while the server is still
                // running is not swallowed.
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            // Each request gets its own task, so a "/slow" request that is being held does not
            // keep "/fast" from being answered.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        string body;
        using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8))
            body = reader.ReadToEnd();
        string path = ctx.Request.Url!.AbsolutePath;
        Received.Enqueue((ctx.Request.HttpMethod, ctx.Request.Url.PathAndQuery, ctx.Request.ContentType ?? "", body));
        // The request is already recorded when it waits here. The ten seconds are shorter than the
        // fifteen RunUntil allows, so a request nobody releases is still answered in the end.
        if (path == "/slow")
            ReleaseSlow.Wait(TimeSpan.FromSeconds(10));
        var (status, text) = path switch
        {
            "/missing" => (404, "nothing here"),
            "/empty" => (200, ""),
            "/echo" => (200, ctx.Request.HttpMethod + " " + body),
            _ => (200, "reply from " + path),
        };
        ctx.Response.StatusCode = status;
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        // The length counts encoded bytes, not characters; for "/empty" it is 0 and the reply has
        // no body.
        ctx.Response.ContentLength64 = bytes.Length;
        ctx.Response.OutputStream.Write(bytes);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        // Cancelling comes first so that Serve recognises the coming exception as a shutdown.
        // Setting ReleaseSlow frees an answer still being held instead of leaving its thread to
        // wait out the ten seconds.
        _stop.Cancel();
        ReleaseSlow.Set();
        _listener.Stop();
        _listener.Close();
    }
}

public class WebRequestTests : IDisposable
{
    readonly LocalWebServer _server = new();
    readonly GameHarness _game = GameHarness.Boot();
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    readonly List<string> _heard = new();

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Makes a callback that notes its tag with the text, such as "a ok: reply from /hello", so the
    /// list shows whose callback ran and in what order.
    /// </summary>
    Action<string> Success(string tag) => text =>
    {
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        _heard.Add(tag + " ok: " + text);
    };

    Action<string> Failure(string tag) => text =>
    {
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        _heard.Add(tag + " failed: " + text);
    };

    /// <summary>
    /// Counts everything heard since the test began, not just new answers, so a test with three
    /// requests waits for 1, then 2, then 3.
    /// </summary>
    bool WaitFor(int answers) => RunUntil(() => _heard.Count >= answers);

    // Replies come in real time, however fast the headless frames run.
    bool RunUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (condition())
                return true;
            _game.Frame();
            // Gives the server's threads real time to answer between frames.
            Thread.Sleep(1);
        }
        // One last look, since the final frame may have delivered the reply just as the time ran
        // out.
        return condition();
    }

    /// <summary>
    /// Null fields give a GET with an empty body, while a dictionary gives a POST. The value
    /// "k&amp;y=1" must arrive as "k%26y%3D1", or its "&amp;" would split it into two fields.
    /// </summary>
    [Theory]
    [InlineData(false, "reply from /hello", "GET", "")]
    [InlineData(true, "reply from /hello", "POST", "code=SPRING24&key=k%26y%3D1")]
    public void Fields_make_a_form_post_and_none_a_get_of_the_same_address(bool withFields, string reply, string method, string body)
    {
        var fields = withFields ? new Dictionary<string, string> { ["code"] = "SPRING24", ["key"] = "k&y=1" } : null;

        Requests.Instance.Send(_server.Base + "/hello?7", fields, Success("a"), Failure("a"));

        Assert.True(WaitFor(1));
        Assert.Equal(new[] { "a ok: " + reply }, _heard);
        Assert.True(_server.Received.TryDequeue(out var got));
        Assert.Equal(method, got.Method);
        Assert.Equal("/hello?7", got.PathAndQuery);
        Assert.Equal(body, got.Body);
        if (withFields)
            Assert.StartsWith("application/x-www-form-urlencoded", got.ContentType);
    }

    /// <summary>
    /// An empty 200 reply counts as a success with empty text. For the 404 the failure text is the
    /// status line, not the body "nothing here".
    /// </summary>
    [Theory]
    [InlineData("/empty", "ok: ")]
    [InlineData("/missing", "failed: 404 Not Found")]
    public void The_reply_or_the_error_text_reaches_its_own_callback(string path, string heard)
    {
        Requests.Instance.Send(_server.Base + path, Success("r"), Failure("r"));
        Assert.True(WaitFor(1));
        Assert.Equal(new[] { "r " + heard }, _heard);
    }

    [Fact]
    public void An_unreachable_host_ends_in_the_failure_callback()
    {
        int closed = LocalWebServer.FreePort();
        Requests.Instance.Send("http://127.0.0.1:" + closed + "/x", Success("u"), Failure("u"));
        Assert.True(WaitFor(1));
        Assert.StartsWith("u failed: ", Assert.Single(_heard));
        // The wording of the error is left open; it just must not be empty.
        Assert.True(_heard[0].Length > "u failed: ".Length);
    }

    [Fact]
    public void Requests_in_flight_together_take_their_own_handlers_and_free_ones_are_reused()
    {
        var requests = Requests.Instance;
        requests.Send(_server.Base + "/slow", Success("slow"), Failure("slow"));
        requests.Send(_server.Base + "/fast", Success("fast"), Failure("fast"));
        // The first request is still unanswered when the second is sent, so it cannot share its
        // handler.
        Assert.Equal(2, requests.HandlerCount);

        Assert.True(WaitFor(1));
        Assert.Equal(new[] { "fast ok: reply from /fast" }, _heard);
        // The game is paused at the title screen; the handlers wait on regardless.
        Assert.True(_game.Main.Paused);
        _server.ReleaseSlow.Set();
        Assert.True(WaitFor(2));

        // Both handlers are free by now, so the count stays at 2 and the first handler takes over
        // the new address.
        requests.Send(_server.Base + "/third", Success("third"), Failure("third"));
        Assert.Equal(2, requests.HandlerCount);
        var first = new List<WebRequestHandler>();
        requests.ForEachHandler(first.Add);
        Assert.Equal(_server.Base + "/third", first[0].Component.uri);
        Assert.Same(_game.Main.Node, first[0].Component.Node);
        Assert.True(WaitFor(3));
    }

    [Fact]
    public void A_request_without_callbacks_leaves_its_handler_free_at_once()
    {
        var requests = Requests.Instance;
        requests.Send(_server.Base + "/fire-and-forget");
        requests.Send(_server.Base + "/second", Success("s"), Failure("s"));

        Assert.Equal(1, requests.HandlerCount);
        Assert.True(WaitFor(1));
        // No callback reports the first request, and it may arrive after the second one's reply,
        // so the server's queue is watched instead.
        Assert.True(RunUntil(() => _server.Received.Count >= 2));
        Assert.Contains(_server.Received, r => r.PathAndQuery == "/fire-and-forget");
    }

    [Fact]
    public void The_configured_services_are_reached_on_their_fixed_paths()
    {
        // One host is given without a trailing slash and one with it; both must lead to paths with
        // a single slash.
        var settings = WebServiceSettings.FromHosts(_server.Base, _server.Base + "/");
        Requests.Instance.Send(settings.StartupMessageUrl, Success("message"), null);
        Requests.Instance.Send(settings.PromoCodeUrl(4711), new Dictionary<string, string> { ["code"] = "ABC" }, Success("promo"), Failure("promo"));

        Assert.True(WaitFor(2));
        // Sorted because the two requests may arrive in either order.
        var paths = _server.Received.Select(r => r.PathAndQuery).OrderBy(p => p).ToArray();
        Assert.Equal(new[] { "/vorn/php/messageAndroid.php", "/vorn/php/promo.php?4711" }, paths);
    }
}
