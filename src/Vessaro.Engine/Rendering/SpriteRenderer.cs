using System.Numerics;

namespace Vessaro.Engine.Rendering;

/// <summary>
/// Draws one sprite under its object's world matrix, placed by the sprite's pivot and pixels per unit.
/// The drawn colour is <see cref="color"/> times <see cref="materialColor"/>; with
/// <see cref="whiteFlash"/> on, the sprite is drawn as a solid white silhouette that keeps its alpha
/// (and the drawn colour's alpha). A <see cref="SeeThrough"/> above it fades it further while it hides the hero.
/// </summary>
[TemplateComponent]
public sealed class SpriteRenderer : Component, IWorldDrawable, Tweens.IAlphaTarget, Animation.ISpriteTarget
{
    public Sprite? sprite;
    public Color color = Color.white;

    float Tweens.IAlphaTarget.alpha { get => color.a; set => color = color with { a = value }; }
    Sprite? Animation.ISpriteTarget.sprite { get => sprite; set => sprite = value; }
    public Color materialColor = Color.white;
    public bool whiteFlash;
    public bool flipX;
    public bool flipY;
    public int sortingOrder;
    [SerializeField] private int sortingLayerId = SortingLayers.DefaultId;

    private World? registeredIn;
    [NonSerialized] private SortingGroup? group;
    /// <summary>The alpha a <see cref="SeeThrough"/> gives the sprite on top of its colour (1: none).</summary>
    [NonSerialized] internal float seeThroughAlpha = 1f;

    /// <summary>The sorting layer's id (see <see cref="SortingLayers"/>).</summary>
    public int sortingLayerID
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name is logged and gives the default layer.</summary>
    public string sortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.NameToId(value);
    }

    /// <summary>The colour the sprite is drawn with.</summary>
    public Color drawnColor => color * materialColor;

    /// <summary>The world-space corners the sprite covers now (bottom-left, bottom-right, top-right, top-left of the image).</summary>
    public Quad WorldCorners() => sprite == null ? default : CornersOf(sprite, transform.localToWorldMatrix, flipX, flipY);

    /// <summary>Corners of a sprite's image under a world matrix; flips mirror about the pivot.</summary>
    public static Quad CornersOf(Sprite sprite, in Matrix3x2 world, bool flipX, bool flipY)
    {
        var size = sprite.WorldSize;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        return new Quad(
            Vector2.Transform(new Vector2(x0, y0), world),
            Vector2.Transform(new Vector2(x1, y0), world),
            Vector2.Transform(new Vector2(x1, y1), world),
            Vector2.Transform(new Vector2(x0, y1), world));
    }

    protected internal override void OnEnable()
    {
        group = SortingGroup.Of(transform, sortingLayerId);
        registeredIn = gameObject.world;
        if (registeredIn != null) DrawRegistry.Of(registeredIn).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registeredIn != null) DrawRegistry.Of(registeredIn).Remove(this);
        registeredIn = null;
        group = null;
    }

    bool IWorldDrawable.IsVisible => sprite != null && isActiveAndEnabled && drawnColor.a > 0f;
    // A sprite of a sorting group sorts at the group's place and foot line, and by its own order within it.
    int IWorldDrawable.SortingLayer => sortingLayerId;
    int IWorldDrawable.SortingOrder => group != null && SceneObject.IsAlive(group) ? group.sortingOrder : sortingOrder;
    float IWorldDrawable.SortY => group != null && SceneObject.IsAlive(group) ? group.SortY : transform.localToWorldMatrix.M32;
    int IWorldDrawable.InnerOrder => group != null && SceneObject.IsAlive(group) ? sortingOrder : 0;
    int IWorldDrawable.ObjectLayer => gameObject.layer;

    void IWorldDrawable.Draw(DrawList list)
    {
        if (sprite == null) return;
        var r = sprite.Rect;
        var c = drawnColor;
        if (seeThroughAlpha < 1f) c = c with { a = c.a * seeThroughAlpha };
        list.Quad(sprite.Texture, WorldCorners(), new RectF(r.X, r.Y, r.Width, r.Height), c, whiteFlash);
    }
}
