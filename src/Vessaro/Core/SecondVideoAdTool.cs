using Vessaro.Engine;

namespace Vessaro;

/// <summary>Facade of the second rewarded-video network (a stand-in on this desktop).</summary>
public sealed class SecondVideoAdTool : Component
{
}
