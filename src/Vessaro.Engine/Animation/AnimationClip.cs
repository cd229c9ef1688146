using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Animation;

/// <summary>What a curve drives on the object at its path.</summary>
public enum CurveProperty
{
    localPositionX,
    localPositionY,
    localRotationZ,
    localScaleX,
    localScaleY,
    /// <summary>Opacity through the object's <see cref="Tweens.IAlphaTarget"/> component.</summary>
    alpha,
}

/// <summary>Sprite frames shown one after another, spread evenly over the clip's length.</summary>
public sealed class FrameTrack(string path, IReadOnlyList<string> frames)
{
    public string Path { get; } = path;
    public IReadOnlyList<string> Frames { get; } = frames;

    /// <summary>The frame shown at <paramref name="time"/> seconds of a clip <paramref name="length"/> long.</summary>
    public int FrameAt(float time, float length)
    {
        if (Frames.Count == 0) return -1;
        if (length <= 0f) return 0;
        var i = (int)MathF.Floor(time / length * Frames.Count);
        return Math.Clamp(i, 0, Frames.Count - 1);
    }
}

/// <summary>A property changing linearly between keys (time in seconds, value); held flat outside the keys.</summary>
public sealed class CurveTrack(string path, CurveProperty property, IReadOnlyList<(float time, float value)> keys)
{
    public string Path { get; } = path;
    public CurveProperty Property { get; } = property;
    public IReadOnlyList<(float time, float value)> Keys { get; } = keys;

    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0f;
        if (time <= Keys[0].time) return Keys[0].value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var (t1, v1) = Keys[i];
            if (time > t1) continue;
            var (t0, v0) = Keys[i - 1];
            var span = t1 - t0;
            return span <= 0f ? v1 : v0 + (v1 - v0) * (time - t0) / span;
        }
        return Keys[^1].value;
    }
}

/// <summary>One named clip of a model: its length, loop flag, own speed, sprite tracks and curves.</summary>
public sealed class AnimationClip(string name, float length, bool loop, float speed, IReadOnlyList<FrameTrack> tracks, IReadOnlyList<CurveTrack> curves)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public float Speed { get; } = speed;
    public IReadOnlyList<FrameTrack> Tracks { get; } = tracks;
    public IReadOnlyList<CurveTrack> Curves { get; } = curves;
}

/// <summary>The clips of one model, by name. Shared by every copy of the model.</summary>
public sealed class ClipSet
{
    private readonly Dictionary<string, AnimationClip> byName = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> ordered = new();

    public ClipSet(string source, IEnumerable<AnimationClip> clips) : this(source, clips, logRepeats: true) { }

    /// <param name="logRepeats">Whether a name given twice is logged (the reader may have told it elsewhere).</param>
    internal ClipSet(string source, IEnumerable<AnimationClip> clips, bool logRepeats)
    {
        Source = source;
        foreach (var clip in clips)
        {
            if (!byName.TryAdd(clip.Name, clip))
            {
                if (logRepeats) Diagnostics.EngineLog.Warning($"clips {source}: clip '{clip.Name}' appears twice; the first is kept");
                continue;
            }
            ordered.Add(clip);
        }
    }

    /// <summary>Where the clips came from, for logs.</summary>
    public string Source { get; }

    /// <summary>How the frames' sprites are found (the asset layer sets the clip file's own folder).</summary>
    public Func<string, Rendering.Sprite?>? SpriteLookup { get; set; }
    public IReadOnlyList<AnimationClip> Clips => ordered;
    public int Count => ordered.Count;

    public AnimationClip? Get(string? name) => name != null && byName.TryGetValue(name, out var c) ? c : null;
    public bool Has(string? name) => name != null && byName.ContainsKey(name);
}

/// <summary>Anything showing one sprite that a clip can swap: the sprite renderer.</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
