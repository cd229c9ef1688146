using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Engine.Storage;

/// <summary>
/// Typed integers, floats and strings kept in one JSON file. Changes collect in memory and are
/// written together at the end of the frame (one write however many changes), atomically: the new
/// generation goes to a temporary file that is flushed to disk, the current file becomes the .bak
/// (the previous generation), and the temporary file is renamed over. A kill at any moment leaves a
/// whole generation: the new one, or the previous one in .bak.
/// <para>
/// On opening, a leftover temporary file is removed; a damaged main file is reported and the .bak
/// used; if neither can be read that is reported, the store starts empty, and the damaged files are
/// only set aside (as "settings.json.damaged-&lt;stamp&gt;") when the first real change is written.
/// A folder standing at one of the file names, or a file whose reading fails in any way, counts as
/// such a damaged file, and so does one that is no regular file (a named pipe, a device) or is larger
/// than <see cref="StoredFile.MaxBytes"/>, which is not read at all; a value whose text cannot be
/// decoded is skipped alone, and so is a text longer than its key's bound (<see cref="MostTextBytes"/>).
/// A key may stand in more than one group of a hand-edited file: each is kept, and each typed read takes
/// its own kind first. A group written more than once is read as one, its copies key by key
/// (<see cref="GroupsWrittenAgain"/>); a format written more than once must agree, or the file is damaged.
/// Keys no part of the game reads are kept only within a bound (<see cref="KnownKey"/>).
/// Main thread only. Nothing here throws except a test's <see cref="FaultHook"/>.
/// </para>
/// <para>
/// A write that fails (a full or read-only disk, a file where the folder should be, a flush or close
/// the disk reports as failed) keeps the changes pending and is tried again at the end of every later frame; each failed write that holds changes
/// not yet reported is logged with the path and the reason, and <see cref="SavingFailed"/> is raised
/// once when the writes start failing. A generation larger than <see cref="StoredFile.MaxBytes"/>, which
/// the reader would refuse, is a failed write too, found before anything is written: the files stay as
/// they are, the log names the largest values, and it is made again only after a further change.
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    private readonly record struct Entry(SettingsKind Kind, int Int, float Float, string? Text);

    private static SettingsStore? shared;
    private static bool exitHooked;

    // One group per kind, as in the file: a key the game keeps as one kind may also stand in another
    // group of a hand-edited or damaged file; each typed read prefers its own kind.
    private readonly Dictionary<string, Entry>[] groups =
    {
        new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal),
    };
    private readonly HashSet<string> conversionsLogged = new(StringComparer.Ordinal);
    private readonly Action flushHook;
    private readonly bool followCurrentWorld;
    private World? world;
    private bool dirty;
    private long generation;
    private bool mainDamaged;
    private bool previousDamaged;
    // The generation read, when values of it were left out of the store: copied aside at the first save,
    // named for why, with what was left out for the log.
    private string? keepAsRead;
    private string keptWhy = string.Empty;
    private string keptFor = string.Empty;
    private ArrayBufferWriter<byte>? written;
    private bool failing;
    private bool unreportedChanges;
    private int failedWrites;
    // Changes made since the store was opened, and how many there were when a generation was last
    // refused as larger than the reader takes (-1: none refused since the last write).
    private long changeCount;
    private long refusedAtChange = -1;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>; with a world, changes are written at the end of its frames.</summary>
    public SettingsStore(string path, World? world = null) : this(path, world, follow: false) { }

    private SettingsStore(string path, World? world, bool follow)
    {
        FilePath = Path.GetFullPath(path);
        flushHook = () => Flush();
        followCurrentWorld = follow;
        Load();
        AttachTo(world);
    }

    /// <summary>
    /// The game's store: settings.json in the writable data folder, written at the end of the frames
    /// of <see cref="World.Current"/> (it follows a world reset) and once more when the process exits.
    /// </summary>
    public static SettingsStore Shared
    {
        get
        {
            if (shared != null) return shared;
            shared = new SettingsStore(Path.Combine(DataFolder.Writable, FileName), null, follow: true);
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => shared?.Flush();
            }
            return shared;
        }
    }

    /// <summary>Writes and drops the shared store, so the next use opens the data folder again (tests).</summary>
    public static void ResetShared()
    {
        shared?.Dispose();
        shared = null;
    }

    public string FilePath { get; }
    public string PreviousPath => FilePath + ".bak";
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where the values came from when the store was opened.</summary>
    public SettingsSource Source { get; private set; }

    /// <summary>Why the main file could not be read when the store was opened (null when it was whole or missing).</summary>
    public string? MainFileProblem { get; private set; }

    /// <summary>Why the previous generation beside a whole main file goes aside at the first save (a folder, no regular file, too large); null when it does not.</summary>
    public string? PreviousFileProblem { get; private set; }

    /// <summary>
    /// Whether some part of the game reads a key; assigned by the composition root. Keys it does not know
    /// (those of a newer version, or junk) are kept and written again only up to <see cref="MostUnknownKeys"/>
    /// of them holding <see cref="MostUnknownBytes"/> in all; the rest are left out of the store, logged, and
    /// the file as read is copied aside at the first save. With none assigned every key is kept.
    /// </summary>
    public static Func<string, bool>? KnownKey { get; set; }

    /// <summary>The most keys the game does not read that a save keeps: many times what versions of the game add.</summary>
    public const int MostUnknownKeys = 1000;

    /// <summary>The most their names and values may hold in all, as written: 1 MiB.</summary>
    public const int MostUnknownBytes = 1024 * 1024;

    /// <summary>How many keys of the generation read were left out of the store as beyond the bound for keys the game does not read.</summary>
    public int UnknownKeysLeftOut { get; private set; }

    /// <summary>
    /// The most bytes a text stored under a key may take as written (null: no bound but the file's);
    /// assigned by the composition root. A longer text is damage: it is left out of the store as the file
    /// is read, so the game goes on with its value for a new player, logged, its key listed in
    /// <see cref="SkippedOnRead"/>, and the file as read is copied aside at the first save; so a damaged
    /// value the game never writes again cannot stay and crowd the save past what the reader takes.
    /// </summary>
    public static Func<string, int>? MostTextBytes { get; set; }

    /// <summary>
    /// The groups the generation read holds more than once, with how many times: the copies were read as
    /// one group, key by key, a key in more than one copy keeping the last (logged), and the file as read is
    /// copied aside at the first save.
    /// </summary>
    public IReadOnlyList<(string Group, int Times)> GroupsWrittenAgain { get; private set; } = [];

    /// <summary>Keys of the generation read whose values held nothing of their kind and were skipped (each logged with what it held).</summary>
    public IReadOnlyList<string> SkippedOnRead { get; private set; } = Array.Empty<string>();

    /// <summary>The generation last written or read (grows by one per write).</summary>
    public long Generation => generation;

    /// <summary>How many generations this store has written since it was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>True while changes wait for the end of the frame.</summary>
    public bool HasPendingChanges => dirty;

    /// <summary>Test hook called at fixed points of a save; an exception thrown from it stops the save there, as a kill would.</summary>
    public Action<SettingsFaultPoint>? FaultHook { get; set; }

    /// <summary>True from a failed write until the next write succeeds.</summary>
    public bool IsFailing => failing;

    /// <summary>True while the pending generation is refused as larger than the reader takes (the disk may be fine).</summary>
    public bool IsTooLarge => refusedAtChange >= 0;

    /// <summary>
    /// Raised when a store's writes start failing (the first failed write after it was opened or last
    /// wrote), with the store and the reason, so the player can be told that progress is not being
    /// saved. The writes go on being retried; it is raised again only after a write has succeeded.
    /// </summary>
    public static Action<SettingsStore, string>? SavingFailed { get; set; }

    /// <summary>Every key held, of whatever kind.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new HashSet<string>(groups[0].Keys, StringComparer.Ordinal);
            keys.UnionWith(groups[1].Keys);
            keys.UnionWith(groups[2].Keys);
            return keys;
        }
    }

    /// <summary>Writes the changes of each frame of <paramref name="target"/> at its end (null: only on Flush or Save).</summary>
    public void AttachTo(World? target)
    {
        if (ReferenceEquals(world, target)) return;
        world?.EndOfFrame.Remove(flushHook);
        world = target;
        // Last of the end-of-frame hooks, so changes made by the others still go out this frame.
        world?.EndOfFrame.Add(flushHook, FrameOrder.SettingsFlush);
    }

    // ----- values -----

    // A value is read from its own kind's group first. Failing that, a value of another kind is read
    // when it holds one of this kind unambiguously (the number in "12", the text of 12, 3 of 3.0),
    // logged once per key; anything else reads as the default and stays stored as it is.

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    /// <summary>The integer held under <paramref name="key"/>, or read from a value of another kind that holds one; false when none.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (key == null) return false;
        if (groups[(int)SettingsKind.Int].TryGetValue(key, out var e))
        {
            value = e.Int;
            return true;
        }
        if (groups[(int)SettingsKind.String].TryGetValue(key, out e)
            && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return Converted(key, e, value.ToString(CultureInfo.InvariantCulture));
        if (groups[(int)SettingsKind.Float].TryGetValue(key, out e)
            && float.IsFinite(e.Float) && e.Float == MathF.Truncate(e.Float) && e.Float >= int.MinValue && e.Float < 2147483648f)
        {
            value = (int)e.Float;
            return Converted(key, e, value.ToString(CultureInfo.InvariantCulture));
        }
        return false;
    }

    /// <summary>The float held under <paramref name="key"/>, or read from an integer or a number as text; false when none.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        if (key == null) return false;
        if (groups[(int)SettingsKind.Float].TryGetValue(key, out var e))
        {
            value = e.Float;
            return true;
        }
        if (groups[(int)SettingsKind.Int].TryGetValue(key, out e))
        {
            value = e.Int;
            return Converted(key, e, e.Int.ToString(CultureInfo.InvariantCulture));
        }
        if (groups[(int)SettingsKind.String].TryGetValue(key, out e)
            && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            return Converted(key, e, value.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>The text held under <paramref name="key"/>, or the text of a number held there; false when none.</summary>
    public bool TryGetString(string key, out string value)
    {
        value = string.Empty;
        if (key == null) return false;
        if (groups[(int)SettingsKind.String].TryGetValue(key, out var e))
        {
            value = e.Text!;
            return true;
        }
        if (groups[(int)SettingsKind.Int].TryGetValue(key, out e) || groups[(int)SettingsKind.Float].TryGetValue(key, out e))
        {
            value = RawText(e);
            return Converted(key, e, "\"" + value + "\"");
        }
        return false;
    }

    /// <summary>
    /// What <paramref name="key"/> holds in the groups of the other kinds (for instance a text beside
    /// the integer the game stores), as "group value" pairs; null when it holds nothing there.
    /// </summary>
    public string? HeldBesides(string key, SettingsKind kind) => Describe(key, kind);

    /// <summary>Everything <paramref name="key"/> holds, as "group value" pairs (for a log line); null when absent.</summary>
    public string? Held(string key) => Describe(key, null);

    private static readonly SettingsKind[] AllKinds = Enum.GetValues<SettingsKind>();

    private string? Describe(string key, SettingsKind? except)
    {
        if (key == null) return null;
        List<string>? held = null;
        foreach (var kind in AllKinds)
            if (kind != except && groups[(int)kind].TryGetValue(key, out var e))
                (held ??= new List<string>()).Add(GroupName(kind) + " " + Shown(e));
        return held == null ? null : string.Join(", ", held);
    }

    /// <summary>Whether <paramref name="key"/> holds a value of <paramref name="kind"/> itself (not read from another kind).</summary>
    public bool Holds(string key, SettingsKind kind) => key != null && groups[(int)kind].ContainsKey(key);

    public bool HasKey(string key) => key != null && (groups[0].ContainsKey(key) || groups[1].ContainsKey(key) || groups[2].ContainsKey(key));

    public void SetInt(string key, int value) => Set(key, new Entry(SettingsKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(SettingsKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(SettingsKind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (key == null) return;
        var removed = false;
        foreach (var group in groups) removed |= group.Remove(key);
        if (removed) Changed();
    }

    public void DeleteAll()
    {
        if (groups.All(g => g.Count == 0)) return;
        foreach (var group in groups) group.Clear();
        Changed();
    }

    /// <summary>
    /// Asks for the pending changes to be written: inside a frame they go out at its end with the
    /// rest; outside a frame (start-up, tools, shutdown) or with no world they are written now.
    /// </summary>
    public void Save()
    {
        if (world != null && world.IsInFrame) return;
        Flush();
    }

    private void Set(string key, Entry entry)
    {
        if (string.IsNullOrEmpty(key))
        {
            EngineLog.Error("settings: a value without a key was not stored");
            return;
        }
        var own = groups[(int)entry.Kind];
        var besides = HeldBesides(key, entry.Kind);
        if (besides == null && own.TryGetValue(key, out var old) && SameValue(old, entry)) return;
        if (besides != null)
        {
            // The value the game writes is the key's own kind; what stood in the other groups goes, said once more here.
            EngineLog.Warning($"settings {FilePath}: \"{key}\" is written as {GroupName(entry.Kind)}; what it also held is replaced: {besides}");
            foreach (var group in groups)
                if (!ReferenceEquals(group, own)) group.Remove(key);
        }
        own[key] = entry;
        conversionsLogged.Remove(key);
        Changed();
    }

    private bool Converted(string key, Entry e, string readAs)
    {
        if (conversionsLogged.Add(key))
            EngineLog.Warning($"settings {FilePath}: \"{key}\" is held in {GroupName(e.Kind)} as {Shown(e)}; read as {readAs}");
        return true;
    }

    private static string GroupName(SettingsKind kind) => kind switch
    {
        SettingsKind.Int => "ints",
        SettingsKind.Float => "floats",
        _ => "strings",
    };

    private static string RawText(Entry e) => e.Kind switch
    {
        SettingsKind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
        SettingsKind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => e.Text ?? string.Empty,
    };

    // What a log line shows of a value: numbers as they are, texts quoted and cut at 200 characters.
    private static string Shown(Entry e)
    {
        if (e.Kind != SettingsKind.String) return RawText(e);
        var text = e.Text ?? string.Empty;
        return "\"" + (text.Length > 200 ? text[..200] + "..." : text) + "\"";
    }

    private static bool SameValue(Entry a, Entry b) => a.Kind == b.Kind && a.Kind switch
    {
        SettingsKind.Int => a.Int == b.Int,
        SettingsKind.Float => a.Float.Equals(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    private void Changed()
    {
        changeCount++;
        dirty = true;
        unreportedChanges = true;
        if (followCurrentWorld) AttachTo(World.Current);
    }

    // ----- writing -----

    /// <summary>Writes the pending changes now as one new generation. False when nothing was pending or the write failed (logged).</summary>
    public bool Flush()
    {
        if (!dirty) return false;
        // Refused as too large and nothing changed since: it would be refused again, so it is not made again.
        if (refusedAtChange == changeCount) return false;
        var bytes = Serialize(generation + 1);
        if (bytes.Length > StoredFile.MaxBytes)
        {
            refusedAtChange = changeCount;
            WriteFailed($"the new generation would be {bytes.Length:N0} bytes, more than the {StoredFile.MaxBytes / (1024 * 1024)} MiB a stored file may hold, "
                        + $"so it is not written and the last one written stays whole; the largest values: {LargestValues(5)}",
                        "written once a change brings the save within the limit");
            return false;
        }
        refusedAtChange = -1;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            AtomicFile.CreateFolder(folder);
            // Created afresh, never opened through whatever stands at the name (a leftover or a link),
            // and counted only once flushed and closed without error.
            AtomicFile.WriteNew(TemporaryPath, bytes);
            FaultHook?.Invoke(SettingsFaultPoint.TemporaryWritten);

            if (keepAsRead != null) KeepAsRead();
            var keepMain = !mainDamaged;
            if (mainDamaged || previousDamaged) SetDamagedAside();
            if (keepMain && File.Exists(FilePath)) File.Move(FilePath, PreviousPath, overwrite: true);
            FaultHook?.Invoke(SettingsFaultPoint.PreviousKept);

            File.Move(TemporaryPath, FilePath, overwrite: true);
            // A folder that cannot be flushed may lose the rename at a power cut: not yet saved, so
            // the changes stay pending and the whole write is made again next frame.
            AtomicFile.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(e.Message);
            try { File.Delete(TemporaryPath); } catch (Exception) { /* the next open removes it */ }
            return false;
        }
        generation++;
        dirty = false;
        unreportedChanges = false;
        if (failing) EngineLog.Info($"settings saved to {FilePath} again after {failedWrites} failed write(s)");
        failing = false;
        failedWrites = 0;
        WriteCount++;
        return true;
    }

    // The changes stay pending and go out with the next frame's write; every burst of changes that
    // could not be written is logged once, so the log shows each loss without repeating per frame.
    private void WriteFailed(string reason, string retried = "tried again each frame")
    {
        failedWrites++;
        if (unreportedChanges)
        {
            unreportedChanges = false;
            EngineLog.Error($"settings not saved to {FilePath}: {reason}; progress is not being saved, the changes are kept and {retried}");
        }
        if (failing) return;
        failing = true;
        SavingFailed?.Invoke(this, reason);
    }

    private void SetDamagedAside()
    {
        if (mainDamaged && AsideFile.Stands(FilePath))
        {
            var aside = AsideFile.Name(FilePath, "damaged");
            AsideFile.Move(FilePath, aside);
            EngineLog.Warning($"damaged settings file kept as {aside}");
        }
        if (previousDamaged && AsideFile.Stands(PreviousPath))
        {
            var aside = AsideFile.Name(PreviousPath, "damaged");
            AsideFile.Move(PreviousPath, aside);
            EngineLog.Warning($"damaged previous settings file kept as {aside}");
        }
        mainDamaged = previousDamaged = false;
    }

    // The file as read holds the keys left out of the store; copied, not moved, so the generation it is
    // stays in its place until the write replaces it. A copy that fails costs those keys, not the save.
    private void KeepAsRead()
    {
        var from = keepAsRead!;
        keepAsRead = null;
        var aside = AsideFile.Name(from, keptWhy);
        try
        {
            File.Copy(from, aside);
            EngineLog.Warning($"settings file {from} as read, with {keptFor} left out of the store, kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"settings file {from} could not be kept as {aside} ({e.Message}); {keptFor} left out of the store are not kept");
        }
    }

    /// <summary>The <paramref name="count"/> values that take the most bytes as written, largest first, for a log line.</summary>
    private string LargestValues(int count)
    {
        var sizes = new List<(string Group, string Key, long Bytes)>();
        foreach (var kind in AllKinds)
            foreach (var (key, e) in groups[(int)kind])
                sizes.Add((GroupName(kind), key, kind == SettingsKind.String ? StoredTextEncoder.WrittenLength(e.Text ?? string.Empty) : RawText(e).Length));
        return string.Join(", ", sizes.OrderByDescending(v => v.Bytes).ThenBy(v => v.Key, StringComparer.Ordinal).Take(count)
            .Select(v => $"\"{Cut(v.Key)}\" in {v.Group} {v.Bytes:N0} bytes"));
    }

    // Into one buffer kept for every write: a large save is not copied anew at each end of frame.
    private ReadOnlySpan<byte> Serialize(long newGeneration)
    {
        written ??= new ArrayBufferWriter<byte>();
        written.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(written, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteNumber("generation", newGeneration);
            WriteGroup(w, "ints", SettingsKind.Int);
            WriteGroup(w, "floats", SettingsKind.Float);
            WriteGroup(w, "strings", SettingsKind.String);
            w.WriteEndObject();
        }
        return written.WrittenSpan;
    }

    private void WriteGroup(Utf8JsonWriter w, string group, SettingsKind kind)
    {
        w.WriteStartObject(group);
        foreach (var (key, e) in groups[(int)kind].OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case SettingsKind.Int: w.WriteNumber(key, e.Int); break;
                case SettingsKind.Float when float.IsFinite(e.Float): w.WriteNumber(key, e.Float); break;
                // JSON has no NaN or infinities; they are kept as their names.
                case SettingsKind.Float: w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture)); break;
                case SettingsKind.String when e.Text!.Length >= EncodedOnceChars:
                    w.WritePropertyName(key);
                    w.WriteRawValue(encodedTexts.GetValue(e.Text, Encode), skipInputValidation: true);
                    break;
                default: w.WriteString(key, e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    // A long text is escaped once and its bytes kept while it is held: escaping runs a character at a
    // time from the first quote on, and every write of the store writes every text again.
    private const int EncodedOnceChars = 64 * 1024;
    private readonly ConditionalWeakTable<string, byte[]> encodedTexts = new();

    private static byte[] Encode(string text)
    {
        var buffer = new ArrayBufferWriter<byte>(text.Length + 2);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) w.WriteStringValue(text);
        return buffer.WrittenSpan.ToArray();
    }

    // Keys and texts with only the escapes JSON requires (StoredTextEncoder), so a value is written at about its size as read.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = StoredTextEncoder.Instance };

    // ----- reading -----

    private void Load()
    {
        if (Directory.Exists(TemporaryPath) && new DirectoryInfo(TemporaryPath).LinkTarget == null)
        {
            // A folder at the temporary name would fail every save; it is no save of ours, so it goes aside at once.
            var aside = AsideFile.Name(TemporaryPath, "damaged");
            try
            {
                Directory.Move(TemporaryPath, aside);
                EngineLog.Warning($"settings: a folder stood at {TemporaryPath}; kept as {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"settings: the folder at {TemporaryPath} could not be moved aside: {e.Message}");
            }
        }
        else if (File.Exists(TemporaryPath))
        {
            EngineLog.Warning($"settings: ignoring {TemporaryPath} left by an interrupted save");
            try { File.Delete(TemporaryPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"settings: {TemporaryPath} could not be removed: {e.Message}");
            }
        }

        var mainExists = AsideFile.Stands(FilePath);
        string? mainProblem = null;
        if (mainExists && TryRead(FilePath, out mainProblem))
        {
            Source = SettingsSource.Main;
            // A folder at the previous generation's name would fail every save; it goes aside with the first one.
            if (Directory.Exists(PreviousPath)) PreviousFileProblem = "a folder, not a settings file";
            // So does a pipe, a device or a file past the limit there, looked at without reading it.
            else if (StoredFile.Check(PreviousPath) is { State: StoredFileState.NotAFile or StoredFileState.TooLarge } previous) PreviousFileProblem = previous.Problem;
            if (PreviousFileProblem == null) return;
            EngineLog.Error($"settings: {PreviousPath} is {PreviousFileProblem}; it is kept aside at the first save");
            previousDamaged = true;
            return;
        }
        var previousExists = AsideFile.Stands(PreviousPath);
        if (mainExists) MainFileProblem = mainProblem;
        string? previousProblem = null;
        if (previousExists && TryRead(PreviousPath, out previousProblem))
        {
            if (mainExists) EngineLog.Error($"settings file {FilePath} is damaged ({mainProblem}); using the previous generation {PreviousPath}");
            else EngineLog.Warning($"settings file {FilePath} is missing; using the previous generation {PreviousPath}");
            Source = SettingsSource.Previous;
            mainDamaged = mainExists;
            return;
        }
        if (!mainExists && !previousExists)
        {
            Source = SettingsSource.Fresh;
            return;
        }
        EngineLog.Error($"no settings generation could be read ({FilePath}: {mainProblem ?? "missing"}; {PreviousPath}: {previousProblem ?? "missing"}); "
                        + "starting with no settings, the damaged files stay untouched until the first change");
        Source = SettingsSource.Unreadable;
        mainDamaged = mainExists;
        previousDamaged = previousExists;
    }

    /// <summary>Reads one generation into the store; false with the reason when the file is not whole.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        var into = new GenerationRead(path);
        var read = into.Groups;
        long readGeneration;
        if (Directory.Exists(path))
        {
            problem = "a folder, not a settings file";
            return false;
        }
        // A pipe, a device or a file past the limit is damage as it stands, and not a byte of it is read.
        var file = StoredFile.Read(path);
        if (!file.IsRead)
        {
            problem = file.Problem;
            return false;
        }
        try
        {
            var bytes = file.Bytes!;
            // A byte-order mark (an editor's, on a hand-edited file) is not part of the JSON.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            var copies = CopiesOfMembers(root);
            problem = FormatProblem(copies[0], path);
            if (problem != null) return false;
            var generations = copies[1];
            if (generations.Count > 1) EngineLog.Warning($"settings {path}: \"generation\" is written {Times(generations.Count)}; the last is read");
            readGeneration = generations.Count > 0 && generations[^1].ValueKind == JsonValueKind.Number && generations[^1].TryGetInt64(out var gv) ? gv : 0;
            foreach (var kind in AllKinds)
            {
                // Each copy of a group is read in turn into the one group, so a key only an earlier copy holds stays.
                var group = copies[2 + (int)kind];
                foreach (var copy in group) ReadGroup(copy, GroupName(kind), kind, into);
                if (group.Count > 1) into.WrittenAgain(GroupName(kind), group.Count);
            }
        }
        catch (JsonException e) { problem = "not whole JSON: " + e.Message; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return false; }
        // Whatever else goes wrong in reading a file makes that file damaged, never the start-up's failure.
        catch (Exception e) { problem = "not readable (" + e.GetType().Name + ": " + e.Message + ")"; return false; }

        for (var i = 0; i < groups.Length; i++)
        {
            groups[i].Clear();
            foreach (var (k, v) in read[i]) groups[i][k] = v;
        }
        foreach (var key in read[0].Keys.Concat(read[1].Keys).Concat(read[2].Keys).Distinct(StringComparer.Ordinal))
        {
            var held = read.Select((g, i) => g.ContainsKey(key) ? GroupName((SettingsKind)i) : null).Where(n => n != null).ToList();
            if (held.Count > 1) EngineLog.Warning($"settings {path}: \"{key}\" is stored in {string.Join(" and ", held)}; each kind of read takes its own group");
        }
        generation = readGeneration;
        SkippedOnRead = into.Skipped;
        UnknownKeysLeftOut = into.LeftOut;
        GroupsWrittenAgain = into.Repeated;
        keepAsRead = null;
        if (into.LeftOut > 0)
        {
            EngineLog.Error($"settings {path}: {into.LeftOut:N0} key(s) no part of the game reads are left out of the store (the first \"{into.FirstLeftOut}\"): "
                            + $"a save keeps at most {MostUnknownKeys:N0} such keys holding {MostUnknownBytes / (1024 * 1024)} MiB in all, for the keys of other versions of the game; "
                            + "the file as read is kept beside it at the first save");
        }
        if (into.LeftOut > 0 || into.TooLong.Count > 0 || into.Repeated.Count > 0)
        {
            keepAsRead = path;
            keptWhy = into.LeftOut > 0 ? "unknown-keys" : into.TooLong.Count > 0 ? "too-long" : "doubled-group";
            var parts = new List<string>();
            if (into.LeftOut > 0) parts.Add($"the {into.LeftOut:N0} key(s) no part of the game reads");
            if (into.TooLong.Count > 0) parts.Add("the text(s) too long for their key (" + string.Join(", ", into.TooLong) + ")");
            if (into.Repeated.Count > 0) parts.Add("the earlier values of keys in more than one copy of " + string.Join(" and ", into.Repeated.Select(r => r.Group)));
            keptFor = string.Join(" and ", parts);
        }
        return true;
    }

    /// <summary>What one generation's reading collects before it replaces the store's values.</summary>
    private sealed class GenerationRead(string path)
    {
        public readonly string Path = path;
        public readonly Dictionary<string, Entry>[] Groups = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
        public readonly List<string> Skipped = new();
        public int UnknownKept;
        public long UnknownBytes;
        public int LeftOut;
        public string? FirstLeftOut;
        public readonly List<string> TooLong = new();
        public readonly List<(string Group, int Times)> Repeated = new();

        /// <summary>A group written more than once, its copies read into the one group: logged and counted.</summary>
        public void WrittenAgain(string group, int times)
        {
            Repeated.Add((group, times));
            EngineLog.Error($"settings {Path}: the group \"{group}\" is written {Times(times)}; its copies are read as one, key by key, a key in more than one copy "
                            + "keeping the last (each named above), and the file as read is kept beside it at the first save");
        }

        /// <summary>Whether a text is longer as written than <paramref name="bound"/> bytes (then logged and counted); it is then left out.</summary>
        public bool TooLongFor(JsonProperty p, string name, string text, int bound)
        {
            // Written, a text never takes more than the bytes it was read from (an escape is never longer
            // than what it stands for was read as), so only a longer one as read is measured.
            if (JsonMarshal.GetRawUtf8Value(p.Value).Length <= bound) return false;
            var bytes = StoredTextEncoder.WrittenLength(text);
            if (bytes <= bound) return false;
            TooLong.Add("\"" + Cut(name) + "\"");
            EngineLog.Error($"settings {Path}: \"{Cut(name)}\" holds a text of {bytes:N0} bytes as written, more than the {bound:N0} any text of that key may hold; "
                            + $"left out of the store, so the game goes on with its value for a new player, and the file as read is kept beside it at the first save; it begins: {Cut(text)}");
            return true;
        }

        /// <summary>Whether a value the game does not read still fits within the bound (and counts it); false when it is left out.</summary>
        public bool Keeps(JsonProperty p, string name)
        {
            // Once one is left out, so is every later one: what is kept does not hang on what each holds.
            if (LeftOut > 0)
            {
                LeftOut++;
                return false;
            }
            var bytes = (long)JsonMarshal.GetRawUtf8PropertyName(p).Length + JsonMarshal.GetRawUtf8Value(p.Value).Length;
            if (UnknownKept < MostUnknownKeys && UnknownBytes + bytes <= MostUnknownBytes)
            {
                UnknownKept++;
                UnknownBytes += bytes;
                return true;
            }
            LeftOut = 1;
            FirstLeftOut = Cut(name);
            return false;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// An integer written by hand in another form: a number in text ("2222") is the number it holds,
    /// one with a fraction its whole part. Returns how it was read, or null when it holds no integer.
    /// The profile reads the numbers inside its stored records the same way.
    /// </summary>
    public static string? LenientInt(JsonElement value, out int result)
    {
        result = 0;
        double number;
        string how;
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result)) return "the number as text";
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number)) return null;
            how = "a number with a fraction as text";
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out number)) how = "a number with a fraction";
        else return null;
        var whole = Math.Truncate(number);
        if (!double.IsFinite(whole) || whole < int.MinValue || whole > int.MaxValue) return null;
        result = (int)whole;
        return how;
    }

    private static Entry WarnRead(string path, JsonProperty p, string how, int value)
    {
        EngineLog.Warning($"settings {path}: \"{p.Name}\" in ints holds {how} ({p.Value.GetRawText()}); read as {value}");
        return new Entry(SettingsKind.Int, value, 0f, null);
    }

    // The members a generation holds, as the writer writes them: the groups follow in the order of their kinds.
    private static readonly string[] Members = ["format", "generation", "ints", "floats", "strings"];

    /// <summary>
    /// Every copy of each member the reader takes, in the order they stand: a hand edit, another tool or two
    /// saves pasted together may write one twice. Any other member is not read, as no version writes one.
    /// </summary>
    private static List<JsonElement>[] CopiesOfMembers(JsonElement root)
    {
        var copies = Members.Select(_ => new List<JsonElement>(1)).ToArray();
        foreach (var p in root.EnumerateObject())
        {
            var at = Array.FindIndex(Members, m => NameIs(p, m));
            if (at >= 0) copies[at].Add(p.Value);
        }
        return copies;
    }

    private static bool NameIs(JsonProperty p, string name)
    {
        // A name the reader cannot decode is none of the reader's.
        try { return p.NameEquals(name); }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Why the format written does not make a generation this reader takes; null when it does.</summary>
    private static string? FormatProblem(List<JsonElement> copies, string path)
    {
        if (copies.Count > 1)
        {
            // Copies that disagree leave the generation's format unknown, and with it how to read the rest.
            var written = copies.Select(c => Cut(c.GetRawText())).ToList();
            if (written.Distinct(StringComparer.Ordinal).Count() > 1) return $"the format written {Times(copies.Count)}, as {string.Join(" and ", written)}";
            EngineLog.Warning($"settings {path}: \"format\" is written {Times(copies.Count)}, as {written[0]} each time; read as one");
        }
        if (copies.Count == 0 || copies[0].ValueKind != JsonValueKind.Number || !copies[0].TryGetInt32(out var version)) return "no format number";
        return version > FormatVersion ? $"written in a newer format ({version})" : null;
    }

    private static string Times(int count) => count == 2 ? "twice" : count.ToString("N0", CultureInfo.InvariantCulture) + " times";

    private static void ReadGroup(JsonElement values, string group, SettingsKind kind, GenerationRead into)
    {
        var (groups, skipped, path) = (into.Groups, into.Skipped, into.Path);
        if (values.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{group}\" is not an object");
        foreach (var p in values.EnumerateObject())
        {
            // A text the reader cannot decode (half a surrogate pair, escaped) costs its one value, not the file.
            string name;
            try { name = p.Name; }
            catch (Exception e)
            {
                name = RawName(p);
                EngineLog.Warning($"settings {path}: a key in {group} cannot be read ({e.Message}); skipped: {Cut(p.ToString())}");
                if (!skipped.Contains(name)) skipped.Add(name);
                continue;
            }
            if (KnownKey is { } known && !known(name) && !into.Keeps(p, name)) continue;
            Entry? entry;
            try { entry = Decode(p, kind, path); }
            catch (Exception e)
            {
                EngineLog.Warning($"settings {path}: \"{name}\" in {group} cannot be read ({e.Message}); skipped: {Cut(p.Value.GetRawText())}");
                if (!skipped.Contains(name)) skipped.Add(name);
                continue;
            }
            if (entry == null)
            {
                EngineLog.Warning($"settings {path}: \"{name}\" in {group} is not a valid value; skipped: {Cut(p.Value.GetRawText())}");
                if (!skipped.Contains(name)) skipped.Add(name);
                continue;
            }
            if (entry.Value.Kind == SettingsKind.String && MostTextBytes is { } most && into.TooLongFor(p, name, entry.Value.Text!, most(name)))
            {
                if (!skipped.Contains(name)) skipped.Add(name);
                continue;
            }
            var target = groups[(int)entry.Value.Kind];
            if (target.TryGetValue(name, out var earlier))
                EngineLog.Warning($"settings {path}: \"{name}\" stored twice in {group}; keeping the last, {Shown(entry.Value)}, over {Shown(earlier)}");
            target[name] = entry.Value;
        }
    }

    private static Entry? Decode(JsonProperty p, SettingsKind kind, string path) => kind switch
    {
        SettingsKind.Int when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) => new Entry(SettingsKind.Int, i, 0f, null),
        SettingsKind.Int when LenientInt(p.Value, out var i) is { } how => WarnRead(path, p, how, i),
        SettingsKind.Float when p.Value.ValueKind == JsonValueKind.Number => new Entry(SettingsKind.Float, 0, p.Value.GetSingle(), null),
        SettingsKind.Float when p.Value.ValueKind == JsonValueKind.String
                        && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => new Entry(SettingsKind.Float, 0, f, null),
        SettingsKind.String when p.Value.ValueKind == JsonValueKind.String => new Entry(SettingsKind.String, 0, 0f, p.Value.GetString()),
        // A number where a text is kept reads as its text, as written.
        SettingsKind.String when p.Value.ValueKind == JsonValueKind.Number => new Entry(SettingsKind.String, 0, 0f, p.Value.GetRawText()),
        _ => null,
    };

    private static string Cut(string raw) => raw.Length > 200 ? raw[..200] + "..." : raw;

    /// <summary>A key as the file writes it, escapes and all, for a key that cannot be decoded.</summary>
    private static string RawName(JsonProperty p)
    {
        var raw = p.ToString();
        var end = 1;
        while (end < raw.Length && raw[end] != '"') end += raw[end] == '\\' ? 2 : 1;
        return raw[1..Math.Min(end, raw.Length)];
    }

    /// <summary>Writes pending changes and stops following the world's frames.</summary>
    public void Dispose()
    {
        Flush();
        AttachTo(null);
    }
}
