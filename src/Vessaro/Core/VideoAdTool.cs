using Vessaro.Engine;

namespace Vessaro;

/// <summary>Facade of the first rewarded-video network (a stand-in on this desktop).</summary>
public sealed class VideoAdTool : Component
{
}
