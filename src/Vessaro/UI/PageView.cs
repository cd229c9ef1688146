/*
 * Turns drags into page changes using normalized scroll positions, 0 for the first page and 1 for
 * the last. ResetContent computes the stops and sets isStart; until then the drag handlers,
 * pageTo, SetPageIndex and Update return at once. OnEndDrag picks a page, reports it through
 * SetPageIndex and arms a glide that Update carries out over the next frames, while pageTo jumps
 * straight to a stop.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro.UI;

/// <summary>
/// Turns the horizontal scroll view beside it into a pager with one stop per page: a drag ends on the
/// nearest page but moves at most one page from the current one, an optional filter may redirect it,
/// and the content glides to its stop. Nothing happens before <see cref="ResetContent"/>.
/// </summary>
[TemplateComponent]
public sealed class PageView : Component, IBeginDragHandler, IEndDragHandler
{
    public delegate int BackSel(int page);

    [NonSerialized] public ScrollRect? rect;
    [NonSerialized] public RectTransform? rectTrans;
    [NonSerialized] public List<float> posList = new();
    [NonSerialized] public int currentPageIndex = -1;
    [NonSerialized] public float targethorizontal;
    [NonSerialized] public Action<int>? OnPageChanged;
    [NonSerialized] public BackSel? CheckPageChanged;

    public float smooting = 4f;
    /// <summary>How much the drag's own movement is amplified when choosing the page.</summary>
    public float sensitivity;

    [NonSerialized] public bool stopMove = true;
    [NonSerialized] public bool isDrag;
    [NonSerialized] public bool isStart;
    [NonSerialized] public float startTime;
    [NonSerialized] public float startDragHorizontal;

    protected override void Awake()
    {
        rect = GetComponent<ScrollRect>();
        rectTrans = GetComponent<RectTransform>();
    }

    private float Position
    {
        get => rect != null ? rect.horizontalNormalizedPosition : 0f;
        set { if (rect != null) rect.horizontalNormalizedPosition = value; }
    }

    /// <summary>Recomputes the stops after the pages changed: one per child of the content.</summary>
    public void ResetContent()
    {
        posList.Clear();
        var content = rect?.content;
        var n = content != null ? content.childCount : 0;
        var w = content?.rectSize.X ?? 0f;
        var v = rect != null ? rect.viewRect.rectSize.X : rectTrans?.rectSize.X ?? 0f;
        if (n == 1) posList.Add(0f);
        else if (n > 1)
        {
            posList.Add(0f);
            // An inner stop is the distance v * i divided by the scrollable width w - v: with v
            // 700 and w 2800, page 1 stops at 700 / 2100 = 0.33. Content no wider than the view
            // has nothing to divide by, so its stops are spread evenly.
            for (var i = 1; i < n - 1; i++)
                posList.Add(w - v > 0f ? Math.Clamp(v * i / (w - v), 0f, 1f) : (float)i / (n - 1));
            posList.Add(1f);
        }
        isStart = true;
    }

    public void pageTo(int index)
    {
        if (!isStart) return;
        // Ends a running glide on the current page's stop before the range check, so a bad index
        // leaves the content resting on a page.
        if (currentPageIndex >= 0 && currentPageIndex < posList.Count)
        {
            stopMove = true;
            Position = posList[currentPageIndex];
        }
        if (index < 0 || index >= posList.Count)
        {
            Loger.Warn("页码不存在");
            return;
        }
        Position = posList[index];
        SetPageIndex(index);
    }

    public void SetPageIndex(int index)
    {
        if (!isStart || index == currentPageIndex) return;
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    public bool GetIsStopMove() => stopMove;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isStart) return;
        isDrag = true;
        startDragHorizontal = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isStart || posList.Count == 0) return;
        var p = Position;
        // With sensitivity 1, a drag from 0.33 to 0.45 counts as 0.57, nearer to a stop at 0.67
        // than to 0.33; sensitivity 0 judges the released position alone.
        p = Math.Clamp(p + (p - startDragHorizontal) * sensitivity, 0f, 1f);
        var chosen = 0;
        for (var i = 1; i < posList.Count; i++)
            if (MathF.Abs(posList[i] - p) < MathF.Abs(posList[chosen] - p)) chosen = i;
        // The index is -1 until a page is first set, and then no one-page limit applies.
        if (currentPageIndex >= 0)
        {
            if (chosen > currentPageIndex + 1) chosen = currentPageIndex + 1;
            else if (chosen < currentPageIndex - 1) chosen = currentPageIndex - 1;
        }
        // The filter runs after the one-page limit, so its answer may lie further away; the clamp
        // keeps it a valid index.
        if (CheckPageChanged != null) chosen = Math.Clamp(CheckPageChanged(chosen), 0, posList.Count - 1);
        SetPageIndex(chosen);
        targethorizontal = posList[chosen];
        isDrag = false;
        startTime = 0f;
        stopMove = false;
        rect?.StopMovement();
    }

    protected override void Update()
    {
        if (!isStart || isDrag || stopMove) return;
        startTime += gameObject.world?.Time.deltaTime ?? 0f;
        // At smooting 4, t reaches 1 after 0.25 s; that last step covers the whole remaining
        // distance and lands on the stop.
        var t = MathF.Min(1f, startTime * smooting);
        rect?.StopMovement();
        Position += (targethorizontal - Position) * t;
        if (t >= 1f) stopMove = true;
    }
}
