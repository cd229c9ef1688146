/*
 * Turns pointer and selection events into hover, press and selection flags and shows the resulting
 * state on a target graphic. Each handler changes its flag and then calls ApplyTransition, which
 * works out currentSelectionState afresh, so no state is stored that could go stale. Slider and
 * Toggle build on this: their overrides of OnEnable, Update, OnDisable and OnPointerDown call the
 * base version to keep the flags and the tint working.
 */
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>Tints for the states of a selectable, multiplied into its target graphic.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Scales red, green and blue only; ApplyTransition puts the chosen colour's own alpha back.
    /// </summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the controls: interactable (also through the canvas groups above), hover and press
/// states, and the colour-tint transition on <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] private bool m_Interactable = true;
    public Transition transition = Transition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>When set, the target image shows this sprite while pressed (on top of the tint).</summary>
    public Sprite? pressedSprite;

    /// <summary>
    /// These three flags are runtime state driven by events, and OnDisable clears them together.
    /// </summary>
    [NonSerialized] private bool hovered;
    [NonSerialized] private bool pressed;
    [NonSerialized] private bool hasSelection;

    public bool interactable
    {
        get => m_Interactable;
        // Writing the same value is a no-op; a real change shows at once instead of at the next
        // Update.
        set { if (m_Interactable == value) return; m_Interactable = value; ApplyTransition(); }
    }

    public RectTransform rectTransform => UiNodes.Rect(gameObject);

    /// <summary>Interactable itself and not under a non-interactable canvas group.</summary>
    public bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests is the priority. A control that is hovered, selected and held
            // reads as Pressed, and losing interactability hides all three flags without clearing
            // them.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTransition();

    protected internal override void OnDisable()
    {
        // Exit, up or deselect events may not arrive while disabled, so the flags are dropped here
        // and the control comes back without a stale hover or press.
        hovered = pressed = hasSelection = false;
        if (targetGraphic != null && SceneObject.IsAlive(targetGraphic))
        {
            // White is neutral in a multiplication, so the graphic returns to its own colour.
            targetGraphic.tint = Color.white;
            if (pressedSprite != null && targetGraphic is Image image) image.overrideSprite = null;
        }
    }

    // Group interactability can change without telling us: re-tint each frame.
    protected internal override void Update() => ApplyTransition();

    protected void ApplyTransition()
    {
        if (targetGraphic == null || !SceneObject.IsAlive(targetGraphic)) return;
        // The sprite swap comes before the transition check, so it also works with
        // Transition.None.
        if (pressedSprite != null && targetGraphic is Image image)
            image.overrideSprite = currentSelectionState == SelectionState.Pressed ? pressedSprite : null;
        if (transition != Transition.ColorTint) return;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        // With the default disabled colour (0.78 grey, alpha 0.5) and a multiplier of 0.5, the
        // tint is 0.39 grey and alpha stays 0.5.
        targetGraphic.tint = (c * colors.colorMultiplier) with { a = c.a };
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; ApplyTransition(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; ApplyTransition(); }
    /// <summary>
    /// A press on a non-interactable control is ignored, whereas release below clears the flag
    /// unconditionally, so a control disabled in mid-press does not stay pressed.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) pressed = true; ApplyTransition(); }
    public virtual void OnPointerUp(PointerEventData eventData) { pressed = false; ApplyTransition(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyTransition(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyTransition(); }
}
