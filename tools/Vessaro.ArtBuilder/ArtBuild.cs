using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Vessaro.ArtBuilder;

/// <summary>
/// Builds the recipes of an art folder into atlases and clip files, and keeps in <see cref="RecordName"/> what each
/// build was made from: a digest of the recipe's own files (the recipe, its base and its SVGs), one of the builder's
/// drawing rules (its sources and packages, and the raster scale) and one of the files it wrote. <see cref="Stale"/>
/// compares them with the files as they stand, so art whose sources changed after its build does not ship unnoticed.
/// </summary>
public sealed class ArtBuild(string art, string bundles, string tool)
{
    /// <summary>The record of the builds, beside the recipes.</summary>
    public const string RecordName = "BUILT.txt";

    /// <summary>The builder's files that serve only its other commands; every other source decides what a build draws.</summary>
    static readonly HashSet<string> NotDrawing = new(["Program.cs", "ContactSheet.cs", "Preview.cs", "NameList.cs", "LabelFont.cs"], StringComparer.Ordinal);

    /// <summary>The art of a checkout: content/art into content/bundles, drawn by tools/Vessaro.ArtBuilder.</summary>
    public static ArtBuild Of(string root) =>
        new(Path.Combine(root, "content", "art"), Path.Combine(root, "content", "bundles"), Path.Combine(root, "tools", "Vessaro.ArtBuilder"));

    /// <summary>Every recipe of the art folder whose path contains the filter (all without one), in path order.</summary>
    public List<string> Recipes(string? filter = null) =>
        Directory.GetFiles(art, "*.art.json", SearchOption.AllDirectories)
            .Where(p => filter == null || p.Contains(filter, StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal).ToList();

    /// <summary>The command that builds one recipe (its path below the art folder, without ".art.json").</summary>
    public static string Command(string name) => $"dotnet run --project tools/Vessaro.ArtBuilder -- build {name}";

    static string NameOf(string art, string recipePath) => Path.GetRelativePath(art, recipePath).Replace('\\', '/')[..^".art.json".Length];

    /// <summary>A recipe as the build reads it: merged over its base, its atlas named.</summary>
    public static JsonObject Load(string recipePath)
    {
        var r = JsonNode.Parse(File.ReadAllText(recipePath))!.AsObject();
        if (r["base"] is JsonValue baseName)
            r = Merge(JsonNode.Parse(File.ReadAllText(BasePath(recipePath, (string)baseName!)))!.AsObject(), r);
        r["atlas"] = (string?)r["atlas"] ?? Path.GetFileName(recipePath)[..^".art.json".Length];
        return r;
    }

    static string BasePath(string recipePath, string baseName) => Path.Combine(Path.GetDirectoryName(recipePath)!, baseName);

    /// <summary>Builds each recipe the filter names and records it; a line per recipe goes to the report.</summary>
    public void Build(string? filter, Action<string> report)
    {
        var record = ReadRecord();
        foreach (var path in Recipes(filter))
        {
            var r = Load(path);
            string atlas = (string)r["atlas"]!;
            string outDir = Path.Combine(bundles, (string)r["out"]!);
            Directory.CreateDirectory(outDir);
            var (jobs, clips) = RecipeReader.Expand(path, r);
            foreach (var svg in jobs.SelectMany(j => j.Layers).Distinct()) FontFiles.Check(svg);
            var bmps = new SKBitmap[jobs.Count];
            Parallel.For(0, jobs.Count, i => bmps[i] = Render.Frame(jobs[i]));
            var (w, h, placed) = Packer.Pack(jobs.Select((j, i) => (j, bmps[i])).ToList(), (int?)r["width"]);
            using var sheet = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(sheet))
            {
                c.Clear(SKColors.Transparent);
                foreach (var p in placed) c.DrawBitmap(p.Bmp, p.X, p.Y);
            }
            using (var img = SKImage.FromBitmap(sheet))
            using (var data = img.Encode(SKEncodedImageFormat.Png, 100))
                File.WriteAllBytes(Path.Combine(outDir, atlas + ".png"), data.ToArray());

            var byName = placed.ToDictionary(p => p.Job.Name);
            var sprites = new JsonArray();
            foreach (var j in jobs)
            {
                var p = byName[j.Name];
                var o = new JsonObject
                {
                    ["name"] = j.Name, ["x"] = p.X, ["y"] = p.Y, ["w"] = j.W, ["h"] = j.H,
                    ["pivotX"] = Math.Round(j.PivotX, 4), ["pivotY"] = Math.Round(j.PivotY, 4),
                };
                if (j.Border != null) o["border"] = new JsonArray(j.Border.Select(b => (JsonNode)b).ToArray());
                if (j.Ppu != null) o["ppu"] = j.Ppu;
                sprites.Add(o);
            }
            var index = new JsonObject { ["texture"] = atlas + ".png", ["pixelsPerUnit"] = (int)Math.Round(((int?)r["ppu"] ?? 64) * RecipeReader.Scale), ["sprites"] = sprites };
            WriteJson(Path.Combine(outDir, atlas + ".atlas.json"), index);
            foreach (var g in clips.GroupBy(c => c.Model))
                WriteJson(Path.Combine(outDir, g.Key + ".clips.json"), new JsonObject { ["clips"] = new JsonArray(g.Select(c => (JsonNode)c.Json).ToArray()) });
            foreach (var b in bmps) b.Dispose();

            record[NameOf(art, path)] = Made(path);
            WriteRecord(record);
            report($"{NameOf(art, path)} -> {(string)r["out"]!}/{atlas}.png {w}x{h}, {jobs.Count} sprites, {clips.Count} clips");
        }
    }

