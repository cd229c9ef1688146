using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Actors;

/// <summary>
/// While a door crossing hides the hero's body for its glide, a translucent copy of the body's current
/// frame stands in its place, so the player sees the hero pass through the door instead of losing it.
/// It sits under the body's own object, so it moves, faces and sorts as the body does.
/// </summary>
public sealed class GlideImage : Component
{
    public const string ObjectName = "GlideImage";

    /// <summary>The look of the copy: the body's colours, cooled and half seen through.</summary>
    public static readonly Color Tint = new(0.62f, 0.86f, 1f, 0.55f);

    [NonSerialized] private PlayerAction? actor;
    [NonSerialized] private SpriteRenderer? body;
    [NonSerialized] private SpriteRenderer? image;

    /// <summary>The hero's glide image, made under its body the first time.</summary>
    public static GlideImage? For(PlayerAction hero)
    {
        var body = hero.bodySprite;
        if (body == null || !SceneObject.IsAlive(body)) return null;
        var existing = body.transform.Find(ObjectName)?.GetComponent<GlideImage>();
        if (existing != null) return existing;
        var go = new GameObject(ObjectName) { layer = body.gameObject.layer };
        go.transform.SetParent(body.transform, false);
        var glide = go.AddComponent<GlideImage>();
        glide.actor = hero;
        glide.body = body;
        glide.image = go.AddComponent<SpriteRenderer>();
        glide.image.enabled = false;
        return glide;
    }

    protected override void LateUpdate()
    {
        var r = image;
        if (r == null || body == null || actor == null) return;
        var gliding = SceneObject.IsAlive(actor) && actor.isLockCollision && SceneObject.IsAlive(body) && !body.enabled && body.sprite != null;
        if (gliding)
        {
            // Tint calls over the whole hero (its role colour after a crossing, a hit's flash) reach this copy too: it takes its look again each frame.
            r.color = Tint;
            r.materialColor = body.materialColor;
            r.whiteFlash = body.whiteFlash;
            r.sprite = body.sprite;
            r.flipX = body.flipX;
            r.flipY = body.flipY;
            r.sortingLayerID = body.sortingLayerID;
            r.sortingOrder = body.sortingOrder;
        }
        if (r.enabled != gliding) r.enabled = gliding;
    }
}
