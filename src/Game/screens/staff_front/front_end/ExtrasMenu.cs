using System.Globalization;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using VornData;

/// <summary>
/// The extras of a running game: tiles for the stats, the support site, promo codes, the credits, the
/// leaderboards and the maker's two social pages. Promo codes go to the maker's validator, which answers with an
/// error text or an enciphered reward that the game grants once per code and game.
/// </summary>
// The panel made inside the screen carries the feedback button, which opens the feedback dialog itself.
[Template(FrontEndTemplates.ExtrasMenuContent), Expects("FeedbackButton", typeof(FeedbackButton))]
public sealed class ExtrasMenu : SubMenuBase<ExtrasMenu, SubMenuOptionButton>
{
    public const string kHighlightColor = "e79e00";
    public const string kPromoCodeTask = "Promo Code";
    public const string kPromoCodeDefaultText = "8 DIGIT ALPHANUMERIC CODE";
    public const int kPromoCodeLength = 8;
    public const float kPromoDialogWidth = 800f;
    public const float kPromoDialogHeight = 420f;
    public const string kPromoUnavailableModal = "PromoCodesUnavailableModal";

    ExtrasMenu() { }

    public override string ChildPrefabPath => FrontEndTemplates.ExtrasMenuContent;
    public override string TopBarTitleText => "Extras";
    public override string ScrollingBackgroundColor => "516b7c";

