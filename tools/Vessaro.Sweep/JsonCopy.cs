using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Helpers the content kinds share to make crafted copies of a packaged JSON file: the file as a node tree
/// to change, written back as the game would find it, and the damage every JSON kind takes alike (cut short,
/// empty, not JSON, another root).
/// </summary>
public static class JsonCopy
{
    /// <summary>A number as written, kept raw: 1e400 and 1e39 have no double or float, so only a raw value writes them.</summary>
    public static JsonNode Raw(string number) => JsonNode.Parse(number)!;

    public static JsonNode Read(string packaged, string relativePath) =>
        JsonNode.Parse(File.ReadAllBytes(Path.Combine(packaged, relativePath)), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;

    public static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString());

    /// <summary>The packaged file changed by <paramref name="change"/> (on a fresh tree of its own).</summary>
    public static byte[] Changed(string packaged, string relativePath, Action<JsonNode> change)
    {
        var root = Read(packaged, relativePath);
        change(root);
        return Bytes(root);
    }

    /// <summary>The damage any JSON file may take, by name: what the whole file becomes.</summary>
    public static IEnumerable<(string Label, byte[] Bytes)> Damaged(byte[] packaged)
    {
        yield return ("cut-half", packaged[..(packaged.Length / 2)]);
        yield return ("cut-to-1-byte", packaged[..1]);
        yield return ("empty", []);
        yield return ("not-json", NotText(4096));
        yield return ("root-array", "[]"u8.ToArray());
        yield return ("root-null", "null"u8.ToArray());
        yield return ("root-number", "2147483648"u8.ToArray());
        yield return ("root-empty-object", "{}"u8.ToArray());
        yield return ("nested-deep", Deep(100_000));
    }

    /// <summary>Bytes that are no text of any kind: a fixed scramble, so every sweep makes the same copy.</summary>
    public static byte[] NotText(int length)
    {
        var bytes = new byte[length];
        uint x = 2463534242;
        for (var i = 0; i < length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            bytes[i] = (byte)x;
        }
        bytes[0] = 0x89;
        return bytes;
    }

    /// <summary>Arrays nested <paramref name="depth"/> deep, past what any reader takes.</summary>
    private static byte[] Deep(int depth) => Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth));

    /// <summary>Every object of a tree, depth first, the root first.</summary>
    public static IEnumerable<JsonObject> Objects(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                yield return o;
                foreach (var (_, value) in o.ToList())
                    foreach (var inner in Objects(value)) yield return inner;
                break;
            case JsonArray a:
                foreach (var item in a.ToList())
                    foreach (var inner in Objects(item)) yield return inner;
                break;
        }
    }

    /// <summary>The same bytes of JSON as <paramref name="array"/>'s items repeated until the file would pass <paramref name="bytes"/>.</summary>
    public static void Repeat(JsonArray array, int bytes, Func<JsonNode, int, JsonNode>? vary = null)
    {
        var items = array.Select(i => i!.ToJsonString()).ToList();
        if (items.Count == 0) return;
        var size = items.Sum(i => i.Length + 1);
        var copies = Math.Max(1, bytes / Math.Max(1, size));
        var n = 0;
        for (var c = 1; c < copies; c++)
            foreach (var text in items)
            {
                var item = JsonNode.Parse(text)!;
                array.Add(vary == null ? item : vary(item, n));
                n++;
            }
    }
}
