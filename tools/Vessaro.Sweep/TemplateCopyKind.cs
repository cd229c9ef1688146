using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Template copies (JSON node trees) of the templates the way to the first fight builds: the title, the home
/// hub, the hero, the fight HUD, a monster of the first depth, and the first depth's born room and first
/// fight room. Each copy damages one template one way: the whole file, a node key of the wrong type, every
/// component of an unknown type or with props of the wrong type or at the limits of their numbers, includes
/// that name nothing, the template itself or fan out, and for the rooms their anchors, doors and markers
/// gone or at extreme coordinates. The font sizes at their limits are also started in the window, whose
/// text is drawn by a real font.
/// </summary>
public sealed class TemplateCopyKind : ICopyKind
{
    public static readonly string[] Templates =
    [
        "ui/prefab/login/LoginView", "map/home", "role/1000", "ui/prefab/mainfight/MainFightView", "role/2001",
        "map/chapter_1/101", "map/chapter_1/112",
    ];

    /// <summary>The templates whose text a real font draws on the way to the fight.</summary>
    private static readonly string[] Texts = ["ui/prefab/login/LoginView", "ui/prefab/mainfight/MainFightView"];

    /// <summary>Levels and children a level of the fanned-out includes: a million nodes from files of a few hundred bytes.</summary>
    private const int FanLevels = 7, FanWidth = 10;

