/*
 * Keeps an on/off state, shows it through the alpha of a graphic and settles it with an optional
 * ToggleGroup. Clicks and code both end in Set, which stores the state, lets the group react,
 * updates the graphic and then raises the event. The toggle is registered with its group only
 * while enabled.
 */
namespace Vessaro.Engine.UI;

/// <summary>An on/off control; its check graphic shows when on. In a group, turning one on turns the others off.</summary>
[TemplateComponent]
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    [SerializeField] private bool m_IsOn;
    [SerializeField] private ToggleGroup? m_Group;
    public Graphic? graphic;

    [NonSerialized] public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (m_Group == value) return;
            if (m_Group != null) m_Group.UnregisterToggle(this);
            m_Group = value;
            // A toggle that is not active yet joins the group later, in OnEnable.
            if (m_Group != null && isActiveAndEnabled)
            {
                m_Group.RegisterToggle(this);
                if (m_IsOn) m_Group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Also ends the recursion between toggle and group, since toggles that are already off
        // return here.
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (m_Group != null && SceneObject.IsAlive(m_Group) && m_Group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // The new state is already stored, so AnyTogglesOn sees it. Switching off the only lit
            // toggle finds none on and turns it back on; a toggle switched off because another
            // came on finds that one lit and stays off.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, notify);
            }
        }
        ShowCheck();
        // Sends the settled state, which can differ from the requested value.
        if (notify) onValueChanged.Invoke(m_IsOn);
    }

    private void ShowCheck()
    {
        if (graphic != null && SceneObject.IsAlive(graphic)) graphic.rendererAlpha = m_IsOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null && SceneObject.IsAlive(m_Group))
        {
            // Registration comes first so that EnsureValidState can count this toggle and, if none
            // is on, choose from a list that includes it.
            m_Group.RegisterToggle(this);
            if (m_IsOn && m_Group.isActiveAndEnabled) m_Group.NotifyToggleOn(this, false);
            m_Group.EnsureValidState();
        }
        ShowCheck();
    }

    // The check graphic may be assigned after enabling: keep it in step every frame.
    protected internal override void Update()
    {
        base.Update();
        ShowCheck();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (m_Group != null && SceneObject.IsAlive(m_Group)) m_Group.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
