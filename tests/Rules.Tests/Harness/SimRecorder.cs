using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A recording stand-in for everything the rules show or ask of the screens and the runtime: banners,
/// dialogs, sounds, floating texts, tips, speech and story pages. A quiet recorder only counts, so a long
/// simulation keeps no lists.
/// </summary>
public sealed class SimRecorder
{
    public readonly record struct Banner(string Text, float Seconds, Action OnTap);
    public readonly record struct FloatingText(int EmployeeId, string Text, float Rise, float SpreadX, float SpreadY, float Scale);
    public readonly record struct Sound(string Name, float Pitch, float Variation, bool Loop);
    public readonly record struct Line(int Index, string Text, float Seconds);
    public readonly record struct Story(IMessageIssuer Issuer, string[] Pages, Action OnEnd);
    public readonly record struct FundsNotice(string Text, bool SkipLowFunds);
    public readonly record struct Feedback(int BatchId, bool OnlyCounts);

    public bool Quiet;

    public readonly List<Banner> Banners = new();
    public readonly List<RulesDialog> Dialogs = new();
    public readonly List<Sound> Sounds = new();
    public readonly List<FloatingText> FloatingTexts = new();
    public readonly List<string> Tips = new();
    public readonly List<Line> Speech = new();
    public readonly List<Story> Stories = new();
    public readonly List<FundsNotice> InsufficientFunds = new();
    public readonly List<Feedback> FeedbackRefreshes = new();
    public readonly List<bool> BannersEnabled = new();
    public readonly List<bool> ChallengeAlertEnabled = new();
    public readonly List<(MetaMarketplace Marketplace, MarketplaceTab Tab)> MarketplaceScreens = new();

    public int BannerCount, DialogCount, SaveRequests, MiceSpawned, CoinResets, EquipmentRedraws;
    public int ItemShopsShown, InGameViewRequests, BrewMenuOpened, PurchaseModalHidden;
    public int QualityScores, ProfitScores;
    public readonly List<MetaRecipe> RecipesFilled = new();

    /// <summary>The screen the rules see as current.</summary>
    public RulesMenu Menu = RulesMenu.InGameView;
    public bool PurchaseIngredientsModalVisible;
    /// <summary>What the item shop's offers answer.</summary>
    public bool ItemShopHasWares;

    /// <summary>The dialogs shown with this object name.</summary>
    public IEnumerable<RulesDialog> DialogsNamed(string name) => Dialogs.Where(d => d.Name == name);

    public RulesDialog LastDialog => Dialogs.Count > 0 ? Dialogs[^1] : null;

    public IEnumerable<string> BannerTexts => Banners.Select(b => b.Text);

    // One challenge of each kind whose condition always holds (given the context its kind reads) and that never
    // completes: its count of times met is the number of times the rules evaluated that kind.
    const int kCounterIdBase = 9000;
    static readonly Type[] CountedKinds =
    {
        typeof(MetaChallengeBeerBatch), typeof(MetaChallengeCurrency), typeof(MetaChallengeMisc),
        typeof(MetaChallengeRecipe), typeof(MetaChallengeSale),
    };

    /// <summary>Adds the evaluation counters to the loaded challenges.</summary>
    public static void CountEvaluations()
    {
        for (int i = 0; i < CountedKinds.Length; i++)
        {
            var counter = (MetaChallenge)Activator.CreateInstance(CountedKinds[i]);
            counter.id = kCounterIdBase + i;
            counter.Name = "Counts " + CountedKinds[i].Name;
            counter.Locked = true;
            counter.numTimesRequired = int.MaxValue;
            MetaChallengeManager.Instance.Data.Add(counter);
        }
    }

    /// <summary>Adds a visible tip for each key to the loaded tips, so that asking for it reaches the (recorded) tip dialog.</summary>
    public static void AddTips(params string[] keys)
    {
        var tips = MetaTipManager.Instance.Data;
        foreach (var key in keys)
            tips.Add(new MetaTip { id = 9100 + tips.Count, Name = "Tip " + key, key = key, description = key, Visible = true });
    }

