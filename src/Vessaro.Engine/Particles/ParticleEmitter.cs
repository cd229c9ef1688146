using System.Numerics;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Particles;

/// <summary>Where live particles are kept: in the world (they stay behind when the emitter moves) or on the emitter.</summary>
public enum SimulationSpace
{
    World,
    Local,
}

/// <summary>
/// A small particle emitter drawn as quads in the world pass. Particles leave the object's up axis
/// within <see cref="spreadAngle"/>, live <see cref="lifetime"/> seconds, blend their size and colour
/// over life, and fall with <see cref="gravity"/>. <see cref="Play"/> re-arms it from scratch (pooled
/// objects are reused): particles cleared, clock at 0, burst emitted, random sequence restarted.
/// With <see cref="collision"/> every moving particle tests the segment it travels this frame
/// through <see cref="SegmentTest"/>; a hit is reported on <see cref="ParticleHit"/> with the object
/// hit and the particle dies (unless <see cref="killOnCollision"/> is off).
/// It is simulated in its per-frame step on scaled time (or real time with <see cref="useUnscaledTime"/>).
/// Deactivating the object stops it and clears its particles.
/// </summary>
[TemplateComponent]
public sealed class ParticleEmitter : Component, IWorldDrawable
{
    /// <summary>
    /// The segment test collision mode uses when an emitter has none of its own: from, to (world
    /// points), layer mask, and the first object on that segment or null. The game plugs its physics
    /// facade in here, for example <c>(a, b, mask) =&gt; Physics2D.Linecast(a, b, mask).gameObject</c>.
    /// </summary>
    public static Func<Vector2, Vector2, int, GameObject?>? DefaultSegmentTest { get; set; }

    // ----- Emission -----
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int burstCount;
    /// <summary>Particles per second while emitting.</summary>
    public float rate = 10f;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    /// <summary>When true a new cycle (with its burst) follows each one until Stop.</summary>
    public bool loop = true;
    public bool playOnEnable;
    /// <summary>Particles alive at once, held to <see cref="MostParticles"/>.</summary>
    public int maxParticles = 500;

    /// <summary>
    /// The most particles one emitter keeps, whatever a template asks: its store is sized by the count, so
    /// a number from a file is held here (the shipped emitters keep up to 120).
    /// </summary>
    public const int MostParticles = 10_000;

    // ----- Particles -----
    public float lifetime = 1f;
    public float startSpeed = 5f;
    /// <summary>Full width in degrees of the cone around the up axis that particles leave in.</summary>
    public float spreadAngle;
    /// <summary>Size in world units at birth and at death (the width; the sprite's aspect gives the height).</summary>
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public Color startColor = Color.white;
    public ColorGradient colorOverLife = new();
    /// <summary>Downward acceleration in world units per second squared; 0 floats.</summary>
    public float gravity;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    public bool useUnscaledTime;
    /// <summary>Seed of the spread; 0 draws a new one from <see cref="EngineRandom"/> on every Play.</summary>
    public int randomSeed;

    // ----- Look -----
    public Sprite? sprite;
    /// <summary>Used whole when no sprite is set; white when neither is.</summary>
    public Texture? texture;
    public int sortingLayer;
    public int sortingOrder;

    // ----- Collision -----
    public bool collision;
    public int collisionMask = -1;
    public bool killOnCollision = true;

    /// <summary>This emitter's segment test; falls back to <see cref="DefaultSegmentTest"/>.</summary>
    [NonSerialized] public Func<Vector2, Vector2, int, GameObject?>? segmentTest;

