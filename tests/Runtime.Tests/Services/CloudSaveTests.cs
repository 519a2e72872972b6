using Qel;
using VornData;

namespace Vorn.Runtime.Tests.Services;

/// <summary>
/// Saved-state slots that record what is asked of them and answer as the test says: at once through the link's
/// answers, or not at all (the test answers later).
/// </summary>
internal sealed class RecordingSlots : ICloudSaveSlots
{
    /// <summary>
    /// Kept in the order asked, so tests can check both which slots were used and their sequence.
    /// </summary>
    public readonly List<string> Requests = new();
    /// <summary>
    /// Holds the last bytes written to each slot, including writes that are then answered as
    /// failed.
    /// </summary>
    public readonly Dictionary<int, byte[]> Written = new();
    /// <summary>
    /// While null, a read stays unanswered and the transfer remains pending until the test answers
    /// it.
    /// </summary>
    public Func<int, (bool Success, byte[] Data)> AnswerRead;
    public Func<int, bool> AnswerWrite;

    public void Read(int slot)
    {
        // Noted before answering, because the answer runs inside this call and may lead to further
        // requests.
        Requests.Add("read:" + slot);
        if (AnswerRead != null)
        {
            var (ok, data) = AnswerRead(slot);
            SocialManager.Instance.OnStateLoaded(ok, slot, data);
        }
    }

    public void Write(int slot, byte[] data)
    {
        Requests.Add("write:" + slot);
        Written[slot] = data;
        if (AnswerWrite != null)
            SocialManager.Instance.OnStateSaved(AnswerWrite(slot), slot);
    }
}

public class CloudSaveTests : ServiceTestBase
{
    readonly List<string> _banners = new();
    readonly List<string> _frontEnd;

    /// <summary>
    /// xUnit builds a new instance for each test, so both lists start without entries from another
    /// test.
    /// </summary>
    public CloudSaveTests()
    {
        new BannersNoted(_banners).Install();
        _frontEnd = Vorn.Tests.Support.FrontEndStandIn.Wire().Calls;
    }

    /// <summary>
    /// Adds the player to the shared manager and returns it, so a test can watch the same object
    /// change.
    /// </summary>
    static MetaPlayer Local(int id, int slot, int randomId, float months) =>
        MetaPlayerManager.Instance.Add(new MetaPlayer { id = id, Name = "Local " + id, gameslot = slot, randomId = randomId, baseMonth = months });

    /// <summary>
    /// Months come from baseMonth; the tests read back exactly that value despite the play time set
    /// here. The default size fits in one data slot.
    /// </summary>
    static VornCloudSaveHeader Header(int id, int randomId, float months, int size = 1000) => new()
    {
        size = size,
        player = new MetaPlayer { id = id, Name = "Cloudy", gameslot = 1, randomId = randomId, baseMonth = months, timePlayedSeconds = 5400f },
        options = new byte[] { 1, 2, 3 },
    };

    /// <summary>
    /// Serialized first, then enciphered, as the header slot expects. The data pieces are plain
    /// serialized bytes.
    /// </summary>
    static byte[] Sealed(VornCloudSaveHeader header) => new SimpleAES().EncryptBytes(new VornDataSerializer().Serialize(header));

    /// <summary>A header read answered with these bytes; what the waiters heard.</summary>
    List<bool> ReadHeader(SocialManager social, bool success, byte[] data)
    {
        // The listener is registered before the load and the answer is given by hand for slot 0.
        // The slots set here stay installed, so a test that needs its own must set them
        // afterwards.
        var heard = new List<bool>();
        social.CloudSlots = new RecordingSlots();
        social.RegisterOnCloudSaveHeaderLoaded(heard.Add);
        social.LoadCloudSaveHeader();
        social.OnStateLoaded(success, 0, data);
        return heard;
    }

