/*
 * Holds one row of the Item table, keyed by ItemID.
 */
namespace Vessaro.Tables;

[Table(22, "Item")]
public sealed partial class T_Item : ByteBase
{
    public enum ITEMTYPE
    {
        NONE = 0,
        GOLD = 1,
        DIAMOND = 2,
        POTION = 3,
        CHEST = 4,
        /// <summary>
        /// The numbering skips 5, so a value cannot be worked out from a member's position.
        /// </summary>
        AD = 6,
        STAMINA = 7,
        MATERIAL = 8,
    }

    [TableKey] public int ItemID;
    public string ItemName = string.Empty;
    public string ItemDesc = string.Empty;
    public ITEMTYPE ItemType;
    public string ItemIcon = string.Empty;
}
