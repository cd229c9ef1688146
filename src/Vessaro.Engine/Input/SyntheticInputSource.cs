using System.Numerics;
using System.Text;

namespace Vessaro.Engine.Input;

/// <summary>
/// Input driven by code (tests, the headless host). Each call changes the state that the next frame
/// polls; a press and a release of the same finger or key in between two frames cancel out, so step
/// a frame between them.
/// </summary>
public sealed class SyntheticInputSource : IInputSource
{
    private readonly List<PointerSample> fingers = new();
    private readonly HashSet<KeyCode> keys = new();
    private readonly StringBuilder typed = new();
    private Vector2 scroll;

    public int screenWidth { get; set; } = 1920;
    public int screenHeight { get; set; } = 1080;

    /// <summary>When set, a hovering mouse at <see cref="mousePosition"/> is reported (pointer enter/exit without a press).</summary>
    public bool mousePresent { get; set; }
    public Vector2 mousePosition { get; set; }

    /// <summary>Installs a new synthetic source on <paramref name="world"/>.</summary>
    public static SyntheticInputSource InstallOn(World world)
    {
        var source = new SyntheticInputSource();
        InputSystem.Install(world, source);
        return source;
    }

    public void Press(Vector2 position, int finger = 0)
    {
        fingers.RemoveAll(f => f.fingerId == finger);
        fingers.Add(new PointerSample(finger, position));
        if (finger == 0) mousePosition = position;
    }

    public void Press(float x, float y, int finger = 0) => Press(new Vector2(x, y), finger);

    public void Move(Vector2 position, int finger = 0)
    {
        var i = fingers.FindIndex(f => f.fingerId == finger);
        if (i >= 0) fingers[i] = new PointerSample(finger, position);
        if (finger == 0) mousePosition = position;
    }

    public void Move(float x, float y, int finger = 0) => Move(new Vector2(x, y), finger);

    public void Release(int finger = 0) => fingers.RemoveAll(f => f.fingerId == finger);

    /// <summary>The system took the finger away (phase Canceled next frame).</summary>
    public void Cancel(int finger = 0)
    {
        var i = fingers.FindIndex(f => f.fingerId == finger);
        if (i >= 0) fingers[i] = fingers[i] with { canceled = true };
    }

    public void KeyDown(KeyCode key) => keys.Add(key);
    public void KeyUp(KeyCode key) => keys.Remove(key);

    /// <summary>Typed text for the next frame ('\b' is backspace, '\n' enter).</summary>
    public void Type(string text) => typed.Append(text);

    public void Scroll(Vector2 delta) => scroll += delta;

    public void Poll(InputSnapshot into)
    {
        into.screenWidth = screenWidth;
        into.screenHeight = screenHeight;
        into.pointers.AddRange(fingers);
        fingers.RemoveAll(f => f.canceled);
        into.keys.UnionWith(keys);
        into.mousePresent = mousePresent;
        into.mousePosition = mousePosition;
        if (fingers.Exists(f => f.fingerId == 0)) into.mouseButtons |= 1;
        foreach (var c in typed.ToString()) into.AppendTyped(c);
        typed.Clear();
        into.scrollDelta = scroll;
        scroll = Vector2.Zero;
    }
}
