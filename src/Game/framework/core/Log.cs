namespace Qel;

/// <summary>
/// The game's one log, with ordinary, warning and error lines. Warnings and errors are also reported
/// to analytics (category "Internal", action "Warning" or "Error", the message as label). Safe to call
/// from any thread: the background-save workers log their failed writes here. Logging never fails
/// towards the caller.
/// </summary>
public static class Log
{
    static readonly object _gate = new();
    static ILogSink _sink = ConsoleLogSink.Instance;

    /// <summary>Where lines go; the console by default. Setting null restores the console.</summary>
    public static ILogSink Sink
    {
        get { lock (_gate) return _sink; }
        set { lock (_gate) _sink = value ?? ConsoleLogSink.Instance; }
    }

    /// <summary>Writes an ordinary line; nothing else.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message ?? "null");

    /// <summary>Writes the text form of <paramref name="message"/> as an ordinary line.</summary>
    public static void Info(object message) => Info(TextOf(message));

    /// <summary>Writes a warning line and reports it to analytics.</summary>
    public static void Warning(string message)
    {
        string text = message ?? "null";
        Write(LogLevel.Warning, text);
        Analytics.TrackEvent("Internal", "Warning", text, 0, false);
    }

    /// <summary>Writes the text form of <paramref name="message"/> as a warning and reports it to analytics.</summary>
    public static void Warning(object message) => Warning(TextOf(message));

    /// <summary>Writes an error line and reports it to analytics.</summary>
    public static void Error(string message)
    {
        string text = message ?? "null";
        Write(LogLevel.Error, text);
        Analytics.TrackEvent("Internal", "Error", text, 0, false);
    }

    /// <summary>Writes the text form of <paramref name="message"/> as an error and reports it to analytics.</summary>
    public static void Error(object message) => Error(TextOf(message));

    static string TextOf(object message)
    {
        if (message == null)
            return "null";
        try
        {
            return message.ToString() ?? "null";
        }
        catch (Exception e)
        {
            return "(" + message.GetType().Name + ": text form failed: " + e.Message + ")";
        }
    }

    static void Write(LogLevel level, string text)
    {
        // One line at a time, whichever thread writes it, so lines never interleave.
        lock (_gate)
        {
            try
            {
                _sink.Write(level, text);
            }
            catch (Exception)
            {
                // A broken output (a closed console, a full disk) must not break the code that logs.
            }
        }
    }

    internal static void Reset()
    {
        lock (_gate)
            _sink = ConsoleLogSink.Instance;
    }
}

/// <summary>The three levels of a log line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>Where the log's lines go. <see cref="Log"/> calls <see cref="Write"/> one line at a time, never concurrently.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Ordinary lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            case LogLevel.Error:
                Console.Error.WriteLine("error: " + message);
                break;
            default:
                Console.Out.WriteLine(message);
                break;
        }
    }
}
