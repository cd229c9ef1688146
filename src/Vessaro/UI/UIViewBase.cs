using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// Base of every interface script: a window, a sub-panel, a list cell or an overlay. A view binds its
/// children once, in <see cref="OnShow"/>, by path below its own object (<see cref="SwapChild"/> and the
/// typed lookups, <see cref="SwapView{T}(string)"/> for sub-views) and keeps the references; nothing is
/// looked up per frame. Bus handlers added through <see cref="AddEventListener"/> are recorded and all
/// removed when the view is destroyed.
/// </summary>
public class UIViewBase : Component
{
    /// <summary>The view that owns this one; cells reach their window through it.</summary>
    [NonSerialized] public UIViewBase? parentClass;

    // The handlers this view put on the bus, combined per name in the order added.
    [NonSerialized] private Dictionary<string, EventMgr.EventFunc?>? events;

    // ----- life-cycle slots -----

    /// <summary>Refreshes the contents; every time a window is shown and whenever a pool hands the cell out.</summary>
    public virtual void Show() { }

    public virtual void SetParent(UIViewBase? parent) => parentClass = parent;

    /// <summary>One-time binding of children, clicks and listeners.</summary>
    public virtual void OnShow() { }

    /// <summary>A cell's data: element 0 is its item, element 1 the caller's extra arguments.</summary>
    public virtual void OnData(object?[] data) { }

    /// <summary>When the view's object is destroyed, and just before a pool takes a cell back.</summary>
    public virtual void OnRelease() { }

    /// <summary>Puts a handler on the bus and records it, so <see cref="Destroy"/> and destruction remove it.</summary>
    public virtual void AddEventListener(string name, EventMgr.EventFunc handler)
    {
        if (string.IsNullOrEmpty(name) || handler == null) return;
        var bus = CoreMgr.events;
        if (bus == null || !SceneObject.IsAlive(bus))
        {
            Loger.Error("====" + GetType().Name + ": no event bus for " + name + "====");
            return;
        }
        events ??= new Dictionary<string, EventMgr.EventFunc?>();
        events[name] = events.TryGetValue(name, out var had) && had != null ? had + handler : handler;
        bus.AddEventListener(name, handler);
    }

    /// <summary>Adds a click handler after the button's existing ones.</summary>
    public virtual void AddBtnClickListener(object? button, EventTriggerListener.VoidDelegate handler)
    {
        var listener = GetBtnTrigger(button);
        if (listener != null) listener.onClick += handler;
    }

    // ----- the event bus -----

    /// <summary>Takes the handler off the bus, only when this view recorded handlers under the name.</summary>
    public void RemoveEventListener(string name, EventMgr.EventFunc handler)
    {
        if (events == null || name == null || handler == null || !events.TryGetValue(name, out var had) || had == null) return;
        events[name] = had - handler;
        CoreMgr.events?.RemoveEventListener(name, handler);
    }

    public void DispatchEvent(string name, object? payload = null)
    {
        var bus = CoreMgr.events;
        if (bus == null || !SceneObject.IsAlive(bus))
        {
            Loger.Error("====" + GetType().Name + ": no event bus, " + name + " dropped====");
            return;
        }
        bus.DispatchEvent(name, payload);
    }

    /// <summary>Destroys the view's object and takes every handler it recorded off the bus at once.</summary>
    public void Destroy()
    {
        RemoveRecordedHandlers();
        if (SceneObject.IsAlive(this)) SceneObject.Destroy(gameObject);
    }

    private void RemoveRecordedHandlers()
    {
        if (events == null) return;
        var bus = CoreMgr.events;
        foreach (var (name, combined) in events)
        {
            if (combined == null || bus == null) continue;
            foreach (var d in combined.GetInvocationList()) bus.RemoveEventListener(name, (EventMgr.EventFunc)d);
        }
        events.Clear();
    }

