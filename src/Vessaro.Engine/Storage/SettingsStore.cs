using System.Globalization;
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
/// Main thread only. Nothing here throws except a test's <see cref="FaultHook"/>.
/// </para>
/// <para>
/// A write that fails (a full or read-only disk, a file where the folder should be) keeps the changes
/// pending and is tried again at the end of every later frame; each failed write that holds changes
/// not yet reported is logged with the path and the reason, and <see cref="SavingFailed"/> is raised
/// once when the writes start failing.
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static SettingsStore? shared;
    private static bool exitHooked;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Action flushHook;
    private readonly bool followCurrentWorld;
    private World? world;
    private bool dirty;
    private long generation;
    private bool mainDamaged;
    private bool previousDamaged;
    private bool failing;
    private bool unreportedChanges;
    private int failedWrites;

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

    /// <summary>
    /// Raised when a store's writes start failing (the first failed write after it was opened or last
    /// wrote), with the store and the reason, so the player can be told that progress is not being
    /// saved. The writes go on being retried; it is raised again only after a write has succeeded.
    /// </summary>
    public static Action<SettingsStore, string>? SavingFailed { get; set; }

    public IReadOnlyCollection<string> Keys => entries.Keys;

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

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public bool HasKey(string key) => key != null && entries.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (key != null && entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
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
        if (entries.TryGetValue(key, out var old) && SameValue(old, entry)) return;
        entries[key] = entry;
        Changed();
    }

    private static bool SameValue(Entry a, Entry b) => a.Kind == b.Kind && a.Kind switch
    {
        Kind.Int => a.Int == b.Int,
        Kind.Float => a.Float.Equals(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    private void Changed()
    {
        dirty = true;
        unreportedChanges = true;
        if (followCurrentWorld) AttachTo(World.Current);
    }

    // ----- writing -----

    /// <summary>Writes the pending changes now as one new generation. False when nothing was pending or the write failed (logged).</summary>
    public bool Flush()
    {
        if (!dirty) return false;
        var bytes = Serialize(generation + 1);
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            // Created afresh, never opened through whatever stands at the name (a leftover or a link).
            using (var stream = AtomicFile.CreateExclusive(TemporaryPath))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            FaultHook?.Invoke(SettingsFaultPoint.TemporaryWritten);

            if (mainDamaged || previousDamaged) SetDamagedAside();
            else if (File.Exists(FilePath)) File.Move(FilePath, PreviousPath, overwrite: true);
            FaultHook?.Invoke(SettingsFaultPoint.PreviousKept);

            File.Move(TemporaryPath, FilePath, overwrite: true);
            SyncFolder(folder);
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
    private void WriteFailed(string reason)
    {
        failedWrites++;
        if (unreportedChanges)
        {
            unreportedChanges = false;
            EngineLog.Error($"settings not saved to {FilePath}: {reason}; progress is not being saved, the changes are kept and tried again each frame");
        }
        if (failing) return;
        failing = true;
        SavingFailed?.Invoke(this, reason);
    }

    private void SetDamagedAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        if (mainDamaged && File.Exists(FilePath))
        {
            var aside = FreeName($"{FilePath}.damaged-{stamp}");
            File.Move(FilePath, aside);
            EngineLog.Warning($"damaged settings file kept as {aside}");
        }
        if (previousDamaged && File.Exists(PreviousPath))
        {
            var aside = FreeName($"{PreviousPath}.damaged-{stamp}");
            File.Move(PreviousPath, aside);
            EngineLog.Warning($"damaged previous settings file kept as {aside}");
        }
        mainDamaged = previousDamaged = false;
    }

    private static string FreeName(string path)
    {
        var candidate = path;
        for (var i = 1; File.Exists(candidate); i++) candidate = $"{path}-{i}";
        return candidate;
    }

    private byte[] Serialize(long newGeneration)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteNumber("generation", newGeneration);
            WriteGroup(w, "ints", Kind.Int);
            WriteGroup(w, "floats", Kind.Float);
            WriteGroup(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void WriteGroup(Utf8JsonWriter w, string group, Kind kind)
    {
        w.WriteStartObject(group);
        foreach (var (key, e) in entries.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float when float.IsFinite(e.Float): w.WriteNumber(key, e.Float); break;
                // JSON has no NaN or infinities; they are kept as their names.
                case Kind.Float: w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture)); break;
                default: w.WriteString(key, e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    // ----- reading -----

    private void Load()
    {
        if (File.Exists(TemporaryPath))
        {
            EngineLog.Warning($"settings: ignoring {TemporaryPath} left by an interrupted save");
            try { File.Delete(TemporaryPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"settings: {TemporaryPath} could not be removed: {e.Message}");
            }
        }

        var mainExists = File.Exists(FilePath);
        string? mainProblem = null;
        if (mainExists && TryRead(FilePath, out mainProblem))
        {
            Source = SettingsSource.Main;
            return;
        }
        var previousExists = File.Exists(PreviousPath);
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
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var skipped = new List<string>();
        long readGeneration;
        try
        {
            var bytes = File.ReadAllBytes(path);
            // A byte-order mark (an editor's, on a hand-edited file) is not part of the JSON.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version))
            {
                problem = "no format number";
                return false;
            }
            if (version > FormatVersion) { problem = $"written in a newer format ({version})"; return false; }
            readGeneration = root.TryGetProperty("generation", out var g) && g.ValueKind == JsonValueKind.Number && g.TryGetInt64(out var gv) ? gv : 0;
            ReadGroup(root, "ints", Kind.Int, read, skipped, path);
            ReadGroup(root, "floats", Kind.Float, read, skipped, path);
            ReadGroup(root, "strings", Kind.String, read, skipped, path);
        }
        catch (JsonException e) { problem = "not whole JSON: " + e.Message; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return false; }

        entries.Clear();
        foreach (var (k, v) in read) entries[k] = v;
        generation = readGeneration;
        SkippedOnRead = skipped;
        return true;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// An integer written by hand in another form: a number in text ("2222") is the number it holds,
    /// one with a fraction its whole part. Returns how it was read, or null when it holds no integer.
    /// </summary>
    private static string? LenientInt(JsonElement value, out int result)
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
        return new Entry(Kind.Int, value, 0f, null);
    }

    private static void ReadGroup(JsonElement root, string group, Kind kind, Dictionary<string, Entry> into, List<string> skipped, string path)
    {
        if (!root.TryGetProperty(group, out var values)) return;
        if (values.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{group}\" is not an object");
        foreach (var p in values.EnumerateObject())
        {
            Entry? entry = kind switch
            {
                Kind.Int when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) => new Entry(Kind.Int, i, 0f, null),
                Kind.Int when LenientInt(p.Value, out var i) is { } how => WarnRead(path, p, how, i),
                Kind.Float when p.Value.ValueKind == JsonValueKind.Number => new Entry(Kind.Float, 0, p.Value.GetSingle(), null),
                Kind.Float when p.Value.ValueKind == JsonValueKind.String
                                && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => new Entry(Kind.Float, 0, f, null),
                Kind.String when p.Value.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0f, p.Value.GetString()),
                _ => null,
            };
            if (entry == null)
            {
                var held = p.Value.GetRawText();
                if (held.Length > 200) held = held[..200] + "...";
                EngineLog.Warning($"settings {path}: \"{p.Name}\" in {group} is not a valid value; skipped: {held}");
                if (!skipped.Contains(p.Name)) skipped.Add(p.Name);
                continue;
            }
            if (into.ContainsKey(p.Name)) EngineLog.Warning($"settings {path}: \"{p.Name}\" stored twice; keeping the {group} value");
            into[p.Name] = entry.Value;
        }
    }

    // ----- durability of the renames -----

    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = NativeFile.open(folder, 0);
            if (fd < 0) return;
            NativeFile.fsync(fd);
            NativeFile.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc the renames are still atomic, only their survival of a power cut is weaker.
        }
    }

    /// <summary>Writes pending changes and stops following the world's frames.</summary>
    public void Dispose()
    {
        Flush();
        AttachTo(null);
    }
}

internal static class NativeFile
{
    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false)]
    internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    internal static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    internal static extern int close(int fd);
}
