/*
 * Checks the catalogue rows of _set (employees, outfits, equipment, items, effects, tastes and
 * recipes) and reports breaches without altering the rows. Most checks walk one store and look up
 * the ids its rows hold. CheckRecipes goes further: it hands variants to CheckDerivedRecipe, which
 * rebuilds their grid from the parent, and passes recipes other than the namesake one to
 * CheckQualityCap, which simulates the cap their effects can reach. Conventions shared by several
 * stores, such as effect 0 meaning no ability, must stay in step between the checks.
 */
using VornData;

namespace Vorn.ContentBuilder;

// Staff, outfits, equipment, items, recipes, effects and tastes.
public sealed partial class ContentValidator
{
    void CheckEmployees()
    {
        foreach (var e in _set.Rows<MetaEmployee>())
        {
            // A stored -1 reads back as 0 for employees, and there is no reward 0: every employee names a real reward.
            if (!Exists<MetaReward>(e.rewardId))
                Error("VC220", e, "rewardId", "every employee needs a hiring reward (its price is the hiring fee; use a free reward for nothing), and reward "
                                              + N(e.rewardId) + " does not exist");
            var a = e.attributes;
            if (a == null)
                Error("VC221", e, "attributes", "an employee needs attributes");
            else
            {
                // Both ends are allowed, so 0 and 10 pass and 11 fails. The name is added to the
                // field path so that the error points at the single attribute.
                foreach (var (name, value) in new[] { ("patience", a.patience), ("intelligence", a.intelligence), ("dexterity", a.dexterity), ("ingenuity", a.ingenuity) })
                    if (value < 0 || value > MetaEmployeeManagerStatRange)
                        Error("VC221", e, "attributes." + name, "attributes run from 0 to " + N(MetaEmployeeManagerStatRange) + ", not " + N(value));
            }
            if (e.monthlySalaryBase < 0)
                Error("VC222", e, "monthlySalaryBase", "a salary cannot be negative");
            // A volunteer's salary must be exactly 0, so a negative one raises this error as well
            // as the one above.
            if (VolunteerIds.Contains(e.id) && e.monthlySalaryBase != 0)
                Error("VC222", e, "monthlySalaryBase", "a volunteer works for free: the salary must be 0, not " + N(e.monthlySalaryBase));
            if (e.level < 1)
                Error("VC223", e, "level", "levels start at 1");
            // Effect 0 stands for no ability and is not looked up. Other values must name a real
            // effect, so "none" is refused here. CheckEffects guards the other half of the
            // convention: if a row 0 exists, it must do nothing.
            if (e.effectId != 0)
                Ref<MetaEffect>(e, "effectId", e.effectId, noneAllowed: false);
            // The default outfit must exist, with no value for "none", whereas outfitId below may
            // be left unset.
            if (!Exists<MetaOutfit>(e.defaultOutfitId))
                Error("VC200", e, "defaultOutfitId", "outfit " + N(e.defaultOutfitId) + " does not exist");
            Ref<MetaOutfit>(e, "outfitId", e.outfitId);
            if (e.scale <= 0)
                Error("VC223", e, "scale", "a character needs a drawing scale above 0");
        }
    }

    /// <summary>
    /// Highest value an attribute may have, itself included. The test and its error text both use
    /// it.
    /// </summary>
    const int MetaEmployeeManagerStatRange = 10;

    void CheckOutfits()
    {
        foreach (var o in _set.Rows<MetaOutfit>())
        {
            Ref<MetaEmployee>(o, "exclusiveToEmployeeId", o.exclusiveToEmployeeId);
            foreach (var (name, anim) in new[] { ("idle", o.idle), ("walking", o.walking), ("working", o.working), ("celebrate", o.celebrate) })
            {
                // The frames are tested first, because a missing animation has no frame rate to
                // read. An outfit can raise one error for each of its four animations.
                if (anim == null || anim.frameSpriteNames == null || anim.frameSpriteNames.Length == 0)
                    Error("VC224", o, name, "every animation of an outfit needs at least one frame (screens show the first idle frame)");
                else if (anim.framesPerSecond <= 0)
                    Error("VC224", o, name + ".framesPerSecond", "frames per second must be above 0");
            }
        }
    }

