/*
 * Checks how the title screen presents a game saved in the cloud: where the badge and status line
 * sit, what the badge's dialogs say, and what a tap on a slot does while the game's data still has
 * to be downloaded. Each test sets up a FrontEndWorld with local players and a fake social
 * service, whose header describes the cloud game. That state has to be in place before
 * RevealButtons, or be followed by a new Populate or UpdateSocialButtons, for the screen to show
 * it. A header belongs to a local player when their random ids match.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>The cloud-save badge and status line, its dialogs, and a tap on a game whose data waits in the cloud.</summary>
public class CloudCaseTests
{
    /// <summary>
    /// The badge is both deactivated and parked at y -2000, far from the slot buttons, so its
    /// position is checked as well as its active state.
    /// </summary>
    [Fact]
    public void Without_a_cloud_header_the_badge_and_the_status_line_are_hidden()
    {
        using var world = new FrontEndWorld();
        world.RevealButtons();
        Assert.False(world.Title.CloudSaveButton.ActiveSelf);
        Assert.Equal(new Vector3(-207, -2000, 0), world.Title.CloudSaveButton.LocalPosition);
        Assert.False(world.Title.InfoLabel.Node.ActiveSelf);
    }

    /// <summary>
    /// The badge becomes a child of the button that shows the cloud game, so its offset is the same
    /// for each slot. The last case shows that the button does not simply follow the slot number: a
    /// lone player in slot 5 appears on Game1. The colour at the start of the status differs
    /// between a waiting download and current data.
    /// </summary>
    [Theory]
    [InlineData(2, "Game2", true, "[fff668]Cloud data available, tap to download.")]
    [InlineData(3, "Game3", false, "[ffffff]Cloud data up to date.")]
    [InlineData(5, "Game1", false, "[ffffff]Cloud data up to date.")]
    public void The_badge_marks_the_cloud_saved_games_slot(int slot, string button, bool needsDownload, string status)
    {
        using var world = new FrontEndWorld();
        var p = world.AddPlayer("Cloudy", slot, randomId: 4242);
        p.cloudDataNeedsDownloading = needsDownload;
        world.Social.Header = FakeSocial.HeaderFor("Cloudy", 4242);
        world.RevealButtons();
        var badge = world.Title.CloudSaveButton;
        Assert.True(badge.ActiveSelf);
        Assert.Equal(button, badge.Parent.Name);
        // The path is cut at "Panel" because the constant starts there, while the node's path also
        // holds its ancestors.
        Assert.Equal(TitleScreenMenu.kButtonsPath, badge.Parent.Parent.Path.Substring(badge.Parent.Parent.Path.IndexOf("Panel", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(-207, 0, 0), badge.LocalPosition);
        Assert.False(world.Title.CloudSaveButtonLabel.Node.ActiveSelf);
        var info = world.Title.InfoLabel;
        Assert.True(info.Node.ActiveSelf);
        Assert.Same(badge.Parent, info.Node.Parent);
        Assert.Equal(new Vector3(-141, -36, -1), info.Node.LocalPosition);
        Assert.Equal(status, info.Text);

        // Once a free slot is needed the status line goes away, though the header still matches
        // the local player.
        world.Social.NeedsFreeSlot = true;
        world.Title.UpdateSocialButtons();
        Assert.False(info.Node.ActiveSelf);
    }

    /// <summary>
    /// No local player has id 99, so there is no slot to mark. The badge hangs from the last button
    /// instead, 144 units lower, and its own label appears because no slot explains it.
    /// </summary>
    [Fact]
    public void A_cloud_game_without_a_local_copy_puts_the_labelled_badge_below_the_slots()
    {
        using var world = new FrontEndWorld();
        world.Social.Header = FakeSocial.HeaderFor("Elsewhere", 99);
        world.RevealButtons();
        var badge = world.Title.CloudSaveButton;
        Assert.Equal("Game3", badge.Parent.Name);
        Assert.Equal(new Vector3(-207, -144, 0), badge.LocalPosition);
        Assert.True(world.Title.CloudSaveButtonLabel.Node.ActiveSelf);
    }

    /// <summary>
    /// The player name contains a colour tag on purpose: the dialog must escape the bracket and
    /// show the tag as plain text. The 14.5 months are one full year and two more months, and
    /// counting from 1 gives Y2 M3.
    /// </summary>
    [Fact]
    public void The_badge_explains_the_cloud_save_and_reloads_it()
    {
        using var world = new FrontEndWorld();
        world.AddPlayer("One", 1);
        world.AddPlayer("Two", 2, randomId: 1);
        world.Social.Header = FakeSocial.HeaderFor("[e00000]Two", 1);
        world.Social.VerifiedMonths = 14.5f;
        // Only two local games: the free-slot explanation needs all three slots taken.
        world.Social.NeedsFreeSlot = true;
        world.RevealButtons();
        world.Tap(world.Title.CloudSaveButton);
        Assert.Equal("CloudSaveInfoModal", world.TopModalName);
        Assert.Equal("Cloud Saving Enabled", world.TopModalTitle);
        Assert.Contains("Current Game Saved to Cloud:\n[e79e00][[]e00000]Two (Y2 M3)[-]", world.TopModalText);
        Assert.Equal(new[] { "Reload Cloud Data", "Okay" }, world.TopModalButtons);
        world.TapDialogButton("Reload Cloud Data");
        Assert.Contains("LoadCloudSaveHeader", world.Social.Calls);
        Assert.Null(world.TopModal);
        // The reload closes the dialog at once and its result arrives later. Ending it with false
        // here makes the failure banner appear.
        world.Social.FinishHeaderLoad(false);
        Assert.Equal("Failed to reload cloud data, please check network connection.", NotificationBanner.Instance.Text);
    }

    /// <summary>
    /// Five months read as Y1 M6, because year and month both count from 1, and 5400 seconds are
    /// 1.5 hours, written with three decimals.
    /// </summary>
    [Fact]
    public void With_three_games_and_a_different_cloud_game_the_badge_asks_for_a_free_slot()
    {
        using var world = new FrontEndWorld();
        for (int slot = 1; slot <= 3; slot++)
            world.AddPlayer("Local " + slot, slot);
        world.Social.Header = FakeSocial.HeaderFor("Far Away", 31337, months: 5f, secondsPlayed: 5400f);
        world.Social.NeedsFreeSlot = true;
        world.RevealButtons();
        world.Title.CloudSaveClicked(world.Title.CloudSaveButton);
        Assert.Equal("CloudSaveHeaderNeedsFreeSlotModal", world.TopModalName);
        Assert.Equal("Cloud Save: Free Game Slot Needed", world.TopModalTitle);
        Assert.EndsWith("Cloud-Saved Game File:\n[e79e00]Far Away (Y1 M6)\n1.500 Hours Played[-]", world.TopModalText);
    }

    /// <summary>
    /// The last two columns are the expected dialog and its title. A cloud id of 0 means that no
    /// header is set. When offline, the network dialog comes up; when online, the answer depends on
    /// whether cloud saving is signed in. Files on the device select the variant that offers to
    /// load them, except in the last case.
    /// </summary>
    public static IEnumerable<object[]> CloudCases() => new[]
    {
        // signed in to cloud saving, another game in the cloud, the game's files on the device
        new object[] { true, true, 111, true, "NoDataForFormerCloudGameCanTryLocalModal", "Cloud Data Required" },
        new object[] { true, true, 111, false, "NoDataForFormerCloudGameModal", "Cloud Data Required" },
        new object[] { false, false, 0, true, "NetworkConnectionRequiredForCloudGameCanTryLocalModal", "Network Connection Required" },
        new object[] { false, false, 0, false, "NetworkConnectionRequiredForCloudGameModal", "Network Connection Required" },
        new object[] { true, false, 0, true, "NoDataForCloudGameNotSignedInModal", "Sign In Required" },
    };

    /// <summary>
    /// The header never matches the waiting player, so no download can start and one of the
    /// explaining dialogs must appear instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudCases))]
    public void A_game_waiting_for_its_cloud_data_takes_its_case(bool online, bool cloudSaving, int cloudRandomId, bool localFiles, string dialog, string title)
    {
        using var world = new FrontEndWorld();
        MetaPlayer player;
        if (localFiles)
        {
            // Only a game that was really created and saved has files to fall back on, so this
            // branch plays through create, save and exit, then gives the title screen time to
            // return. The other branch adds just a player entry.
            player = world.Game.CreateGame("Cloud Kept", slot: 1, staff: HarnessContent.FirstEmployees, tutorialDone: true);
            world.Game.Save();
            world.Game.Main.ExitGame();
            world.Game.Seconds(1.5f);
        }
        else
            player = world.AddPlayer("Cloud Kept", 1, randomId: 555);
        player.cloudDataNeedsDownloading = true;
        world.Social.CloudSaving = cloudSaving;
        if (cloudRandomId != 0)
            world.Social.Header = FakeSocial.HeaderFor("Another", cloudRandomId);
        Network.Override(online);
        // The flag, the header and the network state changed after the title screen was built, so
        // it is filled again before the tap.
        world.Title.Populate();
        world.RevealButtons();
        world.TapSlot(1);
        Assert.Equal(dialog, world.TopModalName);
        Assert.Equal(title, world.TopModalTitle);
        // The dialog's name decides which buttons are expected. The case of not being signed in
        // has local files but offers only Okay.
        bool offersLocal = dialog.EndsWith("CanTryLocalModal", StringComparison.Ordinal);
        Assert.Equal(offersLocal ? new[] { "Load Local Data", "Cancel" } : new[] { "Okay" }, world.TopModalButtons);
        if (dialog == "NoDataForCloudGameNotSignedInModal")
            Assert.Contains("not currently signed into Play Hub.", world.TopModalText);
        if (!offersLocal)
            return;
        // Choosing the local data clears the download flag first, then loads the game. The user
        // can still be null during loading, hence the conditional access in the wait.
        world.TapDialogButton("Load Local Data");
        Assert.False(player.cloudDataNeedsDownloading);
        Assert.True(world.Game.RunUntil(() => world.Title.LoadGameComplete && VornMain.User?.id == player.id, 600));
    }

    /// <summary>
    /// The header matches the player's id 808, so the tap starts a real download, which the fake
    /// service then fails. A failed header and a failed file share one dialog and differ in its
    /// text; a null text leaves the message unchecked. The None case covers the fallback dialog.
    /// The flag must survive the failure, since the data is still missing.
    /// </summary>
    [Theory]
    [InlineData(EErrorType.HeaderDownloadFailed, "FileDownloadFailedModal", "Unable to download your cloud-saved file information.  Please try again later.")]
    [InlineData(EErrorType.HeaderDeserializationFailed, "HeaderDeserializationFailedModal", null)]
    [InlineData(EErrorType.FileDownloadFailed, "FileDownloadFailedModal", "Unable to download your cloud-saved file.  Please try again later.")]
    [InlineData(EErrorType.FileDeserializationFailed, "FileDeserializationFailedModal", null)]
    [InlineData(EErrorType.None, "DefaultCloudLoadFailedModal", null)]
    public void A_failed_download_reports_what_went_wrong(EErrorType error, string dialog, string text)
    {
        using var world = new FrontEndWorld();
        var player = world.AddPlayer("Downloading", 1, randomId: 808);
        player.cloudDataNeedsDownloading = true;
        world.Social.CloudSaving = true;
        world.Social.Header = FakeSocial.HeaderFor("Downloading", 808);
        world.Social.DownloadSucceeds = false;
        world.Social.Error = error;
        Network.Override(true);
        world.Title.Populate();
        world.RevealButtons();
        world.TapSlot(1);
        Assert.Contains("LoadCloudSave", world.Social.Calls);
        Assert.Equal(dialog, world.TopModalName);
        if (text != null)
            Assert.Equal(text, world.TopModalText);
        Assert.Contains("LoadCloudSave failed, error: " + error, world.Game.Errors);
        Assert.True(player.cloudDataNeedsDownloading);
    }

    /// <summary>
    /// The size is given in bytes: 262144 divided by 1024 makes 256 KB. The title has two dots
    /// after 0.5 s and three after 0.75 s.
    /// </summary>
    [Fact]
    public void The_download_dialog_shows_the_size_and_counts_its_dots()
    {
        using var world = new FrontEndWorld();
        var modal = CloudDataLoadingModal.Instance;
        modal.ShowLoading(new VornCloudSaveHeader { size = 262144 });
        Assert.True(modal.Visible);
        Assert.Equal("CloudDataLoadingModal", modal.PrefabGo.Name);
        Assert.False(modal.CanBeHidden);
        Assert.EndsWith("[e79e00]Downloading 256 KB save file...[-]", modal.MessageText);
        world.Game.Seconds(0.5f);
        Assert.Equal("[ffffff]..[-]Loading..", modal.TitleText);
        world.Game.Seconds(0.25f);
        Assert.Equal("[ffffff]...[-]Loading...", modal.TitleText);
        // A second download starts the count again, and the dialog goes with the download's end.
        modal.ShowLoading(new VornCloudSaveHeader { size = 1024 });
        Assert.Equal(0f, modal.LoadTime);
        world.Game.Frames(1);
        Assert.Equal("[ffffff].[-]Loading.", modal.TitleText);
        RuntimeSeams.FrontEnd.Value.FinishCloudDownloadDialog();
        Assert.False(modal.Visible);
        // The time standing still over five frames shows that the closed dialog is no longer being
        // updated.
        float t = modal.LoadTime;
        world.Game.Frames(5);
        Assert.Equal(t, modal.LoadTime);
    }
}
