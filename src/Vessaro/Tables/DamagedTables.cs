namespace Vessaro.Tables;

/// <summary>
/// The table files the start-up's load found damaged (an override or a packaged file that is empty, cut
/// short, corrupt or unreadable), each already logged with its path and what was used instead, so the
/// start-up screen can name them.
/// </summary>
public static class DamagedTables
{
    public const T_tips.UID TipId = T_tips.UID.tips_game_data_damaged;

    /// <summary>Names listed per folder before the rest is counted.</summary>
    public const int NamesShown = 4;

    private static readonly List<string> files = new();

    /// <summary>The damaged files in the order they were met.</summary>
    public static IReadOnlyList<string> Files => files;

    internal static void Add(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !files.Contains(path)) files.Add(path);
    }

    /// <summary>
    /// What the start-up screen says, naming the files and their folders, with <paramref name="alsoDamaged"/>
    /// (other game data found damaged, such as the stored bundle index); null when nothing was damaged.
    /// </summary>
    public static string? Notice(IEnumerable<string>? alsoDamaged = null)
    {
        var all = alsoDamaged == null ? files : files.Concat(alsoDamaged.Where(f => !files.Contains(f))).ToList();
        if (all.Count == 0) return null;
        var places = all.GroupBy(f => Path.GetDirectoryName(f) ?? string.Empty).Select(g =>
        {
            var names = g.Select(Path.GetFileName).ToList();
            var shown = string.Join(", ", names.Take(NamesShown));
            if (names.Count > NamesShown) shown += " and " + (names.Count - NamesShown) + " more";
            return shown + " in " + g.Key;
        });
        var row = Config.tips.GetData(TipId);
        // The row may be what is damaged; the notice still says what is wrong.
        var text = row?.Text is { Length: > 0 } t ? t : "Damaged game data: {0}. The game goes on with what it could read; the log has the details.";
        return text.Replace("{0}", string.Join("; ", places), StringComparison.Ordinal);
    }

    internal static void ResetForTests() => files.Clear();
}
