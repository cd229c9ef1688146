using System.Runtime.InteropServices;

namespace Vessaro.Engine.IO;

/// <summary>How a read of a stored file went.</summary>
public enum StoredFileState
{
    /// <summary>Read whole: <see cref="StoredFileRead.Bytes"/> holds it.</summary>
    Read,
    /// <summary>Nothing stands at the name (or a link there leads nowhere).</summary>
    Missing,
    /// <summary>A folder, named pipe, device or socket stands at the name: nothing was read from it.</summary>
    NotAFile,
    /// <summary>Larger than the limit, or grew past it while read: what was read is not used.</summary>
    TooLarge,
    /// <summary>The system refused the open or the read.</summary>
    Unreadable,
}

/// <summary>What <see cref="StoredFile.Read"/> found; <see cref="Problem"/> says why a file was not read, for a log line.</summary>
public readonly record struct StoredFileRead(StoredFileState State, byte[]? Bytes, string? Problem)
{
    public bool IsRead => State == StoredFileState.Read;
}

/// <summary>
/// Reads the files the game keeps in its data folder (the save and its generations, table copies, the
/// stored bundle index and version, and through <see cref="ContentFile"/> every content copy) without
/// trusting what stands at their names. The name is opened
/// without blocking and the opened file itself is checked, so what is read is what was checked: a
/// named pipe, device, socket or folder is refused before a byte is read (a pipe's open would wait for
/// a writer for good; a device such as /dev/zero never ends), and so is a file larger than the limit.
/// At most the limit is read: a file that grows past it while read is refused too.
/// <para>
/// A link to a regular file is followed: a player may keep the save on another disk through a link, and
/// reading it can harm nothing, since every write replaces the link with a file of the data folder
/// (<see cref="AtomicFile"/>) instead of writing through it. Where the link leads is checked as above.
/// </para>
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// The most any stored file may hold: 16 MiB. The largest the game writes is the save, and what makes
    /// it grow is the bag, 72 bytes a piece as the settings store writes it (a six-digit uid, the longest
    /// item id and level the tables give, the record's quotes escaped): a bag of 300 pieces is about 21 KB,
    /// and 16 MiB holds a bag of 234,000. The store never writes a save past the limit. The shipped tables,
    /// bundle index and version are under 20 KB each.
    /// </summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Reads <paramref name="path"/> whole when it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    public static StoredFileRead Read(string path, int limit = MaxBytes) => Open(path, limit, Whole);

    /// <summary>Checks what stands at <paramref name="path"/> as <see cref="Read"/> does, without reading it (<see cref="StoredFileRead.Bytes"/> stays null).</summary>
    public static StoredFileRead Check(string path, int limit = MaxBytes) => Open(path, limit, 0);

    /// <summary>
    /// Checks what stands at <paramref name="path"/> as <see cref="Read"/> does and reads only its first
    /// <paramref name="count"/> bytes (all of a shorter file) from the descriptor it checked: a file's header.
    /// </summary>
    public static StoredFileRead ReadStart(string path, int count, int limit = MaxBytes) => Open(path, limit, Math.Max(0, count));

    private const int Whole = -1;

    // upTo: Whole, 0 to check only, or the number of bytes to read from the start.
    private static StoredFileRead Open(string path, int limit, int upTo)
    {
        try
        {
            return OperatingSystem.IsLinux() ? OpenLinux(path, limit, upTo) : OpenPortable(path, limit, upTo);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenPortable(path, limit, upTo);
        }
    }

    private const int ReadOnlyNonBlocking = NativeFile.NoWait; // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC
    private const int EINTR = 4, ENOENT = 2, ENOTDIR = 20, ENXIO = 6, EAGAIN = 11;

    private static StoredFileRead OpenLinux(string path, int limit, int upTo)
    {
        int fd;
        do fd = NativeFile.open(path, ReadOnlyNonBlocking);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                ENOENT or ENOTDIR => new(StoredFileState.Missing, null, "missing"),
                // A socket, or a device with nothing behind it, cannot be opened at all.
                ENXIO => new(StoredFileState.NotAFile, null, "not a regular file (a socket or device)"),
                _ => new(StoredFileState.Unreadable, null, Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        try
        {
            var (kind, size) = Describe(fd);
            if (kind != null) return new(StoredFileState.NotAFile, null, kind);
            if (size > limit) return TooLarge(size, limit);
            if (upTo == 0) return new(StoredFileState.Read, null, null);
            return upTo == Whole ? ReadAll(fd, size, limit) : ReadHead(fd, upTo);
        }
        finally
        {
            NativeFile.close(fd);
        }
    }

    /// <summary>What the descriptor is when it is not a regular file (null for one), and its size; (null, -1) when the system cannot say.</summary>
    private static (string? Kind, long Size) Describe(int fd)
    {
        var buffer = new byte[256];
        int done;
        try
        {
            // statx's record has one layout on every architecture, unlike stat's.
            done = NativeFile.statx(fd, string.Empty, AtEmptyPath, StatxType | StatxSize, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            done = -1;
        }
        // Without it the bounded, non-blocking read below still cannot wait or run past the limit.
        if (done < 0) return (null, -1);
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        var size = BitConverter.ToInt64(buffer, 40);
        return (mode switch
        {
            0x8000 => null,
            0x4000 => "a folder, not a file",
            0x1000 => "not a regular file but a named pipe",
            0x2000 => "not a regular file but a character device",
            0x6000 => "not a regular file but a block device",
            0xC000 => "not a regular file but a socket",
            _ => "not a regular file",
        }, size);
    }

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;

    private static StoredFileRead ReadAll(int fd, long size, int limit)
    {
        // One byte past the limit tells a file that grew while read from one that is exactly the limit.
        var buffer = new byte[size >= 0 ? Math.Min(size, limit) + 1 : Math.Min(limit + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit) return TooLarge(length, limit, grew: size >= 0);
                Array.Resize(ref buffer, (int)Math.Min((long)limit + 1, buffer.Length * 2L));
            }
            var got = ReadSome(fd, buffer, length, buffer.Length - length, out var failed);
            if (failed is { } failure) return failure;
            if (got == 0) break;
            length += got;
        }
        if (length > limit) return TooLarge(length, limit, grew: size >= 0);
        return new(StoredFileState.Read, length == buffer.Length ? buffer : buffer[..length], null);
    }

    private static StoredFileRead ReadHead(int fd, int count)
    {
        var buffer = new byte[count];
        var length = 0;
        while (length < count)
        {
            var got = ReadSome(fd, buffer, length, count - length, out var failed);
            if (failed is { } failure) return failure;
            if (got == 0) break;
            length += got;
        }
        return new(StoredFileState.Read, length == count ? buffer : buffer[..length], null);
    }

    /// <summary>One read of up to <paramref name="count"/> bytes into <paramref name="buffer"/> at <paramref name="at"/>, tried again when interrupted; 0 at the end, or the failure.</summary>
    private static int ReadSome(int fd, byte[] buffer, int at, int count, out StoredFileRead? failed)
    {
        failed = null;
        while (true)
        {
            var got = NativeFile.read(fd, ref buffer[at], count);
            if (got >= 0) return (int)got;
            var errno = Marshal.GetLastPInvokeError();
            if (errno == EINTR) continue;
            // Only a pipe or device answers "try again" to a read that must not wait.
            failed = errno == EAGAIN
                ? new(StoredFileState.NotAFile, null, "not a regular file")
                : new(StoredFileState.Unreadable, null, Marshal.GetPInvokeErrorMessage(errno));
            return 0;
        }
    }

    private static StoredFileRead TooLarge(long size, int limit, bool grew = false) =>
        new(StoredFileState.TooLarge, null, grew
            ? $"grew past the {Mib(limit)} a stored file may hold while it was read"
            : $"larger ({size:N0} bytes) than the {Mib(limit)} a stored file may hold");

    private static string Mib(int limit) => limit % (1024 * 1024) == 0 ? $"{limit / (1024 * 1024)} MiB" : $"{limit:N0} bytes";

    // Elsewhere than Linux there are no pipes or devices to meet in a data folder; the checks that remain are the kind and the size.
    private static StoredFileRead OpenPortable(string path, int limit, int upTo)
    {
        try
        {
            if (Directory.Exists(path)) return new(StoredFileState.NotAFile, null, "a folder, not a file");
            if (!File.Exists(path)) return new(StoredFileState.Missing, null, "missing");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var size = RandomAccess.GetLength(handle);
            if (size > limit) return TooLarge(size, limit);
            if (upTo == 0) return new(StoredFileState.Read, null, null);
            var buffer = new byte[upTo == Whole ? size + 1 : Math.Min(size, upTo)];
            var length = 0;
            int got;
            while (length < buffer.Length && (got = RandomAccess.Read(handle, buffer.AsSpan(length), length)) > 0) length += got;
            if (upTo == Whole && length > limit) return TooLarge(length, limit, grew: true);
            return new(StoredFileState.Read, buffer[..length], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StoredFileState.Unreadable, null, e.Message);
        }
    }
}
