using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Vessaro.Engine.Physics;

/// <summary>One convex piece of a collider: a circle or a quad, in the collider's local space or its host body's.</summary>
internal struct ShapePiece
{
    public bool circle;
    public Vector2 center;
    public float radius;
    public Vector2 a, b, c, d;

    public static ShapePiece Circle(Vector2 center, float radius) => new() { circle = true, center = center, radius = radius };

    public static ShapePiece Quad(Vector2 center, Vector2 halfX, Vector2 halfY) => new()
    {
        a = center - halfX - halfY,
        b = center + halfX - halfY,
        c = center + halfX + halfY,
        d = center - halfX + halfY,
    };

    public readonly ShapePiece Transformed(in Matrix3x2 m, float radiusScale) => circle
        ? Circle(Vector2.Transform(center, m), radius * radiusScale)
        : new ShapePiece
        {
            a = Vector2.Transform(a, m),
            b = Vector2.Transform(b, m),
            c = Vector2.Transform(c, m),
            d = Vector2.Transform(d, m),
        };

    public readonly bool Near(in ShapePiece o)
    {
        const float eps = 1e-5f;
        if (circle != o.circle) return false;
        if (circle) return Close(center, o.center, eps) && MathF.Abs(radius - o.radius) <= eps;
        // The same corners in another order are the same box: a body turned to face the other way lists
        // them mirrored, and rebuilding its shape for that would be work and garbage for nothing.
        return HasCorner(o, a, eps) && HasCorner(o, b, eps) && HasCorner(o, c, eps) && HasCorner(o, d, eps)
            && HasCorner(this, o.a, eps) && HasCorner(this, o.b, eps) && HasCorner(this, o.c, eps) && HasCorner(this, o.d, eps);
    }

    private static bool HasCorner(in ShapePiece p, Vector2 x, float eps) =>
        Close(p.a, x, eps) || Close(p.b, x, eps) || Close(p.c, x, eps) || Close(p.d, x, eps);

    private static bool Close(Vector2 x, Vector2 y, float eps) => MathF.Abs(x.X - y.X) <= eps && MathF.Abs(x.Y - y.Y) <= eps;
}

