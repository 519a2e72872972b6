namespace Qel;

/// <summary>Whether the game catches a failure and logs it (the window) or lets it fail the run (headless tests).</summary>
internal static class Guard
{
    public static bool LogsFailures => Vorn.Platform.Scene.World.Exceptions == Vorn.Platform.Scene.ExceptionPolicy.Log;
}
