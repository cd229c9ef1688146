using System.Numerics;
using System.Text.Json;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Assets;

/// <summary>
/// Builds an out-of-world object tree from a template file. Nodes and components are made first, then
/// properties are set, so a property may point at any node of the same template. Whatever cannot be
/// understood (an unknown component type or property, a value of the wrong shape, a number past its
/// bound) is logged with the template name and node path and skipped; the rest of the template loads.
/// Given a list of problems instead, the loader writes them there and logs nothing: a data folder copy
/// with any is not used (<see cref="AssetLibrary"/>).
/// </summary>
internal sealed class TemplateLoader : ITemplateScope
{
    /// <summary>
    /// The farthest a template may place a node from its parent, in world units or interface pixels: 25 times
    /// the farthest shipped (the role camera, 400 units out).
    /// </summary>
    public const float MostPosition = 10_000f;

    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "tag", "layer", "rect", "position", "rotation", "scale", "components", "children", "include",
    };

    // Anchors and pivot first: the position and size a rect ends up with depend on them.
    private static readonly string[] RectKeyOrder = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];

    private readonly string templateName;
    private readonly List<string>? problems;
    private readonly List<(Component component, JsonElement props, string path)> pendingProps = new();
    private readonly List<(Transform transform, JsonElement node, string path)> pendingRects = new();
    private readonly TemplateRoom room;
    private readonly bool packagedOnly;
    private readonly List<string> copies;
    // The file's own nodes, components and values from the start; each include adds what its copy holds.
    private TemplateSize size;
    private string? past;

    private TemplateLoader(string templateName, AssetLibrary library, TemplateSize own, TemplateRoom room, bool packagedOnly, IEnumerable<string> copies, List<string>? problems)
    {
        this.templateName = templateName;
        this.problems = problems;
        Library = library;
        size = own;
        this.room = room;
        this.packagedOnly = packagedOnly;
        this.copies = [.. copies];
    }

    public AssetLibrary Library { get; }
    public GameObject Root { get; private set; } = null!;

    /// <summary>
    /// The template tree of a parsed file whose own nodes and values are <paramref name="own"/>, built within
    /// <paramref name="room"/>; no tree when its root is not a node (logged), or when an include would take it
    /// past the room (<see cref="BuiltTemplate.Past"/> says why, and the build stops there). With
    /// <paramref name="problems"/> given, what it meets is written there instead of the log.
    /// </summary>
    public static BuiltTemplate Build(JsonElement root, string templateName, AssetLibrary library, TemplateSize own, TemplateRoom room, bool packagedOnly, IEnumerable<string> copies, List<string>? problems = null)
    {
        var loader = new TemplateLoader(templateName, library, own, room, packagedOnly, copies, problems);
        if (root.ValueKind != JsonValueKind.Object)
        {
            if (problems != null) problems.Add("the file does not hold a node object");
            else EngineLog.Error($"template {templateName}: the file does not hold a node object");
            return new BuiltTemplate(null, own, loader.copies, null);
        }
        loader.Root = loader.BuildNode(root, null, null);
        if (loader.past != null) return new BuiltTemplate(null, loader.size, loader.copies, loader.past);
        foreach (var (transform, node, path) in loader.pendingRects) loader.ApplyRect(transform, node, path);
        foreach (var (component, props, path) in loader.pendingProps) loader.ApplyProps(component, props, path);
        return new BuiltTemplate(loader.Root, loader.size, loader.copies, null);
    }

    private void Warn(string path, string text)
    {
        if (problems != null) problems.Add($"at {path}: {text}");
        else EngineLog.Warning($"template {templateName} at {path}: {text}");
    }

    private void Fail(string at, string text)
    {
        if (problems != null) problems.Add($"under {at}: {text}");
        else EngineLog.Error($"template {templateName} under {at}: {text}");
    }

    private GameObject BuildNode(JsonElement node, Transform? parent, string? parentPath)
    {
        var named = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String;
        var included = node.TryGetProperty("include", out var include) ? Include(include, parentPath) : null;
        var name = named ? n.GetString()! : included?.name ?? "GameObject";
        var path = parentPath == null ? name : parentPath + "/" + name;
        var rect = included != null ? included.transform is RectTransform : node.TryGetProperty("rect", out var r) && r.ValueKind == JsonValueKind.True;
        var go = included ?? GameObject.CreateTemplate(name, rect);
        go.name = name;
        if (parent != null) go.transform.SetParent(parent, false);

        foreach (var property in node.EnumerateObject())
        {
            if (NodeKeys.Contains(property.Name)) continue;
            if (!rect) Warn(path, $"unknown node key \"{property.Name}\" skipped");
        }

        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) go.tag = tag.GetString()!;
            else Warn(path, "\"tag\" must be a string");
        }
        if (node.TryGetProperty("layer", out var layer)) SetLayer(go, layer, path);
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActive(active.GetBoolean());
            else Warn(path, "\"active\" must be true or false");
        }
        SetPose(go.transform, node, path);
        if (rect) pendingRects.Add((go.transform, node, path));

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in components.EnumerateArray())
                {
                    if (past != null) break;
                    AddComponent(go, entry, path);
                }
            }
            else Warn(path, "\"components\" must be an array");
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in children.EnumerateArray())
                {
                    if (past != null) break;
                    if (child.ValueKind == JsonValueKind.Object) BuildNode(child, go.transform, path);
                    else Warn(path, "a child that is not a node object skipped");
                }
            }
            else Warn(path, "\"children\" must be an array");
        }
        return go;
    }

    /// <summary>
    /// A private copy of the template that an "include": "folder:name" node names; the node's own keys
    /// then override its name, pose, rect and flags, and add components and children. Null (logged as
    /// an error, so the content check fails) when the template is missing or includes itself; null, and
    /// the build stopped, when the copy would take this template past its room.
    /// </summary>
    private GameObject? Include(JsonElement include, string? parentPath)
    {
        if (past != null) return null;
        var at = parentPath ?? "(root)";
        var text = include.ValueKind == JsonValueKind.String ? include.GetString()!.Trim() : null;
        var colon = text?.LastIndexOf(':') ?? -1;
        if (text == null || colon <= 0 || colon == text.Length - 1)
        {
            Fail(at, "\"include\" must name a template as \"folder:name\"");
            return null;
        }
        var folder = text[..colon];
        var name = text[(colon + 1)..];
        if (Library.IsLoadingTemplate(folder, name, packagedOnly))
        {
            Fail(at, $"including {text} makes an include cycle");
            return null;
        }
        if (room.Depth == 0)
        {
            past = TemplateBudget.PastDepth;
            return null;
        }
        var source = Library.BuildTemplate(folder, name, room.LeftAfter(size), packagedOnly);
        foreach (var copy in source.Copies)
            if (!copies.Contains(copy)) copies.Add(copy);
        if (source.Past != null)
        {
            past = source.Past;
            return null;
        }
        if (source.Template == null)
        {
            Fail(at, $"included template {text} not found");
            return null;
        }
        // The included root becomes the including node, which the file's own count holds already.
        var grown = new TemplateSize(size.Nodes + source.Size.Nodes - 1, size.Components + source.Size.Components,
            size.Values + source.Size.Values, Math.Max(size.Depth, source.Size.Depth + 1));
        past = room.Refuses(grown);
        if (past != null) return null;
        size = grown;
        return Cloner.CloneTemplate(source.Template);
    }

    private void SetLayer(GameObject go, JsonElement layer, string path)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var index) && index is >= 0 and < 32)
        {
            go.layer = index;
            return;
        }
        if (layer.ValueKind == JsonValueKind.String)
        {
            var found = LayerMask.NameToLayer(layer.GetString()!);
            if (found >= 0) { go.layer = found; return; }
        }
        Warn(path, $"unknown layer {layer.GetRawText()} skipped");
    }

    private void SetPose(Transform t, JsonElement node, string path)
    {
        if (node.TryGetProperty("position", out var position))
        {
            if (Convert(position, typeof(Vector3), path, "position", out var v))
            {
                var p = (Vector3)v!;
                if (MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) <= MostPosition) t.localPosition = p;
                else Warn(path, $"position {position.GetRawText()} is farther than {MostPosition:0} from its parent; skipped");
            }
        }
        if (node.TryGetProperty("rotation", out var rotation))
        {
            if (rotation.ValueKind == JsonValueKind.Number)
            {
                if (TemplateValues.Single(rotation, out var z)) t.localRotationZ = z;
                else Warn(path, $"rotation {rotation.GetRawText()} is past what a float holds; skipped");
            }
            else if (Convert(rotation, typeof(Vector3), path, "rotation", out var v)) t.localRotationZ = ((Vector3)v!).Z;
        }
        if (node.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                if (TemplateValues.Single(scale, out var f)) t.localScale = new Vector3(f);
                else Warn(path, $"scale {scale.GetRawText()} is past what a float holds; skipped");
            }
            else if (scale.ValueKind == JsonValueKind.Array && scale.GetArrayLength() == 2
                     && Convert(scale, typeof(Vector2), path, "scale", out var v2))
            {
                var xy = (Vector2)v2!;
                t.localScale = new Vector3(xy.X, xy.Y, 1f);
            }
            else if (Convert(scale, typeof(Vector3), path, "scale", out var v3)) t.localScale = (Vector3)v3!;
        }
    }

    private void ApplyRect(Transform t, JsonElement node, string path)
    {
        foreach (var key in RectKeyOrder)
            if (node.TryGetProperty(key, out var value)) SetMember(t, key, value, path);
        foreach (var property in node.EnumerateObject())
        {
            if (NodeKeys.Contains(property.Name) || Array.IndexOf(RectKeyOrder, property.Name) >= 0) continue;
            SetMember(t, property.Name, property.Value, path);
        }
    }

    private void AddComponent(GameObject go, JsonElement entry, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Warn(path, "a component without a \"type\" skipped");
            return;
        }
        var name = typeName.GetString()!;
        var type = TemplateComponents.Find(name);
        if (type == null)
        {
            Warn(path, $"unknown component type \"{name}\" skipped");
            return;
        }
        Component component;
        try { component = go.AddComponent(type); }
        catch (Exception e)
        {
            Warn(path, $"component {name} could not be made: {e.Message}");
            return;
        }
        if (entry.TryGetProperty("props", out var props))
        {
            if (props.ValueKind == JsonValueKind.Object) pendingProps.Add((component, props, path));
            else Warn(path, $"{name}: \"props\" must be an object");
        }
    }

    private void ApplyProps(Component component, JsonElement props, string path)
    {
        foreach (var property in props.EnumerateObject()) SetMember(component, property.Name, property.Value, path);
    }

    private void SetMember(object target, string memberName, JsonElement json, string path)
    {
        var typeName = target.GetType().Name;
        var member = TemplateMembers.Find(target.GetType(), memberName);
        if (member == null)
        {
            Warn(path, $"{typeName} has no property \"{memberName}\"; skipped");
            return;
        }
        if (!Convert(json, member.Type, path, typeName + "." + memberName, out var value)) return;
        if (member.Most is { } most && !Within(value, most))
        {
            Warn(path, $"{typeName}.{memberName}: {json.GetRawText()} is past the ±{most:0} it may be; skipped");
            return;
        }
        try { member.Set(target, value); }
        catch (Exception e)
        {
            Warn(path, $"{typeName}.{memberName} could not be set: {(e.InnerException ?? e).Message}");
        }
    }

    private static bool Within(object? value, double most) => value switch
    {
        float f => Math.Abs(f) <= most,
        double d => Math.Abs(d) <= most,
        int i => Math.Abs((long)i) <= most,
        Vector2 v => Math.Abs(v.X) <= most && Math.Abs(v.Y) <= most,
        Vector3 v => Math.Abs(v.X) <= most && Math.Abs(v.Y) <= most && Math.Abs(v.Z) <= most,
        _ => true,
    };

    private bool Convert(JsonElement json, Type type, string path, string what, out object? value)
    {
        if (TemplateValues.TryConvert(json, type, this, out value, out var problem)) return true;
        Warn(path, $"{what}: {problem}; skipped");
        return false;
    }
}