    [Fact]
    public void In_this_build_nothing_is_ever_sent_to_the_cloud()
    {
        var social = SignedIn();
        var slots = new RecordingSlots();
        social.CloudSlots = slots;

        // Three ways into cloud saving are tried, and even with a signed-in player none may reach
        // the slots or show a banner.
        social.CloudSaveCurrentUser(true);
        social.PromptForCloudSaving();
        social.ShowCloudSaveUI();

        Assert.False(social.PlayerIsSignedInCloudSaving);
        Assert.False(social.ShouldAutoCloudSave);
        Assert.Empty(slots.Requests);
        Assert.Empty(_banners);
        Assert.Equal(0, social.CloudSavedRandomId);
    }

    /// <summary>
    /// The count rounds up: 786432 is exactly 3 x 262144 and takes three slots, while one byte more
    /// takes a fourth. Zero bytes take none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(262144, 1)]
    [InlineData(262145, 2)]
    [InlineData(524289, 3)]
    [InlineData(786432, 3)]
    [InlineData(786433, 4)]
    public void A_file_takes_one_data_slot_per_started_262144_bytes(int size, int slots)
    {
        Assert.Equal(slots, SocialManager.PiecesFor(size));
    }

    [Theory]
    [InlineData(30f, 20f, true)]   // the cloud copy is further on: it must be downloaded
    [InlineData(10f, 20f, false)]
    public void A_header_of_a_local_game_marks_it_when_the_cloud_copy_is_newer(float cloudMonths, float localMonths, bool marked)
    {
        var social = Social();
        var local = Local(-2, 1, 4242, localMonths);

        // The ids differ (-9 and -2) on purpose: the shared randomId 4242 is what ties the header
        // to the local game.
        var heard = ReadHeader(social, true, Sealed(Header(-9, 4242, cloudMonths)));

        Assert.Equal(new[] { true }, heard);
        Assert.Equal(4242, social.CloudSavedRandomId);
        Assert.Equal(cloudMonths, social.VerifiedSavedFileMonths);
        Assert.Equal(marked, local.cloudDataNeedsDownloading);
        // Both the local record and the header's player carry the mark, and the front end gets a
        // new label just in the marked case.
        Assert.Equal(marked, social.LoadedHeader.player.cloudDataNeedsDownloading);
        Assert.Equal(marked ? new[] { "label:1:Cloudy" } : Array.Empty<string>(), _frontEnd);
        // A matching game is updated in place; no second record is added.
        Assert.Single(MetaPlayerManager.Instance.Data);
        Assert.True(Log.Contains(LogLevel.Info, "Header getmonths: " + cloudMonths.ToString("F1") + ", localPlayer getmonths: " + localMonths.ToString("F1")));

        // Once read, a new listener hears at once.
        bool? late = null;
        social.RegisterOnCloudSaveHeaderLoaded(ok => late = ok);
        Assert.True(late);
    }

    [Theory]
    [InlineData(-2, -4)]    // its own id is taken, and so is the next: the first free one below
    [InlineData(-7, -7)]
    [InlineData(5, -4)]     // not a saved game's id: it would name other files, so it starts at -2
    [InlineData(-1, -4)]
    public void A_new_cloud_game_takes_the_free_slot_with_the_first_free_id_below_its_own(int headerId, int expectedId)
    {
        // Slots 1 and 3 are taken, so the cloud game gets slot 2 although its header says 1. Ids
        // -2 and -3 are taken as well, so a search from -2 ends at -4, while -7 is free and kept.
        var social = Social();
        Local(-2, 1, 11, 0f);
        Local(-3, 3, 33, 0f);

        ReadHeader(social, true, Sealed(Header(headerId, 4242, 12f)));

        var cloud = MetaPlayerManager.Instance.Data.Single(p => p.randomId == 4242);
        Assert.Equal(2, cloud.gameslot);
        Assert.Equal(expectedId, cloud.id);
        Assert.True(cloud.cloudDataNeedsDownloading);
        // The added record changes the player list, which must therefore be marked for saving.
        Assert.True(MetaPlayerManager.Instance.Dirty);
        Assert.Contains("slots", _frontEnd);
        Assert.False(social.HeaderNeedsFreeSlot);
    }

