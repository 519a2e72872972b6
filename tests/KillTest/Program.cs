namespace Vorn.KillTest;

/// <summary>
/// The child side of the kill tests: <c>Vorn.KillTest child &lt;folder&gt;</c> loads the game in the folder and
/// saves it store by store in a loop, printing "saved N" once save N is wholly on disk, until killed;
/// <c>game</c> does the same with the real game through its save manager, first printing what its load found
/// (with <c>backups</c> it loads from the backup files and backs up after every save).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == "game")
        {
            Qel.Log.Sink = new QuietSink();
            return KillRealGame.RunChild(args[1], args[2], args[3] == "backups");
        }
        if (args.Length < 2 || args[0] != "child")
        {
            Console.Error.WriteLine("usage: Vorn.KillTest child <folder> | game <folder> <prefs> normal|backups"
                + "   (the kill tests themselves run under dotnet test)");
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
