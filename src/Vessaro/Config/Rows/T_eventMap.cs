/*
 * Holds one possible event reward, keyed by Event_ID in T_eventMapMgr, and reads or writes it in
 * one fixed order.
 */
namespace Vessaro;

public sealed class T_eventMap : ByteBase
{
    /// <summary>
    /// The numbers are what gets stored, as shorts, so keep existing ones unchanged when adding a
    /// member.
    /// </summary>
    public enum EVENT_REWARD_TYPE
    {
        NONE = 0,
        ITEM = 1,
        SKILL = 2,
    }

    public int Event_ID;
    public int Event_reward_order;
    public EVENT_REWARD_TYPE Event_reward_type;
    public int Event_reward_weight;
    public int Event_reward_SKILLmagic_ID;
    public int Event_reward_item_type;
    public int[] Event_reward_item_num = Array.Empty<int>();

    public T_eventMap() { }

    public override void Read()
    {
        Event_ID = ReadInt();
        Event_reward_order = ReadInt();
        // An unchecked cast: 1 gives ITEM, and a number without a member is kept as it is.
        Event_reward_type = (EVENT_REWARD_TYPE)ReadShort();
        Event_reward_weight = ReadInt();
        Event_reward_SKILLmagic_ID = ReadInt();
        Event_reward_item_type = ReadInt();
        Event_reward_item_num = ReadArrayInt();
    }

    public override void Write()
    {
        WriteInt(Event_ID);
        WriteInt(Event_reward_order);
        WriteShort((short)Event_reward_type);
        WriteInt(Event_reward_weight);
        WriteInt(Event_reward_SKILLmagic_ID);
        WriteInt(Event_reward_item_type);
        WriteArrayInt(Event_reward_item_num);
    }

    /// <summary>
    /// Event_reward_item_num is shared by the copy and the source, so an in-place edit affects
    /// both.
    /// </summary>
    public T_eventMap Clone() => (T_eventMap)MemberwiseClone();
}
