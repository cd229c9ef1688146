/*
 * Turns raw device state into per-frame input: held keys and buttons, their press and release
 * edges, and touches with phases. Install attaches a source to a world's system and hooks Poll
 * into the world's early frame; Poll refills one reused snapshot and passes it to Apply, which
 * compares it with what the last poll left behind and then stores the new state for the next
 * comparison. Edges and phases last until the next poll, so a second Poll in the same frame would
 * wipe the first one's presses and releases.
 */
using System.Numerics;

namespace Vessaro.Engine.Input;

/// <summary>
/// The input state of one world: polled from its source once per frame in an early frame hook,
/// turned into touch phases and key edges by comparing with the previous poll.
/// </summary>
public sealed class InputSystem
{
    private readonly World world;
    /// <summary>
    /// Its Clear leaves screen size, mouse position and mousePresent alone, so these keep their
    /// last values when a source does not set them.
    /// </summary>
    private readonly InputSnapshot snapshot = new();
    private readonly Dictionary<int, Touch> previous = new();
    /// <summary>
    /// Collects the fingers still down while the old set in previous is being read; copied over it
    /// at the end of Apply.
    /// </summary>
    private readonly Dictionary<int, Touch> scratch = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private int mouseButtons;
    private int mouseDown;
    private int mouseUp;
    private bool hooked;
    private readonly HashSet<string> unknownAxes = new();

    private InputSystem(World world) => this.world = world;

    public static InputSystem Of(World world) => world.Service(w => new InputSystem(w));

    /// <summary>Feeds <paramref name="world"/>'s input from <paramref name="source"/> at the start of every frame.</summary>
    public static InputSystem Install(World world, IInputSource source)
    {
        var system = Of(world);
        system.Source = source;
        // A later Install only swaps the source; hooking again would poll twice a frame and lose
        // edges.
        if (!system.hooked)
        {
            world.EarlyFrame.Add(system.Poll, FrameOrder.Input);
            system.hooked = true;
        }
        return system;
    }

    public IInputSource? Source { get; private set; }

    /// <summary>
    /// The live list, refilled by each poll: copy it to keep touches beyond the frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => touches;
    public int screenWidth { get; private set; } = 1920;
    public int screenHeight { get; private set; } = 1080;
    public Vector2 mousePosition { get; private set; }
    public bool mousePresent { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString { get; private set; } = string.Empty;
    /// <summary>
    /// -1 until the first poll.
    /// </summary>
    public int frame { get; private set; } = -1;

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => down.Contains(key);
    public bool GetKeyUp(KeyCode key) => up.Contains(key);

    public bool GetMouseButton(int button) => (mouseButtons & (1 << button)) != 0;
    public bool GetMouseButtonDown(int button) => (mouseDown & (1 << button)) != 0;
    public bool GetMouseButtonUp(int button) => (mouseUp & (1 << button)) != 0;

    /// <summary>Polls the source now; runs by itself once per frame after <see cref="Install"/>.</summary>
    public void Poll()
    {
        frame = world.Time.frameCount;
        snapshot.Clear();
        if (Source != null)
        {
            // A failure does not stop the frame: Apply still runs on what was filled in before it,
            // so keys and fingers not yet reported count as released.
            try { Source.Poll(snapshot); }
            catch (Exception e) { Diagnostics.EngineLog.Error($"input source failed: {e.Message}"); }
        }
        Apply(snapshot);
    }

    private void Apply(InputSnapshot s)
    {
        screenWidth = Math.Max(1, s.screenWidth);
        screenHeight = Math.Max(1, s.screenHeight);
        Screen.SetSize(screenWidth, screenHeight);
        mousePresent = s.mousePresent;
        // Without a mouse the first finger stands in; with neither, the last position stays.
        mousePosition = s.mousePresent ? s.mousePosition : s.pointers.Count > 0 ? s.pointers[0].position : mousePosition;
        mouseScrollDelta = s.scrollDelta;
        inputString = s.text.Length == 0 ? string.Empty : s.text.ToString();

        down.Clear();
        up.Clear();
        // Both edge sets need the old held keys, so held is replaced only after these loops.
        foreach (var k in s.keys) if (!held.Contains(k)) down.Add(k);
        foreach (var k in held) if (!s.keys.Contains(k)) up.Add(k);
        held.Clear();
        held.UnionWith(s.keys);

        // With left held before (1) and only right now (2), mouseDown is 2 and mouseUp is 1.
        mouseDown = s.mouseButtons & ~mouseButtons;
        mouseUp = mouseButtons & ~s.mouseButtons;
        mouseButtons = s.mouseButtons;

        touches.Clear();
        scratch.Clear();
        foreach (var p in s.pointers)
        {
            if (scratch.ContainsKey(p.fingerId)) continue;
            Touch t;
            if (previous.TryGetValue(p.fingerId, out var before))
            {
                // A finger going from (100, 200) to (110, 195) is Moved with delta (10, -5); at
                // the same place next poll it is Stationary.
                var delta = p.position - before.position;
                var phase = p.canceled ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                t = new Touch(p.fingerId, p.position, delta, phase) { rawPosition = before.rawPosition };
            }
            else
            {
                // A finger seen first as canceled never began: nothing to report.
                if (p.canceled) continue;
                t = new Touch(p.fingerId, p.position, Vector2.Zero, TouchPhase.Began);
            }
            touches.Add(t);
            // A canceled finger is not carried over, so its id starts with Began if it returns.
            if (!p.canceled) scratch[p.fingerId] = t;
        }
        foreach (var (id, before) in previous)
        {
            // The search through touches catches fingers canceled in this poll, which are not in
            // scratch and would otherwise be reported as Ended too.
            if (scratch.ContainsKey(id) || touches.Exists(t => t.fingerId == id)) continue;
            touches.Add(new Touch(id, before.position, Vector2.Zero, TouchPhase.Ended) { rawPosition = before.rawPosition });
        }
        previous.Clear();
        foreach (var (id, t) in scratch) previous[id] = t;
    }

    /// <summary>-1, 0 or 1 for "Horizontal" (A/D, arrows) and "Vertical" (S/W, arrows); the wheel for "Mouse ScrollWheel".</summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return Dir(GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow), GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow));
            case "Vertical":
                return Dir(GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow), GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow));
            case "Mouse ScrollWheel":
                return mouseScrollDelta.Y;
            default:
                // Once per name: a wrong name read every frame must not flood the log.
                if (unknownAxes.Add(axis ?? string.Empty)) Diagnostics.EngineLog.Warning($"unknown input axis: {axis}");
                return 0f;
        }
    }

    /// <summary>
    /// Opposite directions held together cancel out to 0.
    /// </summary>
    private static float Dir(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
