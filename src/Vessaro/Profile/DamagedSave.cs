using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>
/// Parts of a readable save that did not read whole: a record that is not whole JSON or has records
/// that were skipped, a value of the wrong kind. Each is logged with its key and what it held where it
/// is read; the player hears of them on the start-up screen (one line, growing as parts are read), and
/// of a part first read after that screen has gone by a toast.
/// </summary>
public static class DamagedSave
{
    public const T_tips.UID TipId = T_tips.UID.tips_save_part_damaged;

    private static readonly NoticeLine line = new(Text, Toast);

    /// <summary>Shows a notice text as a toast; assigned by the composition root.</summary>
    public static Action<string>? toast;

    /// <summary>The keys found damaged, in the order they were met.</summary>
    public static IReadOnlyList<string> Parts => line.Items;

    /// <summary>A part of the save that did not read whole; its reader has logged it.</summary>
    internal static void Add(string key) => line.Add(key);

    private static void Toast(string text)
    {
        if (toast != null) toast(text);
        else Loger.Error("====no toast for: " + text);
    }

    /// <summary>What the player is told of <paramref name="keys"/>, naming the save's file.</summary>
    public static string Text(IEnumerable<string> keys)
    {
        var row = Config.tips.GetData(TipId);
        // The row may be what is damaged; the notice still says what is wrong.
        var text = row?.Text is { Length: > 0 } t ? t : "Parts of the save {0} could not be read: {1}. The game goes on with the rest; the log has what they held.";
        return text.Replace("{0}", PlayerSaveData.Store.FilePath, StringComparison.Ordinal)
            .Replace("{1}", string.Join(", ", keys), StringComparison.Ordinal);
    }

    /// <summary>The boot: the tables are in and the start-up screen is up; the values the store skipped and what was found so far go on it.</summary>
    public static void ShowOn(LoadingUI overlay)
    {
        var store = PlayerSaveData.Store;
        foreach (var key in store.SkippedOnRead) line.Hold(key);
        foreach (var (group, times) in store.GroupsWrittenAgain) line.Hold(WrittenAgainPart(group, times));
        if (store.UnknownKeysLeftOut > 0) line.Hold(UnknownKeysPart(store.UnknownKeysLeftOut));
        if (store.PreviousFileProblem is { } previous) line.Hold("its previous generation (" + previous + ", kept beside it)");
        line.ShowOn(overlay);
    }

    /// <summary>How the line names the keys the store left out as beyond its bound for keys the game does not read.</summary>
    public static string UnknownKeysPart(int count) =>
        count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " unknown key" + (count == 1 ? "" : "s") + " (kept beside it)";

    /// <summary>How the line names a group the save holds more than once, read as one group.</summary>
    private static string WrittenAgainPart(string group, int times) =>
        group + " written " + (times == 2 ? "twice" : times.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " times") + " (read as one and kept beside it)";

    /// <summary>The boot: the start-up screen has gone; parts found later are toasts.</summary>
    public static void StartScreenGone() => line.StartScreenGone();

    internal static void ResetForTests()
    {
        line.Clear();
        toast = null;
    }
}
