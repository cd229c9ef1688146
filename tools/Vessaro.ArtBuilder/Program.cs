using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using Vessaro.ArtBuilder;

// Rasterises the SVG sources under content/art into the committed atlases under content/bundles.
//   build [filter] [--scale s] all recipes (or those whose path contains filter); --scale renders larger with ppu 64*s
//   contact-sheet out.png [filter] [zoom]  every atlas of content/bundles on one labelled sheet
//   preview <chapter> out.png a mock room at game scale to judge the look
//   names [out.md]            the list of sprite and clip names per bundle folder
string root = FindRoot();
string cmd = args.Length > 0 ? args[0] : "build";
// --scale 1.5 renders every atlas 1.5 times larger with pixelsPerUnit 96 (world sizes unchanged), for a 1080p set
int scaleAt = Array.IndexOf(args, "--scale");
if (scaleAt >= 0)
{
    RecipeReader.Scale = double.Parse(args[scaleAt + 1], System.Globalization.CultureInfo.InvariantCulture);
    args = args.Where((_, i) => i != scaleAt && i != scaleAt + 1).ToArray();
}
switch (cmd)
{
    case "build": Build(args.Length > 1 ? args[1] : null); break;
    case "contact-sheet": ContactSheet.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "contact-sheet.png"), args.Length > 2 ? args[2] : null, args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1); break;
    case "preview": Preview.Write(root, args[1], args[2]); break;
    case "names": NameList.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "content", "art", "SPRITES.md")); break;
    default: Console.Error.WriteLine($"unknown command {cmd}"); Environment.Exit(2); break;
}

void Build(string? filter)
{
    string art = Path.Combine(root, "content", "art");
    var recipes = Directory.GetFiles(art, "*.art.json", SearchOption.AllDirectories)
        .Where(p => filter == null || p.Contains(filter, StringComparison.Ordinal))
        .OrderBy(p => p, StringComparer.Ordinal).ToList();
    foreach (var path in recipes)
    {
        var r = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        if (r["base"] is JsonValue baseName)
            r = Merge(JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, (string)baseName!)))!.AsObject(), r);
        string atlas = (string?)r["atlas"] ?? Path.GetFileName(path)[..^".art.json".Length];
        r["atlas"] = atlas;
        string outDir = Path.Combine(root, "content", "bundles", (string)r["out"]!);
        Directory.CreateDirectory(outDir);
        var (jobs, clips) = RecipeReader.Expand(path, r);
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
        Console.WriteLine($"{Path.GetRelativePath(root, path)} -> {Path.GetRelativePath(root, outDir)}/{atlas}.png {w}x{h}, {jobs.Count} sprites, {clips.Count} clips");
    }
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

static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Vessaro.slnx"))) d = d.Parent;
    return d?.FullName ?? throw new InvalidOperationException("run inside the Vessaro tree");
}
