using System.Numerics;

namespace Vessaro.Engine.Tweens;

// Shorthands on the current world's runner.
public abstract partial class Tween
{
    /// <summary>From <paramref name="from"/> to <paramref name="to"/>, each step handed to <paramref name="setter"/>.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> setter) =>
        Tweener.Current.Value(from, to, duration, setter);

    public static Sequence Sequence() => Tweener.Current.Sequence();

    /// <summary>Kills the current world's tweens on <paramref name="target"/>; see <see cref="Tweener.Kill"/>.</summary>
    public static int Kill(object target, bool complete) => Tweener.Current.Kill(target, complete);
}

/// <summary>Fluent settings; each returns the tween so calls chain. Set them before the tween starts.</summary>
public static class TweenSetup
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Number of cycles (-1 endless) and how each next cycle runs.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>The object this tween belongs to: kill by target finds it, and its destruction stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, so it moves while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Lets the runner reuse this tween's object for a later tween once this one has ended (completed,
    /// killed or stopped with its target), so a tween made again and again makes no garbage. Only for
    /// fire-and-forget tweens: keep no reference to it past its end. A tween placed in a sequence
    /// belongs to the sequence and is never reused.
    /// </summary>
    public static ValueTween<T> SetRecyclable<T>(this ValueTween<T> tween)
    {
        if (tween.parent == null && tween.IsActive) tween.recyclable = true;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Runs when the tween completes or is killed; not when it stops because its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.onKill = action;
        return tween;
    }
}
