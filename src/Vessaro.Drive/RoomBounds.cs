/*
 * Tests a world point against a room's floor by subtracting the room's position and comparing the
 * rest with a box measured on the first query.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Run;

namespace Vessaro.Drive;

/// <summary>The floor rectangle of a room, from its floor tiles, cached per room.</summary>
public static class RoomBounds
{
    /// <summary>
    /// Weak keys let an unused room be collected; tiles changed after measuring are not seen.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MapDtls, Box> Cache = new();

    private sealed class Box
    {
        public Vector2 Min, Max;
    }

    public static bool Contains(MapDtls room, Vector2 p)
    {
        var box = Cache.GetValue(room, Measure);
        var origin = new Vector2(room.transform.position.X, room.transform.position.Y);
        var q = p - origin;
        return q.X >= box.Min.X && q.X <= box.Max.X && q.Y >= box.Min.Y && q.Y <= box.Max.Y;
    }

    private static Box Measure(MapDtls room)
    {
        var floor = room.transform.Find("Floor");
        // Starts inverted so the first tile sets both corners; with no tiles, no point is inside.
        var box = new Box { Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue) };
        if (floor == null) return new Box { Min = new Vector2(-5), Max = new Vector2(5) };
        foreach (var t in floor.Children)
        {
            var p = new Vector2(t.localPosition.X, t.localPosition.Y);
            // A tile at (2, 3) covers 1.5 to 2.5 by 2.5 to 3.5.
            box.Min = Vector2.Min(box.Min, p - new Vector2(0.5f));
            box.Max = Vector2.Max(box.Max, p + new Vector2(0.5f));
        }
        return box;
    }
}
