/*
 * Drives the item shop dialog against a StaffWorld loaded with three offer sets. World builds the
 * game with the sets hidden, puts the next visit 1000 months away and only then makes two of them
 * visible, so a test decides itself when a visit happens. Most tests start one with Populate,
 * which draws and merges the offers into Stock and Rows, and then Show, which puts the dialog up;
 * the last test moves the due time instead and lets the clock do it. The dialog, the set manager
 * and the expanded row are reached through static members, so the world has to be built before
 * them and is disposed when the test ends.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>The travelling item shop: drawing a visit's offers, the dialog, buying.</summary>
public class ItemShopTests
{
    /// <summary>
    /// The tests pass a chance of 1 for an offer that must be drawn and 0 for one that must not, so
    /// no result hangs on a random draw.
    /// </summary>
    static ItemShopItem Offer(int rewardId, float chance, int quantity) =>
        new() { rewardId = rewardId, chanceToBeIncluded = chance, quantityAvailable = quantity };

    /// <summary>
    /// Two sets sharing an offer, a hidden one, and the last shown set with its own greeting. The two are shown once
    /// the game runs (<see cref="Reveal"/>): shown from the start, the new game's clock would bring a visit at once.
    /// </summary>
    static void Sets(HarnessContent c)
    {
        // The costly offer has a chance of 0 here and 1 in the next set. Were its 5 drawn as well,
        // the merged count would be 6 and not the expected 1.
        c.ItemShopSets.Add(new MetaItemShopSet
        {
            id = 0, Name = "Usual", message = "First greeting.", Visible = false, Locked = false,
            items = new[] { Offer(StaffWorld.ModifierReward, 1f, 2), Offer(StaffWorld.MaltReward, 1f, 1), Offer(StaffWorld.CostlyReward, 0f, 5) },
        });
        // Shares the modifier offer with the set above, so a merged visit holds 2 + 3 = 5 of it.
        // The [em] and [key] tags give the greeting something to convert to colours.
        c.ItemShopSets.Add(new MetaItemShopSet
        {
            id = 1, Name = "Rare", message = "[em]Z smiles.[-] Try the [key]sugar[-].", Visible = false, Locked = false,
            items = new[] { Offer(StaffWorld.ModifierReward, 1f, 3), Offer(StaffWorld.CostlyReward, 1f, 1) },
        });
        // Stays hidden in every test. If its 9 malts leaked into a visit, the malt count would be
        // 10 instead of 1.
        c.ItemShopSets.Add(new MetaItemShopSet
        {
            id = 2, Name = "Hidden", message = "Never shown.", Visible = false, Locked = false,
            items = new[] { Offer(StaffWorld.MaltReward, 1f, 9) },
        });
    }

    static StaffWorld World(Action<HarnessContent> content = null)
    {
        var world = new StaffWorld(c =>
        {
            // The sets go in before the test's own callback runs, so the callback can change them.
            Sets(c);
            content?.Invoke(c);
        });
        // Has to come before the sets turn visible: with the due time this far off, the few
        // seconds a test runs can't bring a visit of their own.
        world.User.nextItemShopAppearanceMonths = 1000f;
        MetaItemShopSetManager.Instance.Get(0).Visible = true;
        MetaItemShopSetManager.Instance.Get(1).Visible = true;
        return world;
    }

    /// <summary>
    /// Single throws when a reward has no row or more than one, so each lookup also checks that
    /// shared offers became one row.
    /// </summary>
    static ItemShopListItem Row(ItemShopModal shop, int rewardId) => shop.Rows.Single(r => r.ItemShopItem.rewardId == rewardId);

    [Fact]
    public void A_visit_merges_the_offers_of_every_visible_set_and_greets_with_the_last_ones_message()
    {
        using var world = World();
        var shop = ItemShopModal.Instance;
        Assert.True(shop.Populate());
        // Offers stand in the order they were first met: modifier (2 + 3) and malt from set 0,
        // then costly from set 1 alone.
        Assert.Equal(new[] { (StaffWorld.ModifierReward, 5), (StaffWorld.MaltReward, 1), (StaffWorld.CostlyReward, 1) },
            shop.Stock.Select(o => (o.rewardId, o.quantityAvailable)));
        Assert.Equal("Z's Item Shop", shop.TitleText);
        // The named tags become hex colours, while the closing [-] is kept as it is.
        Assert.Equal("[175aad]Z smiles.[-] Try the [e79e00]sugar[-].", shop.MessageText);
        // The stored sets keep their own counts.
        Assert.Equal(2, MetaItemShopSetManager.Instance.Get(0).items[0].quantityAvailable);
        // Populate only prepares the visit; the dialog stays inactive until Show.
        Assert.False(shop.PrefabGo.ActiveSelf);

        var sugar = Row(shop, StaffWorld.ModifierReward);
        // The row is named after the modifier's id, not the reward's, padded to four digits, so an
        // id of 7 would give 0007.
        Assert.Equal("ItemShopListItem" + StaffWorld.Modifier.ToString("D4"), sugar.go.Name);
        shop.Show();
        world.Frames(1);
        Assert.Equal("Star Sugar x1", sugar.NameText);
        Assert.Equal("Available: 5", sugar.StatusText);
        Assert.Equal("[ffffff]`[-]30", sugar.PriceText);
        Assert.Equal("Sweet as a wish.", sugar.DescriptionText);
        Assert.Equal(ColorF.FromHex("ff7825"), sugar.BackgroundColor);
        var malt = Row(shop, StaffWorld.MaltReward);
        Assert.Equal("FREE", malt.PriceText);
        Assert.Equal("MM", malt.IdText);
        Assert.Equal(ColorF.FromHex("f4d055"), malt.BackgroundColor);
    }

    [Fact]
    public void Nothing_drawn_is_no_visit()
    {
        using var world = World(c =>
        {
            // Zeroes the chances before the game loads the sets. World still makes two sets
            // visible, so the empty visit comes from the draw and not from a lack of sets.
            foreach (var set in c.ItemShopSets)
                foreach (var item in set.items)
                    item.chanceToBeIncluded = 0f;
        });
        Assert.False(ItemShopModal.Instance.Populate());
        Assert.Empty(ItemShopModal.Instance.Rows);
    }

    [Fact]
    public void The_shop_pauses_the_game_while_open_and_closing_ends_the_visit()
    {
        using var world = World();
        // The harness's own pause must be lifted first, or the months would stand still whether or
        // not the shop paused the game.
        world.Game.Main.SetPause(StaffWorld.kTestPause, false);
        var shop = ItemShopModal.Instance;
        shop.Populate();
        shop.Show();
        world.Frames(1);
        Assert.True(world.Game.Main.IsPauseRequested(ItemShopModal.kPauseId));
        float months = world.User.GetMonths();
        world.Seconds(2f);
        Assert.Equal(months, world.User.GetMonths());

        world.Tap(shop.DoneButton);
        world.Frames(1);
        Assert.False(shop.Visible);
        Assert.False(world.Game.Main.IsPauseRequested(ItemShopModal.kPauseId));
        Assert.Empty(shop.Rows);
        // The same two seconds now move the clock, which shows that it was the shop's pause that
        // held it before.
        world.Seconds(2f);
        Assert.True(world.User.GetMonths() > months);
    }

    [Fact]
    public void Buying_takes_one_until_sold_out_and_a_failed_purchase_keeps_the_count()
    {
        using var world = World();
        var shop = ItemShopModal.Instance;
        shop.Populate();
        shop.Show();
        world.Frames(1);
        // Malt has a quantity of 1, so a single purchase sells it out.
        var malt = Row(shop, StaffWorld.MaltReward);
        Assert.False(malt.ButtonShown);
        // The buy button appears only once the row has been opened by a tap.
        malt.Tap();
        Assert.True(malt.ButtonShown);
        int owned = MetaItemManager.Instance.Get(StaffWorld.Malt).quantityOwned;
        world.Frames(1);
        world.Tap(malt.Button);
        Assert.Equal(owned + 1, MetaItemManager.Instance.Get(StaffWorld.Malt).quantityOwned);
        Assert.Equal("Available: 0", malt.StatusText);
        Assert.Equal("[2f2f2f]Sold Out.[-]\nPale and silver.", malt.DescriptionText);
        Assert.False(malt.ButtonShown);
        // The button is hidden by now, so the handler is called directly: it must refuse a
        // sold-out offer by itself, leaving the owned count at one more than at the start.
        malt.ButtonClicked(null);
        Assert.Equal(owned + 1, MetaItemManager.Instance.Get(StaffWorld.Malt).quantityOwned);

        var costly = Row(shop, StaffWorld.CostlyReward);
        costly.Tap();
        // The price can't be paid, so the funds dialog opens and the count stays at 1. Stock may
        // go down only for a purchase that went through.
        costly.ButtonClicked(null);
        Assert.Contains("InsufficientFundsModal", world.Game.OpenDialogs);
        Assert.Equal("Available: 1", costly.StatusText);
    }

    [Fact]
    public void Opening_one_row_closes_the_one_open_before()
    {
        using var world = World();
        var shop = ItemShopModal.Instance;
        shop.Populate();
        shop.Show();
        world.Frames(1);
        var a = Row(shop, StaffWorld.ModifierReward);
        var b = Row(shop, StaffWorld.MaltReward);
        a.Tap();
        // ExpandedItem is one static slot shared by the rows; opening a row has to close the one
        // held there before taking its place.
        Assert.Same(a, ItemShopListItem.ExpandedItem);
        b.Tap();
        Assert.False(a.Expanded);
        Assert.True(b.Expanded);
        Assert.Same(b, ItemShopListItem.ExpandedItem);
        // Tapping the open row closes it and must clear the slot, so that it doesn't go on
        // pointing at a closed row.
        b.Tap();
        Assert.Null(ItemShopListItem.ExpandedItem);
    }

    [Fact]
    public void The_clock_brings_the_visit_and_the_end_of_Zs_message_opens_the_shop()
    {
        using var world = World();
        world.Game.Main.SetPause(StaffWorld.kTestPause, false);
        // A due time just behind the current month makes the visit due as soon as the running
        // clock is checked.
        world.User.nextItemShopAppearanceMonths = world.User.GetMonths() - 0.01f;
        var story = MessageModal.Instance;
        Assert.True(world.Game.RunUntil(() => story.PageShown, 120));
        // By the time the message shows, the next visit has been moved about a year on, so the
        // same due time can't bring a second one. The 11.9 leaves a little slack for the months
        // that passed meanwhile.
        Assert.True(world.User.nextItemShopAppearanceMonths >= world.User.GetMonths() + 11.9f);
        Assert.Equal("Z Appears!", story.PrefabGo.Find(MessageModal.kWrapperPath + "/Title").Get<Vorn.Platform.Ui.Label>().Text);
        var shop = ItemShopModal.Instance;
        Assert.False(shop.Visible);
        // Z's message types itself out; its button ends it and opens the shop.
        Assert.True(world.Game.RunUntil(() => story.ButtonShown, 60 * 30));
        story.OnButtonClicked(story.Button);
        Assert.True(world.Game.RunUntil(() => shop.Visible, 120));
        Assert.True(shop.Visible);
        Assert.NotEmpty(shop.Rows);
    }
}
