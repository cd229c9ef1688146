/*
 * Edits a single string from the keyboard while focused. A press or a selection starts the edit
 * through ActivateInputField, OnUpdateSelected then applies the keys of each update, and enter,
 * escape, deselection or disabling ends it through DeactivateInputField. Text changes go through
 * SetText, which keeps the length limit, the label and the placeholder in step with the stored
 * string.
 */
using Vessaro.Engine.Input;

namespace Vessaro.Engine.UI;

/// <summary>
/// One line of text the player types into. It takes the keyboard while selected (pressed): typed
/// characters are appended up to <see cref="characterLimit"/> (0 = none), backspace removes the last,
/// enter ends the edit and submits, escape restores the text from before the edit.
/// </summary>
[TemplateComponent]
public sealed class InputField : Selectable, IUpdateSelectedHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] private string m_Text = string.Empty;
    public int characterLimit;
    /// <summary>
    /// Filters typed characters only; text assigned from code is cut to the limit but not checked
    /// against this.
    /// </summary>
    public ContentType contentType;
    public bool readOnly;

    [NonSerialized] public OnChangeEvent onValueChanged = new();
    [NonSerialized] public SubmitEvent onEndEdit = new();
    [NonSerialized] public SubmitEvent onSubmit = new();

    /// <summary>
    /// Taken when an edit starts and put back by escape.
    /// </summary>
    [NonSerialized] private string textBeforeEdit = string.Empty;

    public bool isFocused { get; private set; }

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    private void SetText(string? value, bool notify)
    {
        var v = value ?? string.Empty;
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        // Compared after the cut, so with a limit of 3, assigning "abcd" over "abc" raises no
        // event. This also ends the recursion when a listener assigns the same text again.
        if (v == m_Text) { UpdateLabel(); return; }
        m_Text = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (textComponent != null) textComponent.supportRichText = false;
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    private void UpdateLabel()
    {
        if (textComponent != null && SceneObject.IsAlive(textComponent)) textComponent.text = m_Text;
        if (placeholder != null && SceneObject.IsAlive(placeholder)) placeholder.enabled = m_Text.Length == 0;
    }

    public void ActivateInputField()
    {
        // The isFocused test protects the snapshot: a press in the middle of an edit would
        // otherwise replace it with half-typed text.
        if (readOnly || !IsInteractable() || isFocused) return;
        isFocused = true;
        textBeforeEdit = m_Text;
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the event, so a listener that causes a deselect does not raise onEndEdit
        // a second time.
        isFocused = false;
        onEndEdit.Invoke(m_Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        // After enter or escape the field may still be selected, but keys are ignored until it is
        // activated again.
        if (!isFocused) return;
        var world = gameObject.world;
        if (world == null) return;
        var input = InputSystem.Of(world);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Restores before ending, so onEndEdit receives the old text. Characters typed in the
            // same update are dropped.
            SetText(textBeforeEdit, true);
            DeactivateInputField();
            return;
        }
        foreach (var c in input.inputString)
        {
            if (c == '\b')
            {
                if (m_Text.Length > 0) SetText(m_Text[..^1], true);
            }
            else if (c == '\n')
            {
                // Copied first because an onEndEdit listener may change the text; onSubmit still
                // gets what was there at enter.
                var submitted = m_Text;
                DeactivateInputField();
                onSubmit.Invoke(submitted);
                return;
            }
            else if (Accepts(c))
            {
                // Reads m_Text afresh for each character, so "ab" and a backspace within one
                // update append just "a".
                SetText(m_Text + c, true);
            }
        }
    }

    /// <summary>
    /// Judges one character against the text so far, which lets unfinished numbers such as "-" or
    /// "." stand; code that parses the text must expect them.
    /// </summary>
    private bool Accepts(char c)
    {
        if (characterLimit > 0 && m_Text.Length >= characterLimit) return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && m_Text.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && m_Text.Length == 0) || (c == '.' && !m_Text.Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => !char.IsControl(c),
        };
    }
}
