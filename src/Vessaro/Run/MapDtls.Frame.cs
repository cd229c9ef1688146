using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Run;

// What of the room the run camera frames: its floor, from the floor tiles, and its walls round it.
public sealed partial class MapDtls
{
    /// <summary>Wall art beyond the floor: a unit on the west, east and south sides, the north wall's face and top.</summary>
    public const float SideWall = 1f, NorthWall = 2f;

    [NonSerialized] private RectF? floorCells;

    /// <summary>The floor in the room's own units: the cells of the tiles under "Floor", each a unit square round its centre.</summary>
    private RectF FloorLocal()
    {
        if (floorCells is { } known) return known;
        var floor = transform.Find("Floor");
        RectF cells = default;
        if (floor != null && floor.childCount > 0)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var t in floor.Children)
            {
                var p = new Vector2(t.localPosition.X, t.localPosition.Y);
                min = Vector2.Min(min, p - new Vector2(0.5f));
                max = Vector2.Max(max, p + new Vector2(0.5f));
            }
            cells = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        floorCells = cells;
        return cells;
    }

    /// <summary>The floor in world units; empty for a room without floor tiles.</summary>
    public RectF FloorRect()
    {
        var local = FloorLocal();
        var at = transform.position;
        return local.Width <= 0f ? default : new RectF(at.X + local.X, at.Y + local.Y, local.Width, local.Height);
    }

    /// <summary>The floor and its walls in world units: what the camera shows of the room.</summary>
    public RectF FrameRect()
    {
        var f = FloorRect();
        return f.Width <= 0f ? default : new RectF(f.X - SideWall, f.Y - SideWall, f.Width + 2 * SideWall, f.Height + SideWall + NorthWall);
    }

    /// <summary>Whether a world point stands on the room's floor.</summary>
    public bool FloorHolds(Vector3 p)
    {
        var f = FloorRect();
        return f.Width > 0f && f.Contains(new Vector2(p.X, p.Y));
    }
}
