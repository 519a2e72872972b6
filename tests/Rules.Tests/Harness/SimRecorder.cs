using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A recording stand-in for everything the rules show or ask of the screens and the runtime: banners,
/// dialogs, sounds, floating texts, tips, speech and story pages. A quiet recorder only counts, so a long
/// simulation keeps no lists.
/// </summary>
public sealed class SimRecorder : Vorn.Tests.Support.RulesStandIn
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
    public bool PurchaseModalShown;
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

    /// <summary>Makes this recorder the rules' host and presenter and listens to the rules' events the screens listen to.</summary>
    public new void Install()
    {
        base.Install();
        RulesEvents.BatchFeedbackChanged.Add(() =>
        {
            var (id, onlyCounts) = RulesEvents.BatchFeedbackChanged.Subject;
            if (!Quiet)
                FeedbackRefreshes.Add(new Feedback(id, onlyCounts));
        });
        RulesEvents.CoinsChanged.Add(() => CoinResets++);
    }

    // The tip dialog stays closed: every tip asked for that the content shows is noted.
    public override void ShowTipModal(MetaTip tip) { if (!Quiet) Tips.Add(tip.key); }

    public override void ShowBanner(string text, float seconds, Action onTap)
    {
        BannerCount++;
        if (!Quiet)
            Banners.Add(new Banner(text, seconds, onTap));
    }

    public override void SetBannersEnabled(bool on) { if (!Quiet) BannersEnabled.Add(on); }
    public override void SetChallengeAlertEnabled(bool on) { if (!Quiet) ChallengeAlertEnabled.Add(on); }

    public override void ShowDialog(RulesDialog d)
    {
        DialogCount++;
        if (!Quiet)
            Dialogs.Add(d);
    }

    public override void ShowInsufficientFunds(string text, bool skip) { if (!Quiet) InsufficientFunds.Add(new FundsNotice(text, skip)); }
    public override void PlaySfx(string name, float pitch, float variation, bool loop) { if (!Quiet) Sounds.Add(new Sound(name, pitch, variation, loop)); }
    public override void ShowStaffFloatingText(int id, string text, float rise, float rx, float ry, float scale) { if (!Quiet) FloatingTexts.Add(new FloatingText(id, text, rise, rx, ry, scale)); }
    public override void StaffSpeak(int index, string text, float seconds) { if (!Quiet) Speech.Add(new Line(index, text, seconds)); }

    public override void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd)
    {
        if (!Quiet)
            Stories.Add(new Story(issuer, pages, onEnd));
        onEnd?.Invoke();
    }

    public override void SaveWhenAppropriate() => SaveRequests++;
    public override void SpawnMouse() => MiceSpawned++;
    public override void UpdateEquipment() => EquipmentRedraws++;
    public override void ShowItemShop() => ItemShopsShown++;
    public override bool ItemShopPopulate() => ItemShopHasWares;
    public override void SubmitHighScoreBatchQuality(int quality) => QualityScores++;
    public override void SubmitHighScoreBatchProfit(float profit) => ProfitScores++;
    public override RulesMenu CurrentMenu => Menu;
    public override void GoToInGameView() { InGameViewRequests++; Menu = RulesMenu.InGameView; }
    public override void OpenBrewMenu() { BrewMenuOpened++; Menu = RulesMenu.BrewMenu; }
    public override void BrewMenuForceViewAndFillOfRecipe(MetaRecipe r) { if (!Quiet) RecipesFilled.Add(r); }
    public override bool PurchaseIngredientsModalVisible => PurchaseModalShown;
    public override void HidePurchaseIngredientsModal() { PurchaseModalHidden++; PurchaseModalShown = false; }
    public override void OpenMarketplacesScreen(MetaMarketplace m, MarketplaceTab tab) { if (!Quiet) MarketplaceScreens.Add((m, tab)); }
}