    public string Name => "templates";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        foreach (var template in Templates)
        {
            var file = "bundles/" + template + ".json";
            var folder = Path.GetDirectoryName(template)!.Replace('\\', '/');
            var self = folder + ":" + Path.GetFileName(template);
            SweepCopy Copy(string label, byte[] bytes, bool window = false) => new(Name, $"{Name}.{template}.{label}", [new CopyFile(file, bytes)], window);
            byte[] Changed(Action<JsonObject> change) => JsonCopy.Changed(packaged, file, root => change(root.AsObject()));

            foreach (var (label, damaged) in JsonCopy.Damaged(File.ReadAllBytes(Path.Combine(packaged, file)))) yield return Copy(label, damaged);

            var rootKeys = new (string Key, string Value)[]
            {
                ("name", "5"), ("name", "\"\""), ("active", "\"yes\""), ("active", "false"), ("rect", "\"x\""), ("position", "\"x\""),
                ("position", "[1e39, 1e39]"), ("position", "[1e400, 0, 0]"), ("position", "[]"), ("rotation", "\"x\""), ("rotation", "1e39"),
                ("scale", "{}"), ("scale", "0"), ("scale", "1e39"), ("components", "{}"), ("children", "\"x\""), ("include", "5"),
                ("tag", "7"), ("layer", "\"nosuch\""), ("layer", "99"),
            };
            foreach (var (key, value) in rootKeys)
                yield return Copy($"root-{key}={Label(value)}", Changed(r => r[key] = JsonNode.Parse(value)));

            yield return Copy("every-node-inactive", Changed(r => Nodes(r).ToList().ForEach(n => n["active"] = false)));
            yield return Copy("every-child-not-a-node", Changed(r => Nodes(r).ToList().ForEach(n =>
            {
                if (n["children"] is JsonArray c) n["children"] = new JsonArray(c.Select((_, i) => (JsonNode?)i).ToArray());
            })));
            yield return Copy("components-unknown-type", Changed(r => Components(r).ToList().ForEach(c => c["type"] = "NoSuchType")));
            yield return Copy("components-without-type", Changed(r => Components(r).ToList().ForEach(c => c.Remove("type"))));
            yield return Copy("components-not-objects", Changed(r => Nodes(r).ToList().ForEach(n =>
            {
                if (n["components"] is JsonArray c) n["components"] = new JsonArray(c.Select(_ => (JsonNode?)"x").ToArray());
            })));
            yield return Copy("props-not-objects", Changed(r => Components(r).ToList().ForEach(c => c["props"] = 1)));
            yield return Copy("props-strings", Changed(r => Props(r, _ => "x")));
            yield return Copy("props-objects", Changed(r => Props(r, _ => new JsonObject())));
            yield return Copy("props-nulls", Changed(r => Props(r, _ => null)));
            foreach (var number in new[] { "2147483647", "-2147483648", "-1", "0", "1e39", "1e400" })
                yield return Copy("props-numbers=" + number, Changed(r => Props(r, v => Numbers(v, number))));
            yield return Copy("colours-not-colours", Changed(r => Props(r, v => v, (key, v) => key.Contains("color", StringComparison.OrdinalIgnoreCase) ? "#zz" : v)));
            yield return Copy("colours-1e39", Changed(r => Props(r, v => v, (key, v) => key.Contains("color", StringComparison.OrdinalIgnoreCase) ? JsonNode.Parse("[1e39, 1e39, 1e39, 1e39]") : v)));
            yield return Copy("assets-naming-nothing", Changed(r => Props(r, v => v, (_, v) => v is JsonValue s && s.TryGetValue<string>(out var t) && t.Contains(':') && !t.StartsWith('@') ? "nowhere:nothing" : v)));
            yield return Copy("node-references-naming-nothing", Changed(r => Props(r, v => v, (_, v) => v is JsonValue s && s.TryGetValue<string>(out var t) && t.StartsWith('@') ? "@No/Such/Node" : v)));
            yield return Copy("rects-1e39", Changed(r => Nodes(r).ToList().ForEach(n =>
            {
                foreach (var key in new[] { "sizeDelta", "anchoredPosition", "anchorMin", "anchorMax", "pivot" })
                    if (n.ContainsKey(key)) n[key] = JsonNode.Parse("[1e39, -1e39]");
            })));
            yield return Copy("children-repeated-to-4MB", Changed(r =>
            {
                if (r["children"] is JsonArray children) JsonCopy.Repeat(children, 3_900_000);
            }));

            yield return Copy("include-naming-nothing", Changed(r => r["include"] = "nowhere:nothing"));
            yield return Copy("include-naming-itself", Changed(r => r["include"] = self));
            yield return Copy("include-naming-itself-below", Changed(r => FirstChildren(r).Add(new JsonObject { ["include"] = self })));
            yield return FannedOut(template, file, folder, packaged);

            if (Texts.Contains(template))
                foreach (var size in new[] { "2147483647", "100000", "0", "-1" })
                {
                    var bytes = Changed(r => Props(r, v => v, (key, v) => key == "fontSize" ? JsonNode.Parse(size) : v));
                    yield return Copy("font-sizes=" + size, bytes);
                    yield return Copy($"font-sizes={size}.window", bytes, window: true);
                }

            if (template.StartsWith("map/chapter_1/", StringComparison.Ordinal))
                foreach (var copy in RoomCopies(Changed)) yield return Copy(copy.Label, copy.Bytes);
        }
    }

    /// <summary>The room's own damage: its anchor, door and marker groups gone, emptied, doubled or at extreme coordinates.</summary>
    private static IEnumerable<(string Label, byte[] Bytes)> RoomCopies(Func<Action<JsonObject>, byte[]> changed)
    {
        string[] groups = ["Spawn", "door", "Box", "Walls", "Floor", "Props", "Event", "Gear", "Pitfall"];
        foreach (var group in groups)
        {
            yield return ($"room-{group}-missing", changed(r => Children(r).Where(c => Named(c, group)).ToList().ForEach(c => FirstChildren(r).Remove(c))));
            yield return ($"room-{group}-empty", changed(r => Children(r).Where(c => Named(c, group)).ToList().ForEach(c => c["children"] = new JsonArray())));
        }
        foreach (var at in new[] { "1e30", "-1e30", "2147483647", "1e39" })
        {
            yield return ($"room-anchors-at-{at}", changed(r => Children(r).Where(c => Named(c, "Spawn") || Named(c, "Box")).SelectMany(Nodes).ToList()
                .ForEach(n => n["position"] = JsonNode.Parse($"[{at}, {at}]"))));
            yield return ($"room-doors-at-{at}", changed(r => Children(r).Where(c => Named(c, "door")).SelectMany(c => Children(c)).ToList()
                .ForEach(n => n["position"] = JsonNode.Parse($"[{at}, {at}]"))));
        }
        yield return ("room-doors-doubled", changed(r => Children(r).Where(c => Named(c, "door")).ToList().ForEach(d =>
        {
            if (d["children"] is JsonArray c) JsonCopy.Repeat(c, c.ToJsonString().Length * 2 + 1);
        })));
        yield return ("room-groups-renamed", changed(r => Children(r).ToList().ForEach(c => c["name"] = c["name"] + "_x")));
    }

    /// <summary>
    /// The template including a chain of <see cref="FanLevels"/> templates of its own folder, each including the
    /// next <see cref="FanWidth"/> times: a few files of a few hundred bytes that build a million nodes.
    /// </summary>
    private SweepCopy FannedOut(string template, string file, string folder, string packaged)
    {
        var files = new List<CopyFile>();
        for (var level = 0; level < FanLevels; level++)
        {
            var node = new JsonObject { ["name"] = "fan" + level };
            if (level < FanLevels - 1)
                node["children"] = new JsonArray(Enumerable.Range(0, FanWidth).Select(_ => (JsonNode?)new JsonObject { ["include"] = $"{folder}:sweepfan{level + 1}" }).ToArray());
            files.Add(new CopyFile($"bundles/{folder}/sweepfan{level}.json", JsonCopy.Bytes(node)));
        }
        files.Add(new CopyFile(file, JsonCopy.Changed(packaged, file, r => FirstChildren(r.AsObject()).Add(new JsonObject { ["include"] = $"{folder}:sweepfan0" }))));
        return new SweepCopy(Name, $"{Name}.{template}.include-fanned-out", files, NeedsRenderer: false);
    }

    private static string Label(string value) => value.Replace("\"", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);

    private static bool Named(JsonObject node, string name) => node["name"] is JsonValue v && v.TryGetValue<string>(out var s) && s == name;

    /// <summary>A node's children that are objects, as they stand now.</summary>
    private static List<JsonObject> Children(JsonObject node) => node["children"] is JsonArray c ? c.OfType<JsonObject>().ToList() : [];

    private static JsonArray FirstChildren(JsonObject node)
    {
        if (node["children"] is JsonArray c) return c;
        var made = new JsonArray();
        node["children"] = made;
        return made;
    }

    /// <summary>Every node of a tree, the root first.</summary>
    private static IEnumerable<JsonObject> Nodes(JsonObject node)
    {
        yield return node;
        if (node["children"] is not JsonArray children) yield break;
        foreach (var child in children.OfType<JsonObject>().ToList())
            foreach (var inner in Nodes(child)) yield return inner;
    }

    private static IEnumerable<JsonObject> Components(JsonObject root) =>
        Nodes(root).SelectMany(n => n["components"] is JsonArray c ? c.OfType<JsonObject>() : []).ToList();

    /// <summary>Every props value of every component changed: by value, or by key and value.</summary>
    private static void Props(JsonObject root, Func<JsonNode?, JsonNode?> change, Func<string, JsonNode?, JsonNode?>? byKey = null)
    {
        foreach (var component in Components(root))
        {
            if (component["props"] is not JsonObject props) continue;
            foreach (var (key, value) in props.ToList())
            {
                var copy = value?.DeepClone();
                props[key] = byKey == null ? change(copy) : byKey(key, copy);
            }
        }
    }

    /// <summary>A value whose numbers, alone or in a list, are all <paramref name="number"/>; other values as they were.</summary>
    private static JsonNode? Numbers(JsonNode? value, string number) => value switch
    {
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number => JsonNode.Parse(number),
        JsonArray a => new JsonArray(a.Select(i => Numbers(i?.DeepClone(), number)).ToArray()),
        _ => value,
    };
}
