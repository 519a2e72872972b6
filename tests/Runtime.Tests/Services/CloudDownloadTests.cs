/*
 * Checks that downloading a cloud game replaces a local one on disk and in the player list, and
 * that a failed write restores the local game. The nested world creates and saves two games, packs
 * one as the cloud copy and snapshots the other's files. A download then passes the packed bytes
 * to the social manager slot by slot and counts frames until the result arrives. The tests compare
 * files, backups and player records with the snapshot. The last test checks that an oversized
 * upload is refused before any slot is written.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Services;

/// <summary>A downloaded cloud game written over its local game, on real slot files.</summary>
public class CloudDownloadTests
{
    /// <summary>
    /// File names, without folder or extension, that the snapshots cover. A file kind not listed
    /// here is not compared by any test.
    /// </summary>
    static readonly string[] Stems =
    {
        "metaBeerBatches", "metaChallenges", "metaEmployees", "metaEquipment", "metaEvents", "metaItems",
        "metaItemShopSets", "metaMarketplaces", "metaOutfits", "metaRecipes", "metaRewards", "metaScrapSets", "metaTips",
    };

    sealed class World : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the game is already booted when
        /// the constructor creates its players.
        /// </summary>
        public readonly GameHarness Game = GameHarness.Boot();
        public MetaPlayer Cloud, Local;
        public VornCloudSaveFile File;
        public VornCloudSaveHeader Header;
        public Dictionary<string, byte[]> LocalFilesBefore;

        public World()
        {
            // The cloud copy is another game: its files and its player record, under the local game's randomId.
            Cloud = Game.CreateGame("Cloud Copy", 1, HarnessContent.FirstEmployees, tutorialDone: true);
            Game.Seconds(3);
            Game.Save();
            Local = Game.CreateGame("Local Game", 2, HarnessContent.FirstEmployees);
            Game.Save();
            // Both games are saved, unloaded and flushed before anything is packed or read from
            // disk.
            Game.Saves.Unload();
            Loom.Flush();

            File = new VornCloudSaveFile();
            bool built = false;
            // The result comes through a callback, so frames are run until it has been called.
            Game.Saves.BuildCloudSaveFile(Cloud.id, File, _ => built = true);
            Assert.True(Game.RunUntil(() => built, 20));

            var serializer = new VornDataSerializer();
            // Serializing and reading back gives a separate player object, so changing its
            // randomId leaves the Cloud record as it is.
            var player = serializer.Deserialize<MetaPlayer>(serializer.Serialize(Cloud));
            player.randomId = Local.randomId;
            Header = new VornCloudSaveHeader { player = player, options = OptionsManager.Instance.GetBytesForCloudSave(Cloud.id) };
            // Taken last, so it holds the local files exactly as they are before a download.
            LocalFilesBefore = Files(Local.id);
        }

        /// <summary>
        /// Reads the disk afresh on each call and leaves out missing files, so comparing the keys
        /// of two results also shows files added or lost.
        /// </summary>
        public Dictionary<string, byte[]> Files(int pid) => Stems
            .Select(stem => (stem, path: Game.SlotFile(pid, stem)))
            .Where(f => System.IO.File.Exists(f.path))
            .ToDictionary(f => f.stem, f => System.IO.File.ReadAllBytes(f.path));

        /// <summary>The download: the file's pieces answered by the slots, then the frames of the writing.</summary>
        public List<bool> Download(out int framesUntilAnswered)
        {
            var social = SocialManager.Instance;
            byte[] bytes = new VornDataSerializer().Serialize(File);
            // The size must be the length of these same bytes, because the number of slots to read
            // is worked out from it.
            Header.size = bytes.Length;
            // No answers are set up, so reads are just recorded and the loop below supplies the
            // pieces.
            var slots = new RecordingSlots();
            social.CloudSlots = slots;
            var results = new List<bool>();
            social.LoadCloudSaveFile(Header, results.Add);
            int pieces = SocialManager.PiecesFor(bytes.Length);
            for (int slot = 1; slot <= pieces; slot++)
            {
                // Data slots count from 1, as slot 0 holds the header. For 300000 bytes, slot 1
                // takes 262144 from offset 0 and slot 2 the remaining 37856 from offset 262144.
                int start = (slot - 1) * SocialManager.kSlotSizeMaxBytes;
                social.OnStateLoaded(true, slot, bytes.AsSpan(start, Math.Min(SocialManager.kSlotSizeMaxBytes, bytes.Length - start)).ToArray());
            }
            framesUntilAnswered = 0;
            // The limit ends the loop if no answer comes. The result list is then empty and the
            // caller's assertion fails.
            while (results.Count == 0 && framesUntilAnswered < 20)
            {
                Game.Frame();
                framesUntilAnswered++;
            }
            Loom.Flush();
            return results;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_downloaded_game_replaces_the_local_games_files_and_record_over_six_frames()
    {
        using var w = new World();
        // Looked up beforehand, because the download puts a different object at this position in
        // the list.
        int localIndex = MetaPlayerManager.Instance.Data.IndexOf(w.Local);

        var results = w.Download(out int frames);

        Assert.Equal(new[] { true }, results);
        Assert.Equal(5, frames);   // the first step runs within the answer, the sixth five frames later
        var now = w.Files(w.Local.id);
        var cloud = w.Files(w.Cloud.id);
        // Compares the files the cloud game has on disk; a stem it lacks is skipped.
        foreach (string stem in Stems.Where(cloud.ContainsKey))
            Assert.True(cloud[stem].SequenceEqual(now[stem]), stem);
        // The replaced game stays recoverable from its backup.
        foreach (var (stem, before) in w.LocalFilesBefore)
            Assert.True(before.SequenceEqual(System.IO.File.ReadAllBytes(MetaHelper.BackupPath(w.Game.SlotFile(w.Local.id, stem)))), stem);

        var record = MetaPlayerManager.Instance.Data[localIndex];
        // The header's player object itself becomes the record, taking over the local game's id
        // and slot but keeping its own name.
        Assert.Same(w.Header.player, record);
        Assert.Equal(w.Local.id, record.id);
        Assert.Equal(2, record.gameslot);
        Assert.Equal("Cloud Copy", record.Name);
        Assert.False(record.cloudDataNeedsDownloading);
        Assert.True(w.Game.LoadGame(w.Local.id));
        Assert.Equal("Cloud Copy", MetaPlayerManager.User.Name);
    }

    [Fact]
    public void A_failed_write_puts_the_local_game_back_as_it_was_and_reports_once_at_the_end()
    {
        using var w = new World();
        w.File.events = null;   // the events file is missing from the download: its write fails

        var results = w.Download(out int frames);

        Assert.Equal(new[] { false }, results);
        // The same five frames as a successful download: the failure is reported after the last
        // step, not when it happens.
        Assert.Equal(5, frames);
        Assert.Equal(EErrorType.FileDeserializationFailed, SocialManager.Instance.LastError);
        var now = w.Files(w.Local.id);
        // Equal key sets mean the rollback neither lost a local file nor left an extra one behind.
        Assert.Equal(w.LocalFilesBefore.Keys.OrderBy(k => k), now.Keys.OrderBy(k => k));
        foreach (var (stem, before) in w.LocalFilesBefore)
            Assert.True(before.SequenceEqual(now[stem]), stem);
        // The original record object is still in the list, not replaced by the header's player.
        Assert.Contains(w.Local, MetaPlayerManager.Instance.Data);
        Assert.Equal("Local Game", w.Local.Name);
        Assert.True(System.IO.File.Exists(MetaHelper.BackupPath(w.Game.SlotFile(w.Local.id, "metaEvents"))));
        Assert.True(w.Game.LoadGame(w.Local.id));
        Assert.Equal("Local Game", MetaPlayerManager.User.Name);
    }

    [Fact]
    public void A_game_too_large_for_the_cloud_is_refused_with_a_dialog()
    {
        using var game = GameHarness.Boot();
        var social = SocialManager.Instance;
        var slots = new RecordingSlots();
        social.CloudSlots = slots;

        // The batches alone fill the maximum number of slots, and serializing adds further bytes,
        // so the file cannot fit.
        social.UploadCloudSave(new VornCloudSaveHeader { player = new MetaPlayer { Name = "Huge" } },
            new VornCloudSaveFile { batches = new byte[SocialManager.kSlotSizeMaxBytes * SocialManager.kMaxNumSlots] }, immediate: true);
        game.Frame();

        Assert.True(game.DialogShown("CannotCloudSaveFileTooLargeModal"));
        // Not even the header slot is written, so the size is checked before the first request.
        Assert.Empty(slots.Requests);
        Assert.Equal(0, social.SlotSavesPending);
    }
}
