using System.Reflection;
using System.Text.Json;

namespace VornData;

/// <summary>
/// The file cipher's key and initialisation vector. They are settings of the build, kept in
/// build/cipher.json (shared with the content build) and embedded into the game assembly, so no
/// key material lives in code. Files can only be read with the values they were written with.
/// </summary>
internal static class CipherSettings
{
    internal const string ResourceName = "Vorn.cipher.json";

    static readonly Lazy<(byte[] key, byte[] iv)> _values = new(Read, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The 32-byte key (a fresh copy per call).</summary>
    internal static byte[] Key => (byte[])_values.Value.key.Clone();

    /// <summary>The 16-byte initialisation vector (a fresh copy per call).</summary>
    internal static byte[] Vector => (byte[])_values.Value.iv.Clone();

    static (byte[], byte[]) Read()
    {
        using var stream = typeof(CipherSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The cipher settings resource " + ResourceName + " is missing from the game assembly.");
        return Parse(stream);
    }

    /// <summary>Reads the settings text: an object with a hex "key" of 32 bytes and a hex "iv" of 16 bytes.</summary>
    internal static (byte[] key, byte[] iv) Parse(Stream json)
    {
        using var doc = JsonDocument.Parse(json);
        var key = Hex(doc.RootElement, "key", 32);
        var iv = Hex(doc.RootElement, "iv", 16);
        return (key, iv);
    }

    static byte[] Hex(JsonElement root, string name, int length)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            throw new InvalidOperationException("Cipher settings lack the text \"" + name + "\".");
        byte[] bytes;
        try { bytes = Convert.FromHexString(value.GetString()); }
        catch (FormatException) { throw new InvalidOperationException("Cipher setting \"" + name + "\" is not hexadecimal."); }
        if (bytes.Length != length)
            throw new InvalidOperationException("Cipher setting \"" + name + "\" must be " + length + " bytes, not " + bytes.Length + ".");
        return bytes;
    }
}
