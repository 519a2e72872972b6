using Qel;
using VornData;

// "New Game +": a new game that starts from a completed one. It runs inside the new game's first load, after the
// new game's own set-up, and takes over from the completed game's files what the player earned: the staff and
// their employee records, equipment, outfits, items, storage, the month length, promo codes and the challenge
// progress that is not meant to start over.
public sealed partial class VornMain
{
    public const string kLegendName = "Zeriv Vaded";
    public const string kLegendDescription =
        "The brewing legend was so impressed with your beer in the last Career that he decided he'd rather work for you than retire.";
    /// <summary>The first employee made during play in a game: the one the brewing legend replaces.</summary>
    public const int kFirstPlayerMadeEmployeeId = -2;
    public const int kLegendLevel = 999;
    public const int kLegendAttribute = 10;

    /// <summary>
    /// Carries the completed game <paramref name="oldGame"/> into the loaded new game (<see cref="MetaPlayerManager.User"/>): player
    /// fields, then the equipment, outfit, employee, item and challenge stores from the completed game's files, the
    /// player's own bodega, and the brewing legend when the completed game reached its special ending. Ends with a
    /// forced save request (refused while the new-game flow has saving switched off; its own forced save follows).
    /// </summary>
    public void CreateNewGamePlus(MetaPlayer oldGame)
    {
        var user = MetaPlayerManager.User;
        if (oldGame == null || user == null)
        {
            Log.Warning("New Game + needs a completed game and a loaded new game; nothing was carried over.");
            return;
        }
        // The completed game was unloaded just before; its last writes must have landed before its files are read.
        Loom.Flush();

        CopyPlayerFields(oldGame, user);

        var equipment = MetaEquipmentManager.Instance;
        equipment.AssignFrom(equipment.GetDOMetaManagerFromProto(false, oldGame.id));
        foreach (int id in user.equipment ?? Array.Empty<int>())
            user.UseEquipment(equipment.Get(id));

        var outfits = MetaOutfitManager.Instance;
        outfits.AssignFrom(outfits.GetDOMetaManagerFromProto(false, oldGame.id));
        var employees = MetaEmployeeManager.Instance;
        employees.AssignFrom(employees.GetDOMetaManagerFromProto(false, oldGame.id));
        DropStaffWithoutRecords(user);
        OfferCarriedStaffAgain(user);

        var items = MetaItemManager.Instance;
        items.AssignFrom(items.GetDOMetaManagerFromProto(false, oldGame.id));

        var bodega = MetaMarketplaceManager.Instance.Get(MetaMarketplaceManager.kYourBodegaID);
        if (bodega != null)
        {
            bodega.Visible = true;
            bodega.Locked = false;
        }

        CarryChallenges(oldGame.id);

        if (oldGame.se)
            MakeBrewingLegend();

        SaveManager.Instance.Save(true, null);
    }

    static void CopyPlayerFields(MetaPlayer from, MetaPlayer to)
    {
        to.equipment = CopyOf(from.equipment);
        to.hasSameJobsAsLastBatchButton = from.hasSameJobsAsLastBatchButton;
        to.maxStorageSlots = from.maxStorageSlots;
        to.monthInSeconds = from.monthInSeconds;
        to.promoCodesUsed = from.promoCodesUsed;
        to.staffIds = CopyOf(from.staffIds);
        to.storageSlots = from.storageSlots;
        to.mouseOutfitId = from.mouseOutfitId;
        to.playthru = from.playthru + 1;
    }

    // The two games' records must not share arrays: a change made to one in place would show in the other.
    static int[] CopyOf(int[] ids) => ids == null ? null : (int[])ids.Clone();

