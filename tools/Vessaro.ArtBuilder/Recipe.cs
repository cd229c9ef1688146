using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Vessaro.ArtBuilder;

/// <summary>One picture to rasterise: the SVG layers with their frame values and post effects.</summary>
public sealed class FrameJob
{
    public required string Name;
    public required List<string> Layers;     // SVG file paths, drawn in order
    public required Dictionary<string, double> Vars;
    public required Dictionary<string, string> Colors;
    public int W, H;
    public double PivotX, PivotY;
    public int[]? Border;
    public int? Ppu;
    public string? Outline;
    public double OutlineWidth;
    public double[]? Shadow;                // cx, cy, rx, ry, alpha in sprite pixels (y down)
    public double Flash, Alpha = 1, Rot, Sx = 1, Sy = 1, Dx, Dy;
    /// <summary>The colour a flash blends toward (white unless the clip names one, "#rrggbb").</summary>
    public string FlashColor = "#ffffff";
    /// <summary>Raster scale: the SVG is drawn this much larger (pixel sizes, outline, shadow and offsets scale with it).</summary>
    public double Scale = 1;
}

public sealed class ClipOut
{
    public required string Model;
    public required JsonObject Json;
}

/// <summary>Reads a recipe file and expands it into frame jobs and clip records.</summary>
public static class RecipeReader
{
    static readonly HashSet<string> Fixed = ["i", "n", "t", "p", "k"];

    public static double Scale = 1;

    public static (List<FrameJob> jobs, List<ClipOut> clips) Expand(string recipePath, JsonObject r)
    {
        string dir = Path.GetDirectoryName(recipePath)!;
        string atlas = (string?)r["atlas"] ?? Path.GetFileNameWithoutExtension(recipePath);
        var jobs = new List<FrameJob>();
        var clips = new List<ClipOut>();

        foreach (var sNode in r["sprites"]?.AsArray() ?? [])
        {
            var s = sNode!.AsObject();
            int each = (int?)s["each"] ?? 0;
            var (first, last) = KRange(recipePath, s, each);
            for (int k = first; k <= last; k++)
            {
                var baseVars = new Dictionary<string, double> { ["k"] = k, ["i"] = 0, ["n"] = 1, ["t"] = 0, ["p"] = 0 };
                string name = ((string)s["name"]!).Replace("{k}", k.ToString(CultureInfo.InvariantCulture));
                var job = MakeJob(dir, r, s, name, baseVars, k - 1);
                jobs.Add(job);
            }
        }

        foreach (var cNode in r["clips"]?.AsArray() ?? [])
        {
            var c = cNode!.AsObject();
            string clip = (string)c["name"]!;
            string model = (string?)c["model"] ?? (string?)r["model"] ?? atlas;
            int n = (int?)c["frames"] ?? 1;
            string prefix = (string?)c["prefix"] ?? $"{model}_{clip}";
            var frameNames = new JsonArray();
            for (int i = 0; i < n; i++)
            {
                var baseVars = new Dictionary<string, double>
                {
                    ["i"] = i, ["n"] = n, ["t"] = n > 1 ? i / (double)(n - 1) : 0, ["p"] = i / (double)n, ["k"] = 0,
                };
                string name = $"{prefix}_{i}";
                jobs.Add(MakeJob(dir, r, c, name, baseVars, i));
                frameNames.Add(name);
            }
            var clipJson = new JsonObject
            {
                ["name"] = clip,
                ["length"] = (double?)c["length"] ?? 0.5,
                ["loop"] = (bool?)c["loop"] ?? false,
                ["speed"] = (double?)c["speed"] ?? 1.0,
                ["tracks"] = new JsonArray(new JsonObject { ["path"] = "", ["frames"] = frameNames }),
            };
            if (c["curves"] is JsonArray curves) clipJson["curves"] = curves.DeepClone();
            clips.Add(new ClipOut { Model = model, Json = clipJson });
        }
        return (jobs, clips);
    }

