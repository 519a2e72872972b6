namespace VornData;

/// <summary>The staff roster: hiring, firing, volunteers and the staff's craft points.</summary>
public static partial class MetaPlayerExtensionsClient
{
    /// <summary>The content employees who work for free in place of someone who quit; never counted as hires.</summary>
    public static readonly int[] kVolunteerIds = { -3, -4, -5 };

    public static bool IsVolunteerId(int id) => Array.IndexOf(kVolunteerIds, id) >= 0;

    /// <summary>The craft points the brew screen shares out: the staff's ingenuity.</summary>
    public static int GetTeamCraftTotal(this MetaPlayer player)
    {
        int total = 0;
        if (player?.staffIds == null)
            return 0;
        foreach (int id in player.staffIds)
        {
            var e = MetaEmployeeManager.Instance.Get(id);
            if (e?.attributes != null)
                total += e.attributes.ingenuity;
        }
        return total;
    }

    /// <summary>
    /// The first volunteer not yet on the staff. The test is on the staff ids, so a volunteer hired as a
    /// copy (with an id of its own) is offered again. With all three on the staff: the first visible
    /// hireable employee, or null.
    /// </summary>
    public static MetaEmployee GetVolunteerToHire(this MetaPlayer player)
    {
        var store = MetaEmployeeManager.Instance;
        foreach (int id in kVolunteerIds)
        {
            if (player?.staffIds == null || Array.IndexOf(player.staffIds, id) < 0)
                return store.Get(id);
        }
        Qel.Log.Error("Cannot find volunteer to hire!");
        foreach (var e in store.VisibleData)
        {
            if (e.hireable)
                return e;
        }
        return null;
    }

    public static void HireStaffMember(this MetaPlayer player, MetaEmployee employee) =>
        HireStaffMember(player, employee, true, false);

    public static void HireStaffMember(this MetaPlayer player, MetaEmployee employee, bool increaseHireCount) =>
        HireStaffMember(player, employee, increaseHireCount, false);

    /// <summary>
    /// Puts an employee on the staff. A content row is hired as a new player-made copy (the content row
    /// leaves the hire list); a player-made row (someone fired before) is hired as it is. The staff ids
    /// follow the staff characters' order.
    /// </summary>
    public static void HireStaffMember(this MetaPlayer player, MetaEmployee employee, bool increaseHireCount, bool replacingQuitEmployee)
    {
        if (player == null || employee == null)
        {
            // A replacement that found nobody must not put a missing employee on the staff.
            Qel.Log.Error("HireStaffMember needs a player and an employee.");
            return;
        }
        var store = MetaEmployeeManager.Instance;
        var hired = employee;
        if (!employee.PlayerCreated)
        {
            hired = store.AddNewPlayerItem();
            hired.CloneFrom(employee);
            hired.hireable = false;
        }
        employee.hireable = false;

        if (increaseHireCount && !IsVolunteerId(employee.id))
            player.numHires++;

        AddStaffMemberAsCharacter(player, hired);
        var characterIds = Rules.Host.StaffCharacterEmployeeIds();
        player.staffIds = characterIds != null ? characterIds.ToArray() : Rules.Append(player.staffIds, hired.id);

        MetaPlayerManager.Instance.Dirty = true;
        store.Dirty = true;

        string label = string.Format(Rules.Text, "{0}:{1}", employee.id, employee.Name);
        if (!replacingQuitEmployee)
        {
            Qel.Analytics.TrackEvent("Employee", "Hire", label);
            if (!Rules.Presenter.HireMenuChooseCharacter)
                Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Hired {0}.", employee.Name), IRulesPresenter.kDefaultBannerSeconds, null);
        }

        MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeEmployee>(player);
        Rules.Host.SaveWhenAppropriate();
    }

    /// <summary>Creates the employee's walking staff character (also once per staff id when a game loads).</summary>
    public static void AddStaffMemberAsCharacter(this MetaPlayer player, MetaEmployee employee)
    {
        if (employee == null)
            return;
        Rules.Host.AddStaffCharacter(employee);
    }

    public static void FireStaffMember(this MetaPlayer player, MetaEmployee employee) =>
        FireStaffMember(player, employee, false);

    /// <summary>
    /// Takes an employee off the staff: hireable again, back in the default outfit, character gone. The
    /// players store is left to the hire of the replacement that every caller makes at once.
    /// </summary>
    public static void FireStaffMember(this MetaPlayer player, MetaEmployee employee, bool couldntPaySalary)
    {
        if (player == null || employee == null)
        {
            Qel.Log.Error("FireStaffMember needs a player and an employee.");
            return;
        }
        if (player.staffIds != null)
        {
            int at = Array.IndexOf(player.staffIds, employee.id);
            if (at >= 0)
            {
                var ids = new List<int>(player.staffIds);
                ids.RemoveAt(at);
                player.staffIds = ids.ToArray();
            }
        }

        if (!Rules.Host.RemoveStaffCharacter(employee.id))
            Qel.Log.Warning("Deleting a staff member who didn't have a CharacterBase");

        employee.hireable = true;
        employee.isQuittingAfterBrew = false;
        if (employee.outfitId != employee.defaultOutfitId)
        {
            var worn = employee.GetOutfit();
            if (worn != null)
                worn.inUse = false;
            MetaOutfitManager.Instance.Dirty = true;
            employee.outfitId = employee.defaultOutfitId;
        }
        employee.lastJob = EBatchState.Unknown;
        MetaEmployeeManager.Instance.Dirty = true;
        Rules.Host.SaveWhenAppropriate();

        string label = string.Format(Rules.Text, "{0}:{1}", employee.id, employee.Name);
        Qel.Analytics.TrackEvent("Employee", couldntPaySalary ? "Could Not Pay - Fire" : "Fire", label);
        if (!couldntPaySalary)
            Rules.Presenter.ShowBanner(string.Format(Rules.Text, "Fired {0}.", employee.Name), IRulesPresenter.kDefaultBannerSeconds, null);

        MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeEmployee>(player);
    }
}

