using Vessaro.Engine;

namespace Vessaro;

/// <summary>A floating health bar that follows a world object.</summary>
public sealed class FlowHpPanel : Component
{
    public void SetShow(bool show) { }
    public void SetShowHp(float now, float top) { }
    public void Clear() => gameObject.SetActive(false);
}
