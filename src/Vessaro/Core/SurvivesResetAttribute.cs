namespace Vessaro.Core;

/// <summary>
/// Marks a static field that must outlive the process reset of tests, with the reason: it mirrors
/// something the runtime itself holds once per process (an exception hook, an exit handler).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SurvivesResetAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
