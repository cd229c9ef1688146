using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>Data of a non-pointer event (selection).</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public EventSystem eventSystem { get; }
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>One pointer (finger or mouse) as the event system tracks it. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;

    /// <summary>The graphic's object under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? pointerPressRaycast;
    /// <summary>The object that took the last enter event.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the down event (or would take the click).</summary>
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    /// <summary>The object that takes the click when the pointer comes up over it.</summary>
    public GameObject? pointerClick;
    public GameObject? pointerDrag;
    public readonly List<GameObject> hovered = new();

    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    internal bool pressed;
    internal bool seenThisFrame;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