    void CheckEquipment()
    {
        // Lists the stations that must have equipment. Idle is no station and a Tv is optional, so
        // neither is demanded.
        var stations = new[] { EWorkStation.Cleaning, EWorkStation.Mashing, EWorkStation.Boiling, EWorkStation.Fermenting, EWorkStation.Packaging };
        // Withdrawn pieces do not count as serving a station. The error goes to the store, as
        // there is no row to blame for a missing one.
        foreach (var station in stations)
            if (!_set.Rows<MetaEquipment>().Any(q => q.type == station && !q.ShouldBeDeleted))
                StoreError("VC225", typeof(MetaEquipment), "no equipment serves the " + station + " station");
        foreach (var q in _set.Rows<MetaEquipment>())
        {
            if (q.type == EWorkStation.Idle)
                Error("VC225", q, "type", "equipment serves a station (Cleaning, Mashing, Boiling, Fermenting, Packaging) or is a Tv");
            if (q.effectId != 0)
                Ref<MetaEffect>(q, "effectId", q.effectId, noneAllowed: false);
            Ref<MetaEquipment>(q, "requiredEquipmentId", q.requiredEquipmentId);
            if (q.requiredEquipmentId == q.id)
                Error("VC225", q, "requiredEquipmentId", "a piece cannot require itself");
            Ref<MetaReward>(q, "rewardId", q.rewardId);
            if (q.Locked && q.rewardId == -1)
                Warning("VC225", q, "rewardId", "a locked piece without a reward can only be unlocked by another reward, never bought");
        }
    }

    void CheckItems()
    {
        // The wildcard has a rule of its own and leaves the loop below before the type and sale
        // rules, which describe real ingredients. Its references are still checked there.
        var wildcard = Find<MetaItem>(MetaItemManager.kWildcardId);
        if (wildcard != null && wildcard.rewardId != -1)
            Error("VC226", wildcard, "rewardId", "the wildcard stands for any item and is never sold: it carries no reward");
        foreach (var item in _set.Rows<MetaItem>())
        {
            RefList<MetaEffect>(item, "effectIds", item.effectIds);
            Ref<MetaReward>(item, "rewardId", item.rewardId);
            if (item.id == MetaItemManager.kWildcardId)
                continue;
            if (item.type == EItemType.Unknown)
                Error("VC226", item, "type", "an item is a Grain, Hop, Yeast, Water or RecipeModifier");
            // Three cases: a special ingredient must not be on sale, an ordinary one on sale needs
            // a reward to carry its price, and an ordinary one not on sale needs neither.
            bool special = SpecialItemIds.Contains(item.id);
            if (special && item.canPurchasedFromBrewMenu)
                Error("VC226", item, "canPurchasedFromBrewMenu", "a special ingredient is earned, never bought from the brewing wizard");
            if (!special && item.canPurchasedFromBrewMenu && item.rewardId == -1)
                Error("VC226", item, "rewardId", "an ingredient sold in the brewing wizard needs a reward whose price is its unit price");
        }
    }

    void CheckEffects()
    {
        // Employees and equipment with effect 0 skip their lookup, so a row 0 that did something
        // would act on everyone without an ability. Having no row 0 is fine.
        var zero = Find<MetaEffect>(0);
        if (zero != null && !IsNeutral(zero))
            Error("VC230", zero, "id", "employees and equipment without an ability carry effect 0, so effect 0 must do nothing (or not exist)");
        foreach (var fx in _set.Rows<MetaEffect>())
        {
            if (fx.chance < 0 || fx.chance > 1)
                Error("VC230", fx, "chance", "a chance runs from 0 to 1, not " + N(fx.chance));
            Ref<MetaFlavor>(fx, "addFlavorId", fx.addFlavorId);
            foreach (var (name, f) in new[]
                     {
                         ("factorXp", fx.factorXp), ("factorQuality", fx.factorQuality), ("factorMaxQualityAllowed", fx.factorMaxQualityAllowed),
                         ("factorYield", fx.factorYield), ("factorBrewTime", fx.factorBrewTime), ("factorEmployeeStats", fx.factorEmployeeStats),
                         ("factorShelfLife", fx.factorShelfLife),
                     })
                if (f < 0)
                    Error("VC230", fx, name, "a factor cannot be negative");
            if (string.IsNullOrWhiteSpace(fx.description))
                Warning("VC230", fx, "description", "effect lists show the description, which is empty");
        }
    }

    /// <summary>
    /// Neutral means addends of 0 and factors of 1, since a factor of 0 would wipe the value out.
    /// The chance to spawn mice may also be negative. A field added to MetaEffect that changes play
    /// must be tested here too, or effect 0 could use it unnoticed.
    /// </summary>
    static bool IsNeutral(MetaEffect fx) =>
        fx.addFlavorId == -1 && fx.addXp == 0 && fx.factorXp == 1 && fx.addQuality == 0 && fx.factorQuality == 1
        && fx.addMaxQualityAllowed == 0 && fx.factorMaxQualityAllowed == 1 && fx.factorYield == 1 && fx.factorBrewTime == 1
        && fx.factorEmployeeStats == 1 && fx.addChanceToSpawnMice <= 0 && fx.factorShelfLife == 1 && !fx.resetMainEmployeeStats
        && !fx.spawnDynamicEvent;

