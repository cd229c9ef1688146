namespace Vessaro.Engine.Tweens;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    OutQuint,
    InQuad,
    InOutQuad,
    OutCubic,
    /// <summary>Pulls back a little before it goes (overshoots below 0 early on).</summary>
    InBack,
}

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Cycles alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>How a z rotation tween reaches its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round: the end angle is taken modulo 360 relative to the start.</summary>
    Fast,
    /// <summary>Literally from the start angle to the end angle, so 0 to 720 turns twice; nothing wraps.</summary>
    FastBeyond360,
}

public static class Easing
{
    /// <summary>Eased progress for a linear progress <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.OutQuint:
                {
                    var u = 1f - t;
                    return 1f - u * u * u * u * u;
                }
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InBack:
                {
                    const float s = 1.70158f;
                    return t * t * ((s + 1f) * t - s);
                }
            default: return t;
        }
    }
}
