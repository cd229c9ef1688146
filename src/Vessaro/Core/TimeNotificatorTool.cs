using Vessaro.Engine;

namespace Vessaro;

/// <summary>The local-notification bridge; reminders are only logged on this desktop.</summary>
public sealed class TimeNotificatorTool : Component
{
    public static TimeNotificatorTool? instance;

    protected override void Awake() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
