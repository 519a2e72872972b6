using Qel;
using VornData;

/// <summary>
/// The brewing runtime: once per unpaused frame it runs the rules' brewing line (<see cref="BrewingLine"/>: the batch
/// being brewed, its stage times, the brew queue, the quality rolls and the stages), and it answers what the line
/// asks of the brewery: the staff characters that carry the batch between the stations, the scene's progress bar,
/// the save when a batch starts, and at the end of a batch the finished-batch dialog, the mice put away, the save and
/// a backup a second after it.
/// </summary>
public sealed class BrewingManager : IBrewingRuntime
{
    public const float kBackupDelayAfterFinishSeconds = 1f;

    public static BrewingManager Instance => Singleton<BrewingManager>.Instance;

    BrewingManager() { }

    /// <summary>The per-frame step (only while nothing pauses the game).</summary>
    public void Update() => BrewingLine.Instance.Update();

    /// <summary>The staff character that works for the employee, or null (quietly: the per-frame step asks every frame).</summary>
    public IBrewingWorker FindWorker(int employeeId)
    {
        if (employeeId == -1)
            return null;
        var staff = VornMain.staff;
        for (int i = 0; i < staff.Count; i++)
        {
            if (staff[i] is IBrewingWorker w && w.metaEmployee != null && w.metaEmployee.id == employeeId)
                return w;
        }
        return null;
    }

    public void ShowProgress(float progress) => VornMain.Instance?.CurrentScene?.SetProgress(progress);

    public void BatchStarted(MetaBeerBatch batch) => SaveManager.Instance.SaveAtEndOfFrame();

    public void BatchFinalized(MetaBeerBatch batch) => RuntimeSeams.Screens.Value.PopulateBatchComplete(batch);

    public void BatchFinished(MetaBeerBatch batch)
    {
        (VornMain.Instance?.CurrentScene as IBrewingScene)?.ReleaseMiceInstances();
        SaveManager.Instance.SaveAtEndOfFrame(() =>
        {
            RuntimeSeams.Screens.Value.ShowBatchComplete();
            Utils.CallLater(() => SaveManager.Instance.Backup(), kBackupDelayAfterFinishSeconds);
        });
    }
}
