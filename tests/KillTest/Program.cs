namespace Vorn.KillTest;

/// <summary>
/// The child side of the kill test: <c>Vorn.KillTest child &lt;folder&gt;</c> loads the game in the
/// folder and saves it in a loop, printing "saved N" once save N is wholly on disk, until killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] != "child")
        {
            Console.Error.WriteLine("usage: Vorn.KillTest child <folder>   (the kill test itself runs under dotnet test)");
            return 2;
        }
        Qel.Log.Sink = new QuietSink();
        KillGame.UseFolder(args[1], Math.Max(1, Environment.ProcessorCount - 1));
        if (!KillGame.Load(out _))
        {
            Console.WriteLine("cannot load");
            return 1;
        }
        // Go on from the save every store has reached, so each save number leaves one batch.
        int n = KillGame.OldestStamp();
        Console.WriteLine("loaded " + n);
        for (;;)
        {
            n++;
            KillGame.Save(n);
            if (n % 7 == 0)
                KillGame.Backup();
            Console.WriteLine("saved " + n);
        }
    }

    /// <summary>Keeps the child's stdout for the progress lines; its log goes to stderr.</summary>
    sealed class QuietSink : Qel.ILogSink
    {
        public void Write(Qel.LogLevel level, string message)
        {
            if (level != Qel.LogLevel.Info)
                Console.Error.WriteLine(level + ": " + message);
        }
    }
}
