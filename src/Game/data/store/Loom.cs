using System.Collections.Concurrent;

/// <summary>
/// The background-save workers: a small pool of thread-pool jobs that encode, encipher, write, copy and read the
/// saved files, so that a save, a backup or the reading of a game never stalls the frame.
/// <para>Jobs wait in one queue, in the order they were queued. Jobs given the same lane (the target file's path)
/// run one after another in that order, so a file always ends up with the latest snapshot and a read queued after
/// a write sees what was written; jobs of different lanes run side by side, at most <see cref="maxThreads"/> at
/// once. An exclusive job (<see cref="RunExclusive"/>) runs alone: after every job queued before it and before every
/// job queued after it, so a backup copies a set of files that no write touches meanwhile. Queuing never waits: at
/// the cap a job waits its turn in the queue while the caller goes on.</para>
/// <para><see cref="Flush()"/> waits for every queued job; deletes, loads that read on the calling thread and
/// quitting flush first. Workers never touch game state. What they need to report (a failed write, a finished
/// read) is posted with <see cref="PostToMain"/> and runs on the main thread in <see cref="Pump"/>, which the
/// runtime calls once per frame and which every flush runs as well.</para>
/// </summary>
public static class Loom
{
    /// <summary>Most jobs that may run at once; below 1 every job runs at once on the caller. Set at start-up.</summary>
    public static int maxThreads;

    /// <summary>Workers running now.</summary>
    public static int numThreads;

    sealed class Job
    {
        public string Lane;
        public Action Action;
        public bool Exclusive;
    }

    static readonly object _gate = new();
    // Waiting jobs, in the order they were queued.
    static readonly List<Job> _waiting = new();
    // Lanes with a job running, and the jobs of each lane waiting or running.
    static readonly HashSet<string> _runningLanes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> _laneJobs = new(StringComparer.Ordinal);
    // Lanes already passed by the search for a job to start (kept to save allocating one per search).
    static readonly HashSet<string> _passedLanes = new(StringComparer.Ordinal);
    static int _running;
    static bool _exclusiveRunning;
    static int _exclusiveJobs;
    static int _outstanding;
    static readonly ConcurrentQueue<Action> _toMain = new();

    [ThreadStatic] static bool t_inJob;
    [ThreadStatic] static bool t_inExclusiveJob;

    /// <summary>Jobs queued or running, in any lane.</summary>
    public static int Outstanding { get { lock (_gate) return _outstanding; } }

    /// <summary>Whether no job of <paramref name="lane"/> and no exclusive job is queued or running.</summary>
    public static bool IsIdle(string lane)
    {
        lock (_gate)
            return !_laneJobs.ContainsKey(lane) && _exclusiveJobs == 0;
    }

    /// <summary>True on a worker while it runs a job.</summary>
    public static bool OnWorker => t_inJob;

    /// <summary>Runs <paramref name="action"/> on a worker, in no particular order with other jobs.</summary>
    public static void RunAsync(Action action) => Queue(null, action, false);

    /// <summary>Runs <paramref name="action"/> on a worker after every job queued earlier in the same lane.</summary>
    public static void RunAsync(string lane, Action action) => Queue(lane, action, false);

    /// <summary>
    /// Runs <paramref name="action"/> on a worker alone: once every job queued before it has finished, and before
    /// any job queued after it starts.
    /// </summary>
    public static void RunExclusive(Action action) => Queue(null, action, true);

    static void Queue(string lane, Action action, bool exclusive)
    {
        if (action == null)
            return;
        if (maxThreads < 1)
        {
            // No workers: the job runs now, after whatever was queued while there were.
            if (Outstanding > 0)
            {
                if (exclusive || lane == null)
                    Flush();
                else
                    Flush(lane);
            }
            RunGuarded(action, exclusive);
            return;
        }
        lock (_gate)
        {
            _waiting.Add(new Job { Lane = lane, Action = action, Exclusive = exclusive });
            _outstanding++;
            if (lane != null)
                _laneJobs[lane] = _laneJobs.TryGetValue(lane, out int n) ? n + 1 : 1;
            if (exclusive)
                _exclusiveJobs++;
            StartWorkersLocked();
        }
    }

