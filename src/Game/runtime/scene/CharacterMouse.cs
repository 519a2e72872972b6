using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// A brewery mouse: a character of the mouse employee that scurries from one mouse hole of the scene to another and
/// vanishes. Tapped once while it runs (on the scene view, not paused), it squeaks, counts as caught and drops a
/// random reward: coins, a recipe scrap, or once late in the career the mouse's own recipe. The scene keeps the mice
/// in a pool.
/// </summary>
public sealed class CharacterMouse : CharacterBase
{
    /// <summary>The mouse's own recipe, unlocked by <see cref="kSpecialRecipeRewardId"/>.</summary>
    public const int kSpecialRecipeId = 81;
    public const int kSpecialRecipeRewardId = 180;
    /// <summary>From this many game months on a lucky tap can give the mouse's own recipe.</summary>
    public const float kSpecialRecipeMonths = 36f;
    /// <summary>The mouse's height cap, as a share of the screen height.</summary>
    public const float kMaximumHeightPercentage = 0.06f;

    /// <summary>The tap was rewarded during this run.</summary>
    public bool rewardGiven;

    public CharacterMouse() : base(MetaEmployeeManager.kMouseId)
    {
        if (controller == null)
            return;
        controller.rotateTowardMovementDirection = true;
        if (sprite?.Node != null)
        {
            var collider = sprite.Node.GetOrAdd<Collider>();
            collider.Size = new Vector2(3f, 3f);
            collider.Center = new Vector2(0f, 0.5f);
            UiEvents.Get(sprite.Node).Press += OnPress;
        }
        if (speechContainer != null)
            speechContainer.LocalPosition = new Vector3(5f, 12f, -2f);
        controller.SpriteAnimation?.SetScale(metaEmployee?.scale ?? 1f, true, kMaximumHeightPercentage);
        sprite?.Node?.SetLocalPositionY(0f);
        if (shadow?.Node != null)
        {
            shadow.Node.Destroy();
            shadow = null;
        }
    }

    public override void SetInUse()
    {
        base.SetInUse();
        go?.SetParent(CharacterContainer);
    }

    public override void Release()
    {
        base.Release();
        if (go != null && !go.IsDestroyed)
            go.SetParent(null);
        rewardGiven = false;
    }

    /// <summary>The tap: a reward once per run, only on the scene view while the game runs.</summary>
    public void OnPress(Node node, bool pressed)
    {
        if (!pressed || rewardGiven || VornMain.IsPaused || UIManager.CurrentMenu is not NoMenu)
            return;
        Catch();
    }

    /// <summary>What a rewarded tap does (the squeak, the count and the reward).</summary>
    internal void Catch()
    {
        Speak("Eek!", 0.5f, EForceSpeechDirection.None);
        Audio.Instance.PlaySfx("squeak", 0.9f, 0.3f, false);
        var player = MetaPlayerManager.User;
        if (player != null)
        {
            player.miceCaught++;
            MetaPlayerManager.Instance.Dirty = true;
        }

        var reward = ChooseReward(player, Utils.RandomValue);
        if (reward != null)
        {
            MetaRewardManager.GetReward(reward, () =>
            {
                var main = VornMain.Instance;
                if (main == null || go == null || go.IsDestroyed)
                    return;
                var text = main.floatingTextPool.GetItem();
                text.Go(reward.GetDescription(), go.LocalPosition, 0f, 0f);
            }, null);
        }
        rewardGiven = true;
    }

    /// <summary>
    /// The reward of a tap for the draw <paramref name="r"/> (0..1): coins most of the time, a recipe scrap from 0.8
    /// on, and in the thin band just below that the mouse's own recipe once the career is 36 months old. Null when
    /// that recipe's reward row is missing (the tap still counts as caught).
    /// </summary>
    public static MetaReward ChooseReward(MetaPlayer player, float r)
    {
        if (r < 0.54f)
            return Coins(25, "Small Coins", "`25!");
        if (r < 0.74f)
            return Coins(50, "Medium Coins", "`50!");
        if (r < 0.795f)
            return Coins(200, "Large Coins", "`200!");
        if (r < 0.8f)
        {
            float months = player?.GetMonths() ?? 0f;
            if (months < kSpecialRecipeMonths)
                return Coins(200, "Large Coins", "`200!");
            var special = MetaRecipeManager.Instance.Get(kSpecialRecipeId);
            if (special != null && special.Locked)
                return MetaRewardManager.Instance.Get(kSpecialRecipeRewardId);
            return Coins(1000, "Mousetrap Maibock already owned", "`1000!");
        }
        return Scrap(player);
    }

    static MetaReward Coins(int coins, string name, string description) => new()
    {
        id = -3,
        softCash = coins,
        Name = name,
        overrideDescription = description,
    };

    /// <summary>A scrap of a locked recipe from the scrap sets; the third scrap reveals the recipe.</summary>
    static MetaReward Scrap(MetaPlayer player)
    {
        var scraps = MetaScrapSetManager.Instance;
        var recipes = MetaRecipeManager.Instance;
        int id = scraps.GetScrap();
        var recipe = id == -1 ? null : recipes.Get(id);
        if (recipe != null && recipe.Locked && recipe.numScraps <= 2)
        {
            bool third = recipe.numScraps == 2;
            recipe.numScraps++;
            if (third)
            {
                recipe.Visible = true;
                recipe.Locked = false;
                recipe.isNewToUser = true;
                recipe.sortOrderZeroIsFirst = (int)MathF.Round(player?.GetMonths() ?? 0f, MidpointRounding.ToEven);
                RulesSeams.Presenter.Value.ShowBanner(string.Format("New Recipe: {0} Discovered!", recipe.Name), IRulesPresenter.kDefaultBannerSeconds, null);
                scraps.MarkFinished(recipe.id);
                MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeRecipe>();
            }
            else
            {
                recipes.ClearSessionScrapDescription(recipe.id);
            }
            recipes.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
            return new MetaReward
            {
                id = -3,
                softCash = 0,
                Name = string.Format("Scrap: {0}", recipe.Name),
                overrideDescription = string.Format("Recipe #{0} Scrap!", recipe.id),
            };
        }
        if (recipe != null)
        {
            scraps.MarkFinished(recipe.id);
            return Coins(50, "Scrap Recipe already finished", "`50!");
        }
        return Coins(50, "No Scrap-able Recipes", "`50!");
    }
}
