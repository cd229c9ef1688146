using System.Numerics;

namespace Vessaro.Engine.Input;

/// <summary>
/// What the game reads about input this frame, from the current world's <see cref="InputSystem"/>.
/// The left mouse button is touch 0. Screen positions have the origin at the bottom-left, y up.
/// </summary>
public static class Input
{
    private static InputSystem Sys => InputSystem.Of(World.Current);

    public static int touchCount => Sys.Touches.Count;
    public static IReadOnlyList<Touch> touches => Sys.Touches;

    /// <summary>The i-th touch of this frame; a default touch (logged) when out of range.</summary>
    public static Touch GetTouch(int index)
    {
        var list = Sys.Touches;
        if ((uint)index < (uint)list.Count) return list[index];
        Diagnostics.EngineLog.Warning($"GetTouch({index}) with {list.Count} touches");
        return default;
    }

    public static bool GetKey(KeyCode key) => Sys.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Sys.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Sys.GetKeyUp(key);

    public static bool GetMouseButton(int button) => Sys.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Sys.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Sys.GetMouseButtonUp(button);

    public static float GetAxisRaw(string axis) => Sys.GetAxisRaw(axis);

    public static Vector3 mousePosition => new(Sys.mousePosition, 0f);
    public static Vector2 mouseScrollDelta => Sys.mouseScrollDelta;
    public static string inputString => Sys.inputString;
}
