using System.Text.Json;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Engine.Animation;

/// <summary>
/// Reads a model's clip file (<c>&lt;model&gt;.clips.json</c>, format in README.md beside this file).
/// A file that cannot be read or is not a clip file logs an error and yields no clips; a single bad
/// clip, track or curve is logged and left out while the rest loads.
/// </summary>
public static class ClipFile
{
    public const string Suffix = ".clips.json";

    /// <summary>The clips of the file at <paramref name="path"/>, read through the stored-file checks (<see cref="ContentFile.DataLimit"/>).</summary>
    public static ClipSet Load(string path)
    {
        var file = StoredFile.Read(path, ContentFile.DataLimit);
        return file.IsRead ? Parse(ContentFile.Text(file.Bytes!), path) : Unread(path, file.Problem);
    }

    /// <summary>No clips for a model whose file could not be read (logged with <paramref name="problem"/>).</summary>
    public static ClipSet Unread(string path, string? problem)
    {
        EngineLog.Error($"clips {path}: cannot read the file ({problem}); the model has no clips");
        return new ClipSet(path, []);
    }

    /// <summary>
    /// The clips of a clip file's text. What cannot be read is logged and left out; given a list of
    /// <paramref name="problems"/> instead, it is written there and nothing is logged (a data folder copy with
    /// any is not used, <see cref="Assets.AssetLibrary"/>).
    /// </summary>
    public static ClipSet Parse(string json, string source, List<string>? problems = null)
    {
        var reader = new Reader(source, problems);
        return new ClipSet(source, reader.Read(json), problems == null);
    }

    /// <summary>One reading of a file: where what it meets goes, the log or a list.</summary>
    private sealed class Reader(string source, List<string>? problems)
    {
        private void Error(string text)
        {
            if (problems != null) problems.Add(text);
            else EngineLog.Error($"clips {source}: {text}");
        }

        private void Warning(string text)
        {
            if (problems != null) problems.Add(text);
            else EngineLog.Warning($"clips {source}: {text}");
        }

        public List<AnimationClip> Read(string json)
        {
            var clips = new List<AnimationClip>();
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (doc.RootElement.ValueKind != JsonValueKind.Object
                    || !doc.RootElement.TryGetProperty("clips", out var list)
                    || list.ValueKind != JsonValueKind.Array)
                {
                    Error("expected an object with a \"clips\" array; the model has no clips");
                    return clips;
                }
                var index = 0;
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var item in list.EnumerateArray())
                {
                    var clip = ReadClip(item, index++);
                    if (clip == null) continue;
                    // The set keeps the first of a name and logs the rest itself; a list is told here.
                    if (!names.Add(clip.Name) && problems != null) problems.Add($"clip '{clip.Name}' appears twice");
                    clips.Add(clip);
                }
                return clips;
            }
            catch (JsonException e)
            {
                Error($"not valid JSON (line {e.LineNumber + 1}: {e.Message}); the model has no clips");
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                Error($"a value is out of range ({e.Message}); the model has no clips");
            }
            clips.Clear();
            return clips;
        }

        private AnimationClip? ReadClip(JsonElement e, int index)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Error($"clip #{index} is not an object; skipped");
                return null;
            }
            var name = String(e, "name");
            if (string.IsNullOrEmpty(name))
            {
                Error($"clip #{index} has no name; skipped");
                return null;
            }
            var where = $"clip '{name}'";
            var length = Number(e, "length");
            if (length is not > 0f || float.IsInfinity(length.Value))
            {
                Error($"{where} needs a positive \"length\" in seconds; skipped");
                return null;
            }
            var speed = Number(e, "speed") ?? 1f;
            if (speed < 0f || !float.IsFinite(speed))
            {
                Warning($"{where} has speed {speed}; 1 is used");
                speed = 1f;
            }
            var loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;

            var tracks = new List<FrameTrack>();
            if (e.TryGetProperty("tracks", out var ts) && ts.ValueKind != JsonValueKind.Array) Error($"{where}: \"tracks\" is not a list; skipped");
            else if (ts.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in ts.EnumerateArray())
                {
                    var path = String(t, "path");
                    if (path == null || !t.TryGetProperty("frames", out var fr) || fr.ValueKind != JsonValueKind.Array)
                    {
                        Error($"{where}: a track needs \"path\" and a \"frames\" array; skipped");
                        continue;
                    }
                    var frames = fr.EnumerateArray().Where(f => f.ValueKind == JsonValueKind.String).Select(f => f.GetString()!).ToList();
                    if (frames.Count == 0)
                    {
                        Error($"{where}: the track of '{path}' has no frames; skipped");
                        continue;
                    }
                    tracks.Add(new FrameTrack(path, frames));
                }
            }

            var curves = new List<CurveTrack>();
            if (e.TryGetProperty("curves", out var cs) && cs.ValueKind != JsonValueKind.Array) Error($"{where}: \"curves\" is not a list; skipped");
            else if (cs.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in cs.EnumerateArray())
                {
                    var curve = ReadCurve(c, where);
                    if (curve != null) curves.Add(curve);
                }
            }
            return new AnimationClip(name, length.Value, loop, speed, tracks, curves);
        }

        private CurveTrack? ReadCurve(JsonElement c, string where)
        {
            var path = String(c, "path");
            var prop = String(c, "property");
            if (path == null || prop == null)
            {
                Error($"{where}: a curve needs \"path\" and \"property\"; skipped");
                return null;
            }
            if (!Enum.TryParse<CurveProperty>(prop, ignoreCase: false, out var property) || !Enum.IsDefined(property) || int.TryParse(prop, out _))
            {
                Error($"{where}: unknown curve property '{prop}' on '{path}'; skipped");
                return null;
            }
            if (!c.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array)
            {
                Error($"{where}: the {prop} curve of '{path}' has no \"keys\" array; skipped");
                return null;
            }
            var keys = new List<(float, float)>();
            foreach (var k in ks.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2
                    || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                {
                    Error($"{where}: the {prop} curve of '{path}' has a key that is not [time, value]; skipped");
                    return null;
                }
                var key = (k[0].GetSingle(), k[1].GetSingle());
                // A key past what a float holds would put an infinite pose on the model.
                if (!float.IsFinite(key.Item1) || !float.IsFinite(key.Item2))
                {
                    Error($"{where}: the {prop} curve of '{path}' has a key {k.GetRawText()} past what a float holds; skipped");
                    return null;
                }
                keys.Add(key);
            }
            if (keys.Count == 0)
            {
                Error($"{where}: the {prop} curve of '{path}' has no keys; skipped");
                return null;
            }
            keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            return new CurveTrack(path, property, keys);
        }
    }

    private static string? String(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;
}
