using Vessaro.Engine;

namespace Vessaro;

/// <summary>Facade of the analytics service: on this desktop named events go to the log.</summary>
public sealed class AnalyticsTool : Component
{
    public void OtherEvent(string eventName) => Vessaro.Engine.Diagnostics.EngineLog.Info("AFOtherEvent:" + eventName);
}
