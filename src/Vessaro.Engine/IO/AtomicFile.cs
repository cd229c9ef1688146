using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vessaro.Engine.IO;

/// <summary>
/// Whole-file writes into the data folder that replace the file instead of writing through it: the
/// bytes go to a temporary file created exclusively beside the target, which is then renamed over it.
/// A link standing at the target or at the temporary name is replaced or removed, never followed, so
/// a link planted in the data folder cannot steer a write to a file elsewhere.
/// <para>
/// A write counts only once its bytes are on disk: the flush of the new file, its close and the flush
/// of the folder after the rename are each checked, and a failure of any of them fails the write.
/// </para>
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Test hook consulted before every write with the path being written: an exception it returns is
    /// raised as that write's failure, as a full or read-only disk would (tests run with rights that
    /// permissions alone cannot take away).
    /// </summary>
    public static Func<string, Exception?>? WriteFault { get; set; }

    /// <summary>
    /// Test hook consulted after each flush step with the path flushed (the file, or the folder): an
    /// exception it returns is raised as that step's failure, as a disk that reports an error only when
    /// the data is flushed or the file closed would.
    /// </summary>
    public static Func<string, FlushStep, Exception?>? FlushFault { get; set; }

    /// <summary>The temporary name a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new file <paramref name="path"/> (created as
    /// <see cref="CreateExclusive"/> does), flushes it to disk and closes it; throws the IO failure of
    /// any step, the flush and the close included.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        ClearForCreate(path);
        var handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
            Check(path, FlushStep.FileSync);
        }
        catch (Exception)
        {
            handle.Dispose();
            throw;
        }
        Close(handle, path);
        Check(path, FlushStep.Close);
    }

    /// <summary>Flushes <paramref name="folder"/>, so renames into it survive a power cut; throws the IO failure.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // Only a folder: a pipe swapped in at its name would hold the write in open(2) for good.
                var fd = NativeFile.open(folder, NativeFile.OnlyFolder | NativeFile.NoWait);
                if (fd < 0) throw Failure("open", folder, Marshal.GetLastPInvokeError());
                var synced = NativeFile.fsync(fd);
                var syncError = synced < 0 ? Marshal.GetLastPInvokeError() : 0;
                var closed = NativeFile.close(fd);
                var closeError = closed < 0 ? Marshal.GetLastPInvokeError() : 0;
                if (synced < 0 && !Unsupported(syncError)) throw Failure("fsync", folder, syncError);
                if (closed < 0) throw Failure("close", folder, closeError);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without libc the renames are still atomic, only their survival of a power cut is weaker.
            }
        }
        Check(folder, FlushStep.FolderSync);
    }

    /// <summary>Makes <paramref name="folder"/> and the folders above it; throws the IO failure (a data folder the game does not have included).</summary>
    public static void CreateFolder(string folder)
    {
        if (DataFolder.WriteRefusal(folder, makesFolder: true) is { } refused) throw refused;
        Directory.CreateDirectory(folder);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder; throws the IO failure.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) CreateFolder(folder);
        var temporary = TemporaryPathOf(path);
        try
        {
            WriteNew(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            if (!string.IsNullOrEmpty(folder)) SyncFolder(folder);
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

    private static void ClearForCreate(string path)
    {
        var fault = WriteFault?.Invoke(path) ?? DataFolder.WriteRefusal(path);
        if (fault != null) throw fault;
        var leftover = new FileInfo(path);
        if (leftover.Exists || leftover.LinkTarget != null) leftover.Delete();
    }

    private static void Check(string path, FlushStep step)
    {
        var fault = FlushFault?.Invoke(path, step);
        if (fault != null) throw fault;
    }

    // The runtime's own close ignores what close(2) says; a disk that defers its write error to the
    // close would then pass for a saved write, so on Linux the descriptor is closed here and checked.
    private static void Close(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            handle.Dispose();
            return;
        }
        var fd = (int)handle.DangerousGetHandle();
        int closed, error;
        try
        {
            handle.SetHandleAsInvalid();
            closed = NativeFile.close(fd);
            error = closed < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (closed < 0) throw Failure("close", path, error);
    }

    // EINVAL and ENOTSUP: a file system that has nothing to flush for a folder.
    private static bool Unsupported(int errno) => errno is 22 or 95;

    private static IOException Failure(string call, string path, int errno) =>
        new($"{call} of {path} failed: {Marshal.GetPInvokeErrorMessage(errno)}");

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
