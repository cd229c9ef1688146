namespace Vessaro.Engine;

/// <summary>
/// The clocks of a world: scaled time (frame steps of 1/45 s times <see cref="timeScale"/>),
/// unscaled real time since start, and the UTC wall clock in whole seconds.
/// </summary>
public sealed class WorldTime
{
    private readonly IRealClock realClock;
    private readonly IUtcClock utcClock;
    private double lastReal;
    private float scale = 1f;

    internal WorldTime(IRealClock realClock, IUtcClock utcClock)
    {
        this.realClock = realClock;
        this.utcClock = utcClock;
        lastReal = realClock.Seconds;
    }

    /// <summary>Global time scale; 0 freezes scaled time, timers, routines waiting on scaled seconds, tweens and physics.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame (capped so a stall does not jump timers).</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public float realtimeSinceStartup => (float)realClock.Seconds;

    /// <summary>Real seconds since start at the start of the current frame.</summary>
    public float unscaledTime { get; private set; }

    public int frameCount { get; private set; }

    public DateTime utcNow => utcClock.UtcNow;

    internal void BeginFrame()
    {
        frameCount++;
        deltaTime = World.FixedStep * scale;
        time += deltaTime;
        var now = realClock.Seconds;
        unscaledDeltaTime = (float)Math.Clamp(now - lastReal, 0, 0.25);
        lastReal = now;
        unscaledTime = (float)now;
    }
}
