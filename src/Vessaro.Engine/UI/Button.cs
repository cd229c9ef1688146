namespace Vessaro.Engine.UI;

/// <summary>Clicked when the pointer goes down and comes up on it while it is interactable.</summary>
[TemplateComponent]
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    [NonSerialized] public ButtonClickedEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
