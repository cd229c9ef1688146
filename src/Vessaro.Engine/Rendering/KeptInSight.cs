using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// An object the player must always see (the hero): while a <see cref="SeeThrough"/> object is drawn over
/// its figure and hides much of it, that object fades. The figure is a box in the object's own units;
/// the object sorts as its sorting group does (or at its own foot line on the default layer).
/// </summary>
[TemplateComponent]
public sealed class KeptInSight : Component
{
    /// <summary>The figure's width and height, and its middle from the object's origin (the feet).</summary>
    public Vector2 size = new(0.7f, 1.1f);
    public Vector2 offset = new(0f, 0.55f);

    private World? registeredIn;

    /// <summary>The kept objects of a world, in no particular order.</summary>
    internal sealed class Registry
    {
        public readonly List<KeptInSight> All = new();
    }

    internal static List<KeptInSight> In(World world) => world.Service(_ => new Registry()).All;

    protected internal override void OnEnable()
    {
        registeredIn = gameObject.world;
        if (registeredIn != null) In(registeredIn).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) In(registeredIn).Remove(this);
        registeredIn = null;
    }

    /// <summary>The figure's world rectangle.</summary>
    public RectF Figure() => SeeThrough.WorldBox(transform, offset, size);

    /// <summary>Whether <paramref name="d"/> is drawn after (over) this object's figure.</summary>
    internal bool IsDrawnOver(IWorldDrawable d)
    {
        var group = gameObject.GetComponent<SortingGroup>();
        int layer, order;
        float y;
        if (group != null && group.enabled) (layer, order, y) = (group.sortingLayerID, group.sortingOrder, group.SortY);
        else (layer, order, y) = (SortingLayers.DefaultId, 0, transform.localToWorldMatrix.M32);
        int mine = SortingLayers.ValueOf(layer), theirs = SortingLayers.ValueOf(d.SortingLayer);
        if (mine != theirs) return theirs > mine;
        if (order != d.SortingOrder) return d.SortingOrder > order;
        return d.SortY < y;
    }
}
