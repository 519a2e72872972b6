/*
 * Matches the randomId of the cloud-saved game against the local player records, and from that
 * match decides where the badge hangs and what a tap may load. GameButtonClicked passes a player
 * whose cloudDataNeedsDownloading is set to HandleCloudGame, which ends in LoadLocalGame or in a
 * dialog giving the reason. The methods share the static Social object, and nothing here polls it,
 * so UpdateSocialButtons has to be called again after a sign-in, a sign-out or a header load for
 * the buttons and badge to follow.
 */
using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

// The title screen's side of the cloud save: the sign-in buttons, the badge on the cloud-saved game's slot with its
// status line, the badge's explanations, and what a tap on a slot does when the game's data must first come from
// the cloud.
public sealed partial class TitleScreenMenu
{
    /// <summary>
    /// Both colours are bare hex digits because they are placed between square brackets as label
    /// markup: "[e79e00]" starts the colour and "[-]" ends it.
    /// </summary>
    public const string kHighlightColor = "e79e00";
    public const string kCloudAvailableColor = "fff668";
    /// <summary>
    /// The badge positions are local to whichever node is its parent at the time, so the same
    /// numbers land elsewhere when the parent changes.
    /// </summary>
    static readonly Vector3 kBadgeHiddenPosition = new(-207f, -2000f, 0f);
    static readonly Vector3 kBadgeOnSlotPosition = new(-207f, 0f, 0f);
    static readonly Vector3 kBadgeBelowSlotsPosition = new(-207f, -144f, 0f);
    static readonly Vector3 kInfoLabelPosition = new(-141f, -36f, -1f);

    /// <summary>
    /// Stays null until Social is first read, and is static, so it outlives any one showing of the
    /// screen.
    /// </summary>
    static IFrontEndSocial s_social;

    /// <summary>
    /// Dropping the object on a framework reset makes the next read of Social build a new one
    /// instead of carrying state, or a test's replacement, across the reset.
    /// </summary>
    static TitleScreenMenu() => FrameworkReset.Register(() => s_social = null);

    /// <summary>The game service and its cloud save as the front end sees them (tests put a stand-in in place).</summary>
    public static IFrontEndSocial Social
    {
        // The object is built on first read and then kept; setting the property to null makes the
        // next read build another.
        get => s_social ??= new SocialManagerFrontEnd();
        set => s_social = value;
    }

    /// <summary>Refreshes the sign-in and sign-out buttons, the cloud-save badge and the status line beside it.</summary>
    public void UpdateSocialButtons()
    {
        // Header-load callbacks call this too, so it must do nothing when the screen has no
        // prefab.
        if (PrefabGo == null)
            return;
        var social = Social;
        // The two buttons follow the achievements and leaderboards sign-in, whereas
        // HandleCloudGame tests the separate cloud-saving sign-in.
        bool signedIn = social.PlayerIsSignedInAchievementsLeaderboards;
        _socialSignInButton?.SetActive(!signedIn);
        _socialSignOutButton?.SetActive(signedIn);
        if (_cloudSaveButton == null)
            return;

        // A randomId of 0 means that no cloud game is known, so there is nothing to match and both
        // badge and status line go away.
        int cloudRandomId = social.CloudSavedRandomId;
        if (cloudRandomId == 0)
        {
            _cloudSaveButton.LocalPosition = kBadgeHiddenPosition;
            _cloudSaveButton.SetActive(false);
            _infoLabel?.Node.SetActive(false);
            return;
        }

        _cloudSaveButton.SetActive(true);
        // The match is on randomId, not on the record's id; null records are skipped and the first
        // match wins.
        MetaPlayer local = null;
        foreach (var p in MetaPlayerManager.Instance.Data)
        {
            if (p != null && p.randomId == cloudRandomId)
            {
                local = p;
                break;
            }
        }
        // The cloud holds a game that this device has no record of, so the badge belongs to no
        // slot: it hangs 144 units below the third slot's button and shows its own label instead
        // of a status line.
        if (local == null)
        {
            if (_slotButtons[2] != null)
                _cloudSaveButton.SetParent(_slotButtons[2]);
            // Set after the parent is chosen, since the position is measured from that parent.
            _cloudSaveButton.LocalPosition = kBadgeBelowSlotsPosition;
            _cloudSaveButtonLabel?.Node.SetActive(true);
            return;
        }

        _cloudSaveButtonLabel?.Node.SetActive(false);
        var slotButton = local.gameslot switch
        {
            2 => _slotButtons[1],
            3 => _slotButtons[2],
            _ => _slotButtons[0],
        };
        // Badge and status line both become children of the slot's button and so move with it.
        if (slotButton != null)
            _cloudSaveButton.SetParent(slotButton);
        _cloudSaveButton.LocalPosition = kBadgeOnSlotPosition;
        if (_infoLabel == null)
            return;
        _infoLabel.Node.SetActive(true);
        if (slotButton != null)
            _infoLabel.Node.SetParent(slotButton);
        _infoLabel.Node.LocalPosition = kInfoLabelPosition;
        // While the cloud game waits for a free slot, neither status text is shown; the badge
        // stays, and a tap on it explains.
        if (social.HeaderNeedsFreeSlot)
        {
            _infoLabel.Node.SetActive(false);
            return;
        }
        _infoLabel.Text = local.cloudDataNeedsDownloading
            ? string.Format(CultureInfo.InvariantCulture, "[{0}]Cloud data available, tap to download.", kCloudAvailableColor)
            : "[ffffff]Cloud data up to date.";
    }

