/*
 * Covers members whose result depends on other members or on the concrete class: a still frame, a
 * frame duration, text forms, the scrap set's lock and the ids of quantity pairs. The tests work
 * on objects in memory and store nothing. The last one guards ownership, requiring that new rows
 * do not share the lists and sub-records which are later changed in place.
 */
using VornData;

namespace Vorn.Data.Tests.Model;

/// <summary>The few data classes that compute something or differ from a plain row.</summary>
public class RowBehaviourTests
{
    /// <summary>
    /// Walking frames are filled as well, so taking the first frame of any other animation would be
    /// noticed.
    /// </summary>
    [Fact]
    public void StillFrameIsTheFirstIdleFrame()
    {
        var outfit = new MetaOutfit();
        outfit.idle.frameSpriteNames = new[] { "cook_idle_0", "cook_idle_1" };
        outfit.walking.frameSpriteNames = new[] { "cook_walk_0" };

        Assert.Equal("cook_idle_0", outfit.StillFrameName);
    }

    /// <summary>
    /// Three separate ways to have no frame: an outfit as constructed, a null frame array and a
    /// null idle animation. Each must give null and not throw.
    /// </summary>
    [Fact]
    public void StillFrameOfAnOutfitWithoutIdleFramesIsNull()
    {
        var noFrames = new MetaOutfit();
        var nullFrames = new MetaOutfit();
        nullFrames.idle.frameSpriteNames = null;
        var noIdle = new MetaOutfit { idle = null };

        Assert.Null(noFrames.StillFrameName);
        Assert.Null(nullFrames.StillFrameName);
        Assert.Null(noIdle.StillFrameName);
    }

    /// <summary>
    /// The rates are powers of two, whose inverses are exact floats (1 / 8 = 0.125), so the
    /// comparison needs no tolerance.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(8f, 0.125f)]
    [InlineData(0.5f, 2f)]
    public void SecondsPerFrameIsTheInverseOfTheFrameRate(float framesPerSecond, float expected)
    {
        var animation = new CharacterAnimation { framesPerSecond = framesPerSecond };

        Assert.Equal(expected, animation.SecondsPerFrame);
    }

    /// <summary>
    /// Each class chooses its own form. For an item, the 24 characters are followed by one space,
    /// so the name starts at the 26th: Grain is followed by 20 spaces, Hop by 22. A style without a
    /// name still shows its id.
    /// </summary>
    public static TheoryData<Meta, string> TextForms => new()
    {
        { new MetaStyle { id = 4, Name = "Amber Ale" }, "Amber Ale [4]" },
        { new MetaStyle { id = -2, Name = null }, " [-2]" },
        // The kind padded to 24 characters, so names line up in a list.
        { new MetaItem { Name = "Pale Malt", type = EItemType.Grain }, "Grain                    Pale Malt" },
        { new MetaItem { Name = "Hallertau", type = EItemType.Hop }, "Hop                      Hallertau" },
        { new MetaItem { Name = "Mystery", type = EItemType.Unknown }, "Unknown                  Mystery" },
        { new MetaItem { Name = "Orange Peel", type = EItemType.RecipeModifier }, "RecipeModifier           Orange Peel" },
        // The designer's note is never loaded into the game, so the log form ends in the separator.
        { new MetaEmployee { Name = "Ada" }, "Ada - " },
        { new MetaOutfit { Name = "Overalls" }, "Overalls - " },
        { new MetaRecipe { Name = "Stout" }, "Stout" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void TextFormsForListsAndLogs(Meta row, string expected)
    {
        Assert.Equal(expected, row.ToString());
    }

    /// <summary>
    /// Checked through the class and through Meta, so the unlocked start must hold whichever type a
    /// caller uses.
    /// </summary>
    [Fact]
    public void ScrapSetStartsUnlockedWhileOtherRowsStartLocked()
    {
        Assert.False(new MetaScrapSet().Locked);
        Assert.False(((Meta)new MetaScrapSet()).Locked);
        Assert.True(new MetaItemShopSet().Locked);
        Assert.True(new MetaRecipe().Locked);
        Assert.True(new MetaTip().Locked);
    }

    /// <summary>
    /// Each direction is written through one type and read through the other. A lock stored
    /// separately in the subclass would pass the test of the starting value but fail here.
    /// </summary>
    [Fact]
    public void ScrapSetLockIsTheRowLock()
    {
        var set = new MetaScrapSet();
        Meta row = set;

        row.Locked = true;
        Assert.True(set.Locked);

        set.Locked = false;
        Assert.False(row.Locked);
    }

    /// <summary>
    /// The id is set through the generic base and read through the concrete class, so both must
    /// reach the same stored value.
    /// </summary>
    [Fact]
    public void QuantityPairsStartWithNoRowAndKeepTheirOwnId()
    {
        MetaQuantityPair<MetaStyle> style = new MetaStyleQuantityPair();
        MetaQuantityPair<MetaRecipe> recipe = new MetaRecipeQuantityPair();
        MetaQuantityPair<MetaTasteProfile> taste = new MetaTasteProfileQuantityPair();

        Assert.Equal(-1, style.Id);
        Assert.Equal(-1, recipe.Id);
        Assert.Equal(-1, taste.Id);
        Assert.Equal(0f, style.quantity);

        style.Id = 12;
        Assert.Equal(12, ((MetaStyleQuantityPair)style).Id);
    }

    [Fact]
    public void NewRowsOwnTheirListsAndSubRecords()
    {
        // Rules change these in place; two rows sharing one instance would change each other.
        var first = new MetaMarketplace();
        var second = new MetaMarketplace();
        Assert.NotSame(first.researchData, second.researchData);
        // Checked apart from the record around it, because two separate records could still share
        // one list.
        Assert.NotSame(first.researchData.tasteProfiles, second.researchData.tasteProfiles);

        var a = new MetaEmployee();
        var b = new MetaEmployee();
        Assert.NotSame(a.attributes, b.attributes);

        var outfit = new MetaOutfit();
        // Four distinct entries mean that the animations of one outfit are not shared among
        // themselves either.
        Assert.Equal(4, new[] { outfit.idle, outfit.walking, outfit.working, outfit.celebrate }.Distinct().Count());

        Assert.NotSame(new BatchWorker().attributes, new BatchWorker().attributes);
    }
}