    void CheckTasteProfiles()
    {
        foreach (var s in _set.Rows<MetaStyle>())
            if (s.id == 0)
                Error("VC231", s, "id", "no style may have id 0: a key style of 0 is stored as none and comes back as no style");
        foreach (var p in _set.Rows<MetaTasteProfile>())
        {
            Ref<MetaStyle>(p, "styleId", p.styleId, noneAllowed: false);
            RefList<MetaFlavor>(p, "desiredFlavors", p.desiredFlavors);
            RefList<MetaFlavor>(p, "dislikedFlavors", p.dislikedFlavors);
            RefList<MetaFlavor>(p, "requiredFlavors", p.requiredFlavors);
            RefList<MetaFlavor>(p, "forbiddenFlavors", p.forbiddenFlavors);
            if (p.addedBudget < 0)
                Error("VC231", p, "addedBudget", "an added budget cannot be negative");
        }
    }

    // ------------------------------------------------------------------ recipes

    void CheckRecipes()
    {
        // Maps a grid's sorted contents to the first recipe that used them, so a third recipe with
        // the same ingredients is reported against the first and not the second.
        var seenGrids = new Dictionary<string, MetaRecipe>();
        foreach (var r in _set.Rows<MetaRecipe>())
        {
            Ref<MetaStyle>(r, "styleId", r.styleId, noneAllowed: false);
            RefList<MetaEffect>(r, "inherentEffects", r.inherentEffects);
            Ref<MetaReward>(r, "rewardId", r.rewardId);
            // A missing grid is treated as an empty one, which skips the slot loop and then fails
            // the length rule with "not 0".
            var grid = r.requiredIngredients ?? Array.Empty<int>();
            for (int i = 0; i < grid.Length; i++)
            {
                int id = grid[i];
                if (id != MetaItemManager.kWildcardId && !Exists<MetaItem>(id))
                    Error("VC200", r, "requiredIngredients[" + N(i) + "]", "item " + N(id) + " does not exist");
                if (SpecialItemIds.Contains(id) && r.id != MetaRecipeManager.kVornRecipeId)
                    Error("VC232", r, "requiredIngredients[" + N(i) + "]", "special ingredient " + N(id) + " makes every recipe but the namesake recipe fail to match");
            }
            if (grid.Length != 9)
                Error("VC232", r, "requiredIngredients", "a recipe grid has exactly nine slots, not " + N(grid.Length));

            if (r.parentRecipeId != -1)
                CheckDerivedRecipe(r, grid);
            else if (r.ingredientSwaps != null && r.ingredientSwaps.Length > 0)
                Error("VC232", r, "ingredientSwaps", "only a recipe with a parent applies ingredient swaps");

            if (grid.Length == 9)
            {
                // Sorting makes the key ignore slot order, so 3,1,2 and 1,2,3 in otherwise equal
                // grids collide. The comma keeps 1,12 apart from 11,2.
                string key = string.Join(",", grid.OrderBy(x => x));
                if (seenGrids.TryGetValue(key, out var twin))
                    Warning("VC233", r, "requiredIngredients", "recipe " + N(twin.id) + " \"" + twin.Name + "\" takes the very same ingredients; only their order tells them apart");
                else
                    seenGrids[key] = r;
            }
            if (r.id != MetaRecipeManager.kVornRecipeId)
                CheckQualityCap(r);
        }

        var malty = Find<MetaRecipe>(MetaRecipeManager.kMaltyMagnateRecipeId);
        // A missing recipe is left to CheckCodeNamedRows. With no wildcard in the grid, no shuffle
        // could put a blank slot in the last third.
        if (malty != null && !(malty.requiredIngredients ?? Array.Empty<int>()).Contains(MetaItemManager.kWildcardId))
            Error("VC234", malty, "requiredIngredients", "this recipe is shuffled until a blank slot lands in its last third, so it needs at least one wildcard (0) slot");

        var vorn = Find<MetaRecipe>(MetaRecipeManager.kVornRecipeId);
        if (vorn != null)
            foreach (int id in SpecialItemIds)
                if (!(vorn.requiredIngredients ?? Array.Empty<int>()).Contains(id))
                    Warning("VC234", vorn, "requiredIngredients", "the namesake recipe does not take special ingredient " + N(id) + ", which then serves no recipe");
    }

