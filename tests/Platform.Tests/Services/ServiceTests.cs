/*
 * Checks the services around a game: stored preferences, app life cycle, web links, device facts,
 * audio and HTTP. The tests drive a HeadlessHost frame by frame, because input, sound positions
 * and network replies advance only as frames run. Storage is pointed at temporary folders, audio
 * at recording or throwing outputs, and HTTP at small listeners on loopback addresses. These
 * services are reached through static members, so a test creates its host first and then injects
 * its replacements.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vorn.Platform.Audio;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;

namespace Vorn.Platform.Tests.Services;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveAFreshStart()
    {
        var dir = TestSupport.TempDir();
        using (var host = new HeadlessHost())
        {
            AppStorage.Override = dir;
            Preferences.SetInt("useLegacyPath", 2);
            // The inner quotes make sure that the stored text is escaped on writing and restored
            // on reading.
            Preferences.SetString("AndroidTesterName", "Ada \"the\" brewer");
            Preferences.SetInt("gone", 1);
            Preferences.DeleteKey("gone");
            Assert.True(Preferences.Save());
        }
        using (var host = new HeadlessHost())
        {
            // Same folder, new host: the values now have to come from the file that Save wrote.
            AppStorage.Override = dir;
            Assert.Equal(2, Preferences.GetInt("useLegacyPath"));
            Assert.Equal("Ada \"the\" brewer", Preferences.GetString("AndroidTesterName"));
            Assert.False(Preferences.HasKey("gone"));
            Assert.Equal(-1, Preferences.GetInt("missing", -1));
            // One value per key: an int replaces a text.
            Preferences.SetInt("AndroidTesterName", 5);
            Assert.Equal("", Preferences.GetString("AndroidTesterName"));
            Assert.Equal(5, Preferences.GetInt("AndroidTesterName"));
        }
    }

    [Fact]
    public void Reading_touches_no_folder_and_the_first_save_makes_it()
    {
        // The test only names this folder and does not create it, so its absence can be checked
        // after the reads.
        var dir = Path.Combine(TestSupport.TempDir(), "not-yet");
        using var host = new HeadlessHost();
        AppStorage.Override = dir;
        Assert.False(Preferences.HasKey("useLegacyPath"));
        Assert.Equal(7, Preferences.GetInt("useLegacyPath", 7));
        Assert.False(Directory.Exists(dir));
        Preferences.SetInt("useLegacyPath", 1);
        Assert.True(Preferences.Save());
        Assert.True(File.Exists(Path.Combine(dir, Preferences.FileName)));
        Assert.Equal(1, Preferences.GetInt("useLegacyPath"));
    }

    /// <summary>
    /// The three contents are a cut-off object, valid JSON of the wrong shape (a list instead of an
    /// object), and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": 1, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileGivesEmptyPreferencesAndIsKept(string content)
    {
        var dir = TestSupport.TempDir();
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
        using var host = new HeadlessHost();
        AppStorage.Override = dir;
        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(host.LogLines, l => l.StartsWith("Warning") && l.Contains("damaged"));
        // The unreadable content is kept under a second name, so the Save below can write a new
        // file without destroying it.
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "preferences.damaged.json")));
        Preferences.SetInt("a", 3);
        Assert.True(Preferences.Save());
        Assert.Contains("\"a\": 3", File.ReadAllText(Path.Combine(dir, Preferences.FileName)));
    }

    [Fact]
    public void StorageFollowsTheEnvironmentOverride()
    {
        var dir = TestSupport.TempDir();
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; if there was none, setting null removes it again.
        var old = Environment.GetEnvironmentVariable(AppStorage.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppStorage.EnvironmentVariable, Path.Combine(dir, "data"));
            using var host = new HeadlessHost();
            Assert.Equal(Path.Combine(dir, "data"), AppStorage.DataDirectory);
            // The test does not make this folder, so it must come from starting the host or from
            // reading DataDirectory above.
            Assert.True(Directory.Exists(Path.Combine(dir, "data")));
            // Cleared while the host is running: the directory has to follow at once, which a
            // value cached at start would not do.
            Environment.SetEnvironmentVariable(AppStorage.EnvironmentVariable, null);
            Assert.EndsWith(AppStorage.FolderName, AppStorage.DataDirectory.TrimEnd(Path.DirectorySeparatorChar));
        }
        finally { Environment.SetEnvironmentVariable(AppStorage.EnvironmentVariable, old); }
    }

    [Fact]
    public void QuittingAndGoingToTheBackgroundReachTheGameAndSaveChangedPreferences()
    {
        var dir = TestSupport.TempDir();
        using var host = new HeadlessHost();
        AppStorage.Override = dir;
        var log = new List<string>();
        App.WentToBackground.Add(() => log.Add("background"));
        App.CameToForeground.Add(() => log.Add("foreground"));
        App.Quitting.Add(() => log.Add("quit"));
        Preferences.SetInt("x", 1);
        // Window events only take effect when a frame processes them, so each one is followed by a
        // Frame call before the next is sent.
        host.Input.Minimise();
        host.Frame();
        // No one called Save: the frame that handled the minimising had to write the changed
        // preference.
        Assert.True(File.Exists(Path.Combine(dir, Preferences.FileName)));
        host.Input.Restore();
        host.Frame();
        host.Input.RequestClose();
        host.Frame();
        Assert.Equal(new[] { "background", "foreground", "quit" }, log);
        Assert.True(App.QuitRequested);
    }
}

public class LinkAndDeviceTests
{
    /// <summary>
    /// A link needs an explicit http or https scheme and must be well formed: "example.org" fails
    /// for its missing scheme, and the last https case for its space and line break.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/support", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("https://exa mple.org/\n", false)]
    [InlineData("", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, App.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, App.OpenedUrls.Count);
        if (!opened) Assert.Contains(host.LogLines, l => l.Contains("refused"));
    }

    [Fact]
    public void A_link_the_system_cannot_open_is_announced_with_its_address_at_once_or_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var announced = new List<string>();
        App.LinkNotOpened.Add(announced.Add);
        Action failLater = null;
        // Takes the place of the system's link opener. Returning false is a failure known at once;
        // returning true still leaves the callback, kept in failLater, to report one afterwards.
        App.UrlOpener = (url, failedLater) =>
        {
            failLater = failedLater;
            return !url.Contains("nobrowser");
        };

        Assert.False(App.OpenUrl("https://example.org/nobrowser"));
        Assert.Equal(new[] { "https://example.org/nobrowser" }, announced);

        Assert.True(App.OpenUrl("https://example.org/later"));
        var worker = new Thread(() => failLater());
        worker.Start();
        // Waiting for the worker makes sure the failure has been reported, so the unchanged list
        // below proves that it is queued for a frame and not merely late.
        worker.Join();
        Assert.Single(announced);                       // reported from a worker: announced on the main thread
        host.Frame();
        Assert.Equal(new[] { "https://example.org/nobrowser", "https://example.org/later" }, announced);

        // A refused link is a mistake of the build, not something to show the player.
        Assert.False(App.OpenUrl("file:///etc/passwd"));
        Assert.Equal(2, announced.Count);
        // Two failed links give two lines; the refused one is logged in other words and does not
        // count here.
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("could not open the link")));
    }

    [Fact]
    public void DeviceFactsAndTheNetworkCanBeInjected()
    {
        using var host = new HeadlessHost(1024, 768);
        Device.Model = "Amazon KFTHWI";
        Device.ProcessorCount = 2;
        Device.Orientation = DeviceOrientation.LandscapeRight;
        Network.Override(false);
        Assert.Equal(("Amazon KFTHWI", 2, DeviceOrientation.LandscapeRight, false), (Device.Model, Device.ProcessorCount, Device.Orientation, Network.IsReachable));
        Assert.Equal((1024, 768), (Device.ScreenWidth, Device.ScreenHeight));
        // Drops the injected facts, so the model returns to its default and the processor count to
        // that of the real machine.
        Platform.Reset();
        Assert.Equal(("Desktop", Environment.ProcessorCount), (Device.Model, Device.ProcessorCount));
    }
}

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second one frame of the clip lasts a millisecond, so sample positions in
    /// the tests read as milliseconds.
    /// </summary>
    static AudioClip Clip(int frames) => new() { Name = "beep", SampleRate = 1000, Channels = 1, Samples = new float[frames] };

    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        int _next;
        public bool Available => true;
        /// <summary>
        /// Voice numbers start at 1 and rise with each start, so the log shows which playback a
        /// later set or stop refers to. The volume is left out of the start entry.
        /// </summary>
        public int Start(AudioClip clip, int startFrame, float volume, float pitch, bool loop) { Calls.Add($"start {startFrame} {pitch} {loop}"); return ++_next; }
        public void Set(int voice, float volume, float pitch, bool loop) => Calls.Add($"set {voice} {volume} {pitch}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Update() { }
    }

    [Fact]
    public void ASourceKeepsItsOwnStateWithoutADevice()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var src = new Node("Audio", host.Root).Add<AudioSource>();
        src.Clip = Clip(1000);                          // one second
        src.Play();
        Assert.True(src.IsPlaying);
        host.RunFrames(5);
        // Five steps of 0.1 s make 500 samples; the range allows one sample of rounding either
        // way.
        Assert.InRange(src.TimeSamples, 499, 501);
        src.Pause();
        host.RunFrames(3);
        Assert.InRange(src.TimeSamples, 499, 501);
        src.UnPause();
        // Six more steps would lead to sample 1100, past the 1000 of the clip, so the source stops
        // and goes back to 0.
        host.RunFrames(6);
        Assert.False(src.IsPlaying);                    // ran out
        Assert.Equal(0, src.TimeSamples);

        src.Loop = true;
        src.Play();
        host.RunFrames(15);
        Assert.True(src.IsPlaying);
        // Fifteen steps make 1500 samples, which wraps around the 1000 of the clip to 500.
        Assert.InRange(src.TimeSamples, 499, 501);
    }

    [Fact]
    public void NegativePitchPlaysBackwardsFromTheEndAndTheOutputHearsIt()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var output = new RecordingOutput();
        AudioSystem.Output = output;
        var src = new Node("Audio", host.Root).Add<AudioSource>();
        src.Clip = Clip(1000);
        src.Pitch = -2;
        src.Play();
        // Backward playback starts on the last sample, 999, because starting at 0 would end it at
        // once.
        Assert.Equal(999, src.TimeSamples);
        host.RunFrames(2);
        // Pitch -2 moves 200 samples back per step: 999 - 2 * 200 = 599. Four more steps would go
        // below 0, which ends the playback.
        Assert.InRange(src.TimeSamples, 598, 600);
        host.RunFrames(4);
        Assert.False(src.IsPlaying);
        Assert.Equal(new[] { "start 999 -2 False", "stop 1" }, output.Calls);

        src.Pitch = 1;
        src.Volume = 0.5f;
        src.Play();
        // Changed while playing, so it is passed on as a set for voice 2. The pitch and volume set
        // before Play caused no call, as no voice was running then.
        src.Volume = 0.25f;
        // Destroying the node has to stop its voice, or the sound would outlive its source.
        src.Node.Destroy();
        Assert.Equal(new[] { "start 999 -2 False", "stop 1", "start 0 1 False", "set 2 0.25 1", "stop 2" }, output.Calls);
    }

    [Fact]
    public void AFailingOutputNeverStopsTheGame()
    {
        using var host = new HeadlessHost();
        AudioSystem.Output = new ThrowingOutput();
        var src = new Node("Audio", host.Root).Add<AudioSource>();
        src.Clip = Clip(100);
        src.Play();
        host.RunFrames(2);
        // Still playing although Start threw: the source keeps its own time and does not depend on
        // the device.
        Assert.True(src.IsPlaying);
        Assert.Contains(host.LogLines, l => l.Contains("sound output failed"));
    }

    sealed class ThrowingOutput : IAudioOutput
    {
        /// <summary>
        /// Claims to be available, so that the calls are made and really throw.
        /// </summary>
        public bool Available => true;
        public int Start(AudioClip c, int f, float v, float p, bool l) => throw new InvalidOperationException("no device");
        public void Set(int voice, float volume, float pitch, bool loop) => throw new InvalidOperationException("no device");
        public void Stop(int voice) => throw new InvalidOperationException("no device");
        public void Update() => throw new InvalidOperationException("no device");
    }
}

public class HttpTests
{
    /// <summary>A real HTTP server on 127.0.0.1 with a free port, answering a few paths.</summary>
    sealed class LocalServer : IDisposable
    {
        readonly HttpListener _listener = new();
        public readonly string Root;
        public string LastBody;
        /// <summary>Paths answered with a redirect: the status and the Location header.</summary>
        public readonly Dictionary<string, (int Status, string Location)> Redirects = new();
        /// <summary>Every request received, as "METHOD path body".</summary>
        public readonly List<string> Received = new();

        public LocalServer(string host = "127.0.0.1")
        {
            int port;
            // HttpListener needs a definite port, so a probe on port 0 lets the system choose a
            // free one. The probe must be stopped before the listener can take that port.
            var probe = new TcpListener(IPAddress.Parse(host), 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = $"http://{host}:{port}/";
            _listener.Prefixes.Add(Root);
            _listener.Start();
            _ = Task.Run(Serve);
        }

        async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Disposing the server makes the pending wait throw, which is the normal way out
                // of this loop.
                try { ctx = await _listener.GetContextAsync(); } catch { return; }
                string reply;
                int status = 200;
                // The body is read before the reply is chosen, so redirected requests are recorded
                // too. A GET leaves an empty body.
                using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) LastBody = await reader.ReadToEndAsync();
                lock (Received) Received.Add(ctx.Request.HttpMethod + " " + ctx.Request.Url!.AbsolutePath + " " + LastBody);
                // Looked up by path without the query, so a request for moved.php?42 still finds
                // its entry.
                if (Redirects.TryGetValue(ctx.Request.Url!.AbsolutePath, out var redirect))
                {
                    ctx.Response.StatusCode = redirect.Status;
                    ctx.Response.RedirectLocation = redirect.Location;
                    try { ctx.Response.Close(); } catch { }
                    continue;
                }
                switch (ctx.Request.Url!.AbsolutePath)
                {
                    case "/vorn/php/messageAndroid.php": reply = "Hello brewers![url]https://example.org"; break;
                    case "/vorn/php/promo.php": reply = ctx.Request.HttpMethod + " " + LastBody; break;
                    // 3 << 20 is 3,145,728 characters, one byte each in UTF-8, which the client is
                    // expected to reject as too large.
                    case "/big": reply = new string('x', 3 << 20); break;
                    default: status = 404; reply = "nope"; break;
                }
                var bytes = Encoding.UTF8.GetBytes(reply);
                ctx.Response.StatusCode = status;
                // The client may have hung up, as with an aborted or oversized request; ignoring
                // that keeps the loop alive for the next one.
                try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); } catch { }
            }
        }

        public void Dispose() { _listener.Stop(); _listener.Close(); }
    }

    [Fact]
    public void GetAndFormPostDeliverTheirRepliesOnTheMainThreadDuringAFrame()
    {
        using var server = new LocalServer();
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var got = new List<string>();
        Http.Get(server.Root + "vorn/php/messageAndroid.php", t => got.Add("ok:" + t + "@" + (Environment.CurrentManagedThreadId == mainThread)), e => got.Add("err:" + e));
        // Space, ampersand and equals sign have a meaning in form data, so they must arrive as
        // "+", "%26" and "%3D".
        Http.PostForm(server.Root + "vorn/php/promo.php?123", new Dictionary<string, string> { ["code"] = "ABC 12&", ["key"] = "k=y" },
            t => got.Add("ok:" + t), e => got.Add("err:" + e));
        Http.Get(server.Root + "missing", t => got.Add("ok:" + t), e => got.Add("err:" + e));
        Assert.Empty(got);                                   // nothing arrives outside a frame
        // Runs frames in real time until the condition holds, and gives false if the time runs out
        // first.
        Assert.True(host.RunUntilReal(() => got.Count == 3, TimeSpan.FromSeconds(20)));
        Assert.Contains("ok:Hello brewers![url]https://example.org@True", got);
        Assert.Contains("ok:POST code=ABC+12%26&key=k%3Dy", got);
        Assert.Contains("err:404 Not Found", got);
    }

    [Fact]
    public void BadAddressesHugeRepliesAndAbortsFailCleanly()
    {
        using var server = new LocalServer();
        using var host = new HeadlessHost();
        var got = new List<string>();
        Http.Get("file:///etc/passwd", t => got.Add("ok"), e => got.Add("err:" + e));
        Http.Get(server.Root + "big", t => got.Add("ok-big"), e => got.Add("err-big"));
        var aborted = Http.Get(server.Root + "vorn/php/messageAndroid.php", t => got.Add("aborted-ok"), e => got.Add("aborted-err"));
        aborted.Abort();
        // Waiting for Pending to reach 0 as well gives the aborted request time to finish, so a
        // callback it wrongly made would be in the list.
        Assert.True(host.RunUntilReal(() => got.Count >= 2 && Http.Pending == 0, TimeSpan.FromSeconds(20)));
        // Replies can arrive in either order, so they are sorted. In ordinal order "-" comes
        // before ":", which puts "err-big" first.
        Assert.Equal(new[] { "err-big", "err:Invalid address" }, got.OrderBy(s => s, StringComparer.Ordinal).ToArray());
        Assert.Contains(host.LogLines, l => l.Contains("refused"));
    }

    /// <summary>
    /// 307 and 308 repeat the POST with its body, so the fields would travel along. 303 turns the
    /// request into a GET without a body, hence "ok:GET " with nothing after the space.
    /// </summary>
    public static TheoryData<int, bool, string> FormRedirects => new()
    {
        // status, to the other host, what the promo script answers (or the failure)
        { 307, true, "err:Redirect refused: a form is never sent to another host" },
        { 308, true, "err:Redirect refused: a form is never sent to another host" },
        { 302, true, "err:Redirect refused: a form is never sent to another host" },
        { 307, false, "ok:POST code=ABC&key=secret" },
        { 303, false, "ok:GET " },
    };

    [Theory]
    [MemberData(nameof(FormRedirects))]
    public void AFormPostIsNeverRedirectedToAnotherHost(int status, bool otherHost, string expected)
    {
        using var server = new LocalServer();
        // A second loopback address counts as another host, though both servers run on the same
        // machine.
        using var other = new LocalServer("127.0.0.2");
        using var host = new HeadlessHost();
        var target = otherHost ? other : server;
        server.Redirects["/vorn/php/moved.php"] = (status, target.Root + "vorn/php/promo.php");
        var got = new List<string>();
        Http.PostForm(server.Root + "vorn/php/moved.php?42", new Dictionary<string, string> { ["code"] = "ABC", ["key"] = "secret" },
            t => got.Add("ok:" + t), e => got.Add("err:" + e));
        Assert.True(host.RunUntilReal(() => got.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal(expected, got[0]);
        if (otherHost)
        {
            // An error alone would not prove enough: the other server must not have received a
            // request at all.
            Assert.Empty(other.Received);
            Assert.Contains(host.LogLines, l => l.Contains("refused a redirect"));
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd", "err:Redirect refused: only http and https addresses are followed")]
    [InlineData("ftp://127.0.0.2/motd", "err:Redirect refused: only http and https addresses are followed")]
    [InlineData("{other}vorn/php/messageAndroid.php", "ok:Hello brewers![url]https://example.org")]
    [InlineData("{self}loop", "err:Redirect refused: too many redirects")]
    public void AGetFollowsRedirectsOnlyToWebAddressesAndNotForever(string location, string expected)
    {
        using var server = new LocalServer();
        using var other = new LocalServer("127.0.0.2");
        using var host = new HeadlessHost();
        // Attribute arguments are constants while the ports are chosen at run time, so the
        // placeholders are filled in here.
        server.Redirects["/moved"] = (302, location.Replace("{other}", other.Root).Replace("{self}", server.Root));
        // Redirects to itself, so only a limit on the number of hops can end the request.
        server.Redirects["/loop"] = (302, server.Root + "loop");
        var got = new List<string>();
        Http.Get(server.Root + "moved", t => got.Add("ok:" + t), e => got.Add("err:" + e));
        Assert.True(host.RunUntilReal(() => got.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal(expected, got[0]);
    }

    [Fact]
    public void RepliesOfAnEarlierWorldNeverReachTheNextOne()
    {
        using var server = new LocalServer();
        var got = new List<string>();
        // The host is disposed right after the request is sent, so the reply is still on its way
        // when its world ends.
        using (var host = new HeadlessHost())
            Http.Get(server.Root + "vorn/php/messageAndroid.php", t => got.Add("old"), e => got.Add("old-err"));
        using (var host = new HeadlessHost())
        {
            Http.Get(server.Root + "vorn/php/messageAndroid.php", t => got.Add("new"), e => got.Add("new-err"));
            Assert.True(host.RunUntilReal(() => got.Contains("new"), TimeSpan.FromSeconds(20)));
            // The condition is never true, so frames simply run for 200 ms, giving a late reply to
            // the first host the chance to show up.
            host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(200));
        }
        Assert.Equal(new[] { "new" }, got);
    }
}
