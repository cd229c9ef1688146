using Vessaro.Engine;

namespace Vessaro;

/// <summary>A pooled visual effect of the effect table.</summary>
[TemplateComponent]
public sealed class EffectPlay : Component
{
    [NonSerialized] public T_Effect? effcfg;
    [NonSerialized] public PlayerAction? player;

    public void SetData(T_Effect row, PlayerAction? owner)
    {
        effcfg = row;
        player = owner;
    }

    public void Clear() => gameObject.SetActive(false);
}
