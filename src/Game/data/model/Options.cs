namespace VornData
{
    /// <summary>
    /// A game's options file. The constructor leaves everything at 0 / false; the options store fills a
    /// fresh record with <see cref="CreateFresh"/> when a game has none. Every field is left out of the
    /// file at 0 / false, so an option stored as 0 reads back as 0, not as its fresh value.
    /// </summary>
    [VornRecord]
    public class DOOptionsProto
    {
        [VornField(1)] public float musicVolume { get; set; }

        [VornField(2)] public float sfxVolume { get; set; }

        [VornField(3)] public bool analyticsEnabled { get; set; }

        [VornField(4)] public bool useScrollingBackground { get; set; }

        [VornField(5)] public bool notificationsOnBottom { get; set; }

        [VornField(6)] public bool backButtonGoesHome { get; set; }

        [VornField(7)] public bool showExtraCraftInfo { get; set; }

        [VornField(8)] public bool quickModeEnabled { get; set; }

        [VornField(9)] public bool skipEnqueueBatchPrompt { get; set; }

        [VornField(10)] public bool automaticallyPause { get; set; }

        [VornField(11)] public bool cloudSavingEnabled { get; set; }

        [VornField(12)] public bool slowMice { get; set; }

        /// <summary>Kept and stored; nothing in the game reads it.</summary>
        [VornField(13)] public bool showOptionalAds { get; set; }

        /// <summary>The options a game starts with when it has no options file.</summary>
        public static DOOptionsProto CreateFresh() => new DOOptionsProto
        {
            musicVolume = 0.5f,
            sfxVolume = 0.8f,
            analyticsEnabled = false,
            useScrollingBackground = true,
            notificationsOnBottom = true,
            backButtonGoesHome = true,
            showExtraCraftInfo = false,
            quickModeEnabled = false,
            skipEnqueueBatchPrompt = false,
            automaticallyPause = false,
            cloudSavingEnabled = false,
            slowMice = false,
            showOptionalAds = true,
        };
    }

    /// <summary>
    /// The header of a cloud save: which game it is (its player record), how long the body is, and the
    /// game's options file exactly as stored.
    /// </summary>
    [VornRecord]
    public class VornCloudSaveHeader
    {
        /// <summary>Length in bytes of the stored body that goes with this header.</summary>
        [VornField(1)] public int size;

        [VornField(2)] public MetaPlayer player;

        /// <summary>The options file's bytes (not enciphered), written back unchanged on download.</summary>
        [VornField(3)] public byte[] options;
    }

    /// <summary>
    /// The body of a cloud save: every slot file of one game exactly as it lies on the device
    /// (enciphered), or null where the game has no such file.
    /// </summary>
    [VornRecord]
    public class VornCloudSaveFile
    {
        [VornField(1)] public byte[] batches;
        [VornField(2)] public byte[] staticBatches;
        [VornField(3)] public byte[] challenges;
        [VornField(4)] public byte[] employees;
        [VornField(5)] public byte[] equipment;
        [VornField(6)] public byte[] events;
        [VornField(7)] public byte[] items;
        [VornField(8)] public byte[] itemShopSets;
        [VornField(9)] public byte[] marketplaces;
        [VornField(10)] public byte[] outfits;
        [VornField(11)] public byte[] recipes;
        [VornField(12)] public byte[] rewards;
        [VornField(13)] public byte[] scrapSets;
        [VornField(14)] public byte[] tips;
    }
}
