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

    public static ClipSet Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("clips", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                EngineLog.Error($"clips {source}: expected an object with a \"clips\" array; the model has no clips");
                return new ClipSet(source, []);
            }
            var clips = new List<AnimationClip>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var clip = ReadClip(item, source, index++);
                if (clip != null) clips.Add(clip);
            }
            return new ClipSet(source, clips);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"clips {source}: not valid JSON (line {e.LineNumber + 1}: {e.Message}); the model has no clips");
            return new ClipSet(source, []);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            EngineLog.Error($"clips {source}: a value is out of range ({e.Message}); the model has no clips");
            return new ClipSet(source, []);
        }
    }

    private static AnimationClip? ReadClip(JsonElement e, string source, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"clips {source}: clip #{index} is not an object; skipped");
            return null;
        }
        var name = String(e, "name");
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Error($"clips {source}: clip #{index} has no name; skipped");
            return null;
        }
        var where = $"clips {source}: clip '{name}'";
        var length = Number(e, "length");
        if (length is not > 0f || float.IsInfinity(length.Value))
        {
            EngineLog.Error($"{where} needs a positive \"length\" in seconds; skipped");
            return null;
        }
        var speed = Number(e, "speed") ?? 1f;
        if (speed < 0f || float.IsNaN(speed))
        {
            EngineLog.Warning($"{where} has speed {speed}; 1 is used");
            speed = 1f;
        }
        var loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;

        var tracks = new List<FrameTrack>();
        if (e.TryGetProperty("tracks", out var ts) && ts.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in ts.EnumerateArray())
            {
                var path = String(t, "path");
                if (path == null || !t.TryGetProperty("frames", out var fr) || fr.ValueKind != JsonValueKind.Array)
                {
                    EngineLog.Error($"{where}: a track needs \"path\" and a \"frames\" array; skipped");
                    continue;
                }
                var frames = fr.EnumerateArray().Where(f => f.ValueKind == JsonValueKind.String).Select(f => f.GetString()!).ToList();
                if (frames.Count == 0)
                {
                    EngineLog.Error($"{where}: the track of '{path}' has no frames; skipped");
                    continue;
                }
                tracks.Add(new FrameTrack(path, frames));
            }
        }

        var curves = new List<CurveTrack>();
        if (e.TryGetProperty("curves", out var cs) && cs.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in cs.EnumerateArray())
            {
                var curve = ReadCurve(c, where);
                if (curve != null) curves.Add(curve);
            }
        }
        return new AnimationClip(name, length.Value, loop, speed, tracks, curves);
    }

    private static CurveTrack? ReadCurve(JsonElement c, string where)
    {
        var path = String(c, "path");
        var prop = String(c, "property");
        if (path == null || prop == null)
        {
            EngineLog.Error($"{where}: a curve needs \"path\" and \"property\"; skipped");
            return null;
        }
        if (!Enum.TryParse<CurveProperty>(prop, ignoreCase: false, out var property) || !Enum.IsDefined(property) || int.TryParse(prop, out _))
        {
            EngineLog.Error($"{where}: unknown curve property '{prop}' on '{path}'; skipped");
            return null;
        }
        if (!c.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Error($"{where}: the {prop} curve of '{path}' has no \"keys\" array; skipped");
            return null;
        }
        var keys = new List<(float, float)>();
        foreach (var k in ks.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2
                || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
            {
                EngineLog.Error($"{where}: the {prop} curve of '{path}' has a key that is not [time, value]; skipped");
                return null;
            }
            keys.Add((k[0].GetSingle(), k[1].GetSingle()));
        }
        if (keys.Count == 0)
        {
            EngineLog.Error($"{where}: the {prop} curve of '{path}' has no keys; skipped");
            return null;
        }
        keys.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new CurveTrack(path, property, keys);
    }

    private static string? String(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : null;
}
