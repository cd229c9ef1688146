/*
 * Maps a pointer position to a number in a range and shows that number through the anchors of a
 * fill and a handle. Pressing and dragging both go through UpdateDrag, which turns the position
 * into a 0 to 1 fraction and assigns normalizedValue; that leads to Set, where the value is
 * clamped, stored, drawn and announced. UpdateVisuals makes the opposite trip, from value to
 * anchors.
 */
using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching the fill and placing the handle; set by pressing or dragging.</summary>
[TemplateComponent]
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UIEvent<float> { }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] private float m_Value;

    [NonSerialized] public SliderEvent onValueChanged = new();

    public float value
    {
        // Rounds on reading too, so a fractional stored value still reads whole once wholeNumbers
        // is switched on.
        get => wholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A descending range works because
        // both differences change sign: from 10 to 0, value 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so a descending range is put
        // in order first.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, but the anchors are still refreshed because the
        // range or direction may have changed.
        if (m_Value == v) { UpdateVisuals(); return; }
        m_Value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the serialized value into range and places the visuals without telling listeners.
        Set(m_Value, false);
    }

    public void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRect != null && SceneObject.IsAlive(fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (axis == 0) { if (reversed) min.X = 1 - n; else max.X = n; }
            else { if (reversed) min.Y = 1 - n; else max.Y = n; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null && SceneObject.IsAlive(handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var p = reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while it keeps spanning
            // the other axis.
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private void UpdateDrag(PointerEventData data)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // parent.
        var area = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? rectTransform;
        var local = area.InverseTransformPoint(data.position);
        var r = area.rect;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f) return;
        // With a left edge of -100 and a width of 200, local x = -50 gives 0.25, which becomes
        // 0.75 when reversed.
        var t = axis == 0 ? (local.X - r.X) / size : (local.Y - r.Y) / size;
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
