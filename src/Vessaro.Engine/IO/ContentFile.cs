using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.IO;

/// <summary>
/// What a read of a content file found: the bytes (null for a choice made without reading, or when nothing
/// could be read), the path they came from (null when none), whether the data folder's copy was passed
/// over, and for the file tried last how it went (<see cref="State"/>) and why it was not read.
/// </summary>
public readonly record struct ContentRead(byte[]? Bytes, string? Path, bool CopyPassedOver, StoredFileState State, string? Problem)
{
    /// <summary>A file was found and passed the checks (<see cref="Path"/> names it).</summary>
    public bool Found => Path != null;
}

/// <summary>
/// Reads the content files the game takes from its folders: the packaged content beside the program, the
/// game's own, and the data folder's copies that override it (a file of the same relative path). A copy
/// is outside input, so it goes through the stored-file checks (<see cref="StoredFile"/>: a regular file,
/// within the limit of its kind, opened without waiting and read from the descriptor that was checked);
/// a copy that fails them is passed over for the packaged file and named in the log with its reason.
/// Packaged files are read the same bounded way, so a damaged install cannot stall the game either.
/// Nothing here throws, and a file that is simply absent is not logged: the caller knows whether it
/// should have been there.
/// </summary>
public static class ContentFile
{
    /// <summary>
    /// JSON and text content: templates, rooms, atlas indexes, clip files, the layer matrix. The largest
    /// shipped is the home hub's template, 0.25 MB; 4 MiB is sixteen times that, and parsing it stays cheap.
    /// </summary>
    public const int DataLimit = 4 * 1024 * 1024;

    /// <summary>
    /// Images and sounds: the largest shipped are a boss's sprite sheet (0.7 MB) and the run's music
    /// (0.44 MB); 16 MiB, the stored-file limit, is twenty times those and still a modest read into memory.
    /// </summary>
    public const int MediaLimit = StoredFile.MaxBytes;

    /// <summary>The font: the shipped subset is 1.9 MB, a whole CJK face about 16 to 20 MB; 32 MiB.</summary>
    public const int FontLimit = 32 * 1024 * 1024;

    /// <summary>
    /// The bytes of <paramref name="path"/> when it passes the checks (and <paramref name="refuse"/>, when
    /// given, finds nothing against them); null when it does not (logged with <paramref name="what"/>, the
    /// path and the reason) or is missing (not logged).
    /// </summary>
    public static byte[]? Read(string path, int limit, string what, Func<byte[], string?>? refuse = null)
    {
        var file = Refused(StoredFile.Read(path, limit), refuse);
        if (file.IsRead) return file.Bytes;
        if (file.State != StoredFileState.Missing) EngineLog.Error($"{what} {path} not read: {file.Problem}");
        return null;
    }

    /// <summary>
    /// The data folder's copy <paramref name="copy"/> when it stands and passes the checks (and
    /// <paramref name="refuseCopy"/>, when given, finds nothing against its bytes), else <paramref name="packaged"/>;
    /// either may be null (none there). The packaged file is the game's own and is not put to <paramref name="refuseCopy"/>.
    /// </summary>
    public static ContentRead Read(string? copy, string? packaged, int limit, string what, Func<byte[], string?>? refuseCopy = null) =>
        Take(copy, packaged, what, path => StoredFile.Read(path, limit), refuseCopy == null ? null : path => Refused(StoredFile.Read(path, limit), refuseCopy));

    /// <summary>
    /// As <see cref="Read(string?, string?, int, string)"/>, reading only the first <paramref name="count"/>
    /// bytes (a header) of the file taken. A header that <paramref name="refuse"/>, when given, finds a
    /// reason against (a size the game does not take) refuses its file as one past the limit is refused.
    /// With <paramref name="refuseCopy"/> the data folder's copy is read whole and taken only when that finds
    /// nothing against all of it either (a copy is outside input; the packaged file is trusted, its header
    /// alone read).
    /// </summary>
    public static ContentRead ReadStart(string? copy, string? packaged, int count, int limit, string what, Func<byte[], string?>? refuse = null, Func<byte[], string?>? refuseCopy = null) =>
        Take(copy, packaged, what,
            path => Refused(StoredFile.ReadStart(path, count, limit), refuse),
            refuseCopy == null ? null : path => Start(Refused(Refused(StoredFile.Read(path, limit), refuse), refuseCopy), count));