    /// <summary>The tiles, in order.</summary>
    public IReadOnlyList<SubMenuOptionButton> Tiles
    {
        get
        {
            var tiles = new List<SubMenuOptionButton>();
            _buttonPool.ForEach(tiles.Add);
            return tiles;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = "ExtrasMenu";
        AddButton("Stats", "Stats", _ => UIManager.ChangeMenu(StatsMenu.Instance));
        AddButton("Tips & Support", "Help", _ => FrontEndSettings.Open(FrontEndSettings.SupportSiteUrl));
        AddButton("Promo Code", "PromoCode", _ => PromoCodeClicked());
        AddButton("Credits", "Credits", _ => CreditsClicked());
        AddButton("Leaderboards", "Leaderboard", _ => LeaderboardsClicked());
        AddButton("Quillon \non Twitter", "Twitter", _ => FrontEndSettings.Open(FrontEndSettings.TwitterUrl));
        AddButton("Quillon \non Facebook", "FB", _ => FrontEndSettings.Open(FrontEndSettings.FacebookUrl));
        go.SetActive(false);
    }

    /// <summary>The product's wiki; no tile offers it.</summary>
    public void WikiClicked() => FrontEndSettings.Open(FrontEndSettings.WikiUrl);

    void CreditsClicked()
    {
        var credits = CreditsMenu.Instance;
        UIManager.ChangeMenu(credits);
        credits.Begin();
        var scroller = credits.Scroller;
        if (scroller != null)
            scroller.onFinish.Add(CreditsFinished);
    }

    // The roll has ended: back to the extras with the top bar.
    void CreditsFinished()
    {
        CreditsMenu.Instance.Scroller?.onFinish.Remove(CreditsFinished);
        UIManager.PreviousMenu();
        TopBarMenu.Instance.Show();
    }

    void LeaderboardsClicked()
    {
        var social = TitleScreenMenu.Social;
        if (social.PlayerIsSignedInAchievementsLeaderboards)
        {
            social.ShowLeaderboards();
            return;
        }
        FrontEndDialogs.ShowModal("SocialSignInRequiredModal", "Sign In Required",
            string.Format(CultureInfo.InvariantCulture,
                "You must sign into {0} to access Leaderboards.\n\nUse [{1}]Menu > Save & Exit[-] to return to the Title Screen, where you can sign in using the button in the lower left area of the screen.",
                social.ServiceName, kHighlightColor),
            false, "Okay");
    }

    // ---------------------------------------------------------------- promo codes

    void PromoCodeClicked()
    {
        if (!Network.IsReachable)
        {
            FrontEndDialogs.Show("NoInternetModal", "Internet Connection Required",
                "Your device does not appear to have a connection to the internet.  Please try again later.",
                kPromoDialogWidth, kPromoDialogHeight, hideX: false, fitHeightToText: true, z: null, RuntimeDialogs.Close("Okay"));
            return;
        }
        // A build that names no promo-code service says so rather than taking a code that could go nowhere.
        if (!WebServiceSettings.Current.PromoCodeConfigured)
        {
            FrontEndDialogs.Show(kPromoUnavailableModal, "Promo Codes Unavailable",
                "Promo codes cannot be redeemed in this build of the game: it has no promo code service to check them with.",
                kPromoDialogWidth, kPromoDialogHeight, hideX: false, fitHeightToText: true, z: null, RuntimeDialogs.Close("Okay"));
            return;
        }
        new EnterTextModal().Show("Enter Promo Code", kPromoCodeDefaultText, SubmitPromoCode);
    }

    /// <summary>The code as it is sent, compared and recorded: upper case, at most eight characters.</summary>
    public static string NormalizeCode(string text)
    {
        string code = (text ?? "").ToUpperInvariant();
        return code.Length > kPromoCodeLength ? code.Substring(0, kPromoCodeLength) : code;
    }

    /// <summary>Whether the loaded game redeemed the code already.</summary>
    public static bool CodeUsed(MetaPlayer player, string code)
    {
        string used = player?.promoCodesUsed;
        if (string.IsNullOrEmpty(used))
            return false;
        foreach (string part in used.Split(','))
        {
            if (part == code)
                return true;
        }
        return false;
    }

    /// <summary>The accepted text of the code prompt: refused when used already in this game, otherwise sent.</summary>
    public void SubmitPromoCode(string text)
    {
        string code = NormalizeCode(text);
        if (CodeUsed(MetaPlayerManager.User, code))
        {
            FrontEndDialogs.Show("AlreadyUsedPromoModal", "Already Used Code",
                string.Format(CultureInfo.InvariantCulture, "You have already used the code [{0}]{1}[-] this game!  You can only use each promo code once per playthrough.",
                    kHighlightColor, Markup.Escape(code)),
                kPromoDialogWidth, kPromoDialogHeight, hideX: false, fitHeightToText: false, z: null, RuntimeDialogs.Close("Okay"));
            return;
        }

        string url = WebServiceSettings.Current.PromoCodeUrl(Utils.RandomRange(0, 999999));
        if (url == null)
        {
            // Only reached from code that skips the tile: the player still learns that nothing was sent.
            Log.Info("failure: the promo code service is not configured in this build");
            ShowNoConnection();
            return;
        }
        var fields = new Dictionary<string, string>
        {
            ["code"] = code,
            ["key"] = Security.kFormKey,
        };
        LoadingScreenMenu.Instance.BeginLoad(kPromoCodeTask, null, null);
        Analytics.TrackEvent("Promo Code", "Attempt", code);
        WebRequest.Instance.Send(url, fields, reply => OnPromoReply(code, reply), error =>
        {
            Log.Info("failure: " + error);
            LoadingScreenMenu.Instance.FinishLoad(kPromoCodeTask);
        });
    }

    /// <summary>The validator's answer to a code: an error text, or the reward the code stands for.</summary>
    public void OnPromoReply(string code, string reply)
    {
        reply ??= "";
        Log.Info("success: " + reply);
        LoadingScreenMenu.Instance.FinishLoad(kPromoCodeTask);

        if (reply.Contains("Error", StringComparison.Ordinal))
        {
            string message = reply.Length > 7 ? reply.Substring(7) : "";
            ShowPromoResult("InvalidPromoCodeModal", string.Format(CultureInfo.InvariantCulture, "Invalid Code: {0}", Markup.Escape(code)), message, fit: true);
            Analytics.TrackEvent("Promo Code", "Invalid", string.Format(CultureInfo.InvariantCulture, "{0}: {1}", code, message));
            return;
        }

        var reward = ReadReward(reply);
        if (reward == null)
        {
            Analytics.TrackEvent("Promo Code", "Process Error", code);
            Log.Info("couldn't process reward");
            ShowNoConnection();
            return;
        }

        var user = MetaPlayerManager.User;
        if (user != null)
        {
            user.promoCodesUsed = (user.promoCodesUsed ?? "") + "," + code;
            MetaPlayerManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
        }
        MetaRewardManager.GetReward(reward, null, null);
        ShowPromoResult("ValidPromoCodeModal", "Success!",
            string.Format(CultureInfo.InvariantCulture, "You received [{0}]{1}[-]:\n\n{2}", kHighlightColor, reward.Name, reward.GetDescription()),
            fit: false);
        Analytics.TrackEvent("Promo Code", "Success", string.Format(CultureInfo.InvariantCulture, "{0}: {1}", code, reward.Name));
    }

    /// <summary>
    /// The reward of a reply: the decimal byte text of one enciphered reward record, or the shipped reward that record
    /// points to. Null when the reply is not such a text, does not decipher, is not a reward record, or points to a
    /// reward the game does not have.
    /// </summary>
    public static MetaReward ReadReward(string reply)
    {
        MetaReward reward;
        try
        {
            var aes = new SimpleAES();
            byte[] bytes = aes.DecryptBytes(aes.StrToByteArray((reply ?? "").Trim()));
            reward = MetaHelper.PFSerializer.Deserialize(bytes, null, typeof(Meta)) as MetaReward;
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or VornDataException or ArgumentException)
        {
            Log.Error("The promo code reply could not be read: " + e.Message);
            return null;
        }
        if (reward == null)
        {
            Log.Error("The promo code reply is not a reward.");
            return null;
        }
        if (reward.pointsToRewardId != -1)
            reward = MetaRewardManager.Instance.Get(reward.pointsToRewardId);
        return reward;
    }

    static void ShowNoConnection() =>
        ShowPromoResult("NoConnectionPromoCodeModal", "Error", "Cannot contact promo code validator.  Please try again later.", fit: false);

    static void ShowPromoResult(string name, string title, string text, bool fit) =>
        FrontEndDialogs.Show(name, title, text, kPromoDialogWidth, kPromoDialogHeight,
            hideX: false, fitHeightToText: fit, z: null, RuntimeDialogs.Close("Okay"));
}
