/*
 * Builds the rows of a career game on top of a SimContent, which holds the economy's rows.
 * Standard adds economy rows (employee, market, recipe, rewards, challenges) to the lists in Sim,
 * and keeps events and tips in lists of its own. The rows refer to one another by id only, so an
 * id used in a reward, challenge or event must match a row in one of the two sets. Loading takes
 * two steps: SimContent.Load covers the lists in Sim, and LoadProgression covers the four lists
 * held here.
 */
using VornData;

namespace Vorn.Simulation;

/// <summary>
/// A content set for whole careers: the economy's standard set plus the progression rows (a hireable
/// employee, rewards, events with judges and the final contest, a chain of challenges of several kinds,
/// tips, scrap sets and outfits). Tests change rows before creating the game.
/// </summary>
public sealed class CareerContent
{
    public readonly SimContent Sim;
    public readonly List<MetaEvent> Events = new();
    public readonly List<MetaTip> Tips = new();
    public readonly List<MetaScrapSet> ScrapSets = new();
    public readonly List<MetaOutfit> Outfits = new();
    /// <summary>
    /// CareerGame.Create clones this array, so hires and dismissals in a game do not reach the
    /// content. NewHire is left out because that employee has to be hired.
    /// </summary>
    public int[] StartingStaff = { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer3, SimContent.Brewer4 };

    // Ids of the standard career set.
    public const int NewHire = 5;
    /// <summary>
    /// Shares a store with SimContent.CapEffect (100), so the two ids must differ.
    /// </summary>
    public const int LessonsEffect = 101;
    public const int HarbourMarket = 7;
    public const int HarbourPorter = 4;
    public const int CountyFair = 1, FinalContest = MetaEventManager.kAllGrownVadedEventId;
    public const int FirstBatchChallenge = 1, TeamChallenge = 2, SalesChallenge = 3, WealthChallenge = 4,
        ChampionChallenge = 5, LegendChallenge = 6;
    /// <summary>
    /// Kept clear of 200 to 208, the reward ids SimContent gives to the ingredient purchases.
    /// </summary>
    public const int HireFeeReward = 300, FirstBatchReward = 310, SalesReward = 311, FairPrize = 312, ChampionReward = 313;
    /// <summary>Two judges: one who takes any beer, one who refuses smoke.</summary>
    public const int OpenJudge = 4, NoSmokeJudge = 20;

    public CareerContent(SimContent sim) => Sim = sim;

    /// <summary>
    /// Economy rows only: the progression lists stay empty, so LoadProgression leaves their four
    /// stores empty.
    /// </summary>
    public static CareerContent Empty() => new(SimContent.Standard());

