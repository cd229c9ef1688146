using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// Sets the drawing order of an interface element with its own canvas (<see cref="IsView"/>), or of
/// every renderer below it, relative to the canvas it depends on: a chain's value is the sum of the
/// orders of its elements plus the offset of the topmost one. Templates carry it; no code calls it.
/// </summary>
[TemplateComponent]
public sealed class UIDepth : Component
{
    /// <summary>How many depending canvases a chain may pass through; a longer chain is a cycle.</summary>
    public const int MaxChain = 32;

    public int _order;
    public bool _isUIView;
    public bool _autoFindParentCanvas;
    public Canvas? _canvas;
    public Canvas? DependCanvas;
    public int OffsetOrder;
    public bool IsChanged;
    public bool NoticeChild;

    [NonSerialized] private bool cycleReported;

    public int Order
    {
        get => _order;
        set { _order = value; Refresh(); }
    }

    public bool IsView
    {
        get => _isUIView;
        set { _isUIView = value; PrepareCanvas(); }
    }

    public void SetOffsetOrder(int offset) => OffsetOrder = offset;
    public int GetOffsetOrder() => OffsetOrder;

    protected override void Awake() => PrepareCanvas();

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (!IsChanged) return;
        Refresh();
        IsChanged = false;
    }

    private void PrepareCanvas()
    {
        if (!_isUIView) return;
        _canvas ??= GetComponent<Canvas>() ?? AddComponent<Canvas>();
    }

    public void Refresh()
    {
        if (_autoFindParentCanvas)
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var found = t.gameObject.GetComponent<Canvas>();
                if (found == null) continue;
                DependCanvas = found;
                break;
            }
        }
        var value = SortOrderValue();
        if (_isUIView)
        {
            PrepareCanvas();
            _canvas!.overrideSorting = true;
            _canvas.sortingOrder = value;
        }
        else
        {
            foreach (var r in GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.sortingOrder = value;
            foreach (var p in GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) p.sortingOrder = value;
        }
        if (!NoticeChild) return;
        foreach (var d in GetComponentsInChildren<UIDepth>(includeInactive: true))
            if (d != this) d.IsChanged = true;
    }

    public int SortOrderValue() => SortOrderValue(0);

    private int SortOrderValue(int depth)
    {
        var above = DependCanvas != null && SceneObject.IsAlive(DependCanvas) ? DependCanvas.GetComponent<UIDepth>() : null;
        if (above == null || above == this || (above.DependCanvas != null && above.DependCanvas == _canvas)) return _order + OffsetOrder;
        if (depth >= MaxChain)
        {
            if (!cycleReported) Loger.Error("====UIDepth " + transform.GetPath() + ": its canvases depend on each other in a loop====");
            cycleReported = true;
            return _order + OffsetOrder;
        }
        return _order + above.SortOrderValue(depth + 1);
    }
}
