using System.Numerics;

namespace Vessaro.Engine.Tweens;

/// <summary>
/// Tweens of common properties. Each one targets the object it changes, so kill by target finds it
/// and it stops when that object is destroyed; it runs on that object's world. They read and write
/// through shared accessors, so making one builds no closures.
/// </summary>
public static class TweenShortcuts
{
    private static Tweener RunnerOf(object target) => target is Component c && c.gameObject.world is { } w
        ? Tweener.Of(w)
        : Tweener.Current;

    private static ValueTween<float> Floats(object t, Func<object, float> read, Action<object, float> write, float end, float duration, Func<float, float, float>? endFromStart = null) =>
        RunnerOf(t).Bind(t, read, write, end, duration, TweenMath.LerpFloat, endFromStart).SetTarget(t);

    private static ValueTween<Vector2> Vectors2(object t, Func<object, Vector2> read, Action<object, Vector2> write, Vector2 end, float duration) =>
        RunnerOf(t).Bind(t, read, write, end, duration, TweenMath.LerpVector2).SetTarget(t);

    private static ValueTween<Vector3> Vectors3(object t, Func<object, Vector3> read, Action<object, Vector3> write, Vector3 end, float duration) =>
        RunnerOf(t).Bind(t, read, write, end, duration, TweenMath.LerpVector3).SetTarget(t);

    /// <summary>World position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Vectors3(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, duration);

    public static ValueTween<float> TweenMoveX(this Transform t, float x, float duration) =>
        Floats(t, static o => ((Transform)o).position.X, static (o, v) => { var tr = (Transform)o; tr.position = tr.position with { X = v }; }, x, duration);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Vectors3(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, duration);

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float x, float duration) =>
        Floats(t, static o => ((Transform)o).localPosition.X, static (o, v) => { var tr = (Transform)o; tr.localPosition = tr.localPosition with { X = v }; }, x, duration);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        Floats(t, static o => ((Transform)o).localPosition.Y, static (o, v) => { var tr = (Transform)o; tr.localPosition = tr.localPosition with { Y = v }; }, y, duration);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Vectors3(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, end, duration);

    /// <summary>Uniform local scale (z follows too).</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Local rotation about z in degrees.</summary>
    public static ValueTween<float> TweenLocalRotateZ(this Transform t, float end, float duration, RotateMode mode = RotateMode.Fast) =>
        Floats(t, static o => ((Transform)o).localRotationZ, static (o, v) => ((Transform)o).localRotationZ = v, end, duration, EndAngle(mode));

    /// <summary>The interface's anchored position (the caller's rect transform).</summary>
    public static ValueTween<Vector2> TweenAnchorPos(this IAnchoredTarget t, Vector2 end, float duration) =>
        Vectors2(t, static o => ((IAnchoredTarget)o).anchoredPosition, static (o, v) => ((IAnchoredTarget)o).anchoredPosition = v, end, duration);

    /// <summary>Opacity of a canvas group, image, text or sprite renderer.</summary>
    public static ValueTween<float> TweenAlpha(this IAlphaTarget t, float end, float duration) =>
        Floats(t, static o => ((IAlphaTarget)o).alpha, static (o, v) => ((IAlphaTarget)o).alpha = v, end, duration);

    public static ValueTween<float> TweenFill(this IFillTarget t, float end, float duration) =>
        Floats(t, static o => ((IFillTarget)o).fillAmount, static (o, v) => ((IFillTarget)o).fillAmount = Math.Clamp(v, 0f, 1f), end, duration);

    /// <summary>Kills the tweens targeting this object; see <see cref="Tweener.Kill"/>.</summary>
    public static int KillTweens(this Component c, bool complete = false) => RunnerOf(c).Kill(c, complete);

    /// <summary>
    /// In <see cref="RotateMode.Fast"/> the end is brought within half a turn of the start, so the
    /// tween turns the short way; otherwise the angles are taken as written.
    /// </summary>
    private static Func<float, float, float>? EndAngle(RotateMode mode) => mode == RotateMode.Fast
        ? static (start, end) =>
        {
            var delta = (end - start) % 360f;
            if (delta > 180f) delta -= 360f;
            else if (delta < -180f) delta += 360f;
            return start + delta;
        }
        : null;
}
