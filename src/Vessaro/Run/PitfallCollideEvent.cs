using Vessaro.Engine;

namespace Vessaro;

/// <summary>The hit box of a spike trap: the trap writes itself into <see cref="actor"/> and arms it once loaded.</summary>
[TemplateComponent]
public sealed class PitfallCollideEvent : Component
{
    [NonSerialized] public PlayerAction? actor;
    [NonSerialized] public BoxCollider2D? box;

    protected override void Awake()
    {
        box = GetComponent<BoxCollider2D>();
        if (box != null) box.isTrigger = true;
    }

    public void SetOpenTrigger(bool on)
    {
        if (box != null) box.enabled = on;
    }

    public void SetPlayer(PlayerAction act) => actor = act;

    public PlayerAction? getAct
    {
        get => actor;
        set => actor = value;
    }
}
