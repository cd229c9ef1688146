using Vessaro.Engine;

namespace Vessaro;

/// <summary>A mark over a world object: the attack warning or the special-target mark.</summary>
public sealed class FlowWarnPanel : Component
{
    public void IsShowWarn(bool show) { }
    public void Clear() => gameObject.SetActive(false);
}