/// <summary>
/// A collision shape on its own object: placed by that object's world transform (a negative x scale mirrors
/// it, so the offset's x is negated), on the object's layer, belonging to the nearest <see cref="Rigidbody2D"/>
/// at or above it; without one it is static. A trigger reports overlaps and never blocks.
/// The shape follows changes to its fields and transform at the next step (or ray cast after a move).
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>
    /// The most a collider's size, offset or radius may be from a template, in world units: 300 times the
    /// largest shipped (a 32-unit wall of the home hub) and far past the world a depth is laid out in.
    /// </summary>
    public const double MostExtent = 10_000;

    [TemplateRange(MostExtent)] public Vector2 offset;
    public bool isTrigger;

    /// <summary>
    /// Gives this collider a static body of its own, so it takes part (as a static hit box that follows its
    /// transform) even when the body above it is not simulated.
    /// </summary>
    public bool ownStaticBody;

    internal PhysicsWorld? physics;
    internal int id;
    internal int listIndex = -1;
    internal bool attached;
    internal Rigidbody2D? host;
    internal AetherBody? staticBody;
    internal readonly List<Fixture> fixtures = new(3);
    internal readonly List<ContactPair> pairs = new();
    internal readonly ShapePiece[] localPieces = new ShapePiece[3];
    internal readonly ShapePiece[] hostPieces = new ShapePiece[3];
    internal readonly ShapePiece[] worldPieces = new ShapePiece[3];
    internal Vector2 worldMin, worldMax;
    internal bool inGrid, oversize, gridTrigger;
    internal int cellX0, cellY0, cellX1, cellY1, queryStamp, gridLayerBit;
    // Where this collider's entry sits in each of its cells' lists (x outer, y inner), or in the oversize list.
    internal readonly List<int> gridSlots = new(4);
    internal int pieceCount;
    internal int syncedPose = int.MinValue;
    internal int syncedLayer;
    internal bool syncedTrigger;
    internal bool syncedOwnStatic;
    internal Action? poseHandler;
    internal bool poseDirty;

    /// <summary>Which of <see cref="gridSlots"/> belongs to cell (<paramref name="x"/>, <paramref name="y"/>) of its range.</summary>
    internal int GridSlotOf(int x, int y) => (x - cellX0) * (cellY1 - cellY0 + 1) + (y - cellY0);

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => attached ? host : PhysicsWorld.FindHost(this);

    /// <summary>
    /// The smallest axis-aligned box holding the world shape, as its lower and upper corners; both are zero
    /// while the collider takes no part in the simulation.
    /// </summary>
    public (Vector2 min, Vector2 max) bounds
    {
        get
        {
            physics?.SyncForQuery();
            return inGrid ? (worldMin, worldMax) : (Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>Whether a world point lies inside this collider (false while it takes no part in the simulation).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        physics?.SyncForQuery();
        return ContainsPoint(point);
    }

    /// <summary>Inside its world shape, while it takes part in the simulation.</summary>
    internal bool ContainsPoint(Vector2 point) => inGrid && QueryGrid.Touches(this, point, 0f);

    /// <summary>Writes this collider's pieces in its own local space; returns how many (at most 3).</summary>
    internal abstract int BuildLocalPieces(Span<ShapePiece> into);

    protected internal override void OnEnable()
    {
        var world = gameObject.world;
        if (world != null) PhysicsWorld.Of(world).AddCollider(this);
    }

    protected internal override void OnDisable() => physics?.RemoveCollider(this);

    protected internal override void OnDestroy() => physics?.RemoveCollider(this);
}

[TemplateComponent]
public sealed class BoxCollider2D : Collider2D
{
    [TemplateRange(MostExtent)] public Vector2 size = Vector2.One;

    internal override int BuildLocalPieces(Span<ShapePiece> into)
    {
        var w = MathF.Max(MathF.Abs(size.X), PhysicsWorld.MinExtent) * 0.5f;
        var h = MathF.Max(MathF.Abs(size.Y), PhysicsWorld.MinExtent) * 0.5f;
        into[0] = ShapePiece.Quad(offset, new Vector2(w, 0), new Vector2(0, h));
        return 1;
    }
}

[TemplateComponent]
public sealed class CircleCollider2D : Collider2D
{
    [TemplateRange(MostExtent)] public float radius = 0.5f;

    internal override int BuildLocalPieces(Span<ShapePiece> into)
    {
        into[0] = ShapePiece.Circle(offset, MathF.Max(MathF.Abs(radius), PhysicsWorld.MinExtent));
        return 1;
    }
}

public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// A capsule fitting <see cref="size"/>: two end circles joined by a box along <see cref="direction"/>.
/// It reports as one collider: one enter and one exit per overlap, whichever pieces touch.
/// </summary>
[TemplateComponent]
public sealed class CapsuleCollider2D : Collider2D
{
    [TemplateRange(MostExtent)] public Vector2 size = new(0.5f, 1f);
    public CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    internal override int BuildLocalPieces(Span<ShapePiece> into)
    {
        var w = MathF.Max(MathF.Abs(size.X), PhysicsWorld.MinExtent);
        var h = MathF.Max(MathF.Abs(size.Y), PhysicsWorld.MinExtent);
        var vertical = direction == CapsuleDirection2D.Vertical;
        var along = vertical ? h : w;
        var across = vertical ? w : h;
        var r = MathF.Min(along, across) * 0.5f;
        var halfSpan = along * 0.5f - r;
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        into[0] = ShapePiece.Circle(offset + axis * halfSpan, r);
        into[1] = ShapePiece.Circle(offset - axis * halfSpan, r);
        // The joining box keeps a sliver of length when the ends meet, so the piece count never changes.
        into[2] = ShapePiece.Quad(offset, axis * MathF.Max(halfSpan, PhysicsWorld.MinExtent), side * r);
        return 3;
    }
}
