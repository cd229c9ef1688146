using Vessaro.Tables;

namespace Vessaro.Run;

/// <summary>One prepared offer of an event room: a passive or an item with its count.</summary>
public sealed class LuckEventMapData
{
    public T_eventMap.EVENT_REWARD_TYPE type;
    public int passSkillId;
    public int itemId;
    public int rewardItemNum;
}
