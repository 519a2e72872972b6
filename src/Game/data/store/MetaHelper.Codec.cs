namespace VornData;

public static partial class MetaHelper
{
    static VornDataSerializer _pfSerializer;

    /// <summary>The one record codec of the process; safe to use from several threads at once.</summary>
    public static VornDataSerializer PFSerializer => _pfSerializer ??= new VornDataSerializer();

    /// <summary>Encodes a store file record (not enciphered).</summary>
    public static byte[] EncodeContainer<T>(DOMetaManager<T> container) where T : Meta =>
        PFSerializer.Serialize(container);

    /// <summary>Decodes a store file record; raises the codec's failure on bad bytes.</summary>
    public static DOMetaManager<T> DecodeContainer<T>(byte[] plain) where T : Meta =>
        (DOMetaManager<T>)PFSerializer.Deserialize(plain, null, typeof(DOMetaManager<T>));
}
