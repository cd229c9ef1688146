using System.Text.Json;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Engine.Physics;

/// <summary>
/// Which layers touch which: symmetric, 32 by 32. Read from physics/layers.json in the data folder
/// (the layers to define with their index, and for each layer the layers it meets; "*" means every layer).
/// A missing file falls back to <see cref="DefaultJson"/>, which is the shipped file; a data folder copy that
/// is bad or leaves out a pair of the packaged file is named and the packaged file used, and a bad packaged
/// file is logged and falls back too, so a broken mod never leaves the game without walls.
/// </summary>
public sealed class LayerMatrix
{
    public const string RelativePath = "physics/layers.json";

    /// <summary>The shipped matrix, used when the file is missing or bad.</summary>
    public const string DefaultJson = """
{
  "layers": {
    "player": 8,
    "enemy": 9,
    "wall": 10,
    "Wall2": 11,
    "door": 12,
    "Pitfall": 13,
    "Box": 14,
    "Water2": 15,
    "effect": 16,
    "Bulleteff1": 17,
    "Bulleteff2": 18
  },
  "collide": {
    "Default": ["*"],
    "player": ["player", "enemy", "wall", "Wall2", "door", "Box", "Pitfall"],
    "enemy": ["enemy", "wall", "Wall2", "door", "Box"],
    "Box": ["Box", "wall", "Wall2", "door"],
    "effect": ["player", "enemy", "Box", "wall", "Wall2", "door", "Water2", "Pitfall"],
    "Bulleteff1": ["player", "enemy", "Box", "wall", "Wall2", "door", "Water2", "Pitfall"],
    "Bulleteff2": ["player", "enemy", "Box", "wall", "Wall2", "door", "Water2", "Pitfall"]
  }
}
""";

    private static LayerMatrix? current;
    private static int version;
    private readonly int[] rows = new int[32];

    /// <summary>The matrix in force; loaded from the data folder on first use.</summary>
    public static LayerMatrix Current
    {
        get => current ??= Load();
        private set { current = value; version++; }
    }

    /// <summary>Bumped whenever the matrix in force changes, so the simulation refilters.</summary>
    public static int Version => version;

    /// <summary>Puts a matrix in force (tests, tools); null reloads from the data folder on next use.</summary>
    public static void Use(LayerMatrix? matrix)
    {
        current = matrix;
        version++;
    }

