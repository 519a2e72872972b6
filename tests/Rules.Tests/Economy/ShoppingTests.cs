/*
 * Checks one customer's visit from end to end: how a batch is scored, how the best one is weighed
 * against competitors, how many units are bought and what gets booked. xUnit builds a new instance
 * for each test case, so the constructor sets up the market, customer and random source again; a
 * test then adds stock with Selling and rivals with Competitor before it calls Shop or a single
 * step of it. Results are read from the batch's counters, units and remark ids. Tests that call
 * EvaluateCompetitors directly must first fill static fields of MetaCustomer and turn remarks on.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>One customer's visit: scoring the batches on sale, the competitor comparison, buying.</summary>
public class ShoppingTests : EconomyTestBase
{
    readonly MetaMarketplace _market;
    readonly MetaCustomer _customer;
    /// <summary>
    /// Held in a field so that Competitor can script more qualities on the same source the
    /// constructor installed.
    /// </summary>
    readonly SplitRandom _random;

    public ShoppingTests()
    {
        // Coefficient 10, no pivot shift, no competitors unless a test adds them.
        _market = Game.Market(SimContent.DiveBar);
        _market.bonusCoefficientOverride = 10f;
        _market.competitionScoreMin = 0f;
        _market.markupBonusPivotAddition = 0f;
        _market.commission = 0.1f;
        // Null is the no-competitor state; Competitor turns it into an array on its first call.
        _market.competitiveBatches = null;
        _market.isOpen = true;
        // At a price of 3 the budget of 100 does not bind, so thirst decides: 12 is enough for
        // three units. With sensitivity 1 the price term is 4 points for each markup point away
        // from 1.5.
        _customer = new MetaCustomer { budget = 100, thirst = 12f, priceSensitivity = 1f, tasteProfile = Profile(4) };
        // Remark draws (0 to 1) keep every remark; competitor qualities are scripted per test.
        _random = UseRandom(new SplitRandom(defaultValue: 0f));
    }

    /// <summary>
    /// The tests lean on these profiles: 4 gives pale beer the style bonus, 11 refuses anything but
    /// stout, and 10 stretches the budget for its own style.
    /// </summary>
    static MetaTasteProfile Profile(int id) => MetaTasteProfileManager.Instance.Get(id);

    // 60 units that cost 2 each: a price of 3 is the pivot markup 1.5 (no price term).
    MetaBeerBatch Selling(int recipeId = SimContent.PaleRecipe, int quality = 80, int price = 3, float units = 60f, params int[] flavors)
    {
        // The supply cost scales with the units, so the cost per unit stays 2 and the markup is
        // price / 2 whatever the stock: price 12 gives markup 6. Stock of 2.5 still works, as 2.5
        // * 2 is a whole 5.
        var b = FinishedBatch(recipeId, units, quality, supplyCost: (int)(units * 2f));
        b.flavors = flavors;
        return OnSale(b, _market, price);
    }

    /// <summary>
    /// Adds one rival. Its quality is both the whole range (min equals max) and the next scripted
    /// draw, so several rivals must be added in the order they will be rolled. The default stout
    /// misses the pale profile's style and scores quality - 6.5; a pale one scores quality + 10.
    /// </summary>
    void Competitor(float quality, int styleId = SimContent.StoutStyle, float markup = 1.5f)
    {
        var list = (_market.competitiveBatches ?? new MarketplaceCompetitorBatch[0]).ToList();
        list.Add(new MarketplaceCompetitorBatch { styleId = styleId, markup = markup, qualityRangeMin = quality, qualityRangeMax = quality });
        _market.competitiveBatches = list.ToArray();
        _random.WithRanges(quality);
    }

    /// <summary>
    /// Reads a missing dictionary as zero remarks. Ids used below: 0 wrong style, 1 lost to a
    /// better batch, 3 bought, 4 too dear, 5 a required flavour missing, 6 a forbidden flavour, 8
    /// to 20 the competitor comparison.
    /// </summary>
    static int Remarks(MetaBeerBatch b, int id) => b.gossipCountsByGossipId != null && b.gossipCountsByGossipId.TryGetValue(id, out int n) ? n : 0;

    /// <summary>
    /// Sorted, so that expected arrays do not depend on dictionary order; a batch that heard
    /// nothing gives an empty array instead of null.
    /// </summary>
    static int[] RemarkIds(MetaBeerBatch b) => b.gossipCountsByGossipId?.Keys.OrderBy(k => k).ToArray() ?? new int[0];

    /// <summary>
    /// Price 3 against budget 2. The unaffordable batch has its own counter and is not also counted
    /// as lost or as bought nothing. Shop still returns true, because there was stock to look at.
    /// </summary>
    [Fact]
    public void A_customer_who_cannot_afford_the_only_batch_counts_it_and_leaves_no_competitor_remark()
    {
        var b = Selling(price: 3);
        _customer.budget = 2;
        // The rival is there so that a comparison remark could appear; the single remark 4 shows
        // that none did.
        Competitor(50f);
        Assert.True(_customer.Shop(_market));
        Assert.Equal(new[] { 4 }, RemarkIds(b));
        Assert.Equal((1, 0, 0, 0), (b.numTimesCouldNotBeAffordedByCustomer, b.numTimesLostToCompetitor, b.numTimesChosenByCustomer, b.numTimesCustomerBoughtNothing));
        Assert.Equal(60f, b.unitsRemaining);
        // Shop leaves remarks switched off when it ends, which is why tests that skip Shop and
        // call EvaluateCompetitors must switch them on.
        Assert.False(MetaGossipManager.Instance.AddGossipEnabled);
    }

    [Fact]
    public void A_customer_who_requires_another_style_refuses_the_batch_and_buys_nothing()
    {
        var b = Selling();
        _customer.tasteProfile = Profile(11); // stout only
        bool dear = false, refused = false;
        // A refusal is reported through the last ref flag, and the score is exactly 0 whatever the
        // quality.
        Assert.Equal(0f, _customer.EvaluateBatch(b, _market, ref dear, ref refused));
        Assert.True(refused);

        Assert.True(_customer.Shop(_market));
        Assert.Equal(1, b.numTimesCustomerBoughtNothing);
        Assert.Equal(0, Remarks(b, 3));
        Assert.True(Remarks(b, 0) >= 1);
        Assert.Equal(60f, b.unitsRemaining);
    }

    /// <summary>
    /// The scores are 80 + 10 = 90 and 60 + 10 = 70. numTimesLostToCompetitor also counts a loss to
    /// another of the player's own batches, as here, where the market has no competitors.
    /// </summary>
    [Fact]
    public void Of_two_batches_the_better_one_is_bought_and_the_other_counts_a_loss()
    {
        var good = Selling(quality: 80);
        var other = Selling(quality: 60);
        Assert.True(_customer.Shop(_market));
        Assert.Equal((1, 0), (good.numTimesChosenByCustomer, good.numTimesLostToCompetitor));
        Assert.Equal((0, 1), (other.numTimesChosenByCustomer, other.numTimesLostToCompetitor));
        Assert.Equal(new[] { 3 }, RemarkIds(good));
        Assert.Equal(new[] { 1 }, RemarkIds(other));
        Assert.Equal(57f, good.unitsRemaining); // thirst 12: three units
    }

    /// <summary>
    /// The order of the two Selling calls matters: the second batch must score more than the first
    /// to replace it, so a tie leaves it with the loss.
    /// </summary>
    [Fact]
    public void Equal_scores_keep_the_earlier_batch_and_a_competitor_must_beat_the_score_strictly()
    {
        var first = Selling(quality: 70);
        var second = Selling(quality: 70);
        // Both score 70 + 10 (style) = 80; a stout competitor of 86.5 scores 86.5 - 6.5 = 80: a tie, no win.
        Competitor(86.5f);
        Assert.True(_customer.Shop(_market));
        Assert.Equal(1, first.numTimesChosenByCustomer);
        Assert.Equal(1, second.numTimesLostToCompetitor);
    }

    /// <summary>
    /// The pale batch has the higher quality but scores 0 as refused, while the stout scores 20 +
    /// 10 = 30. The refused batch is still counted as lost, because something else was bought.
    /// </summary>
    [Fact]
    public void A_style_refusal_of_the_first_batch_does_not_stop_the_second_from_being_bought()
    {
        var pale = Selling(SimContent.PaleRecipe, quality: 90);
        var stout = Selling(SimContent.StoutRecipe, quality: 20);
        _customer.tasteProfile = Profile(11);
        _customer.Shop(_market);
        Assert.Equal(1, stout.numTimesChosenByCustomer);
        Assert.True(Remarks(pale, 0) >= 1);
        Assert.Equal(1, pale.numTimesLostToCompetitor);
    }

    [Theory]
    // The refused batch scores 0; the one the customer would buy scores below that (its price is steep),
    // and is still the one bought: a refused beer never outranks one the customer would buy.
    [InlineData("style")]
    [InlineData("forbidden")]
    [InlineData("required")]
    public void A_refused_beer_never_outranks_one_the_customer_would_buy(string refusal)
    {
        MetaBeerBatch refused, buyable;
        if (refusal == "style")
        {
            _customer.tasteProfile = Profile(11);
            refused = Selling(SimContent.PaleRecipe, quality: 90);
            buyable = Selling(SimContent.StoutRecipe, quality: 1, price: 12); // 1 + 10 - 10 * 4.5 * 0.4 = -7
        }
        else
        {
            // The customer has held profile 4 since the constructor and is not given another here,
            // so these edits reach the customer only because Get returns that same object.
            var profile = Profile(4);
            if (refusal == "forbidden")
                profile.forbiddenFlavors = new[] { SimContent.Smoke };
            else
                profile.requiredFlavors = new[] { SimContent.Citrus, SimContent.Citrus };
            // Required flavours are matched by count: one Citrus does not meet a demand for two,
            // so this batch is refused and the next one, with two, is accepted.
            refused = Selling(quality: 90, flavors: refusal == "forbidden" ? new[] { SimContent.Smoke } : new[] { SimContent.Citrus });
            // Same sum as the stout above: the style matches, so 1 + 10 - 18 = -7, below the
            // refused batch's 0.
            buyable = Selling(quality: 1, price: 12, flavors: refusal == "forbidden" ? new int[0] : new[] { SimContent.Citrus, SimContent.Citrus });
        }
        bool dear = false, styleRefused = false;
        // Both halves of the setup are checked before the visit. If the refused batch did not
        // score above the buyable one, the purchase below would prove nothing about refusals.
        Assert.Equal(0f, _customer.EvaluateBatch(refused, _market, ref dear, ref styleRefused)); // events rely on that 0
        Assert.True(_customer.EvaluateBatch(buyable, _market, ref dear, ref styleRefused) < 0f);

        _customer.Shop(_market);
        Assert.Equal(1, buyable.numTimesChosenByCustomer);
        Assert.True(buyable.unitsRemaining < 60f);
        Assert.Equal((0, 1), (refused.numTimesChosenByCustomer, refused.numTimesLostToCompetitor));
        Assert.Equal(60f, refused.unitsRemaining);
    }

    /// <summary>
    /// Columns are forbidden, required and actual flavours, then the one remark expected. Quality
    /// 90 in a matching style would sell easily, so only the flavours can stop the sale. The last
    /// row has the right flavour but one Citrus too few.
    /// </summary>
    [Theory]
    [InlineData(new[] { SimContent.Smoke }, new int[0], new[] { SimContent.Smoke }, 6)]
    [InlineData(new int[0], new[] { SimContent.Citrus }, new[] { SimContent.Roast }, 5)]
    [InlineData(new int[0], new[] { SimContent.Citrus, SimContent.Citrus }, new[] { SimContent.Citrus }, 5)]
    public void A_beer_the_profile_refuses_for_its_flavours_alone_on_sale_is_not_bought(int[] forbidden, int[] required, int[] flavors, int remark)
    {
        var profile = Profile(4);
        profile.forbiddenFlavors = forbidden;
        profile.requiredFlavors = required;
        var b = Selling(quality: 90, flavors: flavors);
        Assert.True(_customer.Shop(_market));
        Assert.Equal(60f, b.unitsRemaining);
        Assert.Equal((0, 1), (b.numTimesChosenByCustomer, b.numTimesCustomerBoughtNothing));
        Assert.Equal(new[] { remark }, RemarkIds(b));
    }

    /// <summary>
    /// The competitor's 200 + 10 beats the better batch's 90. The weaker batch is added second, so
    /// a comparison that used the last scored batch instead of the best would put the remark on the
    /// wrong one.
    /// </summary>
    [Fact]
    public void Remarks_about_a_winning_competitor_go_to_the_batch_the_customer_compared()
    {
        var compared = Selling(quality: 80);
        var scoredLast = Selling(quality: 60);
        Competitor(200f, SimContent.PaleStyle);
        _customer.Shop(_market);
        Assert.Equal(1, compared.numTimesLostToCompetitor); // lost to the competitor
        Assert.Single(RemarkIds(compared), id => id >= 9 && id <= 17);
        Assert.Equal(new[] { 1 }, RemarkIds(scoredLast));
    }

    /// <summary>
    /// Worked through the first row: the competitor scores 45 + 10 = 55 and beats 50, but the
    /// player had 50 + 10 = 60 before the price term, so price lost the sale. All rows price the
    /// competitor at 1.5, which makes its own price term 0. A negative player term is a bonus: 50 -
    /// 10 leaves 40 to compare with.
    /// </summary>
    [Theory]
    // What the compared batch hears about one competitor (coefficient 10: style bonus 10, mismatch 6.5,
    // price term 4 a markup point from 1.5). The player's side is the scratch the visit left: whether
    // its style matched, its markup and price term; then the score to beat, the competitor's style
    // (matching the customer's or not), markup and rolled quality, the player's quality, the remarks.
    // Behind before penalties, the competitor priced above the player:
    [InlineData(true, 1.0f, 10f, 50f, true, 1.5f, 45f, 80, new[] { 9 })]
    [InlineData(false, 1.0f, 10f, 50f, true, 1.5f, 45f, 80, new[] { 10 })]
    // ... not above:
    [InlineData(true, 2.0f, 10f, 50f, true, 1.5f, 45f, 80, new[] { 11 })]
    [InlineData(false, 2.0f, 10f, 50f, true, 1.5f, 45f, 80, new[] { 12 })]      // 55 < 50 + 10
    [InlineData(false, 2.0f, 20f, 50f, true, 1.5f, 52f, 80, new[] { 8, 13 })]   // 62; 52 within the style bonus above 50
    // Ahead before penalties:
    [InlineData(true, 1.5f, 0f, 50f, true, 1.5f, 45f, 80, new[] { 14 })]
    [InlineData(true, 1.5f, 0f, 50f, false, 1.5f, 60f, 80, new[] { 15 })]
    [InlineData(false, 1.5f, 0f, 50f, false, 1.5f, 60f, 80, new[] { 15 })]
    [InlineData(false, 1.5f, 0f, 50f, true, 1.5f, 45f, 80, new[] { 16 })]       // 50 >= 55 - 10
    [InlineData(false, 1.5f, 0f, 50f, true, 1.5f, 61f, 50, new[] { 17 })]       // 71; rolled 61 above quality 50
    [InlineData(false, 1.5f, 0f, 50f, true, 1.5f, 61f, 70, new[] { 12 })]
    // No competitor wins: its best score with its price term against the player's, and who matched.
    [InlineData(true, 1.5f, -10f, 50f, true, 1.5f, 35f, 80, new[] { 18 })]      // 45 > 40, both matched
    [InlineData(true, 1.5f, -10f, 50f, false, 1.5f, 50f, 80, new int[0])]       // 43.5 > 40, only the player matched
    [InlineData(true, 1.5f, 10f, 50f, true, 1.5f, 35f, 80, new[] { 19 })]       // 45 below 60, both matched
    [InlineData(false, 1.5f, 10f, 50f, false, 1.5f, 55f, 80, new[] { 8, 19 })]  // neither matched
    [InlineData(true, 1.5f, 10f, 50f, false, 1.5f, 40f, 80, new[] { 20 })]
    [InlineData(false, 1.5f, 10f, 50f, true, 1.5f, 35f, 80, new int[0])]        // only the competitor matched
    public void The_competitor_comparison_tells_the_compared_batch_why(bool playerMatched, float playerMarkup, float playerPenalty,
        float scoreToBeat, bool competitorMatches, float competitorMarkup, float rolled, int quality, int[] remarks)
    {
        var compared = FinishedBatch(quality: quality);
        Competitor(rolled, competitorMatches ? SimContent.PaleStyle : SimContent.StoutStyle, competitorMarkup);
        MetaGossipManager.Instance.AddGossipEnabled = true;
        // These static fields are normally left by scoring the player's batches.
        // EvaluateCompetitors reads them next to its score argument, so all four are set by hand
        // here.
        MetaCustomer.playerBestBatch = compared;
        MetaCustomer.playerMatchedStyle = playerMatched;
        MetaCustomer.playerBestMarkup = playerMarkup;
        MetaCustomer.playerBestMarkupPenalty = playerPenalty;

        var winner = _customer.EvaluateCompetitors(_market, scoreToBeat);
        // Remarks 9 to 17 belong to a winning competitor and 18 to 20 to a losing one. Remark 8 is
        // left out of the test because it turns up in both groups.
        Assert.Equal(remarks.Any(r => r >= 9 && r <= 17), winner != null);
        Assert.Equal(remarks, RemarkIds(compared));
    }

    /// <summary>
    /// The competitor's 35 + 10 = 45 loses to 50 with both styles matching, the same numbers that
    /// give remark 19 in the table above. The recipe id alone silences it.
    /// </summary>
    [Fact]
    public void The_dreadful_recipe_hears_nothing_about_competitors_that_lost()
    {
        var compared = FinishedBatch(MetaRecipeManager.kEddysTerribaleRecipeId, quality: 80);
        Competitor(35f, SimContent.PaleStyle);
        MetaGossipManager.Instance.AddGossipEnabled = true;
        MetaCustomer.playerBestBatch = compared;
        MetaCustomer.playerMatchedStyle = true;
        MetaCustomer.playerBestMarkupPenalty = 10f;
        Assert.Null(_customer.EvaluateCompetitors(_market, 50f));
        Assert.Null(compared.gossipCountsByGossipId); // 19 otherwise
    }

    [Fact]
    public void A_visit_without_a_best_batch_leaves_no_competitor_remark_on_a_batch_from_another_visit()
    {
        var elsewhere = FinishedBatch(quality: 50);
        // Poses as the leftover of an earlier visit. The field is static, so Shop has to clear it,
        // or the competitor's remark would land on this batch, which is not even on sale.
        MetaCustomer.playerBestBatch = elsewhere;
        // A free batch that cost nothing has no markup to speak of: its score is not a number.
        var free = OnSale(FinishedBatch(quality: 50, supplyCost: 0), _market, 0);
        Competitor(10f);
        Assert.True(_customer.Shop(_market));
        Assert.Null(elsewhere.gossipCountsByGossipId);
        Assert.Null(free.gossipCountsByGossipId);
        Assert.Equal(0, free.numTimesChosenByCustomer + free.numTimesCustomerBoughtNothing);
    }

    /// <summary>
    /// The batch wins the comparison, but zero thirst buys zero units. The visit must then count as
    /// bought nothing and stop before booking, which would log the zero quantity warning.
    /// </summary>
    [Fact]
    public void A_customer_who_would_buy_no_units_records_no_purchase()
    {
        var b = Selling();
        _customer.thirst = 0f;
        float coins = Player.softCash;
        Assert.True(_customer.Shop(_market));
        Assert.Equal(60f, b.unitsRemaining);
        Assert.Equal((0, 1), (b.numTimesChosenByCustomer, b.numTimesCustomerBoughtNothing));
        Assert.Equal(0, Remarks(b, 3));
        Assert.Equal(coins, Player.softCash);
        Assert.False(Log.Contains(LogLevel.Warning, "buying 0 quantity"));
    }

    [Fact]
    public void The_key_style_wins_at_the_special_marketplace_and_earns_nothing_there()
    {
        var bells = Game.Market(SimContent.Bodega);
        // The special rules go by marketplace id, so giving an ordinary market this id is enough
        // to switch them on.
        bells.id = MetaMarketplaceManager.kTwelveBellsId;
        bells.bonusCoefficientOverride = 10f;
        bells.competitionScoreMin = 0f;
        // A matching rival of quality 5000 would crush the batch's 10 on score, so a win can only
        // come from the key style rule.
        bells.competitiveBatches = new[] { new MarketplaceCompetitorBatch { styleId = SimContent.PaleStyle, qualityRangeMin = 5000f, qualityRangeMax = 5000f, markup = 0f } };
        _random.WithRanges(5000);
        Player.twelveBellsKeyStyleId = SimContent.PaleStyle;
        var b = FinishedBatch(quality: 10, supplyCost: 120);
        OnSale(b, bells, 3);
        float coins = Player.softCash;
        _customer.Shop(bells);
        Assert.Equal(1, b.numTimesChosenByCustomer);
        // Three units leave the stock as in a normal sale, although revenue and cash stay
        // unchanged and the special remark replaces the usual 3.
        Assert.Equal(57f, b.unitsRemaining);
        Assert.Equal(0f, b.salesRevenue);
        Assert.Equal(coins, Player.softCash);
        Assert.Equal(new[] { MetaBeerBatchExtensionsClient.kPositiveTwelveBellsGossipId }, RemarkIds(b));
    }

    [Fact]
    public void A_losing_competitor_leaves_a_remark_only_where_there_are_competitors()
    {
        var b = Selling(quality: 80); // 90 with the style bonus
        _customer.Shop(_market);
        Assert.Equal(new[] { 3 }, RemarkIds(b)); // no competitors: no 18 to 20

        var c = Selling(quality: 80);
        // Emptying the first batch takes it off the shelf, so the second visit can only compare
        // the new one.
        b.unitsRemaining = 0f;
        Competitor(10f); // a stout: the player matched the style and the competitor did not
        // Thirst is set again so that the second visit does not depend on what the first one left.
        _customer.thirst = 12f;
        _customer.Shop(_market);
        Assert.Contains(20, RemarkIds(c));
    }

    /// <summary>
    /// A missing profile counts as a style mismatch, not a refusal: the batch loses 6.5 points, the
    /// error is logged, and the sale goes through.
    /// </summary>
    [Fact]
    public void A_customer_without_a_taste_profile_is_reported_and_still_shops()
    {
        var b = Selling(quality: 80);
        _customer.tasteProfile = null;
        bool dear = false, refused = false;
        Assert.Equal(80f - 6.5f, _customer.EvaluateBatch(b, _market, ref dear, ref refused));
        Assert.True(Log.Contains(LogLevel.Error, "profile is null for customer shopping for batch " + b.Name));
        Assert.True(_customer.Shop(_market));
        Assert.Equal(1, b.numTimesChosenByCustomer);
    }

    /// <summary>
    /// False means there was no stock to consider. Visits that end without a purchase return true,
    /// so callers must not read the result as a sale.
    /// </summary>
    [Fact]
    public void A_visit_with_nothing_left_on_sale_tells_the_marketplace_to_stop()
    {
        var b = Selling();
        b.unitsRemaining = 0f;
        Assert.False(_customer.Shop(_market));
        Assert.Equal(0, b.GetNumCustomersShopped());
    }

    /// <summary>
    /// Each unit quenches 5 thirst and another is taken while some is left: 5 stops at one unit,
    /// but 5.01 leaves 0.01 and takes a second. Only whole units sell, so 2.5 in stock gives 2 and
    /// leaves 0.5.
    /// </summary>
    [Theory]
    // budget, taste profile, price, thirst, units on sale, units bought
    [InlineData(10, 4, 3, 100f, 60f, 3)]    // the budget runs out
    [InlineData(100, 4, 3, 12f, 60f, 3)]    // thirst 12, 7, 2, then below 0
    [InlineData(100, 4, 3, 5f, 60f, 1)]
    [InlineData(100, 4, 3, 5.01f, 60f, 2)]
    [InlineData(100, 4, 3, 100f, 2.5f, 2)]  // stock
    [InlineData(4, 10, 3, 100f, 60f, 3)]    // the profile adds 5 to the budget for its own style, every unit
    [InlineData(0, 4, 0, 10f, 60f, 2)]      // a free beer: thirst decides
    public void Customers_buy_what_budget_thirst_and_stock_allow(int budget, int profile, int price, float thirst, float units, int bought)
    {
        var b = Selling(price: price, units: units);
        _customer.budget = budget;
        _customer.tasteProfile = Profile(profile);
        _customer.thirst = thirst;
        // Asked before the sale with nothing changed in between, so the count must agree with what
        // Purchase then books.
        Assert.Equal(bought, _customer.GetUnitsToBuy(b));
        float coins = Player.softCash;
        int space = _market.stockSizeAvailable;
        _customer.Purchase(b, 0f, _market);
        Assert.Equal(units - bought, b.unitsRemaining);
        float revenue = bought * price;
        Assert.Equal(revenue, b.salesRevenue);
        // For three units at 3 the revenue is 9, the commission 0.9 and the player's gain 8.1.
        // salesRevenue keeps the full 9; the commission is recorded apart and comes off the cash
        // only.
        Assert.Equal(revenue * 0.1f, b.comissionCost, 4);
        Assert.Equal(coins + revenue - revenue * 0.1f, Player.softCash, 3);
        Assert.Equal(space + bought, _market.stockSizeAvailable);
    }

    /// <summary>
    /// The term is (markup - pivot) * 4, taken after clamping. With addition 0.5 the pivot falls to
    /// 1.0 while the least markup rises to 0.5, so -5 becomes 0.5 and gives -0.5 * 4 = -2.
    /// </summary>
    [Theory]
    // markup, pivot addition, penalty (coefficient 10, sensitivity 1), the markup after clamping
    [InlineData(1.5f, 0f, 0f, 1.5f)]
    [InlineData(1.0f, 0f, -2f, 1.0f)]
    [InlineData(2.5f, 0f, 4f, 2.5f)]
    [InlineData(1.0f, 0.5f, 0f, 1.0f)]          // the pivot moves to 1.5 - 0.5
    [InlineData(-5f, 0f, -6f, 0f)]              // clamped up to the least markup
    [InlineData(-5f, 0.5f, -2f, 0.5f)]          // ... which moves with the pivot
    [InlineData(1e9f, 0f, 4e7f, 9999999f)]      // clamped down to the most
    public void The_price_term_pivots_on_the_markup(float markup, float addition, float penalty, float clamped)
    {
        _market.markupBonusPivotAddition = addition;
        // The ref argument is overwritten with the clamped markup, so a copy is passed and the
        // original stays usable below.
        float m = markup;
        // The tolerance grows with the value: at 4e7 it is 40, which covers the roughly 10 points
        // the clamp and pivot take off the rounded figure in the last row.
        Assert.Equal(penalty, _customer.GetMarkupPenalty(_market, m, ref m), Math.Max(0.0001f, Math.Abs(penalty) * 1e-6f));
        Assert.Equal(clamped, m);
        // Without a marketplace there is no price term at all.
        Assert.Equal(0f, _customer.GetMarkupPenalty(null, markup, ref markup));
    }

    [Fact]
    public void Booking_a_sale_reports_odd_quantities_and_books_them_all_the_same()
    {
        var b = Selling(units: 2f);
        // A negative amount is reported, then handled as 0, which brings the second message; the
        // stock does not grow.
        b.Purchase(-3);
        Assert.True(Log.Contains(LogLevel.Error, "trying to purchase negative amount!"));
        Assert.True(Log.Contains(LogLevel.Warning, "buying 0 quantity"));
        Assert.Equal(2f, b.unitsRemaining);
        // Overselling is reported but not capped, so 2 - 3 leaves -1.
        b.Purchase(3);
        Assert.Equal(-1f, b.unitsRemaining);
        Assert.True(Log.Contains(LogLevel.Error, "purchased greater quantity than we have of " + b.Name));
    }

    [Fact]
    public void A_customer_is_made_from_the_marketplaces_ranges_in_a_fixed_order()
    {
        _market.weightedCustomerTasteProfiles = new[] { new MetaTasteProfileQuantityPair { Id = 12, quantity = 1f } };
        // The draws are used in this order: budget, thirst, price sensitivity, then the pick among
        // the weighted profiles. Reordering them in PopulateCustomerData would put values in the
        // wrong fields.
        UseRandom(new ScriptedRandom(33, 7.5, 0.9, 0.4));
        _market.PopulateCustomerData(_customer);
        Assert.Equal((33, 7.5f, 0.9f, 12), (_customer.budget, _customer.thirst, _customer.priceSensitivity, _customer.tasteProfile.id));

        _market.weightedCustomerTasteProfiles = new MetaTasteProfileQuantityPair[0];
        // With no profiles to choose from the fourth draw is not made, so three values suffice,
        // and the customer falls back to profile 4 with a warning.
        UseRandom(new ScriptedRandom(33, 7.5, 0.9));
        _market.PopulateCustomerData(_customer);
        Assert.Equal(4, _customer.tasteProfile.id);
        Assert.True(Log.Contains(LogLevel.Warning, "TasteProfile is null for customer at market Dive Bar"));
    }
}
