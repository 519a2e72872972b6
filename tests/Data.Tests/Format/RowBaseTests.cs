/*
 * Checks the behaviour that rows inherit from Meta, using several concrete classes so that a
 * subclass departing from it is noticed. It creates rows directly, without the serializer, and
 * looks at their defaults, names, comparison and text. The defaults matter to reading too, because
 * a member absent from the stored bytes keeps its constructor value.
 */
using VornData;

namespace Vorn.Data.Tests.Format;

/// <summary>What every row shares: its new-row defaults, its type name, its text form and its order.</summary>
public class RowBaseTests
{
    /// <summary>
    /// The type name is the class name without its leading Meta and without the namespace, so
    /// Taproom.MetaBeer gives Beer and its new row is called New Beer.
    /// </summary>
    [Theory]
    [InlineData(typeof(MetaPlayer), "Player")]
    [InlineData(typeof(MetaBeerBatch), "BeerBatch")]
    [InlineData(typeof(MetaChallengeSale), "ChallengeSale")]
    [InlineData(typeof(VornData.Taproom.MetaNotablePatron), "NotablePatron")]
    [InlineData(typeof(VornData.Taproom.MetaBeer), "Beer")]
    public void New_rows_are_named_after_their_class_invisible_and_locked(Type type, string typeName)
    {
        var row = (Meta)Activator.CreateInstance(type);
        Assert.Equal(typeName, row.TypeName);
        Assert.Equal("New " + typeName, row.Name);
        Assert.Equal("New " + typeName, row.ToString());
        Assert.False(row.Visible);
        Assert.True(row.Locked);
        Assert.False(row.PlayerCreated);
        Assert.False(row.ShouldBeDeleted);
        Assert.Equal(0, row.id);
        Assert.Null(row.Note);
    }

    [Fact]
    public void Rows_order_by_id_whatever_their_class()
    {
        var rows = new List<Meta>
        {
            new MetaRecipe { id = 5 }, new MetaPlayer { id = -2 }, new MetaChallenge { id = 0 }, new MetaFlavor { id = -3 },
        };
        // Sort uses the rows' own comparison, which has to accept two different classes, here a
        // recipe against a player.
        rows.Sort();
        Assert.Equal(new[] { -3, -2, 0, 5 }, rows.Select(r => r.id));
        // Equal ids compare as equal even across classes, so a comparison result of 0 does not
        // mean the same row.
        Assert.Equal(0, new MetaPlayer { id = 4 }.CompareTo(new MetaRecipe { id = 4 }));
        // A row sorts after null whatever its id; -9 is used so that a negative id cannot pull it
        // below.
        Assert.True(new MetaTip { id = -9 }.CompareTo(null) > 0);
        // Comparing with something that is no row throws and does not produce an arbitrary order.
        Assert.Throws<ArgumentException>(() => new MetaTip().CompareTo("row"));
    }

    [Fact]
    public void Text_form_of_a_nameless_row_is_empty()
    {
        // A null name must give empty text and not null, so callers can use the result without a
        // check.
        Assert.Equal("", new MetaGossip { Name = null }.ToString());
        Assert.Equal(7, new MetaGossip { id = 7 }.ID);
    }

    /// <summary>
    /// A numeric member left at zero here would change what a stored challenge means, since absent
    /// fields take these values.
    /// </summary>
    [Fact]
    public void Challenges_start_with_their_constructor_defaults()
    {
        var c = new MetaChallengeMisc();
        Assert.Equal(-1, c.rewardId);
        Assert.True(c.resetOnNewGamePlus);
        Assert.True(c.expandedByDefault);
        Assert.Equal(1, c.numTimesRequired);
        Assert.Equal(-1, c.prevChallengeId);
        Assert.Equal(-1, c.nextChallengeId);
        // Assert.Empty fails on null, so these lines also require that the lists exist.
        Assert.Empty(c.availableMessages);
        Assert.Empty(c.successMessages);
        Assert.Empty(c.failureMessages);
        Assert.Equal(ETutorialStep.NotBegun, c.tutorialStepEqualTo);
        Assert.Equal(-1f, c.monthsIsGreaterThan);
        Assert.Equal(-1, c.numEquipmentUnlockedGreaterThanOrEqualTo);
        Assert.IsAssignableFrom<IMessageIssuer>(c);
        Assert.Empty(new MetaChallengeCompletion().challengesUnlocked);
    }
}
