/*
 * Declares the guide rows, one per Key, each naming its roles through two separately numbered
 * enumerations.
 */
namespace Vessaro.Tables;

[Table(37, "guide")]
public sealed partial class T_guide : ByteBase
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
    /// Numbered differently from NPC_ROLE_ID, so a cast between the two gives the wrong role:
    /// npc_cs is 1 here and 6 there, and npc_jt has no member here. Convert by name.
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

    [TableKey] public int Key;
    public int Guide_order;
    public string Force_guide_prefab = string.Empty;
    public NPC_ROLE_ID_PREVIOUS Npc_role_id_previous;
    public string Npc_dialog_previous = string.Empty;
    public NPC_ROLE_ID Npc_role_id;
    public string Npc_dialog_target = string.Empty;
    public string Other_npc_dialog = string.Empty;
}
