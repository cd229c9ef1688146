using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Skills;

namespace Vessaro.Actors;

/// <summary>
/// The body sensor on an actor's "body" point: a circle that stays off unless opened, and projectiles
/// compare the object they touch with it to skip their own shooter.
/// </summary>
[TemplateComponent]
public sealed class PlayerCollide2D : Component, ITriggerEnter2D
{
    [NonSerialized] public CircleCollider2D? circle;
    [NonSerialized] public PlayerAction? actor;

    protected override void Awake()
    {
        circle = GetComponent<CircleCollider2D>() ?? AddComponent<CircleCollider2D>();
        circle.offset = new Vector2(0f, 0.18f);
        circle.radius = 0.8f;
        circle.enabled = false;
    }

    public void SetOpenTrigger(bool open)
    {
        if (circle != null) circle.enabled = open;
    }

    public void SetPlayer(PlayerAction? player) => actor = player;

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other)
    {
        if (actor == null || !SceneObject.IsAlive(other)) return;
        var shot = other.GetComponent<BulletFire>();
        if (shot == null || shot.GetFireAct == null || shot.GetFireAct == actor) return;
        actor.GetCollideBody(null, actor.playerData?.ATK ?? 0);
    }
}
