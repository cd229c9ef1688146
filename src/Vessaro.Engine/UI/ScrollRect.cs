/*
 * Scrolls by moving the content's position while the viewport stays put. Drag and wheel handlers
 * work out a wanted position, CalculateOffset says how far it leaves an edge uncovered, and
 * SetContentAnchoredPosition applies the result. LateUpdate does the rest each frame: springing
 * back, gliding, measuring drag speed and raising onValueChanged. All of these share viewBounds
 * and contentBounds, which are only as fresh as the last UpdateBounds call, so that call must come
 * before any sum that uses them.
 */
using System.Numerics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>
/// Moves a content rectangle behind a viewport by dragging and the wheel. Elastic content springs
/// back past its edges, clamped content stops there; with inertia the content glides on after a drag
/// and slows down by <see cref="decelerationRate"/> per second. The normalized position is 0..1 per
/// axis (0 = left or bottom edge shown). Other handlers on the same node get the drag events too.
/// </summary>
[TemplateComponent]
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    [NonSerialized] public ScrollRectEvent onValueChanged = new();

    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag. Each drag event is measured from
    /// these two, so rounding and edge corrections do not add up.
    /// </summary>
    [NonSerialized] private Vector2 pointerStartLocal;
    [NonSerialized] private Vector2 contentStartPosition;
    [NonSerialized] private RectF viewBounds;
    [NonSerialized] private RectF contentBounds;
    /// <summary>
    /// State when onValueChanged was last raised; the position also serves LateUpdate for measuring
    /// drag speed.
    /// </summary>
    [NonSerialized] private Vector2 prevPosition;
    [NonSerialized] private RectF prevViewBounds;
    [NonSerialized] private RectF prevContentBounds;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    /// <summary>
    /// Falls back to the node's own rectangle when the viewport is unset or destroyed.
    /// </summary>
    public RectTransform viewRect => viewport != null && SceneObject.IsAlive(viewport) ? viewport : UiNodes.Rect(gameObject);

    public bool isDragging => dragging;

    public void StopMovement() => velocityValue = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private static float Min(RectF r, int axis) => axis == 0 ? r.X : r.Y;
    private static float Size(RectF r, int axis) => axis == 0 ? r.Width : r.Height;

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var cs = Size(contentBounds, axis);
        var vs = Size(viewBounds, axis);
        // Content that fits has nothing to divide by, so the answer is one end or the other.
        if (cs <= vs) return Min(viewBounds, axis) > Min(contentBounds, axis) ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        return (Min(viewBounds, axis) - Min(contentBounds, axis)) / (cs - vs);
    }

    /// <summary>
    /// Inverse of GetNormalized. In the same example a value of 0.5 wants the content's lower edge
    /// at -100, so it moves by -50. Values outside 0..1 are not limited here.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content == null || !SceneObject.IsAlive(content)) return;
        UpdateBounds();
        var hidden = Size(contentBounds, axis) - Size(viewBounds, axis);
        var targetMin = Min(viewBounds, axis) - value * hidden;
        var lp = content.localPosition;
        var current = axis == 0 ? lp.X : lp.Y;
        var next = current + targetMin - Min(contentBounds, axis);
        if (MathF.Abs(next - current) > 0.01f)
        {
            content.localPosition = axis == 0 ? lp with { X = next } : lp with { Y = next };
            // Ends the glide on this axis, which would otherwise carry the content away from the
            // position just set.
            if (axis == 0) velocityValue.X = 0; else velocityValue.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>Viewport and content rectangles in the viewport's space; content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content == null || !SceneObject.IsAlive(content))
        {
            contentBounds = default;
            return;
        }
        // All four corners are converted, so rotated or scaled content gets a box that encloses
        // it.
        var q = content.WorldQuad();
        var a = view.InverseTransformPoint(q.BL);
        var b = view.InverseTransformPoint(q.BR);
        var c = view.InverseTransformPoint(q.TR);
        var d = view.InverseTransformPoint(q.TL);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var pos = min;
        var pivot = content.pivot;
        // Space missing from small content is split by its pivot. At width 60 in a view of 100
        // with pivot 0.5, the box grows by 20 on each side; with a vertical pivot of 1 it grows
        // only downwards, so the content rests at the top.
        var excessX = viewBounds.Width - size.X;
        if (excessX > 0) { pos.X -= excessX * pivot.X; size.X = viewBounds.Width; }
        var excessY = viewBounds.Height - size.Y;
        if (excessY > 0) { pos.Y -= excessY * pivot.Y; size.Y = viewBounds.Height; }
        contentBounds = new RectF(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>
    /// Correction that brings the content back over the view after a move by delta; zero when no
    /// edge is uncovered. With a view from 0 to 100 and content from 20 to 320 it is -20 on X.
    /// UpdateBounds makes the content at least as large as the view, so opposite edges cannot both
    /// be uncovered.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        if (horizontal)
        {
            var min = contentBounds.X + delta.X;
            var max = contentBounds.XMax + delta.X;
            var maxOffset = viewBounds.XMax - max;
            var minOffset = viewBounds.X - min;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            var min = contentBounds.Y + delta.Y;
            var max = contentBounds.YMax + delta.Y;
            var maxOffset = viewBounds.YMax - max;
            var minOffset = viewBounds.Y - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        // A locked axis keeps its present value, whatever the caller asked for.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Visible part of an overstretch, with its sign. It grows ever more slowly and stays below the
    /// view size: 100 units in a view of 100 show as about 35.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocityValue = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Measured in the viewport's space, which does not move along with the content.
        pointerStartLocal = viewRect.InverseTransformPoint(eventData.position);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !isActiveAndEnabled || content == null) return;
        var local = viewRect.InverseTransformPoint(eventData.position);
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // Puts the content exactly at the edge. Clamped movement stops there, while elastic
        // movement gives back a shortened part of the overshoot below.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Leaves the velocity alone, so LateUpdate can glide on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // The wheel turned away from the user (positive) shows what lies above: content moves down.
        delta.Y *= -1;
        // With one axis enabled, the stronger of the two wheel directions drives it, so a sideways
        // wheel also scrolls a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped content is corrected at once; elastic content may pass its edge and is
        // pulled back by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Clears the drag and the speed so that neither resumes when the component is enabled again.
    /// </summary>
    protected internal override void OnDisable()
    {
        dragging = false;
        velocityValue = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null || !SceneObject.IsAlive(content)) return;
        var world = gameObject.world;
        var dt = world?.Time.unscaledDeltaTime ?? 0f;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // The step needs a positive dt and is skipped while a drag holds the content.
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocityValue.X : velocityValue.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Decided per axis: past an edge the spring takes over from inertia, while the
                // other axis may still glide.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate. At 0.135, a
                    // speed of 1000 is 135 after one second; below 1 it is cut to zero so that the
                    // glide ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocityValue.X = v; position.X = p; } else { velocityValue.Y = v; position.Y = p; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            // Blends in the latest speed, 20% of it at a dt of 0.02 and all of it from 0.1 up.
            // Holding the pointer still therefore lets the speed fade before release.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, dt * 10));
        }
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.anchoredPosition != prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            // Saved after the handlers have run, so a scroll position set by a handler does not
            // raise the event again next frame.
            prevPosition = content.anchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
        }
    }

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the smoothing time is zero or negative. dt must be
        // above zero, which LateUpdate checks.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step passed the target: from 0 towards 10, an output of 10.4 is set back
        // to 10 and the velocity becomes zero, so the spring does not swing.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
