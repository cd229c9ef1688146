/*
 * Gives UI tests a reset world, scripted pointer input and a canvas, with helpers that build
 * nodes, step frames and collect draw commands. The constructor resets the world, so a test
 * creates the fixture before any nodes. Input set on the fixture is followed by Step, which moves
 * the clock and the world together. EventLog components record the events that nodes receive, and
 * can share one list to show the order across nodes.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.UI;

/// <summary>A fresh world with a synthetic input source and a 1920x1080 canvas drawn at scale 1.</summary>
internal sealed class UiFixture
{
    public readonly World World;
    public readonly SyntheticInputSource Input;
    public readonly Canvas Canvas;
    public readonly ManualRealClock Clock = new();

    /// <summary>
    /// The order counts: the input source is installed on the new world, and the canvas is laid out
    /// only once the screen size is known. Scale 1 holds for the default size; at 1280x720 the
    /// canvas draws at two thirds.
    /// </summary>
    public UiFixture(int width = 1920, int height = 1080)
    {
        World = World.Reset(Clock);
        Input = SyntheticInputSource.InstallOn(World);
        Input.screenWidth = width;
        Input.screenHeight = height;
        Canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
        Canvas.UpdateLayout(width, height);
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A node anchored at its parent's bottom-left with its pivot there, so x, y are offsets from that corner.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)GameObject.CreateRect(name).transform;
        rt.SetParent(parent, false);
        // With both anchors on the same point, sizeDelta is the node's full size rather than a
        // difference from its parent's size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public RectTransform Box(string name, float x, float y, float w, float h) => Box(name, Root, x, y, w, h);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public Image ImageBox(string name, Transform parent, float x, float y, float w, float h) => With<Image>(Box(name, parent, x, y, w, h));

    /// <summary>Advances real time by one frame and steps the world.</summary>
    public void Step()
    {
        // The clock moves first, so the world step that follows sees one fixed step of elapsed
        // real time.
        Clock.Advance(World.FixedStep);
        World.Step();
    }

    public void Tap(float x, float y)
    {
        // Press and release each get their own step, so the world sees one frame with the pointer
        // down and another with it up.
        Input.Press(x, y);
        Step();
        Input.Release();
        Step();
    }

    public DrawList Draw()
    {
        // A new list for each call keeps commands of earlier draws out of the result.
        var list = new DrawList();
        Canvas.Draw(list, Input.screenWidth, Input.screenHeight);
        return list;
    }
}

/// <summary>Logs every pointer and selection event it receives as "name:event".</summary>
internal sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Each component starts with its own list; On swaps it for the shared one, so entries from
    /// several nodes end up in a single sequence.
    /// </summary>
    [NonSerialized] public List<string> log = new();

    public static List<string> On(List<string> shared, params RectTransform[] nodes)
    {
        foreach (var n in nodes) n.gameObject.AddComponent<EventLog>().log = shared;
        return shared;
    }

    public void OnPointerDown(PointerEventData e) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData e) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData e) => log.Add(name + ":click");
    public void OnPointerEnter(PointerEventData e) => log.Add(name + ":enter");
    public void OnPointerExit(PointerEventData e) => log.Add(name + ":exit");
    public void OnBeginDrag(PointerEventData e) => log.Add(name + ":beginDrag");
    /// <summary>
    /// The entry includes the movement, so a drag event with a delta of (5, 0) on a node named A
    /// logs "A:drag5,0".
    /// </summary>
    public void OnDrag(PointerEventData e) => log.Add($"{name}:drag{e.delta.X},{e.delta.Y}");
    public void OnEndDrag(PointerEventData e) => log.Add(name + ":endDrag");
    public void OnSelect(BaseEventData e) => log.Add(name + ":select");
    public void OnDeselect(BaseEventData e) => log.Add(name + ":deselect");
}
