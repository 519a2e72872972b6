using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The file and message cipher: AES-256 in CBC mode with PKCS7 padding under the build's key and
/// initialisation vector, plus the three-decimal-digits-per-byte text form that the promo service
/// uses. Cheap to make; every caller (any thread) makes its own instance.
/// Enciphering and deciphering raise <see cref="CryptographicException"/> on bad input; callers
/// catch and log it.
/// </summary>
public sealed class SimpleAES
{
    /// <summary>The cipher key (32 bytes).</summary>
    public byte[] Key { get; }

    /// <summary>The initialisation vector (16 bytes).</summary>
    public byte[] Vector { get; }

    public ICryptoTransform EncryptorTransform { get; }
    public ICryptoTransform DecryptorTransform { get; }
    public UTF8Encoding UTFEncoder { get; } = new UTF8Encoding();

    public SimpleAES()
    {
        Key = VornData.CipherSettings.Key;
        Vector = VornData.CipherSettings.Vector;
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        EncryptorTransform = aes.CreateEncryptor(Key, Vector);
        DecryptorTransform = aes.CreateDecryptor(Key, Vector);
    }

    /// <summary>Enciphers all of <paramref name="data"/>; n bytes give 16 × (n div 16 + 1) bytes.</summary>
    public byte[] EncryptBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return EncryptorTransform.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>How many bytes enciphering <paramref name="length"/> bytes gives.</summary>
    public static int EncryptedLength(int length) => (length / 16 + 1) * 16;

    /// <summary>
    /// Enciphers <paramref name="data"/> into <paramref name="destination"/> (at least
    /// <see cref="EncryptedLength"/> long): the same bytes as <see cref="EncryptBytes"/>, without a new array.
    /// Returns how many bytes were written.
    /// </summary>
    public int EncryptInto(ReadOnlySpan<byte> data, Span<byte> destination)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(data, Vector, destination, PaddingMode.PKCS7);
    }

    /// <summary>
    /// Deciphers all of <paramref name="data"/>. Input that is not whole 16-byte blocks, or whose
    /// padding is wrong (another key, a damaged or foreign file), raises a <see cref="CryptographicException"/>.
    /// </summary>
    public byte[] DecryptBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0 || data.Length % 16 != 0)
            throw new CryptographicException("Enciphered data must be a whole number of 16-byte blocks, not " + data.Length + " bytes.");
        return DecryptorTransform.TransformFinalBlock(data, 0, data.Length);
    }

    /// <summary>Bytes from the text form: each group of three decimal digits is one byte.</summary>
    public byte[] StrToByteArray(string text)
    {
        if (string.IsNullOrEmpty(text))
            throw new FormatException("Invalid string value in StrToByteArray");
        if (text.Length % 3 != 0)
            throw new FormatException("Invalid string value in StrToByteArray: length " + text.Length + " is not a multiple of 3.");
        var bytes = new byte[text.Length / 3];
        for (int i = 0; i < bytes.Length; i++)
        {
            int value = 0;
            for (int k = 0; k < 3; k++)
            {
                char c = text[i * 3 + k];
                if (c < '0' || c > '9')
                    throw new FormatException("Invalid string value in StrToByteArray: '" + c + "' at " + (i * 3 + k) + " is not a digit.");
                value = value * 10 + (c - '0');
            }
            if (value > 255)
                throw new FormatException("Invalid string value in StrToByteArray: " + value + " at " + (i * 3) + " is not a byte.");
            bytes[i] = (byte)value;
        }
        return bytes;
    }

    /// <summary>The text form: every byte as exactly three decimal digits (7 → "007").</summary>
    public string ByteArrToString(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sb = new StringBuilder(data.Length * 3);
        foreach (byte b in data)
        {
            sb.Append((char)('0' + b / 100));
            sb.Append((char)('0' + b / 10 % 10));
            sb.Append((char)('0' + b % 10));
        }
        return sb.ToString();
    }
}
