using System.Numerics;
using System.Text.Json;

namespace Vessaro.Tables;

/// <summary>
/// A template file read as plain data for the content check: node names, children in order and the
/// components with their props, without building any object.
/// </summary>
public sealed class TemplateTree
{
    public string Name = string.Empty;
    public bool Active = true;
    public string Layer = string.Empty;
    /// <summary>The template ("folder:name") the node copies, if any.</summary>
    public string Include = string.Empty;
    /// <summary>The node's pose in its parent: position, z rotation in degrees and scale.</summary>
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale = Vector2.One;
    public readonly List<TemplateTree> Children = new();
    public readonly List<(string type, JsonElement props)> Components = new();

    /// <summary>The template of that name in a bundle folder under the root, names compared ignoring case; null when absent or unreadable.</summary>
    public static TemplateTree? Load(string bundleRoot, string folder, string name, List<string>? problems = null)
    {
        var path = Find(bundleRoot, folder, name + ".json");
        if (path == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Read(doc.RootElement) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problems?.Add($"bundles/{folder}/{name}.json is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>A template's node tree from the bytes of its file; null when they are no template (named in <paramref name="problems"/>).</summary>
    public static TemplateTree? Parse(byte[] bytes, string source, List<string>? problems = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Read(doc.RootElement) : null;
        }
        catch (JsonException e)
        {
            problems?.Add($"{source} is not readable: {e.Message}");
            return null;
        }
    }

    private static string? Find(string root, string folder, string file)
    {
        var dir = root;
        foreach (var part in folder.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Directory.Exists(dir)) return null;
            var next = Directory.EnumerateDirectories(dir).FirstOrDefault(d => string.Equals(Path.GetFileName(d), part, StringComparison.OrdinalIgnoreCase));
            if (next == null) return null;
            dir = next;
        }
        return Directory.Exists(dir) ? Directory.EnumerateFiles(dir).FirstOrDefault(f => string.Equals(Path.GetFileName(f), file, StringComparison.OrdinalIgnoreCase)) : null;
    }

    private static TemplateTree Read(JsonElement node)
    {
        var t = new TemplateTree();
        if (node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) t.Name = n.GetString()!;
        if (node.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) t.Active = false;
        if (node.TryGetProperty("layer", out var l) && l.ValueKind == JsonValueKind.String) t.Layer = l.GetString()!;
        if (node.TryGetProperty("include", out var inc) && inc.ValueKind == JsonValueKind.String) t.Include = inc.GetString()!;
        if (node.TryGetProperty("position", out var pos)) t.Position = Vector(pos, Vector2.Zero);
        if (node.TryGetProperty("rotation", out var rot))
            t.Rotation = rot.ValueKind == JsonValueKind.Array ? (rot.GetArrayLength() >= 3 && Number(rot[2], out var z) ? z : 0f) : Number(rot, out var r) ? r : 0f;
        if (node.TryGetProperty("scale", out var sc))
            t.Scale = Number(sc, out var k) ? new Vector2(k, k) : Vector(sc, Vector2.One);
        if (node.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array)
            foreach (var c in cs.EnumerateArray())
                if (c.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                    t.Components.Add((type.GetString()!, c.TryGetProperty("props", out var p) ? p.Clone() : default));
        if (node.TryGetProperty("children", out var ch) && ch.ValueKind == JsonValueKind.Array)
            foreach (var c in ch.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object) t.Children.Add(Read(c));
        return t;
    }

    /// <summary>A vector written as [x, y, ...] or { "x": .., "y": .. }; missing parts are 0, an unreadable value is <paramref name="fallback"/>.</summary>
    public static Vector2 Vector(JsonElement v, Vector2 fallback)
    {
        static float At(JsonElement a, int i) => a.GetArrayLength() > i && Number(a[i], out var f) ? f : 0f;
        static float Named(JsonElement o, string name) => o.TryGetProperty(name, out var p) && Number(p, out var f) ? f : 0f;
        return v.ValueKind switch
        {
            JsonValueKind.Array => new Vector2(At(v, 0), At(v, 1)),
            JsonValueKind.Object => new Vector2(Named(v, "x"), Named(v, "y")),
            _ => fallback,
        };
    }

    /// <summary>The value as a number, when it is one.</summary>
    public static bool Number(JsonElement v, out float f)
    {
        f = 0f;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f);
    }

    /// <summary>The props of the node's first component of that type, or an undefined element.</summary>
    public JsonElement Props(string componentType) =>
        Components.FirstOrDefault(c => string.Equals(c.type, componentType, StringComparison.OrdinalIgnoreCase)).props;

    /// <summary>The node at a path of child names ("A/B"), or null.</summary>
    public TemplateTree? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node == null) return null;
        }
        return node;
    }

    public bool Has(string componentType) => Components.Any(c => string.Equals(c.type, componentType, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the node carries a trigger collider of the kinds given.</summary>
    public bool HasTrigger(params string[] colliderTypes) => Components.Any(c =>
        colliderTypes.Contains(c.type, StringComparer.OrdinalIgnoreCase)
        && c.props.ValueKind == JsonValueKind.Object && c.props.TryGetProperty("isTrigger", out var t) && t.ValueKind == JsonValueKind.True);

    public bool HasAny(params string[] componentTypes) => componentTypes.Any(Has);
}