    /// <summary>
    /// The values of <c>k</c> a sprite is drawn at: 1 to <c>each</c> for a row of sprites; a single sprite's own
    /// <c>"k"</c> (a single piece of equipment's rarity, which the icons draw their marks from), else 1. Lists of
    /// values and colours are read at k's place either way.
    /// </summary>
    public static (int first, int last) KRange(string recipePath, JsonObject sprite, int each)
    {
        if (sprite["k"] is not JsonNode own) return (1, Math.Max(1, each));
        if (each > 0)
            throw new InvalidDataException($"{recipePath}: sprite {(string?)sprite["name"]} has both \"each\" and \"k\": a row of sprites takes k from 1 to each; \"k\" is for a single sprite");
        int k = (int)own;
        if (k < 1) throw new InvalidDataException($"{recipePath}: sprite {(string?)sprite["name"]} has \"k\" {k}: k counts from 1");
        return (k, k);
    }

    static FrameJob MakeJob(string dir, JsonObject r, JsonObject s, string name, Dictionary<string, double> vars, int index)
    {
        // recipe-wide values first, then the sprite's or clip's own, in declaration order
        EvalVars(r["vars"] as JsonObject, vars, index);
        EvalVars(s["vars"] as JsonObject, vars, index);
        var colors = new Dictionary<string, string>();
        ReadColors(r["colors"] as JsonObject, colors, index);
        ReadColors(s["colors"] as JsonObject, colors, index);

        var layers = new List<string>();
        var layerNode = s["layers"] ?? (s["svg"] != null ? new JsonArray(s["svg"]!.GetValue<string>()) : null)
                        ?? r["layers"] ?? new JsonArray((string)r["svg"]!);
        foreach (var l in layerNode.AsArray()) layers.Add(Path.Combine(dir, (string)l!));

        var (svgW, svgH) = SvgSize(layers[0]);
        var job = new FrameJob
        {
            Name = name, Layers = layers, Vars = vars, Colors = colors,
            W = (int?)s["w"] ?? (int?)r["w"] ?? svgW,
            H = (int?)s["h"] ?? (int?)r["h"] ?? svgH,
        };
        var pivot = (s["pivot"] ?? r["pivot"])?.AsArray();
        job.PivotX = pivot != null ? (double)pivot[0]! : 0.5;
        job.PivotY = pivot != null ? (double)pivot[1]! : 0.5;
        if ((s["border"] ?? r["border"]) is JsonArray b) job.Border = b.Select(x => (int)x!).ToArray();
        job.Ppu = (int?)s["ppu"] ?? (int?)r["ppu"];
        var outline = s.ContainsKey("outline") ? s["outline"] : r["outline"];
        job.Outline = outline == null ? null : (string?)outline;
        if (job.Outline == "none") job.Outline = null;
        job.OutlineWidth = (double?)s["outlineWidth"] ?? (double?)r["outlineWidth"] ?? 2.0;
        var shadow = s.ContainsKey("shadow") ? s["shadow"] : r["shadow"];
        if (shadow is JsonArray sh) job.Shadow = sh.Select(x => (double)x!).ToArray();

        var fx = new Dictionary<string, double>(vars);
        EvalVars(r["fx"] as JsonObject, fx, index);
        EvalVars(s["fx"] as JsonObject, fx, index);
        double F(string key, double def) => fx.TryGetValue(key, out var v) && (s["fx"]?[key] != null || r["fx"]?[key] != null) ? v : def;
        job.Flash = F("flash", 0); job.Alpha = F("alpha", 1); job.Rot = F("rot", 0);
        job.FlashColor = (string?)s["flashColor"] ?? (string?)r["flashColor"] ?? job.FlashColor;
        job.Sx = F("sx", 1); job.Sy = F("sy", 1); job.Dx = F("dx", 0); job.Dy = F("dy", 0);
        if (Scale != 1)
        {
            job.Scale = Scale;
            job.W = (int)Math.Round(job.W * Scale); job.H = (int)Math.Round(job.H * Scale);
            job.OutlineWidth *= Scale; job.Dx *= Scale; job.Dy *= Scale;
            if (job.Shadow != null) job.Shadow = job.Shadow.Select((v, i) => i < 4 ? v * Scale : v).ToArray();
            if (job.Border != null) job.Border = job.Border.Select(b => (int)Math.Round(b * Scale)).ToArray();
        }
        return job;
    }

