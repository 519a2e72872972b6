using System.Runtime;

namespace Vorn.Platform.Services;

/// <summary>
/// The runtime's record of which methods a run of the program compiled, kept in the cache folder: the next run
/// compiles them on spare processors ahead of their first call, so the first load of a game, its first scene and
/// its first screens do not stop the main thread to compile their code. A missing or outdated record only means
/// that run compiles as it goes (and records again); deleting it is always safe.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts using (and recording) the record named <paramref name="name"/> in <paramref name="folder"/>; call first thing.</summary>
    public static void Start(string folder, string name)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name + ".jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"no compile-ahead record in '{folder}': {e.Message}");
        }
    }

    /// <summary>The program's own record, in its cache folder.</summary>
    public static void StartForProgram() => Start(Path.Combine(AppStorage.CacheDirectory, "jit"), "vorn");
}