    [Fact]
    public void A_new_cloud_game_with_every_slot_taken_waits_for_a_free_slot()
    {
        var social = Social();
        Local(-2, 1, 11, 0f);
        Local(-3, 2, 22, 0f);
        Local(-4, 3, 33, 0f);

        var heard = ReadHeader(social, true, Sealed(Header(-2, 4242, 12f)));

        // The read itself succeeded, so listeners hear true even though the game could not be
        // placed.
        Assert.Equal(new[] { true }, heard);
        Assert.True(social.HeaderNeedsFreeSlot);
        Assert.Equal(3, MetaPlayerManager.Instance.Data.Count);
    }

    /// <summary>
    /// Each row gives a label, whether the read succeeded, its bytes, what listeners hear and the
    /// error left behind. An empty slot is a success without a game. A header that reads well but
    /// has no player is reported as failed, yet leaves no error.
    /// </summary>
    public static TheoryData<string, bool, byte[], bool, EErrorType> HeaderFailures() => new()
    {
        { "failed read", false, null, false, EErrorType.HeaderDownloadFailed },
        { "empty slot: no cloud game", true, Array.Empty<byte>(), true, EErrorType.None },
        { "not enciphered", true, new byte[] { 1, 2, 3, 4, 5 }, false, EErrorType.HeaderDeserializationFailed },
        { "enciphered rubbish", true, new SimpleAES().EncryptBytes(new byte[] { 0xFF, 0xFF, 0xFF }), false, EErrorType.HeaderDeserializationFailed },
        { "a header without a game", true, Sealed(new VornCloudSaveHeader { size = 10 }), false, EErrorType.None },
    };

    [Theory]
    [MemberData(nameof(HeaderFailures))]
    public void A_header_that_cannot_be_used_is_forgotten(string what, bool success, byte[] data, bool heardSuccess, EErrorType error)
    {
        var social = Social();
        Local(-2, 1, 11, 0f);

        var heard = ReadHeader(social, success, data);

        // Compared as a sequence, so a listener called twice fails too; the label names the
        // failing row.
        Assert.True(heard.SequenceEqual(new[] { heardSuccess }), what);
        Assert.Null(social.LoadedHeader);
        Assert.Equal(0, social.CloudSavedRandomId);
        Assert.Equal(error, social.LastError);
        // The unrelated local game stays the sole record: an unusable header adds nothing and
        // removes nothing.
        Assert.Single(MetaPlayerManager.Instance.Data);
    }

    [Fact]
    public void Without_cloud_slots_every_transfer_is_answered_at_once_as_failed()
    {
        // No slots are assigned in this test, so each request has to be answered without them.
        var social = Social();
        var heard = new List<bool>();
        social.RegisterOnCloudSaveHeaderLoaded(heard.Add);
        social.LoadCloudSaveHeader();
        Assert.Equal(new[] { false }, heard);
        Assert.Equal(EErrorType.HeaderDownloadFailed, social.LastError);

        var results = new List<bool>();
        social.LoadCloudSave(results.Add);
        Assert.Equal(new[] { false }, results);

        results.Clear();
        // 600000 bytes would need three pieces, yet the caller hears one failure and nothing stays
        // pending.
        social.LoadCloudSaveFile(Header(-2, 7, 1f, 600000), results.Add);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(EErrorType.FileDownloadFailed, social.LastError);
        Assert.Equal(0, social.SlotLoadsPending);
        // One finish in total: the earlier LoadCloudSave failed without a header and never reached
        // the file download.
        Assert.Equal(new[] { "finish" }, _frontEnd);

        social.DeleteCloudSave(false);
        Assert.Equal(new[] { "Failed to delete game from the cloud." }, _banners);
    }

