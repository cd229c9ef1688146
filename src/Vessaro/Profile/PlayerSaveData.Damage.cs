using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>
/// Reading stored values the game did not write as they stand: a value of the wrong kind, one beside
/// it in another group, a number outside what the game can produce. Each is read as the nearest value
/// the game could have written, logged once per process with what it held, and named to the player;
/// the stored value stays as it is until the game writes that key again.
/// </summary>
public sealed partial class PlayerSaveData
{
    // Values read every frame are reported once a process.
    private static readonly HashSet<string> reportedDamage = new(StringComparer.Ordinal);

    private static void ResetDamageHeld() => reportedDamage.Clear();

    /// <summary>A part of the save read as something other than it holds: logged once (with <paramref name="what"/>) and named to the player.</summary>
    internal static void ReportDamage(string key, string what)
    {
        if (reportedDamage.Add(key)) Loger.Error("====" + key + " " + what + "====");
        DamagedSave.Add(key);
    }

    /// <summary>
    /// The integer stored under <paramref name="key"/>; null when absent, or when what it holds is no
    /// integer (then reported and read as if absent). A value standing beside the integer in another
    /// group is set aside: reported, and the integer read.
    /// </summary>
    private static int? StoredInt(string key)
    {
        var store = Store;
        if (!store.HasKey(key))
        {
            // Skipped when the store was read: it held nothing of its kind, and the store has logged it.
            if (store.SkippedOnRead.Contains(key)) DamagedSave.Add(key);
            return null;
        }
        var besides = store.HeldBesides(key, SettingsKind.Int);
        if (!store.TryGetInt(key, out var value))
        {
            ReportDamage(key, "holds no integer (" + besides + "); read as if absent, kept as stored until the game writes it");
            return null;
        }
        if (besides != null && store.Holds(key, SettingsKind.Int))
            ReportDamage(key, "also holds " + besides + " beside the integer " + value + "; that is set aside until the game writes the key");
        return value;
    }

    /// <summary>
    /// The text stored under <paramref name="key"/> ("" when absent); a number held there reads as its
    /// text, and a value standing beside the text in another group is set aside and reported.
    /// </summary>
    private static string StoredText(string key)
    {
        var store = Store;
        if (!store.TryGetString(key, out var text)) return string.Empty;
        if (store.Holds(key, SettingsKind.String) && store.HeldBesides(key, SettingsKind.String) is { } besides)
            ReportDamage(key, "also holds " + besides + " beside its text; that is set aside until the game writes the key");
        return text;
    }

    /// <summary><paramref name="value"/> within <paramref name="lo"/> to <paramref name="hi"/>; a value outside is reported and read as the nearest end.</summary>
    private static int Clamped(string key, int value, int lo, int hi)
    {
        if (value >= lo && value <= hi) return value;
        var clamped = Math.Clamp(value, lo, hi);
        ReportDamage(key, "holds " + value + ", outside " + lo + " to " + hi + " that the game can reach; read as " + clamped);
        return clamped;
    }

    /// <summary>A sum that saturates at 0 and at the largest integer instead of wrapping.</summary>
    internal static int Saturated(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    /// <summary>The number of chapter rows, and the highest chapter progress can reach (one past the last); no bound while no table is loaded.</summary>
    private static int HighestChapter => Config.Chapter.itemData.Count > 0 ? Config.Chapter.itemData.Count + 1 : int.MaxValue;

    /// <summary>The deepest depth progress can name in <paramref name="chapter"/>: its depth count, 1 past the last chapter.</summary>
    private static int DeepestDepth(int chapter)
    {
        if (Config.Chapter.itemData.Count == 0) return int.MaxValue;
        return Config.Chapter.itemData.TryGetValue(chapter, out var row) ? Math.Max(1, row.Deepth_max) : 1;
    }
}
