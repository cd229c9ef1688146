using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;

namespace Vessaro.Engine.Animation;

/// <summary>
/// Plays one model's named clips on the object and the children its tracks name. Clip time runs
/// on the world's scaled clock times <see cref="speed"/> times the clip's own speed, in the clip
/// pass (a late per-frame hook before the tweens). A looping clip plays until another clip or
/// <see cref="Stop"/>; a clip that does not loop holds its last pose and stops playing at its end.
/// </summary>
[TemplateComponent]
public sealed class ClipPlayer : Component, IListSlot
{
    /// <summary>Sprite lookup by name used when a player has none of its own (set by the asset layer).</summary>
    public static Func<string, Sprite?>? DefaultSpriteLookup { get; set; }

    /// <summary>The model's clips (shared by every copy).</summary>
    public ClipSet? clips;

    /// <summary>Clip started when the player is enabled while nothing plays; empty for none.</summary>
    public string defaultClip = "";

    /// <summary>Speed factor on top of each clip's own speed; 0 freezes the pose.</summary>
    [SerializeField] private float speedFactor = 1f;

    /// <summary>Sprite lookup for this player; falls back to <see cref="DefaultSpriteLookup"/>.</summary>
    [NonSerialized] public Func<string, Sprite?>? spriteLookup;

    [NonSerialized] private AnimationClip? current;
    [NonSerialized] private float elapsed;
    [NonSerialized] private bool playing;
    [NonSerialized] private Binding? binding;
    [NonSerialized] private readonly Dictionary<AnimationClip, Binding> bindings = new();
    [NonSerialized] internal ClipRunner? runner;
    [NonSerialized] private int runnerSlot = -1;
    int IListSlot.ListSlot { get => runnerSlot; set => runnerSlot = value; }