    [Fact]
    public void A_failing_data_slot_reports_the_download_failed_once()
    {
        var social = Social();
        Local(-2, 1, 4242, 1f);
        // One byte more than two full slots makes three pieces. The cloud copy is also further on,
        // 9 months against 1, so the local game is marked for download.
        ReadHeader(social, true, Sealed(Header(-2, 4242, 9f, 262144 * 2 + 1)));
        var slots = new RecordingSlots();
        social.CloudSlots = slots;
        var results = new List<bool>();

        social.LoadCloudSave(results.Add);
        // All pieces are requested up front, before any of them is answered.
        Assert.Equal(new[] { "read:1", "read:2", "read:3" }, slots.Requests);
        Assert.Contains("download:Cloudy", _frontEnd);

        // Answers arrive out of order with the failure in the middle, and the late success of slot
        // 3 must not bring a second report.
        social.OnStateLoaded(true, 2, new byte[10]);
        social.OnStateLoaded(false, 1, null);
        social.OnStateLoaded(true, 3, new byte[10]);

        Assert.Equal(new[] { false }, results);
        Assert.Equal(EErrorType.FileDownloadFailed, social.LastError);
        Assert.Single(_frontEnd, h => h == "finish");
        Assert.Equal(0, social.SlotLoadsPending);
        // The mark survives the failure, so the game still counts as needing its download.
        Assert.True(local(4242).cloudDataNeedsDownloading);

        // One transfer at a time: a second download waits for the first to be answered.
        results.Clear();
        social.LoadCloudSave(results.Add);
        social.LoadCloudSave(results.Add);
        // The single false comes from the second call, refused while the first still waits for its
        // slots.
        Assert.Equal(new[] { false }, results);
        Assert.True(Log.Contains(LogLevel.Warning, "Trying to LoadCloudSave while either _slotLoadsPending or _slotSavesPending are > 0.  Doing nothing."));

        static MetaPlayer local(int randomId) => MetaPlayerManager.Instance.Data.Single(p => p.randomId == randomId && p.id == -2);
    }

    [Fact]
    public void Downloading_when_the_cloud_holds_no_game_answers_once_instead_of_asking_forever()
    {
        var social = Social();
        // Answers each read within the call with no bytes, which means the cloud holds no game.
        var slots = new RecordingSlots { AnswerRead = slot => (true, Array.Empty<byte>()) };
        social.CloudSlots = slots;
        var results = new List<bool>();

        social.LoadCloudSave(results.Add);

        Assert.Equal(new[] { false }, results);
        // With no header loaded, the download first reads slot 0. The empty answer must end it;
        // asking for the header again would never finish.
        Assert.Equal(new[] { "read:0" }, slots.Requests);
    }