    /// <summary>
    /// Staff ids whose employee records did not come over (the completed game's employee file could not be read)
    /// are dropped: a staff id without an employee would make every load of the new game fail. With fewer than
    /// four staff left the new game starts with the intro and the character choice instead.
    /// </summary>
    static void DropStaffWithoutRecords(MetaPlayer user)
    {
        if (user.staffIds == null)
            return;
        var employees = MetaEmployeeManager.Instance;
        var kept = new List<int>(user.staffIds.Length);
        foreach (int id in user.staffIds)
        {
            if (employees.Get(id) != null)
                kept.Add(id);
            else
                Log.Warning(string.Format("New Game + could not carry staff member {0}: the completed game has no employee with that id.", id));
        }
        if (kept.Count != user.staffIds.Length)
            user.staffIds = kept.ToArray();
    }

    /// <summary>
    /// The content employees the carried staff were hired from can be hired once more: hireable and fireable again,
    /// marked with a "+" (once each, even when two of the staff came from the same one).
    /// </summary>
    static void OfferCarriedStaffAgain(MetaPlayer user)
    {
        var employees = MetaEmployeeManager.Instance;
        var marked = new HashSet<int>();
        foreach (int id in user.staffIds ?? Array.Empty<int>())
        {
            var staffMember = employees.Get(id);
            if (staffMember == null)
                continue;
            var original = employees.Get(staffMember.copiedFromId);
            if (original == null)
                continue;
            original.hireable = true;
            original.fireable = true;
            if (marked.Add(original.id))
                original.Name += "+";
        }
    }

    /// <summary>
    /// The completed game's challenge progress comes over, except for the challenges flagged to start over: those
    /// take the fresh state the new game's own load gave them.
    /// </summary>
    static void CarryChallenges(int oldGameId)
    {
        var challenges = MetaChallengeManager.Instance;
        var fresh = new Dictionary<int, FreshChallenge>();
        foreach (var c in challenges.Data)
        {
            if (c.resetOnNewGamePlus && !fresh.ContainsKey(c.id))
                fresh[c.id] = new FreshChallenge(c.Visible, c.recommended, c.Locked, c.secret, c.numTimesMet);
        }

        challenges.AssignFrom(challenges.GetDOMetaManagerFromProto(false, oldGameId));

        foreach (var c in challenges.Data)
        {
            if (!c.resetOnNewGamePlus)
                continue;
            if (!fresh.TryGetValue(c.id, out var start))
            {
                Log.Warning(string.Format("Could not find challenge id {0} in copied challenges list", c.id));
                continue;
            }
            c.Visible = start.Visible;
            c.recommended = start.Recommended;
            c.Locked = start.Locked;
            c.secret = start.Secret;
            c.numTimesMet = start.NumTimesMet;
        }
    }

    readonly record struct FreshChallenge(bool Visible, bool Recommended, bool Locked, bool Secret, int NumTimesMet);

    /// <summary>The first employee made during play in the completed game becomes the brewing legend.</summary>
    static void MakeBrewingLegend()
    {
        var employees = MetaEmployeeManager.Instance;
        var legend = employees.Get(kFirstPlayerMadeEmployeeId);
        if (legend == null)
        {
            Log.Warning("The special ending was reached, but the completed game has no employee " + kFirstPlayerMadeEmployeeId + " to become the brewing legend.");
            return;
        }

        var attributes = legend.attributes ??= new EmployeeAttributes();
        attributes.dexterity = kLegendAttribute;
        attributes.ingenuity = kLegendAttribute;
        attributes.intelligence = kLegendAttribute;
        attributes.patience = kLegendAttribute;
        legend.copiedFromId = -1;

        if (legend.outfitId != legend.defaultOutfitId)
        {
            var worn = MetaOutfitManager.Instance.Get(legend.outfitId);
            if (worn != null)
                worn.inUse = false;
            MetaOutfitManager.Instance.Dirty = true;
        }
        legend.defaultOutfitId = MetaOutfitManager.kCUOutfitId;
        legend.outfitId = MetaOutfitManager.kCUOutfitId;
        legend.effectId = MetaEffectManager.kCUEffectId;
        legend.level = kLegendLevel;
        legend.description = kLegendDescription;
        legend.xp = 0f;
        legend.pointsToSpend = 0;
        legend.pronoun = "he";
        legend.Name = kLegendName;
        employees.Dirty = true;
    }
}
