using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Assets;

/// <summary>
/// One atlas: a PNG and its index "&lt;atlas&gt;.atlas.json" side by side. Sprite rectangles are given
/// by their top-left corner in PNG pixels; pivots in 0..1 from the sprite's bottom-left; the optional
/// border is l, b, r, t in pixels and the optional per-sprite ppu overrides the atlas value.
/// </summary>
public sealed class SpriteAtlas
{
    public const string IndexSuffix = ".atlas.json";
    public const float DefaultPixelsPerUnit = 100f;

    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, Texture texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        this.sprites = sprites;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyCollection<Sprite> Sprites => sprites.Values;

    /// <summary>A sprite by name (exact first, then ignoring case), or null.</summary>
    public Sprite? Find(string spriteName) => sprites.GetValueOrDefault(spriteName);

    /// <summary>
    /// An atlas index read and not yet joined to its image: the atlas's name, where the index came from,
    /// the image file it names (in the same folder) and its entries, cut once the image is known.
    /// </summary>
    public sealed class Index
    {
        internal Index(string name, string path, string textureFile, JsonElement root)
        {
            Name = name;
            Path = path;
            TextureFile = textureFile;
            Root = root;
        }

        public string Name { get; }
        public string Path { get; }

        /// <summary>The image's file name: the index's "texture", else "&lt;atlas&gt;.png".</summary>
        public string TextureFile { get; }

        internal JsonElement Root { get; }
    }

