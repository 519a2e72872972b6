using System.Collections.Concurrent;

namespace VornData;

/// <summary>
/// Whole-file writes that a crash or a kill can never tear: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is then renamed over the target.
/// Whatever moment the process dies, the target holds either its old bytes or the new ones.
/// Writers of one path are serialised, so two threads never share the temporary file.
/// Failures are raised to the caller, who logs them.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary file beside its target; a leftover one is overwritten by the next write.</summary>
    public const string TempSuffix = ".tmp";

    static readonly ConcurrentDictionary<string, object> _locks = new(StringComparer.Ordinal);

    static object LockFor(string path) => _locks.GetOrAdd(Path.GetFullPath(path), _ => new object());

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="data"/>, atomically.</summary>
    public static void WriteAllBytes(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (LockFor(path))
        {
            string temp = path + TempSuffix;
            try
            {
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                {
                    fs.Write(data, 0, data.Length);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/>, atomically for the target.</summary>
    public static void Copy(string source, string target)
    {
        byte[] data;
        lock (LockFor(source))
            data = File.ReadAllBytes(source);
        WriteAllBytes(target, data);
    }

    /// <summary>Reads a whole file while no writer of the same path is between its write and its rename.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        lock (LockFor(path))
            return File.ReadAllBytes(path);
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
