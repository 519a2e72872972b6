namespace VornData;

/// <summary>Screens the rules ask about or send the player to.</summary>
public enum RulesMenu
{
    /// <summary>Any screen the rules do not name.</summary>
    Other = 0,
    /// <summary>The brewery scene with no screen over it.</summary>
    InGameView = 1,
    /// <summary>The brewing wizard.</summary>
    BrewMenu = 2,
    /// <summary>The marketplaces screen.</summary>
    Marketplaces = 3,
}

/// <summary>A tab of the marketplaces screen.</summary>
public enum MarketplaceTab
{
    /// <summary>Whatever tab the screen opens on.</summary>
    None = 0,
    Customers = 1,
    Competition = 2,
}

/// <summary>One button of a dialog the rules build. Every button closes its dialog before its action runs.</summary>
public sealed class RulesDialogButton
{
    public string Label;
    /// <summary>Runs after the dialog has closed; may be null.</summary>
    public Action OnClick;

    public RulesDialogButton(string label, Action onClick = null)
    {
        Label = label;
        OnClick = onClick;
    }
}

/// <summary>
/// A one-off dialog built by the rules: the framework makes it from the modal base, names its object
/// <see cref="Name"/>, and destroys it when it is hidden.
/// </summary>
public sealed class RulesDialog
{
    public string Name;
    public string Title;
    public string Text;
    public float Width;
    public float Height;
    /// <summary>The game clock stops while the dialog is open.</summary>
    public bool PausesClock = true;
    /// <summary>The dialog's height follows its text (the width stays).</summary>
    public bool FitHeightToText;
    public bool CloseButtonHidden;
    public readonly List<RulesDialogButton> Buttons = new();

    public RulesDialog(string name, string title, string text, float width, float height)
    {
        Name = name;
        Title = title;
        Text = text;
        Width = width;
        Height = height;
    }

    public RulesDialog Button(string label, Action onClick = null)
    {
        Buttons.Add(new RulesDialogButton(label, onClick));
        return this;
    }

    /// <summary>Presses the button with this label (what the player's tap does): the dialog closes, then the action runs.</summary>
    public bool Press(string label)
    {
        foreach (var b in Buttons)
        {
            if (b.Label == label)
            {
                b.OnClick?.Invoke();
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// The rules' remaining settable delegates: the formula records, the screens' refreshes and the progression rules
/// the economy reaches. What the rules ask of the game that runs them and what they show go through
/// <see cref="RulesSeams"/>. Tests put recording stand-ins in place and call <see cref="ResetAll"/> between cases.
/// </summary>
public static partial class RulesHooks
{
    static RulesHooks() => ResetAll();

    // ----------------------------------------------------------------- formula records

    /// <summary>The quality-roll tables (the root object's <c>qualityFormulae</c>).</summary>
    public static Qel.DOQualityFormulae QualityFormulae;

    /// <summary>The sale-scoring factors (the root object's <c>batchSaleFormulae</c>).</summary>
    public static Qel.DOBatchSaleFormulae BatchSaleFormulae;

    // ----------------------------------------------------------------- screens

    /// <summary>The top bar's coin count restarts its animation from the new balance.</summary>
    public static Action ResetCoinsTweenedPerSecond;

    public static Func<bool> MarketplaceMenuVisible;

    public static Action<MetaMarketplace> MarketplaceMenuUpdateItemIfSelected;

    public static Action MarketplaceMenuUpdateBatchInfo;

    /// <summary>The batch detail dialog refreshes its feedback view for a batch id (true: only the counts changed).</summary>
    public static Action<int, bool> UpdateFeedbackViewIfNecessary;

    // ----------------------------------------------------------------- progression rules

    /// <summary>Evaluates every challenge of one kind (a challenge class) with its context (may be null).</summary>
    public static Action<Type, object> EvaluateChallenges;

    public static Action<string> ShowTip;

    /// <summary>Charges for and grants a reward record: (reward, on success, on failure).</summary>
    public static Action<MetaReward, Action, Action> GetReward;

    public static Func<MetaEmployee, int> GetCurrentSalary;

    /// <summary>The estimated ingredient cost of a recipe, in coins.</summary>
    public static Func<MetaRecipe, int> GetEstimatedCost;

    /// <summary>The content recipe a (copied) recipe started from.</summary>
    public static Func<MetaRecipe, MetaRecipe> GetOriginalRecipe;

    /// <summary>(player, employee, could not pay the salary).</summary>
    public static Action<MetaPlayer, MetaEmployee, bool> FireStaffMember;

    /// <summary>(player, employee, count the hire, replacing an employee who quit).</summary>
    public static Action<MetaPlayer, MetaEmployee, bool, bool> HireStaffMember;

    public static Func<MetaPlayer, MetaEmployee> GetVolunteerToHire;

    public static Func<MetaEmployee, string> GetPossessivePronoun;

    public static Func<MetaEmployee, string> GetFirstName;

    // ----------------------------------------------------------------- defaults

    /// <summary>Puts every hook back to its default and forgets the state the defaults keep.</summary>
    public static void ResetAll()
    {
        QualityFormulae = new();
        BatchSaleFormulae = new();
        ResetCoinsTweenedPerSecond = () => { };
        MarketplaceMenuVisible = () => false;
        MarketplaceMenuUpdateItemIfSelected = _ => { };
        MarketplaceMenuUpdateBatchInfo = () => { };
        UpdateFeedbackViewIfNecessary = (id, onlyCounts) => { };
        EvaluateChallenges = (kind, context) => { };
        ShowTip = _ => { };
        GetReward = (reward, onSuccess, onFailure) => { };
        GetCurrentSalary = e => 0;
        GetEstimatedCost = r => 0;
        GetOriginalRecipe = r => r;
        FireStaffMember = (p, e, unpaid) => { };
        HireStaffMember = (p, e, count, replacing) => { };
        GetVolunteerToHire = p => null;
        GetPossessivePronoun = e => "their";
        GetFirstName = e => e?.Name ?? "";

        ResetRuleState();
        ResetExtra?.Invoke();
    }

    // The rules' own state that lives between calls (scratch of the last customer, idle timers, ...).
    static void ResetRuleState()
    {
        MetaCustomer.ResetScratch();
        MetaPlayerManager.ResetRuleState();
        // Switched on by every customer visit and left as the visit ended: not carried into another game.
        MetaGossipManager.Instance.AddGossipEnabled = false;
    }

    /// <summary>Further resets that other rule files add (their own hooks and state).</summary>
    public static Action ResetExtra;
}
