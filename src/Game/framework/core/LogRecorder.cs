namespace Qel;

/// <summary>
/// A log sink that keeps every line, for tests that check what was logged. <see cref="Install"/> puts
/// one in place until it is disposed. Lines can come from any thread.
/// </summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    /// <summary>One recorded line.</summary>
    public readonly record struct Entry(LogLevel Level, string Message);

    readonly object _gate = new();
    readonly List<Entry> _entries = new();
    readonly ILogSink _forward;
    ILogSink _previous;
    bool _installed;

    /// <summary>A recorder that also passes each line on to <paramref name="forward"/> (none by default).</summary>
    public LogRecorder(ILogSink forward = null) => _forward = forward;

    /// <summary>Makes a recorder the log's sink until it is disposed; with <paramref name="echo"/> the lines still reach the sink that was there.</summary>
    public static LogRecorder Install(bool echo = false)
    {
        var previous = Log.Sink;
        var recorder = new LogRecorder(echo ? previous : null) { _previous = previous, _installed = true };
        Log.Sink = recorder;
        return recorder;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            _entries.Add(new Entry(level, message));
        _forward?.Write(level, message);
    }

    /// <summary>Every line so far, oldest first (a copy).</summary>
    public IReadOnlyList<Entry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>The messages of one level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (_gate)
            return _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    /// <summary>Whether a line of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
            return _entries.Any(e => e.Level == level && e.Message != null && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }

    /// <summary>Puts back the sink that was there before <see cref="Install"/>, unless another sink has replaced this one since.</summary>
    public void Dispose()
    {
        if (!_installed)
            return;
        _installed = false;
        if (ReferenceEquals(Log.Sink, this))
            Log.Sink = _previous;
    }
}