    /// <summary>
    /// Replays the swaps on the parent's grid and compares the result with the variant's own.
    /// Without a parent there is nothing to rebuild, so it stops; a parent that is itself a variant
    /// is reported, but the comparison still runs.
    /// </summary>
    void CheckDerivedRecipe(MetaRecipe r, int[] grid)
    {
        var parent = Find<MetaRecipe>(r.parentRecipeId);
        if (parent == null)
        {
            Error("VC200", r, "parentRecipeId", "recipe " + N(r.parentRecipeId) + " does not exist");
            return;
        }
        if (parent.parentRecipeId != -1)
            Error("VC232", r, "parentRecipeId", "a variant's parent must be a root recipe (its grid is rebuilt from the parent's)");
        // Works on a copy, because the swaps write into the array and would otherwise change the
        // parent's row for later checks.
        var expected = (int[])(parent.requiredIngredients ?? Array.Empty<int>()).Clone();
        var swaps = r.ingredientSwaps ?? Array.Empty<IngredientSwap>();
        for (int i = 0; i < swaps.Length; i++)
        {
            var s = swaps[i];
            if (s.newId != MetaItemManager.kWildcardId && !Exists<MetaItem>(s.newId))
                Error("VC200", r, "ingredientSwaps[" + N(i) + "].newId", "item " + N(s.newId) + " does not exist");
            // A swap replaces only the first match, and later swaps see the result of earlier
            // ones. With 4,4,7 the swaps 4 to 9 and 4 to 2 give 9,4,7 and then 9,2,7; a third swap
            // of 4 would find none left.
            int at = Array.IndexOf(expected, s.toBeReplacedId);
            if (at < 0)
                Error("VC232", r, "ingredientSwaps[" + N(i) + "].toBeReplacedId", "the parent's grid has no item " + N(s.toBeReplacedId) + " left to replace");
            else
                expected[at] = s.newId;
        }
        if (swaps.Length == 0)
            Warning("VC232", r, "ingredientSwaps", "a variant without swaps is its parent again");
        // Compares slot by slot, so the right ingredients in another order still fail. The message
        // prints the expected grid, ready to be copied.
        if (!expected.SequenceEqual(grid))
            Error("VC232", r, "requiredIngredients", "a variant's grid is its parent's with the swaps applied: [" + string.Join(", ", expected) + "]");
    }

    /// <summary>
    /// A batch's quality cap is built only from the effects that fired, so a recipe whose own and ingredients' effects
    /// can never raise the cap above 0 always brews quality 0. Employees and equipment change from game to game and
    /// are not counted on.
    /// </summary>
    void CheckQualityCap(MetaRecipe r)
    {
        // An item's effects are added once for each slot it fills, so an item in three slots
        // counts three times. Ids that are not found are skipped here, as the reference checks
        // report them.
        var candidates = new List<MetaEffect>();
        foreach (int id in r.inherentEffects ?? Array.Empty<int>())
            if (Find<MetaEffect>(id) is { } fx)
                candidates.Add(fx);
        foreach (int itemId in r.requiredIngredients ?? Array.Empty<int>())
            if (Find<MetaItem>(itemId) is { } item)
                foreach (int id in item.effectIds ?? Array.Empty<int>())
                    if (Find<MetaEffect>(id) is { } fx)
                        candidates.Add(fx);
        // Order changes the result, as an effect adds first and multiplies after. From 0, adding
        // 10 and then doubling gives 20, but doubling first gives 10. OrderBy is stable, so ties
        // keep the recipe's own effects ahead of those of its ingredients.
        var sorted = candidates.OrderBy(fx => fx.sortOrderZeroIsFirst).ToList();

        // Tracks two caps side by side: certain counts only effects that fire every time, and best
        // also lets chance effects fire where they help.
        float certain = 0, best = 0;
        foreach (var fx in sorted)
        {
            // Suppose one effect adds 10 with factor 1.5 at chance 0.5. Best becomes (0 + 10) *
            // 1.5 = 15 while certain stays 0, which ends in the warning and not the error.
            float next = (best + fx.addMaxQualityAllowed) * fx.factorMaxQualityAllowed;
            if (fx.chance >= 1)
            {
                certain = (certain + fx.addMaxQualityAllowed) * fx.factorMaxQualityAllowed;
                best = next;
            }
            else if (fx.chance > 0 && next > best)
            {
                // A chance effect that would lower the cap is assumed not to fire. Taking the
                // higher value at each step gives the highest end result as long as factors are
                // not negative, which CheckEffects demands.
                best = next;
            }
        }
        // Rounds to a whole number first, with halves going to the even side: a cap of 0.5 becomes
        // 0 and is reported, while 0.6 becomes 1 and passes.
        if (MathF.Round(best, MidpointRounding.ToEven) < 1)
            Error("VC235", r, "inherentEffects", "no effect of the recipe or its ingredients can raise the quality cap above 0, so every batch ends at quality 0 "
                                                 + "(give the recipe an effect with addMaxQualityAllowed)");
        else if (MathF.Round(certain, MidpointRounding.ToEven) < 1)
            Warning("VC235", r, "inherentEffects", "the quality cap rises above 0 only when an effect of chance below 1 fires; otherwise the batch ends at quality 0");
    }
}
