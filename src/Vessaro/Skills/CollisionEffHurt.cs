using Vessaro.Engine;

namespace Vessaro;

/// <summary>A melee swing's hit box on the sword.</summary>
[TemplateComponent]
public sealed class CollisionEffHurt : Component
{
}
