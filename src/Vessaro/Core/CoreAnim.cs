namespace Vessaro;

/// <summary>
/// One running value animation on scaled time (out-quad), advanced by its owner's per-frame step;
/// dropping it stops it where it stands without completing.
/// </summary>
internal sealed class CoreAnim
{
    private readonly float from;
    private readonly float to;
    private readonly float duration;
    private readonly Action<float> setter;
    private readonly Action? onComplete;
    private float elapsed;

    public CoreAnim(float from, float to, float duration, Action<float> setter, Action? onComplete = null)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.setter = setter;
        this.onComplete = onComplete;
    }

    public bool IsDone { get; private set; }

    /// <summary>Advances by <paramref name="dt"/>; returns true on the step that finishes it.</summary>
    public bool Advance(float dt)
    {
        if (IsDone) return false;
        elapsed += dt;
        var t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        setter(from + (to - from) * eased);
        if (t < 1f) return false;
        IsDone = true;
        onComplete?.Invoke();
        return true;
    }
}
