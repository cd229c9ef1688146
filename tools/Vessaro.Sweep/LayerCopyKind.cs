/*
 * Yields damaged or altered versions of the layer matrix one at a time, each as a sweep copy
 * holding that single file under the path the packaged one has. Most come from parsing the
 * packaged matrix, applying one edit and writing it back; the whole-file damage works on the raw
 * bytes, and the longest copy is built from text alone. The sequence is lazy, so a missing
 * packaged file throws while the copies are enumerated, not when they are asked for.
 */
using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Engine.Physics;

namespace Vessaro.Sweep;

/// <summary>
/// Copies of the layer matrix (<c>physics/layers.json</c>): the whole file, its layers of the wrong type, at
/// indices past the 32 there are, clashing with the layers the game defines, every index taken, its rows
/// naming layers there are not, of the wrong type, empty, or hundreds of thousands of names long.
/// </summary>
public sealed class LayerCopyKind : ICopyKind
{
    public string Name => "layers";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        const string file = LayerMatrix.RelativePath;
        SweepCopy Copy(string label, byte[] bytes) => new(Name, $"{Name}.{label}", [new CopyFile(file, bytes)], NeedsRenderer: false);
        // Parses the packaged file again on each call, so an edit never carries over into the next
        // copy. The edits index straight into "layers" and "collide", and throw if the packaged
        // matrix lacks them.
        byte[] Changed(Action<JsonObject> change) => JsonCopy.Changed(packaged, file, root => change(root.AsObject()));

        foreach (var (label, damaged) in JsonCopy.Damaged(File.ReadAllBytes(Path.Combine(packaged, file)))) yield return Copy(label, damaged);

        yield return Copy("layers-list", Changed(r => r["layers"] = new JsonArray("player", "enemy")));
        // Each text is parsed as JSON, so 1e400 keeps its written form and "8" stays a string; the
        // trim only takes the quotes out of the label, giving player-at=8.
        foreach (var index in new[] { "32", "-1", "2147483647", "1e400", "8.5", "\"8\"", "null" })
            yield return Copy("player-at=" + index.Trim('"'), Changed(r => r["layers"]!["player"] = JsonNode.Parse(index)));
        yield return Copy("player-at-the-enemy's-index", Changed(r => r["layers"]!["player"] = 9));
        yield return Copy("a-layer-at-the-player's-index", Changed(r => r["layers"]!["ghost"] = 8));
        yield return Copy("a-layer-named-empty", Changed(r => r["layers"]![""] = 20));
        yield return Copy("every-index-named", Changed(r =>
        {
            for (var i = 19; i < 32; i++) r["layers"]![$"extra{i}"] = i;
        }));
        yield return Copy("layers-missing", Changed(r => r.Remove("layers")));
        yield return Copy("collide-missing", Changed(r => r.Remove("collide")));
        yield return Copy("collide-list", Changed(r => r["collide"] = new JsonArray()));
        yield return Copy("collide-empty", Changed(r => r["collide"] = new JsonObject()));
        yield return Copy("collide-everything", Changed(r =>
        {
            var rows = r["collide"]!.AsObject();
            // The rows are listed first because the loop writes to the object it walks.
            foreach (var (name, _) in rows.ToList()) rows[name] = new JsonArray("*");
        }));
        yield return Copy("a-row-not-a-list", Changed(r => r["collide"]!["player"] = "wall"));
        yield return Copy("a-row-of-an-unknown-layer", Changed(r => r["collide"]!["nosuch"] = new JsonArray("wall")));
        yield return Copy("a-row-naming-an-unknown-layer", Changed(r => r["collide"]!["player"]!.AsArray().Add("nosuch")));
        yield return Copy("a-row-naming-numbers", Changed(r => r["collide"]!["player"] = new JsonArray(8, 10)));
        yield return Copy("the-hero-meets-nothing", Changed(r => r["collide"]!["player"] = new JsonArray()));
        yield return Copy("nothing-meets-walls", Changed(r =>
        {
            // Only the exact strings "wall" and "Wall2" go; numbers, other names and rows that are
            // not lists stay. The matches are listed before any is removed, since removal changes
            // the array being searched.
            foreach (var (_, row) in r["collide"]!.AsObject())
                if (row is JsonArray list)
                    foreach (var wall in list.Where(n => n is JsonValue v && v.TryGetValue<string>(out var s) && s is "wall" or "Wall2").ToList()) list.Remove(wall);
        }));
        yield return Copy("a-row-of-350000-names", Long());
    }

    /// <summary>A matrix whose hero row names the wall 350,000 times, 2.4 MB.</summary>
    private static byte[] Long()
    {
        var text = new StringBuilder("""{ "layers": { "player": 8, "enemy": 9, "wall": 10 }, "collide": { "player": [""");
        // The comma goes before every name but the first, which keeps the list valid JSON; each
        // further name adds 7 bytes.
        for (var i = 0; i < 350_000; i++) text.Append(i == 0 ? "" : ",").Append("\"wall\"");
        text.Append("] } }");
        return Encoding.ASCII.GetBytes(text.ToString());
    }
}
