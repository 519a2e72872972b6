namespace Vorn.Platform.Text;

/// <summary>
/// Where the text engine reports what it recovered from (a damaged font file, a missing default font).
/// Writes to standard error until the platform's log hooks itself in.
/// </summary>
public static class TextLog
{
    public static Action<string> Warning = message => Console.Error.WriteLine("warning: " + message);

    internal static void Warn(string message)
    {
        var sink = Warning;
        if (sink == null) return;
        try { sink(message); }
        catch (Exception) { /* a failing log sink must not take text down with it */ }
    }
}