    /// <summary>Runs <see cref="OnRelease"/>; views that override this call the base.</summary>
    protected override void OnDestroy()
    {
        RemoveRecordedHandlers();
        try { OnRelease(); }
        catch (Exception e) { Loger.Error("====" + GetType().Name + ".OnRelease failed: " + e); }
    }

    // ----- children -----

    /// <summary>The child at a path of names below this view's object ("A/B/C"), or null after logging it.</summary>
    public GameObject? SwapChild(string path)
    {
        var found = path == null ? null : transform.Find(path);
        if (found != null) return found.gameObject;
        Loger.Error("child is not find, name:" + path);
        return null;
    }

    public bool HasChild(string path) => path != null && transform.Find(path) != null;

    public Text? SwapText(string path) => SwapChild(path)?.GetComponent<Text>();
    public Image? SwapImage(string path) => SwapChild(path)?.GetComponent<Image>();
    public RawImage? SwapRawImage(string path) => SwapChild(path)?.GetComponent<RawImage>();
    public Button? SwapButton(string path) => SwapChild(path)?.GetComponent<Button>();
    public Toggle? SwapToggle(string path) => SwapChild(path)?.GetComponent<Toggle>();
    public ToggleGroup? SwapToggleGroup(string path) => SwapChild(path)?.GetComponent<ToggleGroup>();
    public Slider? SwapSlider(string path) => SwapChild(path)?.GetComponent<Slider>();
    public InputField? SwapInputField(string path) => SwapChild(path)?.GetComponent<InputField>();
    public RectTransform? SwapRectTransform(string path) => SwapChild(path)?.GetComponent<RectTransform>();
    public HorizontalLayoutGroup? SwapHLayoutGroup(string path) => SwapChild(path)?.GetComponent<HorizontalLayoutGroup>();
    public VerticalLayoutGroup? SwapVLayoutGroup(string path) => SwapChild(path)?.GetComponent<VerticalLayoutGroup>();

    /// <summary>
    /// The sub-view <typeparamref name="T"/> on a child, added when missing, then <c>OnShow</c> and
    /// <c>SetParent(this)</c> on every call: swap each sub-view once and keep the reference.
    /// </summary>
    public T? SwapView<T>(string path) where T : UIViewBase, new() => SwapView<T>(SwapChild(path));

    public T? SwapView<T>(object? obj) where T : UIViewBase, new()
    {
        var go = EventTriggerListener.ObjectOf(obj);
        if (go == null) return null;
        var view = go.GetComponent<T>() ?? go.AddComponent<T>();
        view.OnShow();
        view.SetParent(this);
        return view;
    }

    /// <summary>The component on a child, added when missing, without further calls.</summary>
    public T? SwapTool<T>(string path) where T : Component, new()
    {
        var go = SwapChild(path);
        return go == null ? null : go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>Always adds a new <typeparamref name="T"/> to the object.</summary>
    public T? SwapTool<T>(object? obj) where T : Component, new() => EventTriggerListener.ObjectOf(obj)?.AddComponent<T>();

    // ----- clicks -----

    public EventTriggerListener? GetBtnTrigger(object? button) => EventTriggerListener.Get(button);

    public void RemoveBtnClickListener(object? button, EventTriggerListener.VoidDelegate handler)
    {
        var listener = EventTriggerListener.ObjectOf(button)?.GetComponent<EventTriggerListener>();
        if (listener != null) listener.onClick -= handler;
    }

    public void ClearBtnClickListener(object? button)
    {
        var listener = GetBtnTrigger(button);
        if (listener != null) listener.onClick = null;
    }

    /// <summary>Destroys every child of the object.</summary>
    public void RemoveAllChild(object? obj)
    {
        var go = EventTriggerListener.ObjectOf(obj);
        if (go == null) return;
        foreach (var child in go.transform.Children.ToArray()) SceneObject.Destroy(child.gameObject);
    }
}
