using System.Globalization;
using System.Text;

namespace Vessaro.SoundBuilder;

/// <summary>The role table and the measured level of every shipped sound, as the Markdown that stands between two
/// marker lines of content/sound/README.md. The builder writes it after rendering; a test compares it with the files.</summary>
public static class MixTable
{
    public const string Begin = "<!-- mix table: written by the sound builder (mix-table); do not edit by hand -->";
    public const string End = "<!-- end of mix table -->";

    /// <summary>The table for the files under <paramref name="shippedDir"/> (content/bundles/sound).</summary>
    public static string Render(MixPlan plan, string shippedDir)
    {
        var sb = new StringBuilder();
        sb.AppendLine(Begin);
        sb.AppendLine($"Ceiling {F(plan.CeilingDb)} dBFS; tolerance ±{F(plan.ToleranceDb)} dB.");
        sb.AppendLine();
        sb.AppendLine("| role | loudness (dBFS) | what | sounds |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var r in plan.Roles)
            sb.AppendLine($"| {r.Name} | {F(r.LoudnessDb)} | {r.What} | {string.Join(", ", plan.Sounds.Where(s => s.Role == r.Name).Select(s => s.Name))} |");
        sb.AppendLine();
        sb.AppendLine("| file | role | loudness (dBFS) | peak (dBFS) |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var r in plan.Roles)
            foreach (var s in plan.Sounds.Where(s => s.Role == r.Name).OrderBy(s => s.Shipped, StringComparer.Ordinal))
            {
                string path = Path.Combine(shippedDir, s.Shipped);
                if (!File.Exists(path)) { sb.AppendLine($"| {s.Shipped} | {r.Name} | missing | missing |"); continue; }
                var (samples, rate) = SoundFile.Read(path);
                var level = Loudness.Measure(samples, rate);
                sb.AppendLine($"| {s.Shipped} | {r.Name} | {F(level.RmsDb)} | {F(level.PeakDb)} |");
            }
        sb.AppendLine(End);
        return sb.ToString();
    }

    /// <summary>The part of a README between the markers, markers included; null when it has none.</summary>
    public static string? Find(string readme)
    {
        int a = readme.IndexOf(Begin, StringComparison.Ordinal);
        int b = a < 0 ? -1 : readme.IndexOf(End, a, StringComparison.Ordinal);
        if (b < 0) return null;
        int end = b + End.Length;
        if (end < readme.Length && readme[end] == '\n') end++;
        return readme[a..end];
    }

    /// <summary>Writes <paramref name="table"/> over the marked part of the README, or fails when it has none.</summary>
    public static void Write(string readmePath, string table)
    {
        string text = File.ReadAllText(readmePath);
        string old = Find(text) ?? throw new InvalidDataException($"{readmePath}: no line \"{Begin}\" followed by \"{End}\"");
        File.WriteAllText(readmePath, text.Replace(old, table, StringComparison.Ordinal));
    }

    static string F(double db) => double.IsNegativeInfinity(db) ? "silent" : db.ToString("0.0", CultureInfo.InvariantCulture);
}
