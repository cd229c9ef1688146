using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Run;

/// <summary>
/// The hit box of a spike trap, on the trap's "sword" point: a trigger box that stays off until the trap
/// arms it. The hero touching it takes the trap's attack (the hero's trigger hook reads <see cref="actor"/>).
/// </summary>
[TemplateComponent]
public sealed class PitfallCollideEvent : Component
{
    [NonSerialized] public PlayerAction? actor;
    [NonSerialized] public BoxCollider2D? box;

    protected override void Awake()
    {
        box = GetComponent<BoxCollider2D>();
        if (box == null) return;
        box.isTrigger = true;
        box.enabled = false;
    }

    public void SetOpenTrigger(bool open)
    {
        if (box != null) box.enabled = open;
    }
}
