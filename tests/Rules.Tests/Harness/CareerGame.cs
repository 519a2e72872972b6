using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A headless career: the economy's simulated game with the real progression rules connected, an event
/// runtime that opens and closes events each frame as the game's does, and the player's actions of the
/// staff, events and market screens (hire, fire, enter, stock). Challenges complete and rewards arrive
/// through the rules themselves; everything shown lands in <see cref="Rec"/> and <see cref="Career"/>.
/// </summary>
public sealed class CareerGame
{
    public readonly SimGame Sim;
    public readonly CareerRecorder Career;
    public SimRecorder Rec => Sim.Recorder;
    public MetaPlayer Player => Sim.Player;

    CareerGame(SimGame sim, CareerRecorder career)
    {
        Sim = sim;
        Career = career;
    }

    /// <summary>A new game from the content (the standard career set when none), with the staff's characters placed as a load does.</summary>
    public static CareerGame Create(CareerContent content = null, float coins = 1000f)
    {
        content ??= CareerContent.Standard();
        var sim = SimGame.Create(content.Sim, coins, (int[])content.StartingStaff.Clone());
        content.LoadProgression();

        var career = new CareerRecorder(sim.Recorder);
        career.Install();
        var game = new CareerGame(sim, career);
        career.EventsUpdate = game.UpdateEvents;
        sim.EventsStep = game.UpdateEvents;

        foreach (int id in game.Player.staffIds)
            game.Player.AddStaffMemberAsCharacter(MetaEmployeeManager.Instance.Get(id));
        MetaScrapSetManager.Instance.UpdateList();
        return game;
    }

    public MetaChallenge Challenge(int id) => MetaChallengeManager.Instance.Get(id);
    public MetaEvent Event(int id) => MetaEventManager.Instance.Get(id);
    public MetaEmployee Employee(int id) => MetaEmployeeManager.Instance.Get(id);

    // ------------------------------------------------------------------ frames

    /// <summary>One unpaused frame of the economy with the event step.</summary>
    public void Step(float seconds) => Sim.Step(seconds);

    public void RunMonths(float months, float step = 0.1f) => SimGame.RunMonths(Player, Step, months, step);

    public bool RunUntil(Func<bool> condition, float maxMonths, float step = 0.1f) => SimGame.RunUntil(Player, Step, condition, maxMonths, step);

    /// <summary>
    /// The event step the runtime runs: hidden events whose time has come become visible, each visible
    /// event opens or closes as the calendar wants, a closed event's opening draw is forgotten once its
    /// window has passed, and a dynamic event comes when none opened for a while.
    /// </summary>
    public void UpdateEvents()
    {
        Career.EventRuntimeUpdates++;
        EventCalendar.Instance.Update();
    }

    // ------------------------------------------------------------------ the player's actions

    /// <summary>Brews a batch to its end (the brewing line gives the workers its experience).</summary>
    public MetaBeerBatch Brew(int recipeId, int speed = 0, int quality = 0, int yield = 0)
    {
        var batch = Sim.StartBrew(recipeId, null, speed, quality, yield);
        while (Sim.Brewing == batch)
            Step(0.1f);
        return batch;
    }

    /// <summary>
    /// The hire screen: the hiring fee is charged through the reward rules and the employee joins the staff;
    /// with a full staff the one named goes first. False when the fee could not be paid.
    /// </summary>
    public bool Hire(int employeeId, int replacingEmployeeId = 0)
    {
        var employee = Employee(employeeId);
        bool hired = false;
        void Join()
        {
            if (replacingEmployeeId != 0)
                Player.FireStaffMember(Employee(replacingEmployeeId));
            Player.HireStaffMember(employee, !RulesSeams.Presenter.Value.HireMenuChooseCharacter);
            hired = true;
        }
        var fee = MetaRewardManager.Instance.Get(employee.rewardId);
        if (fee != null)
            MetaRewardManager.GetReward(fee, Join, null);
        else
            Join();
        return hired;
    }

    /// <summary>Stocks a batch (all its units) at a marketplace and runs the game until it sold at least this many units.</summary>
    public bool SellAtLeast(MetaBeerBatch batch, int marketplaceId, int price, int units, float maxMonths = 6f)
    {
        if (!Sim.Stock(batch, marketplaceId, price))
            return false;
        return RunUntil(() => batch.GetUnitsSold() >= units || batch.IsDoneForever(), maxMonths);
    }

    public void Enter(int eventId, MetaBeerBatch batch) => Event(eventId).Enter(batch);
}
