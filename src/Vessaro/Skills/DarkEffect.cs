using Vessaro.Engine;

namespace Vessaro;

/// <summary>The darkness around one lit point (the blind debuff).</summary>
[TemplateComponent]
public sealed class DarkEffect : Component
{
    public void SetTraget(Transform target) { }

    public void IsActive(bool on) { }
}
