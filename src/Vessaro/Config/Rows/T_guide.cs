/*
 * Holds one guide row, with two role fields typed by two separate enums. Read and Write handle the
 * fields in one shared order, and the enums travel as shorts.
 */
namespace Vessaro;

public sealed class T_guide : ByteBase
{
    public enum NPC_ROLE_ID
    {
        NONE = 0,
        npc_bx = 1,
        npc_shop = 2,
        npc_sj = 3,
        npc_hc = 4,
        npc_kq = 5,
        npc_cs = 6,
        npc_jt = 7,
    }

    /// <summary>
    /// The numbering differs from NPC_ROLE_ID: npc_bx is 2 here but 1 there, and npc_jt has no
    /// counterpart. Convert between the two by name, since a numeric cast picks another role.
    /// </summary>
    public enum NPC_ROLE_ID_PREVIOUS
    {
        NONE = 0,
        npc_cs = 1,
        npc_bx = 2,
        npc_shop = 3,
        npc_sj = 4,
        npc_hc = 5,
        npc_kq = 6,
    }

    public int Key;
    public int Guide_order;
    public string Force_guide_prefab = string.Empty;
    public NPC_ROLE_ID_PREVIOUS Npc_role_id_previous;
    public string Npc_dialog_previous = string.Empty;
    public NPC_ROLE_ID Npc_role_id;
    public string Npc_dialog_target = string.Empty;
    public string Other_npc_dialog = string.Empty;

    public T_guide() { }

    public override void Read()
    {
        Key = ReadInt();
        Guide_order = ReadInt();
        Force_guide_prefab = ReadString();
        // The cast does not check for a defined member, so a stored 9 becomes an unnamed value.
        Npc_role_id_previous = (NPC_ROLE_ID_PREVIOUS)ReadShort();
        Npc_dialog_previous = ReadString();
        Npc_role_id = (NPC_ROLE_ID)ReadShort();
        Npc_dialog_target = ReadString();
        Other_npc_dialog = ReadString();
    }

    public override void Write()
    {
        WriteInt(Key);
        WriteInt(Guide_order);
        WriteExcelString(Force_guide_prefab);
        WriteShort((short)Npc_role_id_previous);
        WriteExcelString(Npc_dialog_previous);
        WriteShort((short)Npc_role_id);
        WriteExcelString(Npc_dialog_target);
        WriteExcelString(Other_npc_dialog);
    }

    public T_guide Clone() => (T_guide)MemberwiseClone();
}
