namespace Vessaro.Engine.IO;

/// <summary>
/// Whole-file writes into the data folder that replace the file instead of writing through it: the
/// bytes go to a temporary file created exclusively beside the target, which is then renamed over it.
/// A link standing at the target or at the temporary name is replaced or removed, never followed, so
/// a link planted in the data folder cannot steer a write to a file elsewhere.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Test hook consulted before every write with the path being written: an exception it returns is
    /// raised as that write's failure, as a full or read-only disk would (tests run with rights that
    /// permissions alone cannot take away).
    /// </summary>
    public static Func<string, Exception?>? WriteFault { get; set; }

    /// <summary>The temporary name a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Creates <paramref name="path"/> as a new, empty file for writing. Whatever stands there (a
    /// leftover file or a link) is removed first; the create itself refuses to open an existing entry,
    /// so nothing that appears in between is followed either.
    /// </summary>
    public static FileStream CreateExclusive(string path)
    {
        var fault = WriteFault?.Invoke(path);
        if (fault != null) throw fault;
        var leftover = new FileInfo(path);
        if (leftover.Exists || leftover.LinkTarget != null) leftover.Delete();
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder; throws the IO failure.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = TemporaryPathOf(path);
        try
        {
            using (var stream = CreateExclusive(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>As <see cref="Replace"/>; false with the reason (the system's message) when the write failed.</summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? problem)
    {
        try
        {
            Replace(path, bytes);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            var entry = new FileInfo(path);
            if (entry.Exists || entry.LinkTarget != null) entry.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed by the next write of the same file.
        }
    }
}