    static void EvalVars(JsonObject? o, Dictionary<string, double> vars, int index)
    {
        if (o == null) return;
        foreach (var (key, val) in o)
        {
            if (Fixed.Contains(key)) continue;   // the frame's own index values are not overridable
            vars[key] = val switch
            {
                JsonArray a => (double)a[Math.Min(index, a.Count - 1)]!,
                JsonValue v when v.TryGetValue<double>(out var d) => d,
                JsonValue v => Expr.Eval(v.GetValue<string>(), vars),
                _ => 0,
            };
        }
    }

    static void ReadColors(JsonObject? o, Dictionary<string, string> colors, int index)
    {
        if (o == null) return;
        foreach (var (key, val) in o)
            colors[key] = val is JsonArray a ? (string)a[Math.Min(index, a.Count - 1)]! : (string)val!;
    }

    static (int, int) SvgSize(string path)
    {
        var root = XDocument.Load(path).Root!;
        return ((int)Num((string?)root.Attribute("width") ?? "64"), (int)Num((string?)root.Attribute("height") ?? "64"));
    }

    static double Num(string s) => double.Parse(Regex.Match(s, @"[-0-9.]+").Value, CultureInfo.InvariantCulture);
}

/// <summary>Turns a template SVG into plain SVG for one frame: attributes named data-v-NAME hold a text with
/// {expression} parts and replace NAME; data-show removes the element when it evaluates to zero or less;
/// {colorName} parts take a colour of the recipe.</summary>
public static class SvgTemplate
{
    static readonly Regex Part = new(@"\{([^{}]+)\}", RegexOptions.Compiled);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Cache = new();

    /// <summary>pass: "body" drops elements marked data-glow; "under" / "over" keeps only the glow elements of that kind
    /// (they are drawn without the outline, below or above the body).</summary>
    public static string? Instantiate(string path, Dictionary<string, double> vars, Dictionary<string, string> colors, string pass = "body")
    {
        string text = Cache.GetOrAdd(path, File.ReadAllText);
        var copy = XDocument.Parse(text, LoadOptions.PreserveWhitespace);
        var glows = copy.Descendants().Where(e => e.Attribute("data-glow") != null).ToList();
        if (pass == "body") foreach (var g in glows) g.Remove();
        else
        {
            var keep = glows.Where(g => (string?)g.Attribute("data-glow") == pass).ToList();
            if (keep.Count == 0) return null;
            var wanted = new HashSet<XElement>();
            foreach (var g in keep)
            {
                foreach (var d in g.DescendantsAndSelf()) wanted.Add(d);
                foreach (var a in g.Ancestors()) wanted.Add(a);
            }
            foreach (var d in copy.Descendants().Where(e => e.Name.LocalName == "defs").ToList())
                foreach (var x in d.DescendantsAndSelf()) wanted.Add(x);
            foreach (var e in copy.Descendants().Reverse().ToList())
                if (!wanted.Contains(e)) e.Remove();
        }
        foreach (var el in copy.Descendants().ToList())
        {
            var show = el.Attribute("data-show");
            if (show != null)
            {
                if (Expr.Eval(show.Value, vars) <= 0) { el.Remove(); continue; }
                show.Remove();
            }
            foreach (var a in el.Attributes().Where(a => a.Name.LocalName.StartsWith("data-v-")).ToList())
            {
                string target = a.Name.LocalName["data-v-".Length..];
                string value = Part.Replace(a.Value, m =>
                {
                    string e = m.Groups[1].Value.Trim();
                    if (colors.TryGetValue(e, out var col)) return col;
                    return Fmt(Expr.Eval(e, vars));
                });
                el.SetAttributeValue(target, value);
                a.Remove();
            }
            // plain attributes may name a colour of the recipe as {name}
            foreach (var a in el.Attributes().ToList())
                if (a.Value.Contains('{') && colors.Count > 0)
                    a.Value = Part.Replace(a.Value, m => colors.TryGetValue(m.Groups[1].Value.Trim(), out var col) ? col : m.Value);
        }
        return copy.ToString(SaveOptions.DisableFormatting);
    }

    public static string Fmt(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
