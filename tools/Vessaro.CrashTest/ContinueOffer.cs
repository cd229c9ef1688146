using System.Globalization;
using System.Text.Json;

namespace Vessaro.CrashTest;

/// <summary>The run a profile's continue record offers at start-up: none, or a chapter and depth.</summary>
public readonly record struct ContinueOffer(int Chapter, int Depth)
{
    public static readonly ContinueOffer None = new(0, 0);

    public bool IsOpen => Chapter > 0;

    public (int, int) Place => (Chapter, Depth);

    public override string ToString() => IsOpen ? Chapter.ToString(CultureInfo.InvariantCulture) + "-" + Depth.ToString(CultureInfo.InvariantCulture) : "none";

    public static ContinueOffer Parse(string text)
    {
        var dash = text.IndexOf('-');
        if (dash <= 0) return None;
        return int.TryParse(text[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)
               && int.TryParse(text[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) && c > 0
            ? new ContinueOffer(c, d)
            : None;
    }

    /// <summary>
    /// The offer of a stored continue record as it stands (before the game checks it against the tables,
    /// which start-up has not loaded yet when the store opens): open when it says so, else none.
    /// </summary>
    public static ContinueOffer FromRecord(string? json)
    {
        if (string.IsNullOrEmpty(json)) return None;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return None;
            int Read(string name) => root.EnumerateObject().FirstOrDefault(p => p.NameEquals(name)).Value is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var i) ? i : 0;
            return Read("IsContinue") != 0 ? new ContinueOffer(Math.Max(1, Read("Chapter")), Read("Depth")) : None;
        }
        catch (JsonException)
        {
            return None;
        }
    }
}
