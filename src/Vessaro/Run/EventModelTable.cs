using Vessaro.Engine;

namespace Vessaro.Run;

/// <summary>The chained reaction of a scene prop: the props that play next, after how long, and the event that follows.</summary>
[Serializable]
public sealed class EventModelTable
{
    /// <summary>Sent with "SceneNpcTriggerExitEvent" once the chain has played; -1 sends nothing.</summary>
    public int index = -1;
    public float nextPlayActionTime;
    public string animaName = string.Empty;
    public List<NpcEventMode> NextActionList = new();
}
