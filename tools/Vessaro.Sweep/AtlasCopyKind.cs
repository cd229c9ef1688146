/*
 * Yields variants of four packaged sprite atlas indexes, each replacing one index file in a
 * SweepCopy. For each atlas it reads the packaged index and the size of the image it names, then
 * hands small edits to JsonCopy. The local functions stack: EverySprite runs an edit over the
 * sprite list through Changed, and Copy wraps the resulting bytes under a label. Copies is an
 * iterator, so files are read while the caller enumerates, and the packaged folder has to stay in
 * place until then.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Sprite atlas index copies (<c>*.atlas.json</c>) of the atlases the way to the first fight draws: the
/// interface's, the hero's, the first monster's and the first chapter's tiles. Each copy damages one index
/// one way: the whole file (cut short, not JSON, another root), its fields of the wrong type, every sprite's
/// rect past the image, at the integer limits, negative, 1e400, its pivot, pixels per unit and border at
/// their limits, names repeated or missing, or thousands of entries.
/// </summary>
public sealed class AtlasCopyKind : ICopyKind
{
    /// <summary>
    /// Paths below bundles/ without the .atlas.json ending. BaselineKind copies the same list
    /// unchanged, so an atlas added here joins the baseline too.
    /// </summary>
    public static readonly string[] Atlases = ["ui/ui", "role/1000", "role/2001", "map/chapter_1/tiles"];

    public string Name => "atlases";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        foreach (var atlas in Atlases)
        {
            var file = "bundles/" + atlas + ".atlas.json";
            var bytes = File.ReadAllBytes(Path.Combine(packaged, file));
            // The image is looked up beside the index: for map/chapter_1/tiles that is
            // bundles/map/chapter_1 plus the "texture" field. Its size lets the rects below miss
            // the image by exactly one pixel.
            var (width, height) = PngSize(Path.Combine(packaged, "bundles", Path.GetDirectoryName(atlas)!, (string)JsonCopy.Read(packaged, file)["texture"]!));
            // The atlas path goes into the copy's name as it stands, slash included:
            // atlases.ui/ui.sprites-empty.
            SweepCopy Copy(string label, byte[] copy) => new(Name, $"{Name}.{atlas}.{label}", [new CopyFile(file, copy)], NeedsRenderer: false);
            byte[] Changed(Action<JsonObject> change) => JsonCopy.Changed(packaged, file, root => change(root.AsObject()));
            // The index passed along counts sprites from 0 in file order. An entry that is not an
            // object throws here, so the packaged index must hold objects only.
            byte[] EverySprite(Action<JsonObject, int> change) => Changed(root =>
            {
                var i = 0;
                foreach (var sprite in root["sprites"]!.AsArray()) change(sprite!.AsObject(), i++);
            });

            // These work on the file's raw bytes, while the edits below go through parsed JSON.
            foreach (var (label, damaged) in JsonCopy.Damaged(bytes)) yield return Copy(label, damaged);

            yield return Copy("sprites-object", Changed(r => r["sprites"] = new JsonObject()));
            yield return Copy("sprites-number", Changed(r => r["sprites"] = 1));
            yield return Copy("sprites-empty", Changed(r => r["sprites"] = new JsonArray()));
            yield return Copy("sprites-missing", Changed(r => r.Remove("sprites")));
            yield return Copy("sprites-not-objects", Changed(r => r["sprites"] = new JsonArray(1, "x", null, true)));
            yield return Copy("texture-number", Changed(r => r["texture"] = 5));
            yield return Copy("texture-missing-file", Changed(r => r["texture"] = "nothing.png"));
            yield return Copy("texture-climbs-out", Changed(r => r["texture"] = "../../../ui/ui.png"));
            yield return Copy("texture-empty", Changed(r => r["texture"] = ""));
            // Values are JSON text because 1e400 is beyond a double; 1e39 fits a double but not a
            // float. Only the label loses its quotes: "64" is still written as a string.
            foreach (var ppu in new[] { "0", "-1", "1e-45", "1e39", "1e400", "\"64\"" })
                yield return Copy("pixels-per-unit=" + ppu.Trim('"'), Changed(r => r["pixelsPerUnit"] = JsonCopy.Raw(ppu)));

            // Each entry gives x, y, w and h in that order as JSON text. For a 512 by 256 image,
            // past-image starts at (512, 256), the first pixel outside, and size-past-image is 513
            // by 257 from the origin. In corner-plus-size-wraps, 2147483647 + 1 becomes
            // -2147483648 in unchecked 32-bit arithmetic.
            var rects = new (string Label, Func<int, string[]> Rect)[]
            {
                ("past-image", _ => [$"{width}", $"{height}", "16", "16"]),
                ("size-past-image", _ => ["0", "0", $"{width + 1}", $"{height + 1}"]),
                ("at-int-max", _ => ["2147483647", "2147483647", "2147483647", "2147483647"]),
                ("at-int-min", _ => ["-2147483648", "-2147483648", "-2147483648", "-2147483648"]),
                ("corner-plus-size-wraps", _ => ["2147483647", "2147483647", "1", "1"]),
                ("negative", _ => ["-1", "-1", "-1", "-1"]),
                ("zero-size", _ => ["0", "0", "0", "0"]),
                ("1e400", _ => ["1e400", "1e400", "1e400", "1e400"]),
                ("1e39", _ => ["0", "0", "1e39", "1e39"]),
                ("fractions", _ => ["0.5", "0.5", "0.5", "0.5"]),
                ("strings", _ => ["\"1\"", "\"1\"", "\"8\"", "\"8\""]),
                ("nulls", _ => ["null", "null", "null", "null"]),
            };
            foreach (var (label, rect) in rects)
                yield return Copy("rects-" + label, EverySprite((s, i) =>
                {
                    var r = rect(i);
                    foreach (var (key, at) in new[] { ("x", 0), ("y", 1), ("w", 2), ("h", 3) }) s[key] = JsonCopy.Raw(r[at]);
                }));
            yield return Copy("rects-missing", EverySprite((s, _) => { s.Remove("x"); s.Remove("y"); s.Remove("w"); s.Remove("h"); }));
            foreach (var pivot in new[] { "1e30", "-1e30", "1e39", "1e400" })
                yield return Copy("pivots=" + pivot, EverySprite((s, _) => { s["pivotX"] = JsonCopy.Raw(pivot); s["pivotY"] = JsonCopy.Raw(pivot); }));
            foreach (var ppu in new[] { "0", "-64", "1e39", "1e400" })
                yield return Copy("sprite-ppu=" + ppu, EverySprite((s, _) => s["ppu"] = JsonCopy.Raw(ppu)));
            yield return Copy("borders-1e400", EverySprite((s, _) => s["border"] = JsonNode.Parse("[1e400, 1e400, 1e400, 1e400]")));
            yield return Copy("borders-past-sprite", EverySprite((s, _) => s["border"] = new JsonArray(2147483647, 2147483647, 2147483647, 2147483647)));
            yield return Copy("borders-wrong-type", EverySprite((s, _) => s["border"] = "1,1,1,1"));

            yield return Copy("names-repeated", EverySprite((s, _) => s["name"] = "same"));
            yield return Copy("names-missing", EverySprite((s, _) => s.Remove("name")));
            yield return Copy("names-numbers", EverySprite((s, i) => s["name"] = i));
            yield return Copy("names-empty", EverySprite((s, _) => s["name"] = " "));
            // Reads the existing name first, so each packaged sprite must have a string name.
            yield return Copy("names-other-case", EverySprite((s, _) => s["name"] = ((string)s["name"]!).ToUpperInvariant()));
            yield return Copy("entries-repeated-to-4MB", Changed(r => JsonCopy.Repeat(r["sprites"]!.AsArray(), 4_000_000)));
            yield return Copy("entries-80000-unique", Changed(r => JsonCopy.Repeat(r["sprites"]!.AsArray(), 4_000_000, (s, n) =>
            {
                s["name"] = "extra_" + n;
                return s;
            })));
            yield return Copy("entries-80000-past-image", Changed(r => JsonCopy.Repeat(r["sprites"]!.AsArray(), 4_000_000, (s, n) =>
            {
                s["name"] = "extra_" + n;
                // Columns run from 0 to width - 1, so this left edge is the first one outside the
                // image.
                s["x"] = width;
                return s;
            })));
        }
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so width stands at 16 and height at 20, both big-endian. A file shorter than 24
        // bytes makes ReadExactly throw.
        var head = new byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
