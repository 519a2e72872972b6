using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A staff member of a headless brewery, as the brewing line drives it: where it is sent at once (it starts work on
/// arrival when the batch is in that station's stage) and handing the goods on at once when its stage is done; at
/// half time the masher moves to the kettle.
/// </summary>
public class SimWorker(MetaEmployee employee) : IBrewingWorker
{
    public MetaEmployee metaEmployee { get; } = employee;
    public bool InPlace => true;

    public void GoToWork(EWorkStation station, bool instantly)
    {
        metaEmployee.station = station;
        var line = BrewingLine.Instance;
        if (line.currentBatch != null && BrewingLine.StationWorksInState(station, line.currentBatch.state))
            line.currentWorkerInPlace = true;
    }

    public void FinishWork()
    {
        var line = BrewingLine.Instance;
        var station = metaEmployee.station;
        if (station == EWorkStation.Mashing)
        {
            line.currentWorkerInPlace = false;
            GoToWork(EWorkStation.Boiling, false);
            return;
        }
        if (station != EWorkStation.Packaging)
            line.currentWorkerInPlace = false;
        line.BeginNextState();
    }
}
