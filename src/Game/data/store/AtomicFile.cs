using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace VornData;

/// <summary>
/// Whole-file writes that a crash or a kill can never tear, and reads that notice damage.
/// <para>Each write goes to a temporary file in the same folder, is flushed to the disk and then renamed over the
/// target; the folder is flushed after the rename where the system allows, so the new name survives a power loss
/// too. Whatever moment the process dies, the target holds either its old bytes or the new ones.</para>
/// <para>Beside every file written here lies its digest ("{file}.digest": the SHA-256 of the new bytes, then that
/// of the bytes they replace), written before the file itself, so the file always matches one of the two. A read
/// checks the bytes against it and fails with <see cref="DamagedFileException"/> when they match neither: damage
/// that would still decipher and decode is caught like any unreadable file. A file without a digest (written by
/// an earlier version, or by hand) is read unchecked. The record files themselves stay exactly as they are.</para>
/// <para>Files written while a <see cref="FileSet"/> is open on the calling thread are staged and only put in
/// place together when the set commits; a kill leaves the whole set as it was or, once its list is on disk, as
/// it is completed by <see cref="Tidy"/> at the next start.</para>
/// Writers of one path are serialised, so two threads never share the temporary file. Failures are raised to the
/// caller, who logs them.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary file beside its target; a leftover one is removed at start-up.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Ending of the digest file beside a written file.</summary>
    public const string DigestSuffix = ".digest";

    /// <summary>Ending of a file staged by an open <see cref="FileSet"/>.</summary>
    public const string StagedSuffix = ".staged";

    /// <summary>Ending of the list a committing <see cref="FileSet"/> leaves while it puts its files in place.</summary>
    public const string SetSuffix = ".set";

    static readonly ConcurrentDictionary<string, object> _locks = new(StringComparer.Ordinal);
    // What this process last wrote or checked at a path, so the digest of the bytes a write replaces is known
    // without reading them again (trusted only while the file's length and time are unchanged).
    static readonly ConcurrentDictionary<string, (long Length, long Ticks, string Digest)> _known = new(StringComparer.Ordinal);

    [ThreadStatic] static FileSet t_openSet;

    static object LockFor(string path) => _locks.GetOrAdd(Path.GetFullPath(path), _ => new object());

    /// <summary>The digest file of <paramref name="path"/>.</summary>
    public static string DigestPath(string path) => path + DigestSuffix;

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="data"/>, atomically, with its digest.</summary>
    public static void WriteAllBytes(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        WriteAllBytes(path, data.AsSpan());
    }

    /// <summary>The same for bytes that need not fill an array of their own (a part of a reused buffer).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        lock (LockFor(path))
        {
            string digest = Digest(data);
            string previous = File.Exists(path) ? DigestOfFile(path) : null;
            string digestText = previous == null || previous == digest ? digest + "\n" : digest + "\n" + previous + "\n";
            var set = t_openSet;
            if (set != null)
            {
                try
                {
                    WriteFlushed(path + StagedSuffix, data);
                    WriteFlushed(DigestPath(path) + StagedSuffix, System.Text.Encoding.ASCII.GetBytes(digestText), flushFile: false);
                }
                catch
                {
                    set.Fail();
                    throw;
                }
                set.Add(path);
                return;
            }
            // The digest goes first and still names the bytes in place, so the file matches it at every moment.
            // It is not flushed on its own: the folder flush after the file's rename carries both names to the
            // disk, and a digest lost to a power cut before that only makes the file read unchecked or, at worst,
            // read as damaged (its backup is then used and the player told).
            Replace(DigestPath(path), System.Text.Encoding.ASCII.GetBytes(digestText), flushFolder: false, flushFile: false);
            Replace(path, data, flushFolder: true);
            Remember(path, digest);
        }
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/>, atomically for the target; a damaged source is refused.</summary>
    public static void Copy(string source, string target)
    {
        byte[] buffer = null;
        try
        {
            // Read into a reused buffer: a backup copies every file of a game, some of them megabytes long.
            int length;
            lock (LockFor(source))
            {
                using (var fs = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
                {
                    long size = fs.Length;
                    if (size > Array.MaxLength)
                        throw new IOException(Path.GetFileName(source) + " is too large to copy");
                    buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, (int)size));
                    length = (int)size;
                    fs.ReadExactly(buffer, 0, length);
                }
                Verify(source, buffer.AsSpan(0, length));
            }
            WriteAllBytes(target, buffer.AsSpan(0, length));
        }
        catch
        {
            t_openSet?.Fail();
            throw;
        }
        finally
        {
            if (buffer != null)
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Reads a whole file while no writer of the same path is between its write and its rename, and checks it
    /// against its digest when it has one (<see cref="DamagedFileException"/> when it does not match).
    /// </summary>
    public static byte[] ReadAllBytes(string path) => ReadAllBytes(path, verify: true);

    /// <summary>Reads a whole file; with <paramref name="verify"/> false its digest is not looked at.</summary>
    public static byte[] ReadAllBytes(string path, bool verify)
    {
        lock (LockFor(path))
        {
            byte[] data = File.ReadAllBytes(path);
            if (verify)
                Verify(path, data);
            return data;
        }
    }

    // Checks bytes just read from the path against its digest file (caller holds the path's lock).
    static void Verify(string path, ReadOnlySpan<byte> data)
    {
        var expected = ReadDigests(path);
        if (expected == null)
            return;
        string digest = Digest(data);
        if (!expected.Contains(digest))
            throw new DamagedFileException(Path.GetFileName(path) + " does not match its digest");
        Remember(path, digest);
    }

    /// <summary>True when the file has a digest and does not match it (a missing file is not damaged).</summary>
    public static bool IsDamaged(string path)
    {
        try
        {
            ReadAllBytes(path);
            return false;
        }
        catch (DamagedFileException)
        {
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Deletes a file and its digest (nothing when neither exists).</summary>
    public static void Delete(string path)
    {
        lock (LockFor(path))
        {
            if (File.Exists(path))
                File.Delete(path);
            if (File.Exists(DigestPath(path)))
                File.Delete(DigestPath(path));
            _known.TryRemove(Path.GetFullPath(path), out _);
        }
    }

    /// <summary>Moves a file to a new name in its folder, its digest with it.</summary>
    public static void Move(string path, string target)
    {
        lock (LockFor(path))
        {
            File.Move(path, target);
            if (File.Exists(DigestPath(path)))
                File.Move(DigestPath(path), DigestPath(target), overwrite: true);
            _known.TryRemove(Path.GetFullPath(path), out _);
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(target)));
        }
    }

    // ---- digests -------------------------------------------------------------------------------

    static string Digest(ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        return Convert.ToHexStringLower(hash);
    }

    // The digests a file may match; none when it has no digest file, or one that is not a list of digests (then
    // the file is read unchecked: a garbled digest must not make a sound file unreadable).
    static HashSet<string> ReadDigests(string path)
    {
        string digestPath = DigestPath(path);
        if (!File.Exists(digestPath))
            return null;
        string text;
        try
        {
            var info = new FileInfo(digestPath);
            if (info.Length > 1024)
                return null;
            text = File.ReadAllText(digestPath, System.Text.Encoding.ASCII);
        }
        catch (IOException)
        {
            return null;
        }
        var digests = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in text.Split('\n'))
        {
            string d = line.Trim();
            if (d.Length == 0)
                continue;
            if (d.Length != 64 || !d.All(char.IsAsciiHexDigitLower))
                return null;
            digests.Add(d);
        }
        return digests.Count == 0 ? null : digests;
    }

    static string DigestOfFile(string path)
    {
        var info = new FileInfo(path);
        string key = Path.GetFullPath(path);
        if (_known.TryGetValue(key, out var known) && known.Length == info.Length && known.Ticks == info.LastWriteTimeUtc.Ticks)
            return known.Digest;
        return Digest(File.ReadAllBytes(path));
    }

    static void Remember(string path, string digest)
    {
        try
        {
            var info = new FileInfo(path);
            _known[Path.GetFullPath(path)] = (info.Length, info.LastWriteTimeUtc.Ticks, digest);
        }
        catch (IOException) { }
    }

    // ---- writing and renaming ------------------------------------------------------------------

    static void WriteFlushed(string path, ReadOnlySpan<byte> data, bool flushFile = true)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        fs.Write(data);
        fs.Flush(flushToDisk: flushFile && FlushToDisk);
    }

    static void Replace(string path, ReadOnlySpan<byte> data, bool flushFolder, bool flushFile = true)
    {
        string temp = path + TempSuffix;
        try
        {
            WriteFlushed(temp, data, flushFile);
            Rename(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        if (flushFolder)
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    // Windows flushes a rename itself when asked to (there is no folder to flush); elsewhere the folder is.
    static void Rename(string from, string to)
    {
        if (OperatingSystem.IsWindows() && FlushToDisk && _windowsWriteThrough && TryMoveWriteThrough(from, to))
            return;
        File.Move(from, to, overwrite: true);
    }

    static bool _windowsWriteThrough = true;
    static bool _folderFlush = true;

    /// <summary>
    /// Whether writes wait for the disk (file and folder flushes). Always on in the game; test harnesses that
    /// check what is written, not what survives a power cut, turn it off to keep their runs short.
    /// </summary>
    public static bool FlushToDisk { get; set; } = true;

    const uint kMoveFileReplaceExisting = 0x1;
    const uint kMoveFileWriteThrough = 0x8;

    [DllImport("kernel32.dll", EntryPoint = "MoveFileExW", CharSet = CharSet.Unicode, SetLastError = true)]
    static extern bool MoveFileEx(string existingFileName, string newFileName, uint flags);

    static bool TryMoveWriteThrough(string from, string to)
    {
        try
        {
            return MoveFileEx(from, to, kMoveFileReplaceExisting | kMoveFileWriteThrough);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _windowsWriteThrough = false;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int PosixOpen(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int PosixFsync(int fd);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    static extern int PosixFcntl(int fd, int command);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int PosixClose(int fd);

    const int kReadOnly = 0;

    static long _folderFlushes;

    /// <summary>How many folder flushes the system carried out in this process.</summary>
    public static long FolderFlushes => Interlocked.Read(ref _folderFlushes);
    const int kMacFullFsync = 51;

    /// <summary>
    /// Flushes a folder's entries to the disk, so a rename in it survives a power loss: fsync of the folder on
    /// Linux, a full flush through the drive's cache on macOS. Windows has no folder to flush (its renames are
    /// written through instead). Never fails: where the system refuses, the rename stands as the system keeps it.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!_folderFlush || !FlushToDisk || string.IsNullOrEmpty(folder) || OperatingSystem.IsWindows())
            return;
        try
        {
            int fd = PosixOpen(folder, kReadOnly);
            if (fd < 0)
                return;
            try
            {
                bool flushed = OperatingSystem.IsMacOS() && PosixFcntl(fd, kMacFullFsync) != -1;
                if (!flushed)
                    flushed = PosixFsync(fd) == 0;
                if (flushed)
                    Interlocked.Increment(ref _folderFlushes);
            }
            finally
            {
                PosixClose(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _folderFlush = false;
            Qel.Log.Warning("Folders cannot be flushed on this system: " + e.Message);
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // ---- sets of files -------------------------------------------------------------------------

    /// <summary>
    /// Opens a set of files on the calling thread: until it commits, every <see cref="WriteAllBytes"/> of this
    /// thread stages its file instead of replacing it. Disposing a set that did not commit drops what it staged.
    /// Sets do not nest. <paramref name="name"/> names the set's list in <paramref name="folder"/>.
    /// </summary>
    public static FileSet BeginSet(string folder, string name)
    {
        if (t_openSet != null)
            throw new InvalidOperationException("A set of files is open already.");
        var set = new FileSet(Path.Combine(folder, name + SetSuffix));
        t_openSet = set;
        return set;
    }

    /// <summary>Files written together: all replaced, or none.</summary>
    public sealed class FileSet : IDisposable
    {
        readonly string _listPath;
        readonly List<string> _targets = new();
        bool _closed;

        internal FileSet(string listPath) => _listPath = listPath;

        /// <summary>A file of the set could not be written or copied: the set must not commit.</summary>
        public bool Failed { get; private set; }

        /// <summary>Marks the set failed; <see cref="Commit"/> then puts nothing in place.</summary>
        public void Fail() => Failed = true;

        internal void Add(string path)
        {
            if (!_targets.Contains(path))
                _targets.Add(path);
        }

        /// <summary>Puts every staged file in place: first the list of them goes to the disk, then the renames.</summary>
        public void Commit()
        {
            if (_closed)
                return;
            if (Failed)
            {
                Dispose();
                return;
            }
            Close();
            if (_targets.Count == 0)
                return;
            string folder = Path.GetDirectoryName(Path.GetFullPath(_listPath));
            Replace(_listPath, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", _targets.Select(Path.GetFileName)) + "\n"), flushFolder: true);
            foreach (string target in _targets)
                PutInPlace(target);
            FlushFolder(folder);
            TryDelete(_listPath);
        }

        /// <summary>Drops what was staged when the set did not commit.</summary>
        public void Dispose()
        {
            if (_closed)
                return;
            Close();
            foreach (string target in _targets)
            {
                TryDelete(target + StagedSuffix);
                TryDelete(DigestPath(target) + StagedSuffix);
            }
        }

        void Close()
        {
            _closed = true;
            if (t_openSet == this)
                t_openSet = null;
        }
    }

    static void PutInPlace(string target)
    {
        lock (LockFor(target))
        {
            string stagedDigest = DigestPath(target) + StagedSuffix;
            if (File.Exists(stagedDigest))
                Rename(stagedDigest, DigestPath(target));
            string staged = target + StagedSuffix;
            if (File.Exists(staged))
            {
                Rename(staged, target);
                _known.TryRemove(Path.GetFullPath(target), out _);
            }
        }
    }

    // ---- start-up ------------------------------------------------------------------------------

    /// <summary>
    /// Start-up tidying of a folder of saved files, before anything reads it: a set whose list is on disk is put
    /// in place; files staged for a set that never committed, and temporary files of writes cut short, are
    /// removed. Returns the names removed or completed (logged by the caller).
    /// </summary>
    public static List<string> Tidy(string folder)
    {
        var done = new List<string>();
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return done;
        foreach (string list in Directory.GetFiles(folder, "*" + SetSuffix))
        {
            try
            {
                foreach (string name in File.ReadAllLines(list))
                {
                    if (name.Length == 0 || name.Contains('/') || name.Contains('\\'))
                        continue;
                    string target = Path.Combine(folder, name);
                    if (File.Exists(target + StagedSuffix))
                    {
                        PutInPlace(target);
                        done.Add(name);
                    }
                }
                FlushFolder(folder);
                File.Delete(list);
            }
            catch (IOException e)
            {
                Qel.Log.Error("Cannot complete the set of files " + Path.GetFileName(list) + ": " + e.Message);
            }
        }
        foreach (string path in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(path);
            if (IsLeftover(name))
            {
                TryDelete(path);
                done.Add(name);
            }
        }
        return done;
    }

    // Our own temporary and staged files: "x.bytes.tmp", "x.bytes.digest.tmp", "x.set.tmp", "x.bytes.staged", ...
    static bool IsLeftover(string name)
    {
        string inner;
        if (name.EndsWith(TempSuffix, StringComparison.Ordinal))
            inner = name.Substring(0, name.Length - TempSuffix.Length);
        else if (name.EndsWith(StagedSuffix, StringComparison.Ordinal))
            inner = name.Substring(0, name.Length - StagedSuffix.Length);
        else
            return false;
        return inner.EndsWith(".bytes", StringComparison.Ordinal) || inner.EndsWith(".bytes" + DigestSuffix, StringComparison.Ordinal)
            || inner.EndsWith(SetSuffix, StringComparison.Ordinal);
    }
}

/// <summary>A file that does not match its digest: damaged since it was written.</summary>
public sealed class DamagedFileException : IOException
{
    public DamagedFileException(string message) : base(message) { }
}