    /// <summary>
    /// For a file read later (a sound decoded when it first plays): the path that passes the checks now, the
    /// copy first, without reading it. The later read must go through the checks again.
    /// </summary>
    public static ContentRead Choose(string? copy, string? packaged, int limit, string what) =>
        Take(copy, packaged, what, path => StoredFile.Check(path, limit));

    /// <summary>
    /// A file of the content by its relative path: the data folder's copy, else the packaged one
    /// (<see cref="DataFolder"/>). A folder on the copy's way that is no folder (a file, a device, a link in a
    /// loop) holds no copy: it is named as passed over, as a copy would be.
    /// </summary>
    public static ContentRead ReadOverride(string relativePath, int limit, string what, Func<byte[], string?>? refuseCopy = null)
    {
        var copy = DataFolder.Combine(DataFolder.Writable, relativePath);
        var packaged = DataFolder.Combine(DataFolder.Packaged, relativePath);
        if ((copy == null ? null : FolderShape.OnTheWay(DataFolder.Writable, relativePath)) is not { } shape) return Read(copy, packaged, limit, what, refuseCopy);
        var (folder, problem) = shape;
        EngineLog.Error(packaged != null && File.Exists(packaged)
            ? $"{what} folder {folder} in the data folder is passed over: {problem}; using the packaged {packaged}"
            : $"{what} folder {folder} in the data folder is passed over: {problem}; there is no packaged copy");
        return Read(null, packaged, limit, what) with { CopyPassedOver = true };
    }

    /// <summary>Text as <see cref="File.ReadAllText(string)"/> decodes it: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A read whose bytes <paramref name="refuse"/> finds a reason against: refused as one too large for its kind is, that reason its problem.</summary>
    private static StoredFileRead Refused(StoredFileRead read, Func<byte[], string?>? refuse) =>
        read.IsRead && refuse?.Invoke(read.Bytes!) is { } problem ? new StoredFileRead(StoredFileState.TooLarge, null, problem) : read;

    /// <summary>A whole read cut to its first <paramref name="count"/> bytes.</summary>
    private static StoredFileRead Start(StoredFileRead read, int count) =>
        read.IsRead && read.Bytes!.Length > count ? read with { Bytes = read.Bytes[..count] } : read;

    private static ContentRead Take(string? copy, string? packaged, string what, Func<string, StoredFileRead> open, Func<string, StoredFileRead>? openCopy = null)
    {
        var passedOver = false;
        if (copy != null)
        {
            var read = (openCopy ?? open)(copy);
            if (read.IsRead) return new ContentRead(read.Bytes, copy, false, read.State, null);
            // A copy kept on a disk that is not there: passed over, not taken for no copy at all.
            if (read.State == StoredFileState.Missing && new FileInfo(copy).LinkTarget != null)
                read = new StoredFileRead(StoredFileState.NotAFile, null, "a link that leads nowhere");
            if (read.State != StoredFileState.Missing)
            {
                passedOver = true;
                EngineLog.Error(packaged != null && File.Exists(packaged)
                    ? $"{what} {copy} in the data folder is passed over: {read.Problem}; using the packaged {packaged}"
                    : $"{what} {copy} in the data folder is passed over: {read.Problem}; there is no packaged copy");
            }
        }
        if (packaged == null) return new ContentRead(null, null, passedOver, StoredFileState.Missing, "missing");
        var own = open(packaged);
        if (own.IsRead) return new ContentRead(own.Bytes, packaged, passedOver, own.State, null);
        if (own.State != StoredFileState.Missing) EngineLog.Error($"packaged {what} {packaged} not read: {own.Problem}");
        return new ContentRead(null, null, passedOver, own.State, own.Problem);
    }
}