    /// <summary>Raised for every particle that hits something, with the object hit.</summary>
    public event Action<GameObject>? ParticleHit;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }

    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float pending;
    [NonSerialized] private bool emitting;
    [NonSerialized] private Random random = new(1);
    [NonSerialized] private bool warnedNoTest;
    [NonSerialized] private bool warnedCap;

    /// <summary>True from Play until Stop or the end of a cycle that does not loop.</summary>
    public bool isPlaying => emitting;

    /// <summary>Playing, or particles still alive.</summary>
    public bool isRunning => emitting || count > 0;

    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;

    /// <summary>Re-arms from scratch and starts emitting: particles cleared, clock at 0, burst emitted.</summary>
    public void Play()
    {
        count = 0;
        cycleTime = 0f;
        pending = 0f;
        warnedNoTest = false;
        random = new Random(randomSeed != 0 ? randomSeed : EngineRandom.NextSeed());
        emitting = true;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var cap = Math.Clamp(maxParticles, 0, MostParticles);
        if (cap < maxParticles && !warnedCap)
        {
            warnedCap = true;
            EngineLog.Warning($"particle emitter on '{name}' asks for {maxParticles} particles; it keeps {MostParticles} at most");
        }
        // In 64 bits: a burst or a rate from a file may be near the integer range.
        var wanted = (int)Math.Min(cap, (long)count + n);
        if (particles.Length < wanted)
            Array.Resize(ref particles, (int)Math.Min(cap, Math.Max(wanted, particles.Length * 2L + 8)));
        var worldSpace = simulationSpace == SimulationSpace.World;
        var axis = worldSpace ? transform.up : Vector2.UnitY;
        var origin = worldSpace ? transform.TransformPoint(Vector2.Zero) : Vector2.Zero;
        for (var i = 0; i < n && count < cap; i++)
        {
            var angle = spreadAngle == 0f ? 0f : ((float)random.NextDouble() - 0.5f) * spreadAngle * MathF.PI / 180f;
            var dir = Vector2.Transform(axis, Matrix3x2.CreateRotation(angle));
            particles[count++] = new Particle { Position = origin, Velocity = dir * startSpeed, Age = 0f };
        }
    }

    protected internal override void OnEnable()
    {
        DrawRegistry.Of(gameObject.world!).Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        if (gameObject.world is { } w) DrawRegistry.Of(w).Remove(this);
        emitting = false;
        count = 0;
    }

    protected internal override void Update()
    {
        var world = gameObject.world;
        if (world == null) return;
        Simulate(useUnscaledTime ? world.Time.unscaledDeltaTime : world.Time.deltaTime);
    }

    /// <summary>Advances the emitter by <paramref name="dt"/> seconds (the per-frame step calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!emitting) return;
        var left = dt;
        while (left > 0f && emitting)
        {
            var cycleLeft = MathF.Max(0f, duration - cycleTime);
            var step = MathF.Min(left, cycleLeft);
            pending += rate * step;
            var n = (int)MathF.Floor(pending);
            pending -= n;
            Emit(n);
            cycleTime += step;
            left -= step;
            if (cycleTime < duration) break;
            if (!loop) { emitting = false; break; }
            cycleTime = 0f;
            Emit(burstCount);
            if (duration <= 0f) break;
        }
    }

    private void Age(float dt)
    {
        var gravityStep = new Vector2(0f, -gravity * dt);
        var local = simulationSpace == SimulationSpace.Local;
        if (local && gravity != 0f)
        {
            // Gravity pulls down in the world; in local space that is the world's down seen from the emitter.
            Matrix3x2.Invert(transform.localToWorldMatrix, out var inv);
            gravityStep = Vector2.TransformNormal(gravityStep, inv);
        }
        var test = collision ? segmentTest ?? DefaultSegmentTest : null;
        if (collision && test == null && !warnedNoTest)
        {
            warnedNoTest = true;
            EngineLog.Warning($"particle emitter on '{name}' collides but no segment test is set");
        }
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= lifetime) { RemoveAt(i); continue; }
            p.Velocity += gravityStep;
            var from = p.Position;
            p.Position += p.Velocity * dt;
            if (test != null && TestHit(test, from, p.Position, local) && killOnCollision)
            {
                RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private bool TestHit(Func<Vector2, Vector2, int, GameObject?> test, Vector2 from, Vector2 to, bool local)
    {
        if (local)
        {
            from = transform.TransformPoint(from);
            to = transform.TransformPoint(to);
        }
        GameObject? hit;
        try { hit = test(from, to, collisionMask); }
        catch (Exception e)
        {
            EngineLog.Error($"particle segment test failed: {e.Message}");
            return false;
        }
        if (hit == null) return false;
        var handlers = ParticleHit;
        if (handlers != null)
        {
            try { handlers(hit); }
            catch (Exception e) { EngineLog.Error($"particle hit handler on '{name}' failed: {e}"); }
        }
        return true;
    }

    private void RemoveAt(int i) => particles[i] = particles[--count];

    /// <summary>World positions of the live particles (for tools and tests).</summary>
    public IEnumerable<Vector2> ParticlePositions()
    {
        for (var i = 0; i < count; i++)
            yield return simulationSpace == SimulationSpace.Local ? transform.TransformPoint(particles[i].Position) : particles[i].Position;
    }

    // ----- drawing -----

    public bool IsVisible => count > 0 && isActiveAndEnabled;
    public int SortingLayer => sortingLayer;
    public int SortingOrder => sortingOrder;
    public float SortY => transform.position.Y;
    public int ObjectLayer => gameObject.layer;

    public void Draw(DrawList list)
    {
        var tex = sprite?.Texture ?? texture ?? Texture.White;
        RectF uv;
        float aspect;
        if (sprite != null)
        {
            uv = new RectF(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
            aspect = sprite.Rect.Width > 0 ? (float)sprite.Rect.Height / sprite.Rect.Width : 1f;
        }
        else
        {
            uv = new RectF(0, 0, tex.Width, tex.Height);
            aspect = tex.Width > 0 ? (float)tex.Height / tex.Width : 1f;
        }
        var local = simulationSpace == SimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        var life = lifetime > 0f ? lifetime : 1f;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var k = p.Age / life;
            var size = startSize + (endSize - startSize) * k;
            var half = new Vector2(size * 0.5f, size * aspect * 0.5f);
            var c = local ? Vector2.Transform(p.Position, m) : p.Position;
            var quad = new Quad(c + new Vector2(-half.X, -half.Y), c + new Vector2(half.X, -half.Y), c + half, c + new Vector2(-half.X, half.Y));
            list.Quad(tex, quad, uv, startColor * colorOverLife.Evaluate(k));
        }
    }
}