    /// <summary>
    /// Reads the atlas index <paramref name="bytes"/> read from <paramref name="indexPath"/>; null with
    /// <paramref name="problem"/> (not logged: the caller knows whether it may pass the file over) when it is
    /// no atlas index: not JSON, not an object, "sprites" no list, or "pixelsPerUnit" past what a float holds.
    /// </summary>
    public static Index? ReadIndex(string indexPath, byte[] bytes, out string? problem)
    {
        problem = null;
        var atlasName = Path.GetFileName(indexPath);
        if (atlasName.EndsWith(IndexSuffix, StringComparison.OrdinalIgnoreCase))
            atlasName = atlasName[..^IndexSuffix.Length];
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, JsonOptions.Document);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object) problem = "it is not an object";
        else if (root.TryGetProperty("sprites", out var list) && list.ValueKind != JsonValueKind.Array) problem = $"\"sprites\" is {list.ValueKind.ToString().ToLowerInvariant()}, not a list";
        else if (!float.IsFinite(ReadFloat(root, "pixelsPerUnit", DefaultPixelsPerUnit))) problem = $"\"pixelsPerUnit\" {Raw(root, "pixelsPerUnit")} is past what a float holds";
        if (problem != null) return null;
        var textureName = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String
            ? t.GetString()! : atlasName + ".png";
        return new Index(atlasName, indexPath, textureName, root);
    }

    /// <summary>The entries of an index that gave no sprite: how many, and the first few with why.</summary>
    public sealed class Refusals
    {
        /// <summary>Entries named one by one in the log; the rest are counted, so an index of thousands of bad entries logs a few lines.</summary>
        public const int MostNamed = 5;

        private readonly List<string> named = new();

        public int Listed { get; internal set; }
        public int Count { get; private set; }
        public IReadOnlyList<string> Named => named;

        internal void Add(string problem)
        {
            if (Count++ < MostNamed) named.Add(problem);
        }

        /// <summary>Logs the entries refused: the first few one by one, then how many more.</summary>
        public void Log(string indexPath)
        {
            foreach (var problem in named) EngineLog.Warning($"atlas {indexPath}: {problem}");
            if (Count > named.Count) EngineLog.Warning($"atlas {indexPath}: {Count - named.Count} more of its {Listed} entries skipped or listed twice");
        }
    }

    /// <summary>
    /// The atlas of an index and its image. A bad sprite entry is skipped, and one listed twice keeps the
    /// first: both are given in <paramref name="refusals"/>, for the caller to log (<see cref="Refusals.Log"/>).
    /// </summary>
    public static SpriteAtlas Join(Index index, Texture texture, out Refusals refusals)
    {
        var root = index.Root;
        var atlasPpu = ReadFloat(root, "pixelsPerUnit", DefaultPixelsPerUnit);
        var map = new Dictionary<string, Sprite>(StringComparer.OrdinalIgnoreCase);
        refusals = new Refusals();
        if (root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var sprite = ReadSprite(entry, texture, atlasPpu, out var problem);
                if (sprite == null) refusals.Add($"sprite #{i} skipped: {problem}");
                else if (!map.TryAdd(sprite.Name, sprite)) refusals.Add($"sprite \"{sprite.Name}\" listed twice, keeping the first");
                i++;
            }
            refusals.Listed = i;
        }
        return new SpriteAtlas(index.Name, texture, map);
    }

    /// <summary>The names the index's entries give, as <see cref="Join"/> reads them (entries without one left out).</summary>
    public static IEnumerable<string> Names(Index index)
    {
        if (!index.Root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) yield break;
        foreach (var e in list.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString()))
                yield return n.GetString()!.Trim();
    }

    /// <summary>
    /// Why an image of <paramref name="width"/> x <paramref name="height"/> pixels is not one the index was made
    /// for: the first sprite it lists whose rect lies outside the image. Null when every sprite lies within it
    /// (entries that are no sprite are left to <see cref="Join"/>, which names them).
    /// </summary>
    public static string? Misfit(Index index, int width, int height)
    {
        if (!index.Root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) continue;
            if (!TryPixels(e, "x", out var x) || !TryPixels(e, "y", out var y) || !TryPixels(e, "w", out var w) || !TryPixels(e, "h", out var h)) continue;
            if (w <= 0 || h <= 0 || x < 0 || y < 0) continue;
            if (w > width - x || h > height - y)
                return $"its {width} x {height} pixels do not hold the sprite \"{n.GetString()}\" ({x},{y} {w}x{h}) that the index {index.Path} cuts";
        }
        return null;
    }

    private static Sprite? ReadSprite(JsonElement e, Texture texture, float atlasPpu, out string problem)
    {
        problem = string.Empty;
        if (e.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            problem = "no name";
            return null;
        }
        var name = n.GetString()!.Trim();
        if (!TryPixels(e, "x", out var x) || !TryPixels(e, "y", out var y) || !TryPixels(e, "w", out var w) || !TryPixels(e, "h", out var h))
        {
            problem = $"\"{name}\" rect {Raw(e, "x")},{Raw(e, "y")} {Raw(e, "w")}x{Raw(e, "h")} is past the integer range";
            return null;
        }
        // Each size against what the texture has left past the corner: a sum of two numbers from the file could wrap.
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || w > texture.Width - x || h > texture.Height - y)
        {
            problem = $"\"{name}\" rect {x},{y} {w}x{h} outside the {texture.Width}x{texture.Height} texture";
            return null;
        }
        var pivot = new Vector2(ReadFloat(e, "pivotX", 0.5f), ReadFloat(e, "pivotY", 0.5f));
        var ppu = ReadFloat(e, "ppu", atlasPpu);
        var border = Vector4.Zero;
        if (e.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
        {
            var v = new float[4];
            var i = 0;
            foreach (var item in b.EnumerateArray())
                v[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : 0f;
            border = new Vector4(v[0], v[1], v[2], v[3]);
        }
        // A number past what a float holds reads as infinite, and a sprite placed or sized by one is drawn nowhere.
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !float.IsFinite(ppu)
            || !float.IsFinite(border.X) || !float.IsFinite(border.Y) || !float.IsFinite(border.Z) || !float.IsFinite(border.W))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"\"{name}\" pivot {pivot.X},{pivot.Y}, ppu {ppu} or border {border} holds a number past what a float holds");
            return null;
        }
        var sprite = new Sprite(name, texture, new RectI(x, y, w, h), pivot, ppu, border);
        if (!float.IsFinite(sprite.WorldSize.X) || !float.IsFinite(sprite.WorldSize.Y))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"\"{name}\" is {w}x{h} pixels at {sprite.PixelsPerUnit} a unit, past what a float holds in units");
            return null;
        }
        return sprite;
    }

    /// <summary>A pixel number of the index (0 when absent), its fraction dropped; false past the integer range, where a cast would saturate.</summary>
    private static bool TryPixels(JsonElement e, string property, out int pixels)
    {
        var whole = e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number ? Math.Truncate(v.GetDouble()) : 0;
        var inRange = whole is >= int.MinValue and <= int.MaxValue;
        pixels = inRange ? (int)whole : 0;
        return inRange;
    }

    private static string Raw(JsonElement e, string property) => e.TryGetProperty(property, out var v) ? v.GetRawText() : "0";

    private static float ReadFloat(JsonElement e, string property, float fallback) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
}

internal static class JsonOptions
{
    /// <summary>Hand-written content: comments and trailing commas are forgiven.</summary>
    public static readonly JsonDocumentOptions Document = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly System.Text.Json.Nodes.JsonNodeOptions Node = new() { PropertyNameCaseInsensitive = false };
}
