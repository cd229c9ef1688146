namespace Vessaro.Run;

/// <summary>How a scene prop reacts to something entering its area.</summary>
public enum TriggerEvent
{
    None = 0,
    Scale = 1,
    Position = 2,
    Rotation = 3,
    SelfAni = 4,
    Events = 5,
    OutAnima = 6,
}
