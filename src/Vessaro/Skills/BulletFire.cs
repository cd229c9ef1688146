using Vessaro.Engine;

namespace Vessaro;

/// <summary>The component of every pooled projectile.</summary>
[TemplateComponent]
public sealed class BulletFire : Component
{
    [NonSerialized] public PlayerAction? myActor;

    public PlayerAction? GetFireAct => myActor;
}
