/*
 * Declares the eventMap rows, grouped by Event_ID so that one event can hold several reward rows
 * in file order.
 */
namespace Vessaro.Tables;

[Table(26, "eventMap", Grouped = true)]
public sealed partial class T_eventMap : ByteBase
{
    /// <summary>
    /// The file stores these numbers in 16 bits, so renumbering a member changes how existing rows
    /// read.
    /// </summary>
    public enum EVENT_REWARD_TYPE
    {
        NONE = 0,
        ITEM = 1,
        SKILL = 2,
    }

    [TableKey] public int Event_ID;
    public int Event_reward_order;
    public EVENT_REWARD_TYPE Event_reward_type;
    public int Event_reward_weight;
    public int Event_reward_SKILLmagic_ID;
    public int Event_reward_item_type;
    public int[] Event_reward_item_num = Array.Empty<int>();
}