    /// <summary>Why a recipe's committed art is not what building it now would make, naming the command that builds it; null when it is.</summary>
    public string? Stale(string recipePath)
    {
        var name = NameOf(art, recipePath);
        var build = "build it with: " + Command(name);
        if (!ReadRecord().TryGetValue(name, out var built))
            return $"{name}: {RecordName} holds no build of it; {build}";
        var now = Made(recipePath);
        if (now.Sources != built.Sources)
            return $"{name}: the recipe or a file it reads (its base, its SVGs) changed since it was built; {build}";
        if (now.Rules != built.Rules)
            return $"{name}: the art builder's drawing rules (tools/Vessaro.ArtBuilder) changed since it was built; {build} "
                + "(every recipe built before that change needs it: dotnet run --project tools/Vessaro.ArtBuilder -- build)";
        if (now.Outputs != built.Outputs)
            return $"{name}: its atlas or clip files changed since it was built; {build}";
        return null;
    }

    /// <summary>What building a recipe reads and writes, each as a digest.</summary>
    readonly record struct Digests(string Sources, string Rules, string Outputs);

    Digests Made(string recipePath)
    {
        var r = Load(recipePath);
        var (jobs, clips) = RecipeReader.Expand(recipePath, r);
        var sources = new List<string> { recipePath };
        if (JsonNode.Parse(File.ReadAllText(recipePath))!["base"] is JsonValue baseName) sources.Add(BasePath(recipePath, (string)baseName!));
        sources.AddRange(jobs.SelectMany(j => j.Layers).Distinct().Order(StringComparer.Ordinal));

        var outDir = Path.Combine(bundles, (string)r["out"]!);
        var atlas = (string)r["atlas"]!;
        var outputs = new List<string> { Path.Combine(outDir, atlas + ".png"), Path.Combine(outDir, atlas + ".atlas.json") };
        outputs.AddRange(clips.Select(c => Path.Combine(outDir, c.Model + ".clips.json")).Distinct().Order(StringComparer.Ordinal));

        var rules = Directory.GetFiles(tool, "*.cs").Where(f => !NotDrawing.Contains(Path.GetFileName(f)))
            .Concat(Directory.GetFiles(tool, "*.csproj")).Order(StringComparer.Ordinal);
        return new Digests(Digest(sources, art, ""), Digest(rules, tool, "scale " + RecipeReader.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture)), Digest(outputs, bundles, ""));
    }

    /// <summary>The first 16 hex digits of a SHA-256 over each file's path below the folder and its bytes (a missing file counts as such).</summary>
    static string Digest(IEnumerable<string> files, string below, string extra)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(extra + "\n"));
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(below, f).Replace('\\', '/') + "\n"));
            var bytes = File.Exists(f) ? File.ReadAllBytes(f) : Encoding.UTF8.GetBytes("(missing)");
            sha.AppendData(Encoding.UTF8.GetBytes(bytes.Length + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    const string RecordHead = "# Written by the art builder (build): per recipe, digests of its sources, of the builder's drawing rules\n"
        + "# and of the files the build wrote. Do not edit by hand; ArtBundleTests compares them with the files.\n";

    SortedDictionary<string, Digests> ReadRecord()
    {
        var record = new SortedDictionary<string, Digests>(StringComparer.Ordinal);
        var path = Path.Combine(art, RecordName);
        if (!File.Exists(path)) return record;
        foreach (var line in File.ReadAllLines(path))
        {
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (line.StartsWith('#') || cells.Length != 4) continue;
            record[cells[0]] = new Digests(cells[1], cells[2], cells[3]);
        }
        return record;
    }

    void WriteRecord(SortedDictionary<string, Digests> record)
    {
        // a recipe that is gone leaves no line behind
        var live = Recipes().Select(p => NameOf(art, p)).ToHashSet(StringComparer.Ordinal);
        var text = new StringBuilder(RecordHead);
        foreach (var (name, b) in record.Where(e => live.Contains(e.Key)))
            text.Append(name).Append(' ').Append(b.Sources).Append(' ').Append(b.Rules).Append(' ').Append(b.Outputs).Append('\n');
        File.WriteAllText(Path.Combine(art, RecordName), text.ToString());
    }

    // A recipe may start from a shared base: objects merge key by key, clips merge by name.
    static JsonObject Merge(JsonObject b, JsonObject o)
    {
        var res = (JsonObject)b.DeepClone();
        foreach (var (key, val) in o)
        {
            if (key == "base") continue;
            if (key == "clips" && res["clips"] is JsonArray baseClips && val is JsonArray own)
            {
                foreach (var c in own)
                {
                    var name = (string?)c!["name"];
                    var match = baseClips.FirstOrDefault(x => (string?)x!["name"] == name);
                    if (match != null) baseClips[baseClips.IndexOf(match)] = Merge(match.AsObject(), c.AsObject());
                    else baseClips.Add(c.DeepClone());
                }
            }
            else if (val is JsonObject vo && res[key] is JsonObject ro) res[key] = Merge(ro, vo);
            else res[key] = val?.DeepClone();
        }
        return res;
    }

    static void WriteJson(string path, JsonNode node) =>
        File.WriteAllText(path, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