    /// <summary>The badge: what the cloud save holds, or that a slot must be freed for the cloud game.</summary>
    public void CloudSaveClicked(Node go)
    {
        // The header may not be loaded, so each value taken from it has a fallback: an empty name,
        // 0 months and 0 hours.
        var social = Social;
        var cloud = social.LoadedHeader?.player;
        // The name is the player's own text; escaping keeps brackets typed in it from being read
        // as colour markup in the dialog.
        string name = Markup.Escape(cloud?.Name ?? "");
        // Both conditions must hold; with only two local games the general information dialog
        // below is shown instead.
        if (social.HeaderNeedsFreeSlot && MetaPlayerManager.Instance.Count == 3)
        {
            // Played time is stored in seconds and shown as hours with three decimals: 5400
            // seconds gives 1.500. The invariant culture keeps the decimal point the same on every
            // device.
            string text = string.Format(CultureInfo.InvariantCulture,
                "We've found a cloud-saved game file that is different than your existing 3 local game files.\n\nIf you'd like to download it, you'll need to make space for it by deleting one of your existing games, and then tapping this button again to initiate the download.\n\nCloud-Saved Game File:\n[{0}]{1} ({2})\n{3:F3} Hours Played[-]",
                kHighlightColor, name, Utils.GetPrettyDateString(cloud?.GetMonths() ?? 0f), (cloud?.timePlayedSeconds ?? 0f) / 60f / 60f);
            FrontEndDialogs.ShowModal("CloudSaveHeaderNeedsFreeSlotModal", "Cloud Save: Free Game Slot Needed", text, false, "Okay");
            return;
        }
        string info = string.Format(CultureInfo.InvariantCulture,
            "One game slot at a time may have its progress saved to the cloud, enabling you to play the same game from multiple devices.  The Cloud Save button denotes which game slot has been saved to the cloud.\n\nCurrent Game Saved to Cloud:\n[{0}]{1} ({2})[-]\n\nTo save a different game to the cloud, load the game and enable Cloud Saving via [{0}]Menu > Options.[-]",
            kHighlightColor, name, Utils.GetPrettyDateString(social.VerifiedSavedFileMonths));
        FrontEndDialogs.ShowModal("CloudSaveInfoModal", "Cloud Saving Enabled", info, false, "Okay", "Reload Cloud Data", ReloadCloudData);
    }

    void ReloadCloudData()
    {
        var social = Social;
        social.LoadCloudSaveHeader();
        social.RegisterOnCloudSaveHeaderLoaded(success =>
        {
            // Runs on failure as well, so the badge reflects whatever the service now reports
            // before the banner appears.
            UpdateSocialButtons();
            var banner = NotificationBanner.Instance;
            banner.Enabled = true;
            banner.Show(success ? "Successfully reloaded cloud data." : "Failed to reload cloud data, please check network connection.");
        });
    }

