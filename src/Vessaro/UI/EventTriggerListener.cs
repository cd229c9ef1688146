using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// The pointer events of one interface object as ten delegate slots, each called with the listener's
/// own object so one handler can serve several buttons. A slot left empty does nothing; a listener
/// without drag slots leaves drags to what lies behind it (a scroll view keeps scrolling over its cells).
/// </summary>
[TemplateComponent]
public sealed class EventTriggerListener : Component, ISelectiveEventHandler,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void VoidDelegate(object go);
    public delegate void VoidPointerEventData(PointerEventData eventData);
    public delegate void VectorDelegate(object go, Vector2 delta);

    [NonSerialized] public VoidDelegate? onClick;
    [NonSerialized] public VoidDelegate? onDown;
    [NonSerialized] public VoidDelegate? onUp;
    [NonSerialized] public VoidDelegate? onEnter;
    [NonSerialized] public VoidDelegate? onExit;
    [NonSerialized] public VoidDelegate? onSelect;
    [NonSerialized] public VoidDelegate? onUpdateSelect;
    [NonSerialized] public VoidPointerEventData? onBeginDrag;
    [NonSerialized] public VoidPointerEventData? onEndDrag;
    [NonSerialized] public VectorDelegate? onDrag;

    /// <summary>Kept as given; every caller passes 0 and nothing reads it.</summary>
    public int musicId;

    /// <summary>The listener of <paramref name="go"/> (an object or any component on it), added when missing; null for anything else.</summary>
    public static EventTriggerListener? Get(object? go, int music = 0)
    {
        var target = ObjectOf(go);
        if (target == null)
        {
            Loger.Error("====EventTriggerListener.Get: no interface object given====");
            return null;
        }
        var listener = target.GetComponent<EventTriggerListener>() ?? target.AddComponent<EventTriggerListener>();
        listener.musicId = music;
        return listener;
    }

    /// <summary>The scene object behind a button argument: the object itself or the object of a component.</summary>
    public static GameObject? ObjectOf(object? go) => go switch
    {
        GameObject g when SceneObject.IsAlive(g) => g,
        Component c when SceneObject.IsAlive(c) => c.gameObject,
        _ => null,
    };

    public bool Handles(Type eventInterface)
    {
        if (eventInterface == typeof(IBeginDragHandler) || eventInterface == typeof(IDragHandler) || eventInterface == typeof(IEndDragHandler))
            return onBeginDrag != null || onDrag != null || onEndDrag != null;
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(gameObject);
    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(gameObject);
    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(gameObject);
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(gameObject);
    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(gameObject);
    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(gameObject);
    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(gameObject);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(gameObject, eventData.delta);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);
}
