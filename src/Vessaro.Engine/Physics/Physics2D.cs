using System.Numerics;

namespace Vessaro.Engine.Physics;

/// <summary>A ray's first hit; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider2D? collider { get; }
    public GameObject? gameObject => collider?.gameObject;
    public Vector2 point { get; }
    public Vector2 normal { get; }
    /// <summary>From the ray's origin to <see cref="point"/>, in metres.</summary>
    public float distance { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>
/// Queries against the current world's simulation; with no simulation running they find nothing. Moves made
/// by code are seen at once; a changed layer, size or offset of a shape that did not move is seen from the next step.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The first collider along <paramref name="direction"/> from <paramref name="origin"/> within
    /// <paramref name="distance"/> whose layer is in <paramref name="layerMask"/>. Sees triggers; skips
    /// colliders that contain the origin (an actor casting from inside its own body) and colliders that
    /// are disabled, inactive or on a body that is not simulated.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.Current?.Raycast(origin, direction, distance, layerMask) ?? default;

    /// <summary>A collider on a layer in the mask that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => OverlapCircle(point, 0f, layerMask);

    /// <summary>A collider on a layer in the mask that overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var physics = PhysicsWorld.Current;
        if (physics == null) return null;
        var found = new List<Collider2D>(4);
        return physics.OverlapCircle(center, radius, layerMask, found) > 0 ? found[0] : null;
    }

    /// <summary>Adds every collider on a layer in the mask overlapping the circle to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers) =>
        PhysicsWorld.Current?.OverlapCircle(center, radius, layerMask, results) ?? 0;

    /// <summary>
    /// Adds every collider on a layer in the mask whose shape overlaps the axis-aligned box from
    /// <paramref name="min"/> to <paramref name="max"/> to <paramref name="results"/> (shapes that only touch
    /// its edges are left out); returns how many were added. An empty box finds nothing.
    /// </summary>
    public static int OverlapBoxAll(Vector2 min, Vector2 max, List<Collider2D> results, int layerMask = AllLayers) =>
        PhysicsWorld.Current?.OverlapBox(min, max, layerMask, results) ?? 0;
}
