using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>What came of asking for a data folder.</summary>
public enum DataFolderLockResult
{
    /// <summary>This process now owns the folder.</summary>
    Taken,
    /// <summary>Another process owns it: this one must write nothing there.</summary>
    HeldByAnother,
    /// <summary>The system cannot lock the folder (no such folder, something else at its name, a file system without locks): the game plays on unguarded.</summary>
    Unavailable,
}

/// <summary>
/// One process at a time owns the data folder: an exclusive flock(2) on an open descriptor of the folder
/// itself. Nothing is created or changed in the folder to take it, so a copy that finds the folder owned
/// has written nothing; and the system drops the lock with the descriptor when its process ends in any
/// way, a kill included, so no stale lock can bar the next start.
/// <para>
/// The descriptor is a plain number with no finalizer: a lock left undisposed is held until the process
/// ends, which is how the game holds its own (its last writes run as the process exits).
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;
    private const int EINTR = 4, EWOULDBLOCK = 11, ENOTDIR = 20;

    private int descriptor;

    private DataFolderLock(string folder, int descriptor)
    {
        Folder = folder;
        this.descriptor = descriptor;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes <paramref name="folder"/> for this process without waiting. <paramref name="held"/> is the lock
    /// when taken; <paramref name="problem"/> says why it could not be (another process, or the system's reason).
    /// </summary>
    public static DataFolderLockResult TryTake(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "folder locks are only taken on Linux";
            return DataFolderLockResult.Unavailable;
        }
        try
        {
            // Only a folder is opened: a named pipe at the name would hold the start in open(2) for good.
            int fd, opened;
            do
            {
                fd = NativeFile.open(folder, NativeFile.OnlyFolder | NativeFile.NoWait);
                opened = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            } while (fd < 0 && opened == EINTR);
            if (fd < 0)
            {
                problem = opened == ENOTDIR
                    ? $"{folder} is not a folder"
                    : $"{folder} cannot be opened: {Marshal.GetPInvokeErrorMessage(opened)}";
                return DataFolderLockResult.Unavailable;
            }
            int locked, error;
            do
            {
                locked = NativeFile.flock(fd, LOCK_EX | LOCK_NB);
                error = locked < 0 ? Marshal.GetLastPInvokeError() : 0;
            } while (locked < 0 && error == EINTR);
            if (locked == 0)
            {
                held = new DataFolderLock(folder, fd);
                return DataFolderLockResult.Taken;
            }
            NativeFile.close(fd);
            if (error == EWOULDBLOCK)
            {
                problem = $"{folder} is in use by another copy of the game";
                return DataFolderLockResult.HeldByAnother;
            }
            problem = $"{folder} cannot be locked: {Marshal.GetPInvokeErrorMessage(error)}";
            return DataFolderLockResult.Unavailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the system's file locks cannot be reached: " + e.Message;
            return DataFolderLockResult.Unavailable;
        }
    }

    /// <summary>Gives the folder up (tests and tools; the game keeps its lock until its process ends).</summary>
    public void Dispose()
    {
        var fd = descriptor;
        if (fd < 0) return;
        descriptor = -1;
        NativeFile.flock(fd, LOCK_UN);
        NativeFile.close(fd);
    }
}