    public bool Collides(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (rows[a] & (1 << b)) != 0;

    public bool Collides(string a, string b) => Collides(LayerMask.NameToLayer(a), LayerMask.NameToLayer(b));

    /// <summary>Bits of every layer that <paramref name="layer"/> meets.</summary>
    public int MaskFor(int layer) => layer is >= 0 and < 32 ? rows[layer] : 0;

    public void SetCollides(int a, int b, bool value)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32) return;
        if (value)
        {
            rows[a] |= 1 << b;
            rows[b] |= 1 << a;
        }
        else
        {
            rows[a] &= ~(1 << b);
            rows[b] &= ~(1 << a);
        }
        if (ReferenceEquals(this, current)) version++;
    }

    public bool SameAs(LayerMatrix other) => rows.AsSpan().SequenceEqual(other.rows);

    /// <summary>
    /// Reads the data folder's file (or the packaged one, when the copy is missing or fails the stored-file
    /// checks), defining its layers; falls back to the built-in matrix. A copy is used only when it reads as a
    /// matrix and keeps every pair of the packaged one (it may add layers and pairs): the rooms, doors and
    /// triggers are built on those pairs. Otherwise it is named once and the packaged matrix used whole.
    /// </summary>
    public static LayerMatrix Load()
    {
        var file = ContentFile.ReadOverride(RelativePath, ContentFile.DataLimit, "layer matrix");
        if (file.Bytes == null)
        {
            if (file.State != StoredFileState.Missing) EngineLog.Error($"layer matrix {RelativePath} could not be read ({file.Problem}); using the built-in matrix");
            return FromDefault();
        }
        var path = file.Path!;
        var packagedPath = DataFolder.Combine(DataFolder.Packaged, RelativePath);
        if (path != packagedPath)
        {
            var own = ContentFile.Read(null, packagedPath, ContentFile.DataLimit, "layer matrix");
            var packagedLayers = new List<(int index, string name)>();
            var packaged = own.Bytes == null ? null : Read(ContentFile.Text(own.Bytes), out packagedLayers, out _);
            var copy = Read(ContentFile.Text(file.Bytes), out var layers, out var error);
            var problem = error ?? (copy == null ? null : packaged != null ? Lost(packaged, packagedLayers, copy) : Lost(Read(DefaultJson, out var builtIn, out _)!, builtIn, copy));
            if (problem == null)
            {
                Define(layers);
                return copy!;
            }
            if (packaged == null)
            {
                EngineLog.Error($"layer matrix {path} is bad: {problem}; using the built-in matrix");
                return FromDefault();
            }
            EngineLog.Error($"layer matrix {path} in the data folder is passed over: {problem}; using the packaged {packagedPath}");
            path = packagedPath;
            file = own;
        }
        var parsed = Parse(ContentFile.Text(file.Bytes!), out var bad);
        if (parsed == null)
        {
            EngineLog.Error($"layer matrix {path} is bad: {bad}; using the built-in matrix");
            return FromDefault();
        }
        return parsed;
    }

    /// <summary>The first pair of <paramref name="packaged"/> (whose own layers are <paramref name="layers"/>) that <paramref name="copy"/> leaves out, named; null when it keeps them all.</summary>
    private static string? Lost(LayerMatrix packaged, List<(int index, string name)> layers, LayerMatrix copy)
    {
        string Named(int layer) => layers.FirstOrDefault(l => l.index == layer).name is { } own ? $"'{own}'"
            : LayerMask.LayerToName(layer) is { Length: > 0 } name ? $"'{name}'" : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var a = 0; a < 32; a++)
            for (var b = a; b < 32; b++)
                if (packaged.Collides(a, b) && !copy.Collides(a, b))
                    return $"it leaves out the packaged pair of layers {Named(a)} and {Named(b)}";
        return null;
    }

    private static LayerMatrix FromDefault()
    {
        var m = Parse(DefaultJson, out var error);
        if (m != null) return m;
        EngineLog.Error($"built-in layer matrix is bad: {error}");
        return new LayerMatrix();
    }

    /// <summary>
    /// Parses a matrix and defines its layers. Returns null with a reason when the text is not a valid
    /// matrix; nothing is defined then.
    /// </summary>
    public static LayerMatrix? Parse(string json, out string? error)
    {
        var matrix = Read(json, out var layers, out error);
        if (matrix != null) Define(layers);
        return matrix;
    }

    private static void Define(List<(int index, string name)> layers)
    {
        foreach (var (index, name) in layers) LayerMask.Define(index, name);
    }

    /// <summary>A matrix and the layers it would define, read without defining them; null with a reason when the text is not a valid matrix.</summary>
    private static LayerMatrix? Read(string json, out List<(int index, string name)> toDefine, out string? error)
    {
        error = null;
        toDefine = new List<(int index, string name)>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            error = $"not JSON ({e.Message})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
                return null;
            }

            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (index, name) in LayerMask.All()) names[name] = index;
            if (root.TryGetProperty("layers", out var layers))
            {
                if (layers.ValueKind != JsonValueKind.Object)
                {
                    error = "\"layers\" is not an object of name: index";
                    return null;
                }
                foreach (var p in layers.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var index) || index is < 0 or >= 32 || p.Name.Length == 0)
                    {
                        error = $"layer '{p.Name}' needs an index from 0 to 31";
                        return null;
                    }
                    var taken = LayerMask.LayerToName(index);
                    if (taken.Length > 0 && taken != p.Name)
                    {
                        error = $"layer index {index} is already '{taken}', not '{p.Name}'";
                        return null;
                    }
                    if (names.TryGetValue(p.Name, out var existing) && existing != index)
                    {
                        error = $"layer '{p.Name}' is already index {existing}, not {index}";
                        return null;
                    }
                    names[p.Name] = index;
                    toDefine.Add((index, p.Name));
                }
            }

            if (!root.TryGetProperty("collide", out var collide) || collide.ValueKind != JsonValueKind.Object)
            {
                error = "\"collide\" (an object of layer: [layers]) is missing";
                return null;
            }
            var matrix = new LayerMatrix();
            foreach (var row in collide.EnumerateObject())
            {
                if (!names.TryGetValue(row.Name, out var a))
                {
                    error = $"unknown layer '{row.Name}' in \"collide\"";
                    return null;
                }
                if (row.Value.ValueKind != JsonValueKind.Array)
                {
                    error = $"\"collide\".{row.Name} is not a list of layer names";
                    return null;
                }
                foreach (var item in row.Value.EnumerateArray())
                {
                    var other = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
                    if (other == "*")
                    {
                        for (var b = 0; b < 32; b++) matrix.SetCollides(a, b, true);
                        continue;
                    }
                    if (other == null || !names.TryGetValue(other, out var bIndex))
                    {
                        error = $"unknown layer '{item}' in \"collide\".{row.Name}";
                        return null;
                    }
                    matrix.SetCollides(a, bIndex, true);
                }
            }
            return matrix;
        }
    }
}
