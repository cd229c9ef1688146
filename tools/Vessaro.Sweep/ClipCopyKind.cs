using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Clip file copies (<c>*.clips.json</c>) of the models the way to the first fight plays: the hero, the first
/// monster, a torch of the first rooms and the home hub's start circle. Each copy damages one file one way:
/// the whole file, its clips of the wrong type, frames naming sprites the folder lacks, every clip's length or
/// speed at 0, negative, tiny, huge or past a float, counts at their limits (a hundred thousand frames, ten
/// thousand clips), names repeated or missing, curves whose keys are past a float or far too many.
/// </summary>
public sealed class ClipCopyKind : ICopyKind
{
    public static readonly string[] Models = ["role/1000", "role/2001", "map/chapter_1/torch", "map/home/teleporter"];

    public string Name => "clips";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        foreach (var model in Models)
        {
            var file = "bundles/" + model + ".clips.json";
            SweepCopy Copy(string label, byte[] bytes) => new(Name, $"{Name}.{model}.{label}", [new CopyFile(file, bytes)], NeedsRenderer: false);
            byte[] Changed(Action<JsonObject> change) => JsonCopy.Changed(packaged, file, root => change(root.AsObject()));
            byte[] EveryClip(Action<JsonObject, int> change) => Changed(root =>
            {
                var i = 0;
                foreach (var clip in root["clips"]!.AsArray()) change(clip!.AsObject(), i++);
            });
            byte[] EveryTrack(Action<JsonObject> change) => EveryClip((clip, _) =>
            {
                foreach (var track in clip["tracks"]?.AsArray() ?? []) change(track!.AsObject());
            });

            foreach (var (label, damaged) in JsonCopy.Damaged(File.ReadAllBytes(Path.Combine(packaged, file)))) yield return Copy(label, damaged);

            yield return Copy("clips-object", Changed(r => r["clips"] = new JsonObject()));
            yield return Copy("clips-missing", Changed(r => r.Remove("clips")));
            yield return Copy("clips-empty", Changed(r => r["clips"] = new JsonArray()));
            yield return Copy("clips-not-objects", Changed(r => r["clips"] = new JsonArray(1, "idle", null)));
            foreach (var length in new[] { "0", "-1", "1e-45", "1e-30", "3e38", "1e39", "1e400", "\"0.5\"", "null" })
                yield return Copy("lengths=" + length.Trim('"'), EveryClip((c, _) => c["length"] = JsonNode.Parse(length)));
            foreach (var speed in new[] { "0", "-1", "1e-45", "3e38", "1e39", "1e400" })
                yield return Copy("speeds=" + speed, EveryClip((c, _) => c["speed"] = JsonNode.Parse(speed)));
            yield return Copy("loops-not-bools", EveryClip((c, _) => c["loop"] = "yes"));
            yield return Copy("every-clip-looping", EveryClip((c, _) => c["loop"] = true));
            yield return Copy("no-clip-looping", EveryClip((c, _) => c["loop"] = false));
            yield return Copy("names-repeated", EveryClip((c, _) => c["name"] = "idle"));
            yield return Copy("names-missing", EveryClip((c, _) => c.Remove("name")));
            yield return Copy("names-numbers", EveryClip((c, i) => c["name"] = i));
            yield return Copy("frames-naming-missing-sprites", EveryTrack(t => t["frames"] = new JsonArray("nothing_0", "nothing_1")));
            yield return Copy("frames-empty", EveryTrack(t => t["frames"] = new JsonArray()));
            yield return Copy("frames-numbers", EveryTrack(t => t["frames"] = new JsonArray(1, 2, 3)));
            yield return Copy("frames-100000", EveryClip((c, i) =>
            {
                if (i > 0) return;
                foreach (var track in c["tracks"]?.AsArray() ?? [])
                {
                    var first = (string)track!["frames"]![0]!;
                    track["frames"] = new JsonArray(Enumerable.Range(0, 100_000).Select(_ => (JsonNode?)first).ToArray());
                }
            }));
            yield return Copy("tracks-not-a-list", EveryClip((c, _) => c["tracks"] = "body"));
            yield return Copy("track-paths-naming-nothing", EveryTrack(t => t["path"] = "No/Such/Child"));
            yield return Copy("track-paths-climbing", EveryTrack(t => t["path"] = "../../.."));
            yield return Copy("clips-10000", Changed(r =>
            {
                var clips = r["clips"]!.AsArray();
                var first = clips[0]!.ToJsonString();
                for (var i = 0; i < 10_000; i++)
                {
                    var clip = JsonNode.Parse(first)!;
                    clip["name"] = "extra_" + i;
                    clips.Add(clip);
                }
            }));
            foreach (var (label, keys) in new[]
            {
                ("curves-keys-1e39", "[[0, 1e39], [1e39, -1e39]]"),
                ("curves-keys-1e400", "[[0, 1e400]]"),
                ("curves-keys-not-pairs", "[[0], 5, \"x\"]"),
                ("curves-keys-100000", "[" + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"[{i * 1e-5:0.#####},{i % 7}]")) + "]"),
            })
                // The hundred thousand keys on the first clip alone keep the file within the limit of its kind.
                yield return Copy(label, EveryClip((c, i) =>
                {
                    if (i == 0 || !label.EndsWith("100000", StringComparison.Ordinal))
                        c["curves"] = new JsonArray(new JsonObject { ["path"] = "", ["property"] = "localScaleX", ["keys"] = JsonNode.Parse(keys) });
                }));
            yield return Copy("curves-unknown-property", EveryClip((c, _) => c["curves"] = new JsonArray(
                new JsonObject { ["path"] = "", ["property"] = "explode", ["keys"] = JsonNode.Parse("[[0, 1]]") })));
        }
    }
}