    public static CareerContent Standard()
    {
        var c = new CareerContent(SimContent.Standard());
        var s = c.Sim;

        // OpenJudge needs no row here, because id 4 is already the "Anyone" profile of
        // SimContent.Standard.
        s.TasteProfiles.Add(new MetaTasteProfile { id = NoSmokeJudge, Name = "No Smoke", styleId = SimContent.PaleStyle, forbiddenFlavors = new[] { SimContent.Smoke } });
        s.TasteProfiles.Add(new MetaTasteProfile { id = MetaEventExtensionsClient.kDefaultJudgeTasteProfileId, Name = "Anyone Judges", styleId = SimContent.NoneStyle });

        // Brewing teaches: every pale ale brings its workers experience.
        s.Effects.Add(new MetaEffect { id = LessonsEffect, Name = "Lessons Learned", addXp = 400 });
        // Single throws unless exactly one row has the id, so the pale recipe must already be in
        // the economy set.
        var pale = s.Recipes.Single(r => r.id == SimContent.PaleRecipe);
        // Appends rather than replaces, giving effects 100 and 101; dropping 100 would take the
        // raised quality cap away from pale batches.
        pale.inherentEffects = pale.inherentEffects.Append(LessonsEffect).ToArray();

        // The Employee factory sets neither hireable nor a reward. CareerGame.Hire looks up the
        // fee through rewardId, and without that row the employee would join free of charge.
        var hire = SimContent.Employee(NewHire, "Eli Stone", "he", 70, 6, 6, 6, 3);
        hire.hireable = true;
        hire.rewardId = HireFeeReward;
        s.Employees.Add(hire);

        // The Market factory makes rows visible and unlocked, so both flags are turned round here;
        // SalesReward lists this market among those it unlocks.
        var harbour = SimContent.Market(HarbourMarket, "Harbour Market", 1f, 13f, customers: 40, fee: 10);
        harbour.Visible = false;
        harbour.Locked = true;
        s.Marketplaces.Add(harbour);

        // Hidden and locked in the same way, until FairPrize unlocks it.
        var porter = SimContent.Recipe(HarbourPorter, "Harbour Porter", SimContent.StoutStyle, 13, 11, 12, 10, 14, 15, 16, 17, 18);
        porter.Visible = false;
        porter.Locked = true;
        s.Recipes.Add(porter);

        // softPrice is what the player pays, while softCash in the rows below is what the player
        // receives.
        s.Rewards.Add(new MetaReward { id = HireFeeReward, Name = "Hire Eli", softPrice = 50 });
        s.Rewards.Add(new MetaReward { id = FirstBatchReward, Name = "First Batch", softCash = 100, showNotification = true });
        s.Rewards.Add(new MetaReward { id = SalesReward, Name = "Harbour Opens", marketplacesUnlocked = new[] { HarbourMarket }, showNotification = true });
        s.Rewards.Add(new MetaReward { id = FairPrize, Name = "Fair Prize", softCash = 400, recipesUnlocked = new[] { HarbourPorter }, showNotification = true });
        // Makes the final contest visible, which links the champion challenge to the end of the
        // career.
        s.Rewards.Add(new MetaReward { id = ChampionReward, Name = "Champion", eventsVisible = new[] { FinalContest }, showNotification = true });

        c.Events.Add(new MetaEvent
        {
            id = CountyFair,
            Name = "County Fair",
            messageTitle = "County Fair",
            isDynamicEvent = false,
            Visible = true,
            Locked = false,
            judgingType = EJudgingType.BestScore,
            judgesTasteProfileIds = new[] { OpenJudge, NoSmokeJudge },
            unitsRequired = 24,
            entryFee = 20,
            scoreToWinMin = 20f,
            scoreToWinMax = 30f,
            rewardId = FairPrize,
            successMessages = new[] { "The judges loved it." },
            failureMessages = new[] { "Better luck next year." },
        });
        // Starts hidden but not locked, so visibility alone holds it back until ChampionReward. No
        // judges are listed, unlike the county fair.
        c.Events.Add(new MetaEvent
        {
            id = FinalContest,
            Name = "Grand Finale",
            messageTitle = "Grand Finale",
            isDynamicEvent = false,
            Visible = false,
            Locked = false,
            judgingType = EJudgingType.AllGrownVaded,
            unitsRequired = 10,
            scoreToWinMax = 40f,
            successMessages = new[] { "The crowd roars.", "Your career is complete." },
        });

        // Head of a chain of three: first batch, team, sales. The links are stored in both
        // directions, so inserting a challenge means changing the next and prev ids of its
        // neighbours.
        s.Challenges.Add(new MetaChallengeBeerBatch
        {
            id = FirstBatchChallenge, Name = "First Batch", Visible = true, recommended = true,
            totalBatchesBrewedGreaterThanOrEqualTo = 1, rewardId = FirstBatchReward, nextChallengeId = TeamChallenge,
        });
        s.Challenges.Add(new MetaChallengeEmployee
        {
            id = TeamChallenge, Name = "Growing Team", Visible = true, numHiresIsGreaterThanOrEqualTo = 1,
            prevChallengeId = FirstBatchChallenge, nextChallengeId = SalesChallenge,
        });
        // Has no nextChallengeId and so ends the chain.
        s.Challenges.Add(new MetaChallengeSale
        {
            id = SalesChallenge, Name = "Market Day", Visible = true, sumUnitsSoldInAllBatchesIsGreaterThanOrEqualTo = 20,
            rewardId = SalesReward, prevChallengeId = TeamChallenge,
        });
        // Stands outside the chain, and the champion challenge does not ask for it. Its 5000 coins
        // lie well above the 1000 a career starts with by default.
        s.Challenges.Add(new MetaChallengeCurrency { id = WealthChallenge, Name = "Deep Pockets", Visible = true, softCashGreaterThanOrEqualTo = 5000 });
        s.Challenges.Add(new MetaChallengeCompletion
        {
            id = ChampionChallenge, Name = "Champion", Visible = true,
            challengesUnlocked = new[] { FirstBatchChallenge, TeamChallenge, SalesChallenge }, eventsCompleted = new[] { CountyFair },
            rewardId = ChampionReward,
        });
        // Comes last: its contest is hidden until ChampionReward, which needs the chain and the
        // county fair first.
        s.Challenges.Add(new MetaChallengeCompletion
        {
            id = LegendChallenge, Name = "Legend", Visible = true, secret = true, eventsCompleted = new[] { FinalContest },
            successMessages = new[] { "A legend is born." },
        });

        // The id is taken from the count before the row is added, so the four tips get ids 1 to 4.
        foreach (var key in new[] { "events", "whyHire", "outfits", "lowFunds" })
            c.Tips.Add(new MetaTip { id = c.Tips.Count + 1, Name = "Tip " + key, key = key, description = "About [key]" + key + "[-].", Visible = true });
        return c;
    }

    /// <summary>Fills the progression stores the economy's content set leaves alone.</summary>
    public void LoadProgression()
    {
        // Fill clears the store first, so rows from an earlier game go even where the list is
        // empty, as the scrap sets and outfits are in the standard set.
        SimContent.Fill(MetaEventManager.Instance, Events);
        SimContent.Fill(MetaTipManager.Instance, Tips);
        SimContent.Fill(MetaScrapSetManager.Instance, ScrapSets);
        SimContent.Fill(MetaOutfitManager.Instance, Outfits);
    }
}
