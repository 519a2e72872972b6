/*
 * Checks the feedback tab of the batch detail dialog: which remark lines it shows, in what order,
 * and with what text, colour and tips. A test starts a BatchWorld, writes remark counts by gossip
 * id straight into the batch, then calls OpenFeedback, which shows the dialog and taps the tab.
 * The counts have to be in place before that call, because opening the tab builds the lines from
 * them. Remark goes through the rules instead, to test what happens while the dialog is already
 * open.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

public class BatchFeedbackTests
{
    static Qel.BatchDetailModal OpenFeedback(BatchWorld world, MetaBeerBatch batch)
    {
        var modal = world.OpenDetail(batch);
        modal.TabClicked(modal.FeedbackTab);
        world.Frames(1);
        return modal;
    }

    /// <summary>A remark recorded by the rules, as a customer's visit does.</summary>
    static void Remark(MetaBeerBatch batch, int gossipId)
    {
        // The rules take remarks here just for the length of this call. A chance of 1 takes luck
        // out of the outcome. Afterwards the player's own chance is put back, and the flag ends up
        // off whatever it was before.
        MetaGossipManager.Instance.AddGossipEnabled = true;
        var user = MetaPlayerManager.User;
        float chance = user.gossipChance;
        user.gossipChance = 1f;
        batch.AddGossip(gossipId);
        user.gossipChance = chance;
        MetaGossipManager.Instance.AddGossipEnabled = false;
    }

    static int[] ShownIds(Qel.BatchDetailModal modal) => modal.FeedbackLines.Select(l => l.GossipId).ToArray();

    [Fact]
    public void The_most_frequent_remark_comes_first()
    {
        using var world = new BatchWorld();
        var b = world.AddBatch();
        b.gossipCountsByGossipId = new Dictionary<int, int> { [1] = 3, [2] = 12, [3] = 7 };
        var modal = OpenFeedback(world, b);

        var lines = modal.FeedbackLines;
        // A line's name is 100000 less its count, padded to six digits, so sorting names as text
        // puts high counts first: 12 gives 099988, 7 gives 099993 and 3 gives 099997.
        Assert.Equal(new[] { "099988", "099993", "099997" }, lines.Select(l => l.go.Name));
        Assert.Equal(new[] { 2, 3, 1 }, ShownIds(modal));
        Assert.Equal("12", lines[0].NumLabel.Text);
        Assert.False(modal.NoGossipLabel.Node.ActiveSelf);
        Assert.Contains(Qel.BatchDetailModal.kFeedbackTip, world.Tips);
        Assert.Equal("", modal.DetailsLabel.Text);
    }

    [Fact]
    public void A_repeated_remark_only_moves_its_line_and_a_new_one_rebuilds_the_list()
    {
        using var world = new BatchWorld();
        var b = world.AtMarket(world.AddBatch());
        // The two remarks start level at 2, so one more of remark 1 has to lift it clear to the
        // top.
        b.gossipCountsByGossipId = new Dictionary<int, int> { [1] = 2, [2] = 2 };
        var modal = OpenFeedback(world, b);
        var lineOfOne = modal.FeedbackLines.Single(l => l.GossipId == 1);

        Remark(b, 1);

        // The same line object must survive a repeat: its number goes from 2 to 3 and its name
        // becomes 099997, which is what moves it.
        Assert.Same(lineOfOne, modal.FeedbackLines[0]);
        Assert.Equal("3", lineOfOne.NumLabel.Text);
        Assert.Equal("099997", lineOfOne.go.Name);
        Assert.Equal(2, modal.FeedbackLines.Count);

        // Remark 4 has no count yet, so it needs a new line. Its count of 1 puts it after the 3
        // and the 2.
        Remark(b, 4);

        Assert.Equal(new[] { 1, 2, 4 }, ShownIds(modal));
    }

    [Fact]
    public void A_remark_for_another_batch_or_another_tab_changes_nothing_on_screen()
    {
        using var world = new BatchWorld();
        var shown = world.AtMarket(world.AddBatch());
        var other = world.AtMarket(world.AddBatch());
        shown.gossipCountsByGossipId = new Dictionary<int, int> { [1] = 1 };
        var modal = OpenFeedback(world, shown);

        Remark(other, 5);
        Assert.Equal(new[] { 1 }, ShownIds(modal));

        modal.TabClicked(modal.RightTab);
        // The dialog still shows this batch, but on another tab, so the remark goes into the
        // batch's counts and leaves the lines alone.
        Remark(shown, 6);
        Assert.Equal(new[] { 1 }, ShownIds(modal));
        Assert.Equal(2, shown.gossipCountsByGossipId.Count);

        // Back on the tab, the list is rebuilt from the batch.
        modal.TabClicked(modal.FeedbackTab);
        // Both remarks have a count of 1, so their order on screen is left open and the ids are
        // sorted before comparing.
        Assert.Equal(new[] { 1, 6 }, ShownIds(modal).Order());
    }

    /// <summary>
    /// The rows differ by a single remark 11, so the tip's limit lies between them: 3 + 1 brings
    /// it, 2 + 1 does not.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(2, 1, false)]
    public void Enough_markup_remarks_bring_the_markup_tip(int elevens, int twelves, bool tip)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch();
        b.gossipCountsByGossipId = new Dictionary<int, int> { [11] = elevens, [12] = twelves };
        OpenFeedback(world, b);
        Assert.Equal(tip, world.Tips.Contains(Qel.BatchDetailModal.kAboutMarkupTip));
    }

    [Fact]
    public void Without_remarks_the_tab_says_so()
    {
        using var world = new BatchWorld();
        var modal = OpenFeedback(world, world.AddBatch());
        Assert.True(modal.NoGossipLabel.Node.ActiveSelf);
        Assert.False(modal.FeedbackGrid.ActiveSelf);
        Assert.Empty(modal.FeedbackLines);
    }

    [Fact]
    public void Messages_fill_in_the_style_the_market_and_the_brewery_name_as_typed()
    {
        // The messages are changed before the game boots, since BatchWorld runs this callback on
        // the content it then loads.
        using var world = new BatchWorld(c =>
        {
            c.Gossip[1].message = "A fine [style] from [market].";
            c.Gossip[1].positive = true;
            c.Gossip[2].message = "Plain words.";
            c.Gossip[3].message = "[name] charges [price]?";
        });
        // The name holds characters that labels read as markup. They must come out escaped, "[" as
        // "[[]" and the backtick as "[`]", while the price keeps its live colour markup. The 6 is
        // the sale price set by AtMarket.
        world.User.Name = "Brew [ff0000]Lab`";
        var b = world.AtMarket(world.AddBatch());
        b.gossipCountsByGossipId = new Dictionary<int, int> { [1] = 1, [2] = 1, [3] = 1, [99] = 4 };
        var modal = OpenFeedback(world, b);

        var byId = modal.FeedbackLines.ToDictionary(l => l.GossipId);
        Assert.Equal("A fine Porch Pale from Corner Bodega.", byId[1].MessageLabel.Text);
        Assert.Equal("Plain words.", byId[2].MessageLabel.Text);
        Assert.Equal("Brew [[]ff0000]Lab[`] charges [ffffff]`[-]6?", byId[3].MessageLabel.Text);
        Assert.Equal(ColorF.FromHex(GossipListItem.kPositiveColor).WithAlpha(0.65f), byId[1].Background.Color);
        Assert.Equal(ColorF.FromHex(GossipListItem.kNegativeColor).WithAlpha(0.65f), byId[2].Background.Color);
        // A remark without a record shows no line.
        Assert.False(byId.ContainsKey(99));
        // Counts the active nodes in the grid as well, so a leftover visible line for remark 99
        // would be caught even if it were absent from FeedbackLines.
        Assert.Equal(3, modal.FeedbackGrid.Children.Count(c => c.ActiveSelf));
    }

    [Theory]
    [InlineData(MetaBeerBatchExtensionsClient.kPositiveTwelveBellsGossipId)]
    [InlineData(MetaBeerBatchExtensionsClient.kNegativeTwelveBellsGossipId)]
    public void The_special_remarks_come_from_their_own_customer(int gossipId)
    {
        using var world = new BatchWorld();
        var b = world.AddBatch();
        b.gossipCountsByGossipId = new Dictionary<int, int> { [gossipId] = 1 };
        var line = OpenFeedback(world, b).FeedbackLines.Single();
        Assert.Equal("sil_05", line.Character.SpriteName);
    }
}
