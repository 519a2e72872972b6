namespace Vorn.Bench;

/// <summary>A log for measurements: the loop's own log lines would cost more than what is measured, so only errors show (on stderr).</summary>
internal sealed class ErrorsOnlyLog : Qel.ILogSink
{
    public void Write(Qel.LogLevel level, string message)
    {
        if (level == Qel.LogLevel.Error)
            Console.Error.WriteLine(message);
    }
}
