/*
 * Covers SimpleAES and CipherSettings: sizes and padding, writing into a caller's buffer, refusal
 * of malformed input, the source of key and vector, and the text form of bytes. Apart from the
 * settings file in the repository, everything happens in memory and no fixture is needed. Where a
 * second SimpleAES deciphers what the first made, the test also shows that the result rests on the
 * settings and not on the instance.
 */
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using VornData;

namespace Vorn.Data.Tests.Store;

public class CipherTests
{
    /// <summary>
    /// Padding adds at least one byte, so the size is (n / 16 + 1) * 16 in whole numbers: 0 gives
    /// 16, a full block of 16 grows to 32, and 1000 gives 1008.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void EncipheredSizeIsWholeBlocksWithPaddingAndRoundTrips(int plain, int expected)
    {
        var data = new byte[plain];
        new Random(plain).NextBytes(data);
        var aes = new SimpleAES();
        var sealedBytes = aes.EncryptBytes(data);
        Assert.Equal(expected, sealedBytes.Length);
        Assert.Equal(data, new SimpleAES().DecryptBytes(sealedBytes));

        // Into a larger reused buffer: the same bytes, and nothing past them touched.
        Assert.Equal(expected, SimpleAES.EncryptedLength(plain));
        // The seven spare bytes hold a known value, so a write past the reported length shows up.
        var buffer = Enumerable.Repeat((byte)0xAB, expected + 7).ToArray();
        Assert.Equal(expected, aes.EncryptInto(data, buffer));
        Assert.Equal(sealedBytes, buffer[..expected]);
        Assert.All(buffer[expected..], b => Assert.Equal(0xAB, b));
    }

    [Fact]
    public void OneInstanceServesManyCalls()
    {
        var aes = new SimpleAES();
        var a = aes.EncryptBytes(Encoding.UTF8.GetBytes("first"));
        var b = aes.EncryptBytes(Encoding.UTF8.GetBytes("first"));
        // Equal input gives equal output, so the first call leaves nothing in the instance that
        // changes the second.
        Assert.Equal(a, b);
        Assert.Equal("first", Encoding.UTF8.GetString(aes.DecryptBytes(a)));
        Assert.Equal("first", Encoding.UTF8.GetString(aes.DecryptBytes(b)));
    }

    /// <summary>
    /// 15 and 33 are not multiples of 16. Zero is, but it fails as well, because even empty data
    /// enciphers to one block of padding.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(33)]
    public void DecipheringPartialBlocksFails(int length)
    {
        Assert.Throws<CryptographicException>(() => new SimpleAES().DecryptBytes(new byte[length]));
    }

    [Fact]
    public void DataEncipheredUnderAnotherKeyIsRejected()
    {
        using var other = Aes.Create();
        other.Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var foreign = other.EncryptCbc(Encoding.UTF8.GetBytes("a record from somewhere else"), new byte[16], PaddingMode.PKCS7);
        Assert.ThrowsAny<CryptographicException>(() => new SimpleAES().DecryptBytes(foreign));
    }

    [Fact]
    public void KeyAndVectorComeFromTheSharedSettingsFile()
    {
        // Read here separately, so the test fails if the library carries other values than the
        // file.
        using var file = File.OpenRead(Path.Combine(RepoRoot(), "build", "cipher.json"));
        var (key, iv) = CipherSettings.Parse(file);
        var aes = new SimpleAES();
        Assert.Equal(key, aes.Key);
        Assert.Equal(iv, aes.Vector);
        Assert.Equal(32, aes.Key.Length);
        Assert.Equal(16, aes.Vector.Length);
    }

    /// <summary>
    /// The vector is well formed in all three cases, so the key alone causes the refusal: too
    /// short, not hexadecimal, or missing.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"00\",\"iv\":\"00112233445566778899aabbccddeeff\"}")]
    [InlineData("{\"key\":\"zz\",\"iv\":\"00112233445566778899aabbccddeeff\"}")]
    [InlineData("{\"iv\":\"00112233445566778899aabbccddeeff\"}")]
    public void MalformedSettingsAreRefused(string json)
    {
        Assert.Throws<InvalidOperationException>(() => CipherSettings.Parse(new MemoryStream(Encoding.UTF8.GetBytes(json))));
    }

    [Theory]
    [InlineData("007042255", new byte[] { 7, 42, 255 })]
    [InlineData("000", new byte[] { 0 })]
    [InlineData("100009010", new byte[] { 100, 9, 10 })]
    public void TextFormIsThreeDigitsPerByte(string text, byte[] bytes)
    {
        var aes = new SimpleAES();
        Assert.Equal(bytes, aes.StrToByteArray(text));
        Assert.Equal(text, aes.ByteArrToString(bytes));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyTextFailsWithTheFixedMessage(string text)
    {
        var e = Assert.Throws<FormatException>(() => new SimpleAES().StrToByteArray(text));
        Assert.Equal("Invalid string value in StrToByteArray", e.Message);
    }

    /// <summary>
    /// The first two lengths are not multiples of three. "-01" has the right length, but a general
    /// number parser would take it as -1, and 256 and 999 are digits that do not fit a byte.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("0070")]
    [InlineData("25a")]
    [InlineData("-01")]
    [InlineData("256")]
    [InlineData("999")]
    public void MalformedTextFails(string text)
    {
        Assert.Throws<FormatException>(() => new SimpleAES().StrToByteArray(text));
    }

    [Fact]
    public void TextFormCarriesAnEncipheredRecord()
    {
        var aes = new SimpleAES();
        var payload = aes.EncryptBytes(Encoding.UTF8.GetBytes("reward"));
        var text = aes.ByteArrToString(payload);
        Assert.Equal(payload.Length * 3, text.Length);
        Assert.Equal("reward", Encoding.UTF8.GetString(aes.DecryptBytes(aes.StrToByteArray(text))));
    }

    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from its folder is the
    /// repository root. Moving the file to another depth, or running without the sources at that
    /// path, breaks the lookup.
    /// </summary>
    static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here), "..", "..", ".."));
}
