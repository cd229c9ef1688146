/*
 * Narrows trigger and solid-collision callbacks to colliders on the "player" layer and turns both
 * sorts into one CallBack signal, true for entering and false for leaving.
 */
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Run;

/// <summary>Relays the hero's entering and leaving a home character's area.</summary>
[TemplateComponent]
public sealed class NpcCollide : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    /// <summary>
    /// Not serialized, so code has to assign it at run time; while it is null, touches are dropped
    /// silently.
    /// </summary>
    [NonSerialized] public Action<bool>? CallBack;

    private static bool IsHero(Collider2D? other) => other != null && SceneObject.IsAlive(other) && LayerMask.LayerToName(other.gameObject.layer) == "player";

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other)
    {
        if (IsHero(other)) CallBack?.Invoke(true);
    }

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other)
    {
        if (IsHero(other)) CallBack?.Invoke(false);
    }

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision)
    {
        if (IsHero(collision.collider)) CallBack?.Invoke(true);
    }

    void ICollisionExit2D.OnCollisionExit2D(Collision2D collision)
    {
        if (IsHero(collision.collider)) CallBack?.Invoke(false);
    }
}
