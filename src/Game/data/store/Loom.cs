using System.Collections.Concurrent;

/// <summary>
/// The background-save workers: a small pool of thread-pool jobs that encipher and write slot files
/// so a save does not stall the frame.
/// <para>Jobs given the same lane (the target file's path) run one after another in the order they
/// were queued, so the file always ends up with the latest snapshot. <see cref="Flush()"/> waits for
/// every queued job; backups, deletes, loads and quitting flush first, so they never see a stale or
/// half-written file and a deleted game's files are never written again.</para>
/// <para>Workers never touch game state. What they need to report (a failed write) is posted with
/// <see cref="PostToMain"/> and runs on the main thread in <see cref="Pump"/>, which the runtime calls
/// once per frame and which every flush runs as well.</para>
/// </summary>
public static class Loom
{
    /// <summary>Most jobs that may run at once; below 1 every job runs at once on the caller. Set at start-up.</summary>
    public static int maxThreads;

    /// <summary>Workers running now; changed only with interlocked increments and decrements.</summary>
    public static int numThreads;

    static readonly object _gate = new();
    static readonly Dictionary<string, Queue<Action>> _lanes = new(StringComparer.Ordinal);
    static int _outstanding;
    static readonly ConcurrentQueue<Action> _toMain = new();

    /// <summary>Jobs queued or running, in any lane.</summary>
    public static int Outstanding { get { lock (_gate) return _outstanding; } }

    /// <summary>Runs <paramref name="action"/> on a worker, in no particular order with other jobs.</summary>
    public static void RunAsync(Action action) => RunAsync(null, action);

    /// <summary>
    /// Runs <paramref name="action"/> on a worker after every job queued earlier in the same lane.
    /// When every worker is busy and the lane has none of its own, the calling thread waits in 1 ms
    /// sleeps until one is free.
    /// </summary>
    public static void RunAsync(string lane, Action action)
    {
        if (action == null)
            return;
        if (maxThreads < 1)
        {
            RunGuarded(action);
            return;
        }
        if (lane != null && TryJoinLane(lane, action))
            return;
        while (Volatile.Read(ref numThreads) >= maxThreads)
        {
            Thread.Sleep(1);
            if (lane != null && TryJoinLane(lane, action))
                return;
        }
        Interlocked.Increment(ref numThreads);
        Queue<Action> queue = null;
        lock (_gate)
        {
            if (lane != null)
            {
                if (_lanes.TryGetValue(lane, out var existing))
                {
                    // Another caller opened the lane meanwhile: join it and give the slot back.
                    existing.Enqueue(action);
                    _outstanding++;
                    Interlocked.Decrement(ref numThreads);
                    return;
                }
                queue = new Queue<Action>();
                _lanes.Add(lane, queue);
            }
            _outstanding++;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(lane, queue, action), null);
    }

    static bool TryJoinLane(string lane, Action action)
    {
        lock (_gate)
        {
            if (!_lanes.TryGetValue(lane, out var queue))
                return false;
            queue.Enqueue(action);
            _outstanding++;
            return true;
        }
    }

    static void Work(string lane, Queue<Action> queue, Action first)
    {
        var next = first;
        while (true)
        {
            RunGuarded(next);
            lock (_gate)
            {
                _outstanding--;
                if (queue != null && queue.Count > 0)
                {
                    next = queue.Dequeue();
                    Monitor.PulseAll(_gate);
                    continue;
                }
                if (lane != null)
                    _lanes.Remove(lane);
                // Free the slot before waking flushers, so a finished flush sees no worker running.
                Interlocked.Decrement(ref numThreads);
                Monitor.PulseAll(_gate);
                return;
            }
        }
    }

    static void RunGuarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // Jobs report their own failures; this only keeps a stray fault from ending the worker.
            Qel.Log.Error("Background job failed: " + e.Message);
        }
    }

    /// <summary>
    /// Waits until every queued job has finished, then runs what the workers posted to the main thread.
    /// Returns false when <paramref name="timeoutMs"/> ran out first.
    /// </summary>
    public static bool Flush(int timeoutMs = Timeout.Infinite) => FlushWhere(null, timeoutMs);

    /// <summary>Waits until every job queued in <paramref name="lane"/> has finished, then pumps.</summary>
    public static bool Flush(string lane, int timeoutMs = Timeout.Infinite)
    {
        ArgumentNullException.ThrowIfNull(lane);
        return FlushWhere(lane, timeoutMs);
    }

    static bool FlushWhere(string lane, int timeoutMs)
    {
        bool done = true;
        var deadline = timeoutMs == Timeout.Infinite ? long.MaxValue : Environment.TickCount64 + timeoutMs;
        lock (_gate)
        {
            while (lane == null ? _outstanding > 0 : _lanes.ContainsKey(lane))
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) { done = false; break; }
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
        }
        Pump();
        return done;
    }

    /// <summary>Hands <paramref name="action"/> from a worker to the main thread's next <see cref="Pump"/>.</summary>
    public static void PostToMain(Action action)
    {
        if (action != null)
            _toMain.Enqueue(action);
    }

    /// <summary>Runs, on the calling (main) thread, everything the workers posted so far.</summary>
    public static void Pump()
    {
        while (_toMain.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Qel.Log.Error("Posted background result failed: " + e.Message);
            }
        }
    }
}