    // Starts a worker for each job that may start now, while there is room for one.
    static void StartWorkersLocked()
    {
        while (numThreads < maxThreads)
        {
            var job = TakeStartableLocked();
            if (job == null)
                return;
            Interlocked.Increment(ref numThreads);
            ThreadPool.UnsafeQueueUserWorkItem(_ => Work(job), null);
        }
    }

    // The first waiting job that may start now (taken out of the queue and counted as running), or none.
    static Job TakeStartableLocked()
    {
        if (_exclusiveRunning)
            return null;
        _passedLanes.Clear();
        for (int i = 0; i < _waiting.Count; i++)
        {
            var job = _waiting[i];
            if (job.Exclusive)
            {
                // Nothing queued after an exclusive job starts before it has run.
                if (i != 0 || _running > 0)
                    return null;
                _exclusiveRunning = true;
            }
            else if (job.Lane != null)
            {
                if (_runningLanes.Contains(job.Lane) || !_passedLanes.Add(job.Lane))
                    continue;
                _runningLanes.Add(job.Lane);
            }
            _waiting.RemoveAt(i);
            _running++;
            return job;
        }
        return null;
    }

    static void Work(Job first)
    {
        var job = first;
        while (job != null)
        {
            RunGuarded(job.Action, job.Exclusive);
            lock (_gate)
            {
                _running--;
                _outstanding--;
                if (job.Exclusive)
                {
                    _exclusiveRunning = false;
                    _exclusiveJobs--;
                }
                if (job.Lane != null)
                {
                    _runningLanes.Remove(job.Lane);
                    if (--_laneJobs[job.Lane] == 0)
                        _laneJobs.Remove(job.Lane);
                }
                job = TakeStartableLocked();
                if (job == null)
                {
                    // Free the slot before waking flushers, so a finished flush sees no worker running.
                    Interlocked.Decrement(ref numThreads);
                }
                // What this job held back (its lane's next job, the jobs behind an exclusive one) may start now.
                StartWorkersLocked();
                Monitor.PulseAll(_gate);
            }
        }
    }

    static void RunGuarded(Action action, bool exclusive)
    {
        bool wasInJob = t_inJob, wasExclusive = t_inExclusiveJob;
        t_inJob = true;
        t_inExclusiveJob = exclusive;
        try
        {
            action();
        }
        catch (Exception e)
        {
            // Jobs report their own failures; this only keeps a stray fault from ending the worker.
            Qel.Log.Error("Background job failed: " + e.Message);
        }
        finally
        {
            t_inJob = wasInJob;
            t_inExclusiveJob = wasExclusive;
        }
    }

    /// <summary>
    /// Waits until every queued job has finished, then runs what the workers posted to the main thread.
    /// Returns false when <paramref name="timeoutMs"/> ran out first. Within an exclusive job there is nothing to
    /// wait for (every earlier job has finished, and later ones wait for it); a job of a lane must never wait for
    /// the others (it would wait for itself) and is refused.
    /// </summary>
    public static bool Flush(int timeoutMs = Timeout.Infinite) => FlushWhere(null, timeoutMs);

    /// <summary>
    /// Waits until every job queued in <paramref name="lane"/> has finished, and every exclusive job (which may be
    /// copying that lane's file), then pumps.
    /// </summary>
    public static bool Flush(string lane, int timeoutMs = Timeout.Infinite)
    {
        ArgumentNullException.ThrowIfNull(lane);
        return FlushWhere(lane, timeoutMs);
    }

    static bool FlushWhere(string lane, int timeoutMs)
    {
        if (t_inJob)
        {
            if (t_inExclusiveJob)
                return true;
            throw new InvalidOperationException("A background job cannot wait for the background jobs.");
        }
        bool done = true;
        var deadline = timeoutMs == Timeout.Infinite ? long.MaxValue : Environment.TickCount64 + timeoutMs;
        lock (_gate)
        {
            while (lane == null ? _outstanding > 0 : _laneJobs.ContainsKey(lane) || _exclusiveJobs > 0)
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
        if (t_inJob)
            return;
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
