namespace VornData;

/// <summary>
/// The saved games: one player row per game, all in the one players file. Loaded once at start-up and
/// kept loaded while games come and go; a row's id is the game's id that names all its files.
/// </summary>
public partial class MetaPlayerManager : MetaManager<MetaPlayer>
{
    static MetaPlayerManager _sInstance;
    public static MetaPlayerManager Instance => _sInstance ??= new MetaPlayerManager();

    public const int kMaxGameSlots = 3;
    public const int kMaxStaff = 4;

    public float IdleTimeSecondsForPauseTip;
    public float IdleTimeSecondsForHoldingAreaTip;
    public bool HoldingAreaTipShownThisSession;
    public static bool showLowFundsModalEnabled = true;

    protected override string GetFilename() => "metaPlayers.xml";

    protected override bool LoadsFromDeviceOnly() => true;

    public override string GetProtoFileName(int pid) => MetaHelper.PlayersFileName;

    public override string GetKeyName() => Filename;

    /// <summary>Saves when dirty; the rows stay loaded across games.</summary>
    public override bool Unload()
    {
        if (Dirty)
            Save();
        return true;
    }

    /// <summary>The players file is never deleted; deleting a game removes its row instead.</summary>
    public override bool Delete() => true;

    /// <summary>Every game without a random id gets one (stored with the next save).</summary>
    public override bool PostLoad()
    {
        foreach (var player in _data)
            if (player.randomId == 0)
                player.randomId = Qel.Utils.RandomRange(1, 2147483646);
        return true;
    }
}
