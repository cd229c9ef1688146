using System.Numerics;

namespace Vessaro.Engine.Tweens;

/// <summary>
/// Tweens of common properties. Each one targets the object it changes, so kill by target finds it
/// and it stops when that object is destroyed; it runs on that object's world.
/// </summary>
public static class TweenShortcuts
{
    private static Tweener RunnerOf(object target) => target is Component c && c.gameObject.world is { } w
        ? Tweener.Of(w)
        : Tweener.Current;

    /// <summary>World position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveX(this Transform t, float x, float duration) =>
        RunnerOf(t).To(() => t.position.X, v => t.position = t.position with { X = v }, x, duration).SetTarget(t);

    public static ValueTween<float> TweenMoveY(this Transform t, float y, float duration) =>
        RunnerOf(t).To(() => t.position.Y, v => t.position = t.position with { Y = v }, y, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float x, float duration) =>
        RunnerOf(t).To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, x, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        RunnerOf(t).To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, y, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        RunnerOf(t).To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>Uniform local scale (z follows too).</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Local rotation about z in degrees.</summary>
    public static ValueTween<float> TweenLocalRotateZ(this Transform t, float end, float duration, RotateMode mode = RotateMode.Fast) =>
        RunnerOf(t).To(() => t.localRotationZ, v => t.localRotationZ = v, end, duration, TweenMath.LerpFloat, EndAngle(mode)).SetTarget(t);

    /// <summary>World rotation about z in degrees.</summary>
    public static ValueTween<float> TweenRotateZ(this Transform t, float end, float duration, RotateMode mode = RotateMode.Fast) =>
        RunnerOf(t).To(() => t.rotationZ, v => t.rotationZ = v, end, duration, TweenMath.LerpFloat, EndAngle(mode)).SetTarget(t);

    /// <summary>The interface's anchored position (the caller's rect transform).</summary>
    public static ValueTween<Vector2> TweenAnchorPos(this IAnchoredTarget t, Vector2 end, float duration) =>
        RunnerOf(t).To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenAnchorPosX(this IAnchoredTarget t, float x, float duration) =>
        RunnerOf(t).To(() => t.anchoredPosition.X, v => t.anchoredPosition = t.anchoredPosition with { X = v }, x, duration).SetTarget(t);

    public static ValueTween<float> TweenAnchorPosY(this IAnchoredTarget t, float y, float duration) =>
        RunnerOf(t).To(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, y, duration).SetTarget(t);

    /// <summary>Opacity of a canvas group, image, text or sprite renderer.</summary>
    public static ValueTween<float> TweenAlpha(this IAlphaTarget t, float end, float duration) =>
        RunnerOf(t).To(() => t.alpha, v => t.alpha = v, end, duration).SetTarget(t);

    public static ValueTween<float> TweenFill(this IFillTarget t, float end, float duration) =>
        RunnerOf(t).To(() => t.fillAmount, v => t.fillAmount = Math.Clamp(v, 0f, 1f), end, duration).SetTarget(t);

    /// <summary>Kills the tweens targeting this object; see <see cref="Tweener.Kill"/>.</summary>
    public static int KillTweens(this Component c, bool complete = false) => RunnerOf(c).Kill(c, complete);

    /// <summary>
    /// In <see cref="RotateMode.Fast"/> the end is brought within half a turn of the start, so the
    /// tween turns the short way; otherwise the angles are taken as written.
    /// </summary>
    private static Func<float, float, float>? EndAngle(RotateMode mode) => mode == RotateMode.Fast
        ? (start, end) =>
        {
            var delta = (end - start) % 360f;
            if (delta > 180f) delta -= 360f;
            else if (delta < -180f) delta += 360f;
            return start + delta;
        }
        : null;
}
