using System.Globalization;

namespace Vessaro.CrashTest;

/// <summary>What a victim tells the orchestrator on its standard output, one line each.</summary>
public enum CrashLineKind
{
    /// <summary>The store was opened: where from, its generation, digest and continue offer.</summary>
    Loaded,
    /// <summary>A generation is about to be written: its number, digest, continue offer and frame.</summary>
    Begin,
    /// <summary>The generation is whole on disk.</summary>
    Done,
    /// <summary>The victim lingers inside a write at a point, for some milliseconds.</summary>
    Linger,
    /// <summary>The game moved on from a depth (the next depth, or the chapter's end).</summary>
    Finished,
    /// <summary>A finished depth was not written at the end of its frame.</summary>
    Unsaved,
    /// <summary>A new run left the home hub.</summary>
    RunStart,
    /// <summary>A continued run left the home hub.</summary>
    Resume,
    /// <summary>The game asked whether to continue the saved run.</summary>
    Prompt,
    /// <summary>How the victim answered the prompt.</summary>
    Answer,
    /// <summary>The game reached the home hub.</summary>
    Ready,
    /// <summary>An exception or error log of the game.</summary>
    Problem,
    /// <summary>The victim ended by itself.</summary>
    Exit,
    /// <summary>The data folder was owned by another process at start-up (the lock of a killed victim outlived it).</summary>
    Locked,
}

/// <summary>
/// One report line of the side channel between victim and orchestrator: "@crash kind field...". Lines of the
/// game's own output do not start with the prefix and are ignored.
/// </summary>
public sealed record CrashLine(CrashLineKind Kind, string[] Fields)
{
    public const string Prefix = "@crash ";

    public string this[int i] => i < Fields.Length ? Fields[i] : string.Empty;

    public long Long(int i) => long.TryParse(this[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    public int Int(int i) => (int)Long(i);

    public ContinueOffer Offer(int i) => ContinueOffer.Parse(this[i]);

    /// <summary>The remaining fields joined again (free text such as a problem).</summary>
    public string Rest(int from) => string.Join(' ', Fields.Skip(from));

    public static string Format(CrashLineKind kind, params object[] fields) =>
        Prefix + kind.ToString().ToLowerInvariant() + (fields.Length == 0 ? "" : " " + string.Join(' ', fields.Select(Text)));

    private static string Text(object f) => f switch
    {
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        // Free text stays on its line.
        _ => (f.ToString() ?? "").Replace('\n', ' ').Replace('\r', ' '),
    };

    public static CrashLine? Parse(string? line)
    {
        if (line == null || !line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = line[Prefix.Length..].Split(' ');
        if (!Enum.TryParse<CrashLineKind>(parts[0], ignoreCase: true, out var kind)) return null;
        return new CrashLine(kind, parts[1..]);
    }
}
