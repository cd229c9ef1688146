using Vessaro.Engine;

namespace Vessaro;

/// <summary>The growing warning laser of a monster's aimed skill.</summary>
[TemplateComponent]
public sealed class WarnRayEffect : Component
{
    public void SetShow(bool show, float length) => gameObject.SetActive(show);
}