    /// <summary>
    /// Zero and negative sizes describe no file, and 786433 is one byte more than three data slots
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(786433)]
    public void A_header_with_an_impossible_size_fails_the_download_without_reading(int size)
    {
        var social = Social();
        var slots = new RecordingSlots();
        social.CloudSlots = slots;
        var results = new List<bool>();

        social.LoadCloudSaveFile(Header(-2, 7, 1f, size), results.Add);
        // A missing header takes the same path as an impossible size: one failed answer, one
        // finish and no read.
        social.LoadCloudSaveFile(null, results.Add);

        Assert.Equal(new[] { false, false }, results);
        Assert.Empty(slots.Requests);
        Assert.Equal(EErrorType.HeaderDeserializationFailed, social.LastError);
        Assert.Equal(new[] { "finish", "finish" }, _frontEnd);
    }

    [Theory]
    [InlineData(true, "Game deleted from the cloud.", 0)]
    [InlineData(false, "Failed to delete game from the cloud.", 4242)]
    public void Deleting_the_cloud_game_empties_its_header_slot(bool succeeds, string banner, int randomIdAfter)
    {
        var social = Social();
        ReadHeader(social, true, Sealed(Header(-2, 4242, 9f)));
        var slots = new RecordingSlots { AnswerWrite = _ => succeeds };
        social.CloudSlots = slots;
        // Reading the header already noted front-end calls, so they are dropped to leave those of
        // the deletion.
        _frontEnd.Clear();

        social.DeleteCloudSave(false);

        Assert.Equal(new[] { "write:0" }, slots.Requests);
        // Deleting means writing zero bytes to the header slot, which a later read takes as no
        // cloud game. The data slots are not touched.
        Assert.Empty(slots.Written[0]);
        Assert.Equal(new[] { banner }, _banners);
        // The remembered randomId is cleared when the write succeeds; after a failure the cloud
        // game is still there, so it is kept.
        Assert.Equal(randomIdAfter, social.CloudSavedRandomId);
        Assert.Equal(new[] { "buttons" }, _frontEnd);
    }

    [Fact]
    public void Deleting_locally_only_forgets_the_header()
    {
        var social = Social();
        ReadHeader(social, true, Sealed(Header(-2, 4242, 9f)));
        var slots = new RecordingSlots();
        social.CloudSlots = slots;
        _frontEnd.Clear();

        social.DeleteCloudSave(true);

        // With true, nothing is asked of the cloud and just the loaded header is dropped.
        Assert.Empty(slots.Requests);
        Assert.Null(social.LoadedHeader);
        Assert.Equal(new[] { "buttons" }, _frontEnd);
    }

    /// <summary>
    /// The header's 2.5 months fall in the third month of the first year, hence Y1 M3.
    /// </summary>
    [Theory]
    [InlineData(true, "Game as of Y1 M3 saved to the cloud.")]
    [InlineData(false, "Game state failed to save to the cloud.")]
    public void An_upload_writes_the_header_and_the_pieces_and_reports_once_all_answered(bool succeeds, string banner)
    {
        var social = Social();
        var slots = new RecordingSlots();
        social.CloudSlots = slots;
        var header = Header(-2, 4242, 2.5f);
        // A little over 300000 bytes once serialized, which needs two data slots; with the header
        // that makes three writes.
        var file = new VornCloudSaveFile { batches = new byte[300000], tips = new byte[5] };

        social.UploadCloudSave(header, file, immediate: true);

        Assert.Equal(new[] { "write:0", "write:1", "write:2" }, slots.Requests);
        Assert.Equal(3, social.SlotSavesPending);
        Assert.Equal(SocialManager.kSlotSizeMaxBytes, slots.Written[1].Length);
        var joined = slots.Written[1].Concat(slots.Written[2]).ToArray();
        // The upload replaces the header's initial size of 1000 with the real length, which a
        // later download uses to count its pieces.
        Assert.Equal(header.size, joined.Length);
        Assert.Equal(file.batches, SocialManager.ProcessLoadedCloudSaveByteArray(joined).batches);
        var sentHeader = new VornDataSerializer().Deserialize<VornCloudSaveHeader>(new SimpleAES().DecryptBytes(slots.Written[0]));
        Assert.Equal(4242, sentHeader.player.randomId);

        social.OnStateSaved(true, 0);
        // One answer is still outstanding here, so no banner may appear yet, not even for a
        // failure.
        social.OnStateSaved(succeeds, 2);
        Assert.Empty(_banners);
        social.OnStateSaved(true, 1);

        Assert.Equal(new[] { banner }, _banners);
        // One failed piece fails the whole upload: although the header write succeeded, neither
        // the randomId nor the saved months are remembered.
        Assert.Equal(succeeds ? 4242 : 0, social.CloudSavedRandomId);
        Assert.Equal(succeeds ? 2.5f : 0f, social.VerifiedSavedFileMonths);
        Assert.Equal(0, social.SlotSavesPending);
        Assert.Contains("buttons", _frontEnd);
    }

    /// <summary>The banners the cloud save shows, noted.</summary>
    sealed class BannersNoted : Vorn.Tests.Support.RulesStandIn
    {
        readonly List<string> _texts;

        /// <summary>
        /// Keeps the caller's list instead of copying it, so the test sees banners as they are
        /// shown.
        /// </summary>
        public BannersNoted(List<string> texts) => _texts = texts;

        public override void ShowBanner(string text, float seconds, Action onTap) => _texts.Add(text);
    }
}
