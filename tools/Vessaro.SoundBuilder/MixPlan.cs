using System.Globalization;
using System.Text.Json.Nodes;

namespace Vessaro.SoundBuilder;

/// <summary>The role table of content/sound/mix.json and the role each recipe gives its sounds: effects and
/// speech name theirs per sound, a music recipe names one for the whole loop.</summary>
public sealed class MixPlan
{
    public const string FileName = "mix.json";

    public required IReadOnlyList<MixRole> Roles { get; init; }
    public required IReadOnlyList<MixSound> Sounds { get; init; }
    // 16-bit rounding and the Vorbis encoder may lift a peak a hair over what was rendered
    const double CeilingSlackDb = 0.1;

    /// <summary>No sample of a rendered sound passes this (dBFS).</summary>
    public required double CeilingDb { get; init; }
    /// <summary>How far a rendered sound may sit from its role's loudness (dB).</summary>
    public required double ToleranceDb { get; init; }
    /// <summary>What is wrong with the table or the recipes, each with its file and name; empty when all is well.</summary>
    public required IReadOnlyList<string> Errors { get; init; }

    public MixRole? Role(string? name) => Roles.FirstOrDefault(r => r.Name == name);

    /// <summary>Why a sound rendered or shipped at <paramref name="level"/> does not fit its role, or null when it does:
    /// outside the role's loudness by more than the tolerance, or over the ceiling.</summary>
    public string? Miss(string recipe, string name, SoundLevel level)
    {
        var sound = Sounds.FirstOrDefault(s => s.Recipe == recipe && s.Name == name);
        var role = Role(sound?.Role);
        if (role == null) return $"{recipe}: sound '{name}' has no role";
        if (double.IsNegativeInfinity(level.RmsDb)) return $"{recipe}: sound '{name}' is silent";
        var c = CultureInfo.InvariantCulture;
        if (Math.Abs(level.RmsDb - role.LoudnessDb) > ToleranceDb)
            return string.Format(c, "{0}: sound '{1}' measures {2:0.0} dBFS, not its role {3}'s {4:0.0} (±{5:0.0})", recipe, name, level.RmsDb, role.Name, role.LoudnessDb, ToleranceDb);
        if (level.PeakDb > CeilingDb + CeilingSlackDb)
            return string.Format(c, "{0}: sound '{1}' peaks at {2:0.00} dBFS, over the ceiling of {3:0.0}", recipe, name, level.PeakDb, CeilingDb);
        return null;
    }

    /// <summary>Reads the plan from a recipe folder laid out as content/sound.</summary>
    public static MixPlan Load(string soundDir)
    {
        var errors = new List<string>();
        var mix = JsonNode.Parse(File.ReadAllText(Path.Combine(soundDir, FileName)))!.AsObject();
        var roles = new List<MixRole>();
        foreach (var (name, node) in mix["roles"]?.AsObject() ?? [])
        {
            if (node?["loudness"] is not JsonValue v || !v.TryGetValue(out double db)) { errors.Add($"{FileName}: role '{name}' has no loudness"); continue; }
            roles.Add(new MixRole(name, db, (string?)node["what"] ?? ""));
        }
        var sounds = new List<MixSound>();
        void Effects(string recipe, string folder)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(soundDir, recipe)))!.AsObject();
            foreach (var (name, node) in doc["sounds"]!.AsObject())
                sounds.Add(new MixSound(recipe, name, (string?)node?["role"], $"{folder}/{name}.wav"));
        }
        Effects("sfx.json", "sound");
        Effects("speech.json", "speech");
        foreach (var f in Directory.GetFiles(Path.Combine(soundDir, "music"), "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            var doc = JsonNode.Parse(File.ReadAllText(f))!.AsObject();
            sounds.Add(new MixSound($"music/{name}.json", name, (string?)doc["role"], $"bgm/{name}.ogg"));
        }
        foreach (var s in sounds)
        {
            if (string.IsNullOrEmpty(s.Role)) errors.Add($"{s.Recipe}: sound '{s.Name}' has no role");
            else if (!roles.Any(r => r.Name == s.Role)) errors.Add($"{s.Recipe}: sound '{s.Name}' names role '{s.Role}', which {FileName} does not list");
        }
        return new MixPlan
        {
            Roles = roles,
            Sounds = sounds,
            CeilingDb = Number(mix, "ceiling", -1, errors),
            ToleranceDb = Number(mix, "tolerance", 0.5, errors),
            Errors = errors,
        };
    }

    static double Number(JsonObject o, string key, double fallback, List<string> errors)
    {
        if (o[key] is null) return fallback;
        if (o[key] is JsonValue v && v.TryGetValue(out double d)) return d;
        errors.Add($"{FileName}: '{key}' is not a number: {o[key]!.ToJsonString()}");
        return fallback;
    }
}
