namespace Vorn.Platform;

/// <summary>The three levels of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Where the platform writes what went wrong (a missing template, a damaged preferences file, a refused link).
/// The game points <see cref="Sink"/> at its own log at start-up; until then lines go to the console.
/// <see cref="Platform.Reset"/> puts the console sink back.
/// </summary>
public static class PlatformLog
{
    public static readonly Action<LogLevel, string> ConsoleSink = (level, message) =>
    {
        if (level == LogLevel.Info) Console.WriteLine(message);
        else Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + message);
    };

    static Action<LogLevel, string> _sink = ConsoleSink;

    /// <summary>The receiver of every platform log line; null restores the console.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => _sink;
        set => _sink = value ?? ConsoleSink;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, string message)
    {
        // A sink that throws must not take the frame down with it.
        try { _sink(level, message); }
        catch (Exception e) { ConsoleSink(LogLevel.Error, "log sink failed: " + e.Message + " (line: " + message + ")"); }
    }

    internal static void Reset() => _sink = ConsoleSink;
}
