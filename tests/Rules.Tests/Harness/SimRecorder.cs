using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A recording stand-in for everything the rules show or ask of the screens and the runtime: banners,
/// dialogs, sounds, floating texts, tips, speech, story pages, challenge evaluations and rewards.
/// A quiet recorder only counts, so a long simulation keeps no lists.
/// </summary>
public sealed class SimRecorder : Vorn.Tests.Support.RulesStandIn
{
    public readonly record struct Banner(string Text, float Seconds, Action OnTap);
    public readonly record struct FloatingText(int EmployeeId, string Text, float Rise, float SpreadX, float SpreadY, float Scale);
    public readonly record struct Sound(string Name, float Pitch, float Variation, bool Loop);
    public readonly record struct Line(int Index, string Text, float Seconds);
    public readonly record struct Evaluation(Type Kind, object Context);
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
    public readonly List<Evaluation> Evaluations = new();
    public readonly List<Story> Stories = new();
    public readonly List<FundsNotice> InsufficientFunds = new();
    public readonly List<MetaReward> Rewards = new();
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
    public bool MarketplaceMenuVisible;
    public bool PurchaseModalShown;
    /// <summary>What the item shop's offers answer.</summary>
    public bool ItemShopHasWares;

    /// <summary>The dialogs shown with this object name.</summary>
    public IEnumerable<RulesDialog> DialogsNamed(string name) => Dialogs.Where(d => d.Name == name);

    public RulesDialog LastDialog => Dialogs.Count > 0 ? Dialogs[^1] : null;

    public IEnumerable<string> BannerTexts => Banners.Select(b => b.Text);

    public int EvaluationsOf<T>() => Evaluations.Count(e => e.Kind == typeof(T));

    /// <summary>
    /// Makes this recorder the rules' host and presenter and puts recording delegates in place of the rules' remaining
    /// screen hooks; with <paramref name="progression"/> also in place of challenge evaluation and tips (which then
    /// only record).
    /// </summary>
    public void Install(bool progression = true)
    {
        base.Install();
        if (progression)
        {
            RulesHooks.ShowTip = key => { if (!Quiet) Tips.Add(key); };
            RulesHooks.EvaluateChallenges = (kind, context) => { if (!Quiet) Evaluations.Add(new Evaluation(kind, context)); };
        }
        RulesHooks.UpdateFeedbackViewIfNecessary = (id, onlyCounts) => { if (!Quiet) FeedbackRefreshes.Add(new Feedback(id, onlyCounts)); };
        RulesHooks.ResetCoinsTweenedPerSecond = () => CoinResets++;
        RulesHooks.MarketplaceMenuVisible = () => MarketplaceMenuVisible;
    }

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
