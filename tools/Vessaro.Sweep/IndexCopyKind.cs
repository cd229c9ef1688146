using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Copies of the two files the start-up's version check stores in the data folder and reads back: the bundle
/// index (<c>manifest.json</c>) and <c>version.json</c>. The index alone is read as the stored one (its version
/// is taken as the packaged one's); the version alone decides whether the stored index is kept. Each is damaged
/// whole, given fields of the wrong type, folders missing, repeated or depending on each other in a ring, and
/// lists at their limits.
/// </summary>
public sealed class IndexCopyKind : ICopyKind
{
    private const string Manifest = "manifest.json", Version = "version.json";

    public string Name => "index";

    public bool NeedsRenderer => false;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        SweepCopy Copy(string file, string label, byte[] bytes) => new(Name, $"{Name}.{file}.{label}", [new CopyFile(file, bytes)], NeedsRenderer: false);
        byte[] Changed(string file, Action<JsonObject> change) => JsonCopy.Changed(packaged, file, root => change(root.AsObject()));
        byte[] EveryBundle(Action<JsonObject, int> change) => Changed(Manifest, root =>
        {
            var i = 0;
            foreach (var bundle in root["bundles"]!.AsArray()) change(bundle!.AsObject(), i++);
        });

        foreach (var file in new[] { Manifest, Version })
            foreach (var (label, damaged) in JsonCopy.Damaged(File.ReadAllBytes(Path.Combine(packaged, file)))) yield return Copy(file, label, damaged);

        var folders = JsonCopy.Read(packaged, Manifest)["bundles"]!.AsArray().Select(b => (string)b!["folder"]!).ToList();
        yield return Copy(Manifest, "bundles-object", Changed(Manifest, r => r["bundles"] = new JsonObject()));
        yield return Copy(Manifest, "bundles-empty", Changed(Manifest, r => r["bundles"] = new JsonArray()));
        yield return Copy(Manifest, "bundles-not-objects", Changed(Manifest, r => r["bundles"] = new JsonArray(1, "ui", null)));
        yield return Copy(Manifest, "folders-numbers", EveryBundle((b, i) => b["folder"] = i));
        yield return Copy(Manifest, "folders-upper-case", EveryBundle((b, _) => b["folder"] = ((string)b["folder"]!).ToUpperInvariant()));
        yield return Copy(Manifest, "folders-climbing", EveryBundle((b, _) => b["folder"] = "../../" + (string)b["folder"]!));
        yield return Copy(Manifest, "the-ui-folders-missing", Changed(Manifest, r =>
        {
            var bundles = r["bundles"]!.AsArray();
            foreach (var b in bundles.Where(b => ((string)b!["folder"]!).StartsWith("ui", StringComparison.Ordinal)).ToList()) bundles.Remove(b);
        }));
        yield return Copy(Manifest, "folders-repeated", Changed(Manifest, r => JsonCopy.Repeat(r["bundles"]!.AsArray(), 3_000_000)));
        yield return Copy(Manifest, "dependencies-not-lists", EveryBundle((b, _) => b["dependencies"] = "ui"));
        yield return Copy(Manifest, "dependencies-naming-nothing", EveryBundle((b, i) => b["dependencies"] = new JsonArray("nowhere" + i, "", "../..")));
        yield return Copy(Manifest, "dependencies-on-themselves", EveryBundle((b, _) => b["dependencies"] = new JsonArray(b["folder"]!.DeepClone())));
        yield return Copy(Manifest, "dependencies-in-a-ring", EveryBundle((b, i) => b["dependencies"] = new JsonArray(folders[(i + 1) % folders.Count])));
        yield return Copy(Manifest, "every-folder-depending-on-every-other", EveryBundle((b, _) => b["dependencies"] = new JsonArray(folders.Select(f => (JsonNode?)f).ToArray())));
        yield return Copy(Manifest, "dependencies-100000", EveryBundle((b, i) =>
        {
            if (i == 0) b["dependencies"] = new JsonArray(Enumerable.Range(0, 100_000).Select(n => (JsonNode?)("nowhere" + n)).ToArray());
        }));

        yield return Copy(Version, "version-number", Changed(Version, r => r["version"] = 5));
        yield return Copy(Version, "version-null", Changed(Version, r => r["version"] = null));
        yield return Copy(Version, "version-missing", Changed(Version, r => r.Remove("version")));
        yield return Copy(Version, "version-another", Changed(Version, r => r["version"] = "another"));
        yield return Copy(Version, "version-of-a-million-characters", Changed(Version, r => r["version"] = new string('9', 1_000_000)));
        yield return Copy(Version, "fields-wrong-types", Changed(Version, r =>
        {
            foreach (var (key, _) in r.ToList()) if (key != "version") r[key] = new JsonArray(1, 2);
        }));
        // The stored pair as a start writes them, then one of them damaged: the other one read beside it.
        var version = File.ReadAllBytes(Path.Combine(packaged, Version));
        foreach (var (label, damaged) in JsonCopy.Damaged(File.ReadAllBytes(Path.Combine(packaged, Manifest))).Take(4))
            yield return new SweepCopy(Name, $"{Name}.stored-pair.{Manifest}.{label}", [new CopyFile(Version, version), new CopyFile(Manifest, damaged)], NeedsRenderer: false);
    }
}