    public float speed
    {
        get => speedFactor;
        set => speedFactor = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Name of the clip last played; empty before any.</summary>
    public string currentClip => current?.Name ?? "";

    public AnimationClip? currentAnimation => current;

    /// <summary>Length in seconds of the current clip; 0 without one.</summary>
    public float currentLength => current?.Length ?? 0f;

    /// <summary>Clip seconds into the current cycle.</summary>
    public float time => current == null ? 0f : LocalTime(current, elapsed);

    /// <summary>Progress through the current cycle, 0..1; a looping clip wraps back to 0, a finished one reads 1.</summary>
    public float normalizedTime => current == null ? 0f : current.Loop ? LocalTime(current, elapsed) / current.Length : MathF.Min(1f, elapsed / current.Length);

    /// <summary>Whole cycles a looping clip has completed since it was played.</summary>
    public int loopCount => current is { Loop: true } ? (int)MathF.Floor(elapsed / current.Length) : 0;

    /// <summary>True while a clip plays: always for a looping one, until its end for one that does not loop.</summary>
    public bool isPlaying => playing && current != null;

    public bool HasClip(string name) => clips?.Has(name) ?? false;

    public float GetClipLength(string name) => clips?.Get(name)?.Length ?? 0f;

    /// <summary>
    /// Plays <paramref name="name"/> from its start and shows its first pose now. When the clip is
    /// already playing and <paramref name="restart"/> is false it goes on undisturbed. A name the
    /// model lacks is logged, returns false and leaves the current clip as it was.
    /// </summary>
    public bool Play(string name, bool restart = true)
    {
        var clip = clips?.Get(name);
        if (clip == null)
        {
            EngineLog.Warning($"clip player on '{GetPathSafe()}': no clip '{name}' in {clips?.Source ?? "(no clips)"}");
            return false;
        }
        if (!restart && clip == current && playing) return true;
        current = clip;
        elapsed = 0f;
        playing = true;
        binding = Bind(clip);
        Apply();
        return true;
    }

    protected internal override void OnEnable()
    {
        ClipRunner.Of(gameObject.world!).Add(this);
        // A model that comes back (a pooled actor handed out again) starts over on its default clip
        // rather than going on with whatever it played when it was put away.
        if (!string.IsNullOrEmpty(defaultClip) && clips != null) Play(defaultClip);
    }

    protected internal override void OnDisable()
    {
        if (gameObject.world is { } w) ClipRunner.Of(w).Remove(this);
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        if (source is ClipPlayer p) spriteLookup = p.spriteLookup;
    }

    internal void Advance(float dt)
    {
        if (!playing || current == null || !isActiveAndEnabled) return;
        elapsed += dt * speedFactor * current.Speed;
        if (!current.Loop && elapsed >= current.Length)
        {
            elapsed = current.Length;
            playing = false;
        }
        Apply();
    }

    private static float LocalTime(AnimationClip clip, float elapsed)
    {
        if (!clip.Loop) return MathF.Min(elapsed, clip.Length);
        var t = elapsed % clip.Length;
        return t < 0f ? t + clip.Length : t;
    }

    private void Apply()
    {
        if (current == null || binding == null) return;
        var t = LocalTime(current, elapsed);
        foreach (var f in binding.Frames)
        {
            if (f.Target is SceneObject so && !SceneObject.IsAlive(so)) continue;
            var i = f.Track.FrameAt(t, current.Length);
            if (i == f.Shown || i < 0) continue;
            f.Shown = i;
            var sprite = f.Sprites[i];
            if (sprite != null) f.Target.sprite = sprite;
        }
        foreach (var c in binding.Curves)
        {
            if (!SceneObject.IsAlive(c.Transform)) continue;
            var v = c.Track.Evaluate(t);
            var tr = c.Transform;
            switch (c.Track.Property)
            {
                case CurveProperty.localPositionX: tr.localPosition = tr.localPosition with { X = v }; break;
                case CurveProperty.localPositionY: tr.localPosition = tr.localPosition with { Y = v }; break;
                case CurveProperty.localRotationZ: tr.localRotationZ = v; break;
                case CurveProperty.localScaleX: tr.localScale = tr.localScale with { X = v }; break;
                case CurveProperty.localScaleY: tr.localScale = tr.localScale with { Y = v }; break;
                case CurveProperty.alpha: if (c.Alpha != null) c.Alpha.alpha = v; break;
            }
        }
    }

    private sealed class FrameBinding(FrameTrack track, ISpriteTarget target, Sprite?[] sprites)
    {
        public readonly FrameTrack Track = track;
        public readonly ISpriteTarget Target = target;
        public readonly Sprite?[] Sprites = sprites;
        public int Shown = -1;
    }

    private sealed class CurveBinding(CurveTrack track, Transform transform, IAlphaTarget? alpha)
    {
        public readonly CurveTrack Track = track;
        public readonly Transform Transform = transform;
        public readonly IAlphaTarget? Alpha = alpha;
    }

    private sealed class Binding
    {
        public readonly List<FrameBinding> Frames = new();
        public readonly List<CurveBinding> Curves = new();
    }

    private Binding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b) && Alive(b))
        {
            foreach (var f in b.Frames) f.Shown = -1;
            return b;
        }
        b = new Binding();
        var lookup = spriteLookup ?? clips?.SpriteLookup ?? DefaultSpriteLookup;
        foreach (var track in clip.Tracks)
        {
            var tr = Resolve(track.Path, clip);
            if (tr == null) continue;
            var target = tr.GetComponent<ISpriteTarget>();
            if (target == null)
            {
                EngineLog.Warning($"clip '{clip.Name}' of {clips?.Source}: '{track.Path}' has no sprite component; its frames are skipped");
                continue;
            }
            var sprites = new Sprite?[track.Frames.Count];
            for (var i = 0; i < sprites.Length; i++)
            {
                sprites[i] = lookup?.Invoke(track.Frames[i]);
                if (sprites[i] == null) EngineLog.Warning($"clip '{clip.Name}' of {clips?.Source}: no sprite '{track.Frames[i]}'");
            }
            b.Frames.Add(new FrameBinding(track, target, sprites));
        }
        foreach (var curve in clip.Curves)
        {
            var tr = Resolve(curve.Path, clip);
            if (tr == null) continue;
            IAlphaTarget? alpha = null;
            if (curve.Property == CurveProperty.alpha)
            {
                alpha = tr.GetComponent<IAlphaTarget>();
                if (alpha == null)
                {
                    EngineLog.Warning($"clip '{clip.Name}' of {clips?.Source}: '{curve.Path}' has nothing with an alpha; its curve is skipped");
                    continue;
                }
            }
            b.Curves.Add(new CurveBinding(curve, tr, alpha));
        }
        bindings[clip] = b;
        return b;
    }

    private static bool Alive(Binding b) =>
        b.Curves.All(c => SceneObject.IsAlive(c.Transform)) && b.Frames.All(f => f.Target is not SceneObject so || SceneObject.IsAlive(so));

    private Transform? Resolve(string path, AnimationClip clip)
    {
        if (path.Length == 0) return transform;
        var t = transform.Find(path);
        if (t == null) EngineLog.Warning($"clip '{clip.Name}' of {clips?.Source}: no child '{path}' under '{GetPathSafe()}'");
        return t;
    }

    private string GetPathSafe() => destroyed ? name : transform.GetPath();
}

/// <summary>
/// The clip pass of one world: advances every enabled clip player on scaled time, in the order they were
/// enabled. A player that goes leaves a hole, closed up by the next pass, so players come and go at a cost
/// that does not grow with how many there are.
/// </summary>
internal sealed class ClipRunner
{
    private readonly World world;
    private readonly HoledList<ClipPlayer> players = new();

    private ClipRunner(World world)
    {
        this.world = world;
        world.LateFrame.Add(Run, FrameOrder.Clips);
    }

    public static ClipRunner Of(World world) => world.Service(w => new ClipRunner(w));

    public void Add(ClipPlayer p)
    {
        if (p.runner == this) return;
        p.runner = this;
        players.Add(p);
    }

    public void Remove(ClipPlayer p)
    {
        if (p.runner != this) return;
        players.Remove(p);
        p.runner = null;
    }

    private void Run()
    {
        var dt = world.Time.deltaTime;
        if (players.Count == 0) return;
        // A clip's events may switch players on or off: the pass runs over a copy, reused every frame.
        batch.Clear();
        players.CloseHoles(batch);
        foreach (var p in batch)
        {
            try { p.Advance(dt); }
            catch (Exception e) { EngineLog.Error($"clip player on '{p.name}' failed: {e.Message}"); }
        }
        batch.Clear();
    }

    private readonly List<ClipPlayer> batch = new();
}