    /// <summary>How often the challenges of this kind were evaluated (and their condition held) since <see cref="CountEvaluations"/>.</summary>
    public int EvaluationsOf<T>() where T : MetaChallenge =>
        MetaChallengeManager.Instance.Get(kCounterIdBase + Array.IndexOf(CountedKinds, typeof(T)))?.numTimesMet ?? 0;

    /// <summary>Puts the recording delegates in place of the rules' screen, scene and story hooks.</summary>
    public void Install()
    {
        RulesHooks.ShowBanner = (text, seconds, onTap) =>
        {
            BannerCount++;
            if (!Quiet)
                Banners.Add(new Banner(text, seconds, onTap));
        };
        RulesHooks.SetBannersEnabled = on => { if (!Quiet) BannersEnabled.Add(on); };
        RulesHooks.SetChallengeAlertEnabled = on => { if (!Quiet) ChallengeAlertEnabled.Add(on); };
        RulesHooks.ShowDialog = d =>
        {
            DialogCount++;
            if (!Quiet)
                Dialogs.Add(d);
        };
        RulesHooks.ShowInsufficientFunds = (text, skip) => { if (!Quiet) InsufficientFunds.Add(new FundsNotice(text, skip)); };
        RulesHooks.PlaySfx = (name, pitch, variation, loop) => { if (!Quiet) Sounds.Add(new Sound(name, pitch, variation, loop)); };
        RulesHooks.ShowStaffFloatingText = (id, text, rise, rx, ry, scale) => { if (!Quiet) FloatingTexts.Add(new FloatingText(id, text, rise, rx, ry, scale)); };
        RulesHooks.StaffSpeak = (index, text, seconds) => { if (!Quiet) Speech.Add(new Line(index, text, seconds)); };
        // The tip dialog stays closed: every tip asked for that the content shows is noted.
        RulesHooks.ShowTipModal = tip => { if (!Quiet) Tips.Add(tip.key); };
        RulesHooks.ShowMessages = (issuer, pages, onEnd) =>
        {
            if (!Quiet)
                Stories.Add(new Story(issuer, pages, onEnd));
            onEnd?.Invoke();
        };
        RulesEvents.BatchFeedbackChanged.Add(() =>
        {
            var (id, onlyCounts) = RulesEvents.BatchFeedbackChanged.Subject;
            if (!Quiet)
                FeedbackRefreshes.Add(new Feedback(id, onlyCounts));
        });
        RulesHooks.SaveWhenAppropriate = () => SaveRequests++;
        RulesHooks.SpawnMouse = () => MiceSpawned++;
        RulesEvents.CoinsChanged.Add(() => CoinResets++);
        RulesHooks.UpdateEquipment = () => EquipmentRedraws++;
        RulesHooks.ShowItemShop = () => ItemShopsShown++;
        RulesHooks.ItemShopPopulate = () => ItemShopHasWares;
        RulesHooks.SubmitHighScoreBatchQuality = _ => QualityScores++;
        RulesHooks.SubmitHighScoreBatchProfit = _ => ProfitScores++;
        RulesHooks.CurrentMenu = () => Menu;
        RulesHooks.GoToInGameView = () => { InGameViewRequests++; Menu = RulesMenu.InGameView; };
        RulesHooks.OpenBrewMenu = () => { BrewMenuOpened++; Menu = RulesMenu.BrewMenu; };
        RulesHooks.BrewMenuForceViewAndFillOfRecipe = r => { if (!Quiet) RecipesFilled.Add(r); };
        RulesHooks.PurchaseIngredientsModalVisible = () => PurchaseIngredientsModalVisible;
        RulesHooks.HidePurchaseIngredientsModal = () => { PurchaseModalHidden++; PurchaseIngredientsModalVisible = false; };
        RulesHooks.OpenMarketplacesScreen = (m, tab) => { if (!Quiet) MarketplaceScreens.Add((m, tab)); };
    }
}
