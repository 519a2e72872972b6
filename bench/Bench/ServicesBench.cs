/*
 * Measures the local game service and web requests over loopback, and prints one line for each.
 * Run sets up the framework and a temporary folder, runs LocalService and then WebRequests, and
 * undoes the setup even if one of them throws. Both depend on Utils.Update: LocalService calls it
 * by hand to set off the deferred write, while WebRequests has a Pump component call it in every
 * host frame. Both also run three extra rounds first, numbered -3 to -1, whose times are dropped.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Qel;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;

namespace Vorn.Bench;

/// <summary>
/// The runtime services: the desktop's local game service (a report in memory, and the one deferred write of its
/// record after a resubmission that unlocks 30 achievements at once), and web requests through the pooled handlers
/// to a server on 127.0.0.1 in the headless host (the round trip from <c>Send</c> to the callback, one request at a
/// time and eight at once, and the main-thread cost of a frame while eight requests wait).
/// <c>dotnet run -c Release --project bench/Bench -- services [iterations]</c>
/// </summary>
public static class ServicesBench
{
    sealed class Pump : Component
    {
        protected override void Update() => Utils.Update();
    }

    /// <summary>
    /// At least one iteration is needed, because the medians and the maximum are taken from lists
    /// that would otherwise be empty.
    /// </summary>
    [Measurement("services")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 50;
        // The random name keeps runs that overlap from sharing a record file.
        string folder = Path.Combine(Path.GetTempPath(), "vorn-bench-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var savedSink = Qel.Log.Sink;
        try
        {
            FrameworkReset.ResetAll();
            Vorn.Tests.Support.FrameworkStandIns.Wire();
            LocalService(folder, iterations);
            WebRequests(iterations);
            return 0;
        }
        finally
        {
            Qel.Log.Sink = savedSink;
            FrameworkReset.ResetAll();
            // An IOException while deleting is ignored, so a file still in use does not turn a
            // finished measurement into a failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // Each round is a first resubmission: a fresh record, 30 achievements unlocked and 3 best scores in one frame.
    static void LocalService(string folder, int iterations)
    {
        var settings = GameServiceSettings.Load();
        var report = new List<double>();
        var write = new List<double>();
        long size = 0;
        for (int it = -3; it < iterations; it++)
        {
            // Without this the achievements would already be unlocked from the round before.
            // Deleting a file that does not exist is no error, which covers the first round.
            File.Delete(Path.Combine(folder, LocalGameService.kFileName));
            var service = new LocalGameService(settings, null, () => folder);
            service.Authenticate(null);
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 30; i++)
                service.UnlockAchievement("vorn_ach_bench_" + i);
            service.SubmitScore(settings.LeaderboardHighestBatchQuality, 512);
            service.SubmitScore(settings.LeaderboardHighestBatchProfit, 4000);
            service.SubmitScore(settings.LeaderboardGameCompletionNormal, 48200);
            sw.Stop();
            // The write is timed apart from the reports, which only change memory. This figure
            // covers everything Utils.Update does in the call, and the file must be on disk when
            // it returns, since its length is read next.
            var flush = Stopwatch.StartNew();
            Utils.Update();
            flush.Stop();
            size = new FileInfo(service.FilePath).Length;
            if (it >= 0)
            {
                // The 33 reports are 30 achievements and 3 scores: 0.066 ms for all of them comes
                // to 2 µs each.
                report.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / 33.0);
                write.Add(flush.Elapsed.TotalMilliseconds);
            }
        }
        Console.WriteLine($"local game service: one report in memory {Median(report):F2} µs; the one record write after a resubmission ({size} bytes, atomic and flushed) median {Median(write):F2} ms, max {write.Max():F2} ms");
    }

    static void WebRequests(int iterations)
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers one request at a time, so eight sent together are served in turn. Stopping the
        // listener makes the pending wait throw, and that ends the task.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                byte[] bytes = Encoding.UTF8.GetBytes("Hello from the bench.[url]https://example.org");
                ctx.Response.ContentLength64 = bytes.Length;
                ctx.Response.OutputStream.Write(bytes);
                ctx.Response.Close();
            }
        });

        using var host = new HeadlessHost(960, 640);
        new Node("Pump").Add<Pump>();
        string url = $"http://127.0.0.1:{port}/vorn/php/messageAndroid.php";
        var one = new List<double>();
        var eight = new List<double>();
        var frameCost = new List<double>();
        for (int it = -3; it < iterations; it++)
        {
            int answered = 0;
            var sw = Stopwatch.StartNew();
            // Both callbacks count, so a failed request ends the wait as well and its time is
            // recorded like any other.
            WebRequest.Instance.Send(url, _ => answered++, _ => answered++);
            while (answered < 1) { host.Frame(); }
            sw.Stop();
            if (it >= 0)
                one.Add(sw.Elapsed.TotalMilliseconds);

            // The counter can be reused because the single request has been answered by now.
            answered = 0;
            sw.Restart();
            for (int i = 0; i < 8; i++)
                WebRequest.Instance.Send(url, _ => answered++, _ => answered++);
            long frames = 0;
            double framesTime = 0;
            while (answered < 8)
            {
                var f = Stopwatch.StartNew();
                host.Frame();
                f.Stop();
                framesTime += f.Elapsed.TotalMilliseconds;
                frames++;
            }
            sw.Stop();
            if (it >= 0)
            {
                eight.Add(sw.Elapsed.TotalMilliseconds);
                // The average frame of this round in microseconds: 2 ms spread over 40 frames
                // gives 50.
                frameCost.Add(framesTime * 1000.0 / frames);
            }
        }
        Console.WriteLine($"web request round trip (loopback, headless frames back to back): one {Median(one):F2} ms median, eight at once {Median(eight):F2} ms median; a frame while they wait {Median(frameCost):F1} µs; handlers made: {CountHandlers()}");
        listener.Stop();
    }

    /// <summary>
    /// Each round sends nine requests, so a count that stays small shows handlers being used again.
    /// </summary>
    static int CountHandlers()
    {
        int n = 0;
        WebRequest.Instance.ForEachHandler(_ => n++);
        return n;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is stopped before
    /// returning so that the listener can bind to that number.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Sorts a copy and leaves the caller's list in order. With an even count it takes the upper of
    /// the two middle values: the third smallest of four.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