    /// <summary>A tap on a game whose newer data waits in the cloud.</summary>
    void HandleCloudGame(MetaPlayer player)
    {
        var social = Social;
        // The ids are compared only when signed in to cloud saving; a signed-out player goes on to
        // the network check and then to the sign-in dialog.
        if (social.PlayerIsSignedInCloudSaving && social.CloudSavedRandomId != player.randomId)
        {
            OfferLocalData(player, "Cloud Data Required",
                "NoDataForFormerCloudGameModal",
                "The data for this game file needs to be downloaded before it can be played, but a different game is now stored to the cloud.\n\nTo play this game, you will need to save it to the cloud from another device, and then load it from here.",
                "NoDataForFormerCloudGameCanTryLocalModal",
                "The data for this game file needs to be downloaded before it can be played, but a different game is now stored to the cloud.  To play this game, you will need to save it to the cloud from another device, and then load it from here.\n\nAlternatively, you can opt to load the game from the local data on this device if you don't mind losing any progress you may have made with another device playing your formerly cloud-saved file.");
            return;
        }
        // Tested before the sign-in, so an offline player is told about the connection first,
        // signed in or not.
        if (!Network.IsReachable)
        {
            OfferLocalData(player, "Network Connection Required",
                "NetworkConnectionRequiredForCloudGameModal",
                "The data for this game file needs to be downloaded before it can be played, but your device is not currently connected to the internet.\n\nPlease check your network connection and try again later.",
                "NetworkConnectionRequiredForCloudGameCanTryLocalModal",
                "The data for this game file needs to be downloaded before it can be played, but your device is not currently connected to the internet.  We recommend checking your network connection and trying again later.\n\nAlternatively, you can opt to load the game from the local data on this device if you don't mind losing any progress you may have made with another device playing your cloud-saved file.");
            return;
        }
        if (social.PlayerIsSignedInCloudSaving)
        {
            // Reached only when signed in, online and with this player's game in the cloud. The
            // result arrives in the callback, and success joins the ordinary path through
            // LoadLocalGame with its loading screen.
            social.LoadCloudSave(success =>
            {
                if (success)
                {
                    LoadLocalGame(player, true);
                    return;
                }
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Could not load cloud data for player id: {0} slot: {1} randomId: {2}",
                    player.id, player.gameslot, player.randomId));
                var error = social.LastError;
                Log.Error("LoadCloudSave failed, error: " + error);
                // The error picks the dialog; a value without a case of its own gets the general
                // "Cannot Load" text.
                var (name, title, text) = CloudLoadFailure(error);
                FrontEndDialogs.ShowModal(name, title, text, false, "Okay");
            });
            return;
        }
        // Online but signed out: unlike the two cases above, this dialog does not offer the local
        // data.
        FrontEndDialogs.ShowModal("NoDataForCloudGameNotSignedInModal", "Sign In Required",
            string.Format(CultureInfo.InvariantCulture,
                "The data for this game file needs to be downloaded before it can be played, but you are not currently signed into {0}.\n\nTo play this game, please Sign In using the button at the bottom left area of the screen and then try again.",
                social.ServiceName),
            false, "Okay");
    }

    /// <summary>The dialog that reports a failed cloud download, chosen by what went wrong.</summary>
    public static (string Name, string Title, string Text) CloudLoadFailure(EErrorType error) => error switch
    {
        EErrorType.HeaderDownloadFailed => ("FileDownloadFailedModal", "Error: Cannot Download Cloud Save File",
            "Unable to download your cloud-saved file information.  Please try again later."),
        EErrorType.HeaderDeserializationFailed => ("HeaderDeserializationFailedModal", "Error: Cannot Load Cloud Save File",
            "Your cloud-saved file information was downloaded, but could not be loaded.  It may have either not uploaded correctly when it was originally saved, or could have been downloaded improperly.  Please try again or re-save the file with the device it was originally saved from."),
        EErrorType.FileDownloadFailed => ("FileDownloadFailedModal", "Error: Cannot Download Cloud Save File",
            "Unable to download your cloud-saved file.  Please try again later."),
        EErrorType.FileDeserializationFailed => ("FileDeserializationFailedModal", "Error: Cannot Load Cloud Save File",
            "Your cloud-saved file was downloaded, but could not be loaded.  It may have either not uploaded correctly when it was originally saved, or could have been downloaded improperly.  Please try again or re-save the file with the device it was originally saved from."),
        _ => ("DefaultCloudLoadFailedModal", "Error: Cannot Load Cloud Save File",
            "Unable to load your cloud-saved file.  Please try again later or try saving the file to the cloud again with the device it was originally saved from."),
    };

    /// <summary>
    /// The cloud copy cannot be had: when the device still holds the game's own files, the player may play those
    /// instead; otherwise the reason is all there is to show.
    /// </summary>
    void OfferLocalData(MetaPlayer player, string title, string shortName, string shortText, string longName, string longText)
    {
        // A non-null result for this player's id is taken as proof of local data, and it decides
        // between the short text with "Okay" and the long one with "Load Local Data".
        bool hasLocalData = MetaEventManager.Instance.GetDOMetaManagerFromProto(false, player.id) != null;
        if (!hasLocalData)
        {
            FrontEndDialogs.ShowModal(shortName, title, shortText, false, "Okay");
            return;
        }
        // The first button hides the dialog before its action: "Load Local Data", then "Cancel".
        FrontEndDialogs.ShowModal(longName, title, longText, false, "Cancel", "Load Local Data", () =>
        {
            // GameButtonClicked tests this flag, so while it stays false later taps load the local
            // game directly, and the status line reads "up to date". LoadLocalGame itself does not
            // look at it.
            player.cloudDataNeedsDownloading = false;
            LoadLocalGame(player, true);
        });
    }
}