/// <summary>One employee: salary, experience and levels, and the texts messages use.</summary>
public static partial class MetaEmployeeExtensions
{
    public const float kSalaryGrowthPerLevel = 1.07f;

    /// <summary>The monthly salary at the employee's salary level.</summary>
    public static int GetCurrentSalary(this MetaEmployee employee) =>
        MetaEmployeeManager.GetSalary(employee.monthlySalaryBase, employee.salaryLevel);

    /// <summary>
    /// Adds experience below the level cap (ten levels per playthrough) and raises the level, with a point
    /// to spend, for every threshold reached; true when at least one level was gained.
    /// </summary>
    public static bool AddXp(this MetaEmployee employee, float amount)
    {
        if (employee == null)
            return false;
        int cap = (MetaPlayerManager.User?.playthru ?? 1) * 10;
        if (employee.level < cap)
            employee.xp += amount;
        bool levelled = false;
        while (employee.level < cap && employee.xp >= MetaEmployeeManager.XpRequiredForLevel(employee.level + 1))
        {
            employee.level++;
            employee.pointsToSpend++;
            levelled = true;
        }
        return levelled;
    }

    /// <summary>The hiring fee as a coin text; empty when the employee costs nothing to hire.</summary>
    public static string GetHiringFeeString(this MetaEmployee employee)
    {
        var reward = MetaRewardManager.Instance.Get(employee.rewardId);
        if (reward == null || reward.softPrice <= 0)
            return "";
        return Rules.CoinText(reward.softPrice);
    }

    public static string GetDirectPronoun(this MetaEmployee employee) => employee.pronoun switch
    {
        "he" => "him",
        "she" => "her",
        _ => "them",
    };

    public static string GetPossessivePronoun(this MetaEmployee employee) => employee.pronoun switch
    {
        "he" => "his",
        "she" => "her",
        _ => "their",
    };

    /// <summary>The name before its first blank; the whole name when it has none or starts with a title ("Dr.", "Prof.").</summary>
    public static string GetFirstName(this MetaEmployee employee)
    {
        string name = employee.Name ?? "";
        int blank = name.IndexOf(' ');
        if (blank < 0)
            return name;
        string first = name.Substring(0, blank);
        if (string.Equals(first, "Prof.", StringComparison.OrdinalIgnoreCase) || string.Equals(first, "Dr.", StringComparison.OrdinalIgnoreCase))
            return name;
        return first;
    }

    public static MetaOutfit GetOutfit(this MetaEmployee employee) => MetaOutfitManager.Instance.Get(employee.outfitId);

    /// <summary>
    /// Makes this employee a copy of the source (a hire of a content row). Salary level and points to
    /// spend start afresh.
    /// </summary>
    public static void CloneFrom(this MetaEmployee employee, MetaEmployee source)
    {
        employee.copiedFromId = source.id;
        employee.Name = source.Name;
        employee.pronoun = source.pronoun;
        employee.Visible = source.Visible;
        employee.Locked = source.Locked;
        employee.nonVisibleDescription = source.nonVisibleDescription;
        employee.isQuittingAfterBrew = source.isQuittingAfterBrew;
        employee.xp = source.xp;
        employee.description = source.description;
        employee.level = source.level;
        employee.monthlySalaryBase = source.monthlySalaryBase;
        employee.rewardId = source.rewardId;
        employee.lastJob = source.lastJob;
        employee.sortOrderZeroIsFirst = source.sortOrderZeroIsFirst;
        employee.attributes = Rules.CopyOf(source.attributes);
        employee.effectId = source.effectId;
        employee.defaultOutfitId = source.defaultOutfitId;
        employee.outfitId = source.outfitId;
        employee.scale = source.scale;
        employee.hireable = source.hireable;
        employee.fireable = source.fireable;
        employee.station = source.station;
    }
}

/// <summary>The experience table, salary preview and stat range.</summary>
public partial class MetaEmployeeManager
{
    /// <summary>The top of an attribute, the full length of a stat bar.</summary>
    public static int StatRange => 10;

    // Total experience to stand at levels 1 to 10.
    static readonly int[] _xpTable = { 0, 370, 880, 1530, 2320, 3250, 4320, 5530, 6880, 8370 };

    /// <summary>
    /// Total experience needed to stand at a level: the table for levels 1 to 10, (level x 70 + 300) x level
    /// beyond (level 11 needs 11770).
    /// </summary>
    public static float XpRequiredForLevel(int level)
    {
        if (level >= 1 && level <= _xpTable.Length)
            return _xpTable[level - 1];
        return (level * 70 + 300) * level;
    }

    /// <summary>
    /// The salary at a salary level: the base pay grown by 7 % for each level above 1, one single-precision
    /// step at a time, truncated.
    /// </summary>
    public static int GetSalary(int basePay, int level)
    {
        float pay = basePay;
        for (int i = 1; i < level; i++)
            pay *= MetaEmployeeExtensions.kSalaryGrowthPerLevel;
        return (int)pay;
    }
}
