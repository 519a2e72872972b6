/*
 * Exercises AtomicFile.WriteAllBytes on real files: over a stale temporary, with a temporary that
 * cannot be made, and with parallel writers of one path. xUnit builds the class anew for each
 * test, so each works in a folder of its own, which Dispose removes with its contents.
 */
using VornData;

namespace Vorn.Data.Tests.Store;

public class AtomicFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vorn-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ReplacesTheWholeFileAndLeavesNoTemporaryBehind()
    {
        string path = Path.Combine(_dir, "-2-metaTips.bytes");
        File.WriteAllBytes(path + AtomicFile.TempSuffix, new byte[] { 9, 9, 9, 9, 9, 9 }); // a kill's leftover
        // Longer than the three new bytes, so a write in place that kept the old length would fail
        // the comparison.
        File.WriteAllBytes(path, new byte[100]);
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path, AtomicFile.DigestPath(path) }, Directory.GetFiles(_dir).OrderBy(f => f, StringComparer.Ordinal));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAlone()
    {
        string path = Path.Combine(_dir, "keep.bytes");
        File.WriteAllBytes(path, new byte[] { 4, 5 });
        Directory.CreateDirectory(path + AtomicFile.TempSuffix); // the temporary cannot be made
        var e = Record.Exception(() => AtomicFile.WriteAllBytes(path, new byte[] { 6 }));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void ConcurrentWritersOfOnePathNeverMix()
    {
        string path = Path.Combine(_dir, "mixed.bytes");
        // Payload i repeats one byte value i at a length of its own (50,001 to 50,008), so a mix
        // of two writers, in content or in length, equals none of them.
        var payloads = Enumerable.Range(1, 8).Select(i => Enumerable.Repeat((byte)i, 50_000 + i).ToArray()).ToArray();
        Parallel.For(0, 64, i => AtomicFile.WriteAllBytes(path, payloads[i % payloads.Length]));
        var result = File.ReadAllBytes(path);
        Assert.Contains(payloads, p => p.SequenceEqual(result));
    }
}
