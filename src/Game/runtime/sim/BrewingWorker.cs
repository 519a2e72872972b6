using VornData;

namespace Qel;

/// <summary>
/// A staff character as the brewing runtime drives it through the stations: sent to a station (walking, or put there
/// at once), told that its stage is done (its hand-over to the next station; also the half-time move from the mash
/// tun to the kettle), and asked whether it stands where it was sent. The scene characters implement it; a staff
/// character that does not counts as having no character at all, and the runtime then moves its stages on itself.
/// </summary>
public interface IBrewingWorker : IStaffCharacter
{
    /// <summary>Sets the employee's station and walks there (or is put there at once); on arrival the work starts.</summary>
    void GoToWork(EWorkStation station, bool instantly);

    /// <summary>The stage's work is done: the worker hands over to the next station.</summary>
    void FinishWork();

    /// <summary>Standing on the spot it was last sent to.</summary>
    bool InPlace { get; }
}

/// <summary>A brewery scene as the brewing runtime needs it beyond the progress bar: its mice put away when a batch ends.</summary>
public interface IBrewingScene : IBreweryScene
{
    /// <summary>Every mouse of the scene is released back to its pool.</summary>
    void ReleaseMiceInstances();
}
