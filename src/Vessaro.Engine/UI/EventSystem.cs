/*
 * Turns the mouse and touches of one world into calls on interface handlers. The first canvas
 * added hooks Process into the early frame; it rebuilds the target list, handles touches or the
 * hovering mouse, drops pointers that vanished, then sends scroll and update-selected events.
 * State that outlives a frame, such as what is pressed, dragged or hovered, sits in one
 * PointerEventData per pointer id. Press fills it, ProcessDrag may take the click away, and
 * Release reads and clears it. Hit queries made outside Process share the same target list,
 * gathered at most once per frame for them.
 */
using System.Numerics;
using Vessaro.Engine.Input;

namespace Vessaro.Engine.UI;

/// <summary>
/// Routes the pointers of one world to the interface once per frame (an early frame hook after the
/// input poll). Each pointer hits the topmost raycast target (front to back over the canvases' draw
/// order, inside the masks, under groups that block raycasts) and the events go to the nearest handler
/// up the tree: enter and exit, down, up, click (press and release on the same handler), select,
/// update-select, begin-drag, drag, end-drag, drop and scroll. A transparent target still blocks.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    /// <summary>
    /// In draw order, so the topmost target is last and hit tests read it backwards.
    /// </summary>
    private readonly List<RaycastEntry> targets = new();
    /// <summary>
    /// Keyed by finger id; the mouse uses id 0, the same as the first touch.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, bool> overThisFrame = new();
    private readonly List<int> stale = new();
    /// <summary>
    /// One instance serves all selection events and is reset before each use, so a handler should
    /// not hold on to it.
    /// </summary>
    private readonly BaseEventData selectData;
    private bool hooked;
    /// <summary>
    /// Frame the targets were gathered in; -1 makes the first query gather.
    /// </summary>
    private int gatheredFrame = -1;
    private GameObject? selected;

    private EventSystem(World world)
    {
        this.world = world;
        selectData = new BaseEventData(this);
    }

    public static EventSystem Of(World world) => world.Service(w => new EventSystem(w));

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => Of(World.Current);

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    public GameObject? currentSelectedGameObject => selected != null && !selected.destroyed ? selected : null;

    /// <summary>True while a text field has the keyboard: world controls should leave the keys alone.</summary>
    public bool isEditingText => currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        // The hook stays once installed, even when the last canvas is removed, so the flag keeps a
        // later canvas from adding a second Process per frame.
        if (!hooked)
        {
            world.EarlyFrame.Add(Process, FrameOrder.PointerEvents);
            hooked = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    public void SetSelectedGameObject(GameObject? go)
    {
        // Selecting the current object again sends no events. The field changes before the
        // deselect handlers run, so they already see the new selection.
        if (go == selected) return;
        var old = selected;
        selected = go;
        selectData.Reset();
        if (old != null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(selectData));
        // A deselect handler may have chosen something else already.
        if (selected == go && go != null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(selectData));
    }

    /// <summary>True when the pointer (-1: the mouse, or else touch 0) is over a raycast target of the interface this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        var input = InputSystem.Of(world);
        if (pointerId < 0)
        {
            // With touches present, the answer stored for pointer 0 by this frame's pass is used;
            // otherwise the mouse position is tested afresh.
            if (overThisFrame.TryGetValue(0, out var over0) && input.Touches.Count > 0) return over0;
            return RaycastTop(input.mousePosition) != null;
        }
        // An id that was not processed this frame counts as not over the interface.
        return overThisFrame.TryGetValue(pointerId, out var over) && over;
    }

    /// <summary>True when a screen point lies over a raycast target of the interface.</summary>
    public bool IsPointOverInterface(Vector2 screen) => RaycastTop(screen) != null;

    /// <summary>The object of the topmost raycast target at a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screen)
    {
        EnsureTargets(false);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var (g, clip) = targets[i];
            // The list may be older than changes made later in the frame, so each target's state
            // is checked again here.
            if (g.destroyed || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (clip.HasValue && !clip.Value.Contains(screen)) continue;
            if (g.Raycast(screen)) return g.gameObject;
        }
        return null;
    }

    private void EnsureTargets(bool force)
    {
        var frame = world.Time.frameCount;
        if (!force && gatheredFrame == frame) return;
        gatheredFrame = frame;
        var input = InputSystem.Of(world);
        ordered.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.drawsItself) ordered.Add(c);
        // Stable by sorting order: insertion sort keeps registration order for ties.
        for (var i = 1; i < ordered.Count; i++)
        {
            // Only a strictly greater order moves up, which keeps ties stable: A=5, B=0, C=5
            // becomes B, A, C.
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].sortingOrder > c.sortingOrder) { ordered[j + 1] = ordered[j]; j--; }
            ordered[j + 1] = c;
        }
        // Layout must come before collecting, because collecting culls and clips by world bounds.
        // Laying out a root covers its nested canvases, so those are skipped.
        foreach (var c in ordered)
            if (c.isRootCanvas) c.EnsureLayout(input.screenWidth, input.screenHeight, force: true);
        targets.Clear();
        foreach (var c in ordered) CanvasWalker.CollectTargets(c, targets);
    }

    /// <summary>One routing pass; runs by itself in the early frame.</summary>
    public void Process()
    {
        var input = InputSystem.Of(world);
        EnsureTargets(true);
        overThisFrame.Clear();
        // Whatever is still unmarked after the touch and hover steps has disappeared and is
        // cleaned up below.
        foreach (var p in pointers.Values) p.seenThisFrame = false;

        var mouse = input.mousePresent;
        var touchZero = false;
        foreach (var t in input.Touches)
        {
            if (t.fingerId == 0) touchZero = true;
            // Touch 0 while a mouse is present is handled as the mouse: its pointer survives the
            // release and goes on hovering.
            ProcessPointer(t.fingerId, t.position, t.phase, mouse && t.fingerId == 0);
        }
        if (mouse && !touchZero) ProcessHover(0, input.mousePosition);

        // Ids are copied out first, so the handlers and removals below do not run while the
        // dictionary is being enumerated.
        stale.Clear();
        foreach (var (id, p) in pointers)
            if (!p.seenThisFrame) stale.Add(id);
        foreach (var id in stale)
        {
            var p = pointers[id];
            // A vanished pointer still gets its up and end-drag events, but neither click nor
            // drop.
            if (p.pressed) Release(p, null, canceled: true);
            HandleEnterExit(p, null);
            pointers.Remove(id);
        }

        if (input.mouseScrollDelta != Vector2.Zero)
        {
            var data = Pointer(0);
            data.scrollDelta = input.mouseScrollDelta;
            var over = RaycastTop(input.mousePosition);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
            data.scrollDelta = Vector2.Zero;
            // Unseen pointers were removed above, so one that is unseen here was created just to
            // carry this scroll and must not linger.
            if (!data.seenThisFrame && !data.pressed) pointers.Remove(0);
        }

        var sel = currentSelectedGameObject;
        // A destroyed selection is forgotten without a deselect event.
        if (sel == null) selected = null;
        else
        {
            selectData.Reset();
            ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected(selectData));
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { pointerId = id };
            pointers[id] = data;
        }
        return data;
    }

    private void ProcessHover(int id, Vector2 position)
    {
        var data = Pointer(id);
        data.seenThisFrame = true;
        data.delta = position - data.position;
        data.position = position;
        var hit = RaycastTop(position);
        data.pointerCurrentRaycast = hit;
        overThisFrame[id] = hit != null;
        HandleEnterExit(data, hit);
    }

    private void ProcessPointer(int id, Vector2 position, TouchPhase phase, bool hover)
    {
        var data = Pointer(id);
        data.seenThisFrame = true;
        data.delta = phase == TouchPhase.Began && !hover ? Vector2.Zero : position - data.position;
        data.position = position;
        var hit = RaycastTop(position);
        data.pointerCurrentRaycast = hit;
        overThisFrame[id] = hit != null;

        if (phase == TouchPhase.Began) Press(data, hit, hover);
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (data.pressed) Release(data, hit, phase == TouchPhase.Canceled);
            // A lifted finger is no longer over anything, so it exits and is forgotten. The mouse
            // keeps its entered objects, and the next hover pass updates them.
            if (!hover)
            {
                HandleEnterExit(data, null);
                pointers.Remove(id);
            }
            return;
        }
        HandleEnterExit(data, hit);
        ProcessDrag(data);
    }

    private void Press(PointerEventData data, GameObject? hit, bool hover)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.clickTime = world.Time.unscaledTime;
        data.clickCount = 1;

        // Selection follows the press, not the click; when no select handler is found, the null
        // clears the current selection.
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));
        // A touch has had no hover pass before, so its enter events are sent here, ahead of the
        // down event.
        if (!hover) HandleEnterExit(data, hit);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // Without a down handler, the click handler becomes the pressed object, and so the one
        // that receives the up event.
        data.pointerPress = pressed ?? click;
        data.rawPointerPress = hit;
        data.pointerClick = click;
        data.pressed = true;

        // The drag target is fixed at press time, so drags keep going to it after the pointer
        // leaves its rectangle.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Release(PointerEventData data, GameObject? hit, bool canceled)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // The click handlers are compared, not the graphics hit: pressing a button's label and
        // releasing on its icon still clicks.
        if (!canceled && data.eligibleForClick && data.pointerClick != null && data.pointerClick == click)
            ExecuteEvents.Execute<IPointerClickHandler>(click, h => h.OnPointerClick(data));
        if (!canceled && data.pointerDrag != null && data.dragging)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(data));

        // Press state is cleared before OnEndDrag, which therefore sees a null pointerPress but
        // still finds pointerDrag and dragging set. Drop handlers ran earlier, with everything in
        // place.
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        if (data.pointerDrag != null && data.dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        data.dragging = false;
        data.pointerDrag = null;
        data.pressed = false;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!data.pressed || data.pointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            // Squared lengths avoid a root. With the default of 10, a move of (6, 7) gives 85 <
            // 100 and waits, while (6, 8) gives 100 and begins. Press sets useDragThreshold before
            // OnInitializePotentialDrag, so that handler can clear it to drag at once.
            if (data.useDragThreshold && (data.pressPosition - data.position).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            data.dragging = true;
        }
        // When another object takes the drag, such as a scroll view behind a button, the pressed
        // one gets its up event now and loses the click. An object dragging itself can still be
        // clicked on release.
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
    }

    /// <summary>
    /// Keeps hovered equal to the entered object and its ancestors, sending events only for the
    /// difference between old and new chains.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target == null || data.pointerEnter == null)
        {
            // Deepest first: up the chain of the last entered node, then anything left over.
            var left = data.hovered.ToList();
            for (var t = data.pointerEnter?.transform; t != null; t = t.parent)
            {
                if (!left.Remove(t.gameObject)) continue;
                ExecuteEvents.Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(data));
            }
            // These were entered but are no longer above the last entered node, for instance after
            // being moved in the tree; they still get their exit.
            foreach (var go in left)
                ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
            data.hovered.Clear();
            if (target == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == target && target != null) return;

        // Shared ancestors stay entered. Moving from a label in button A to button B under one
        // panel exits the label and A, enters B, and sends the panel nothing.
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && t == common.transform) break;
                ExecuteEvents.Execute<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(data));
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        // Enter events also run from the deepest node upwards, to the tree's root when nothing is
        // shared.
        for (var t = target!.transform; t != null; t = t.parent)
        {
            if (common != null && t == common.transform) break;
            ExecuteEvents.Execute<IPointerEnterHandler>(t.gameObject, h => h.OnPointerEnter(data));
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, where either object may itself be the answer; null when
    /// one is missing or the trees are separate.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x.gameObject;
        return null;
    }
}
