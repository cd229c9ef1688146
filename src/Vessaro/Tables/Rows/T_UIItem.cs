/*
 * Holds one row of the UIItem table and the enum that names its keys. The key field has the enum's
 * type, so a row is identified by a UID member rather than a bare integer.
 */
namespace Vessaro.Tables;

[Table(1, "UIItem")]
public sealed partial class T_UIItem : ByteBase
{
    /// <summary>
    /// The values run from 0 to 42 without a gap, each written out, so reordering the members
    /// leaves the numbers alone. Some names are close: EQUIP_iTEM is 14, while EquipItem_ITEM is
    /// 30.
    /// </summary>
    public enum UID
    {
        NONE = 0,
        LOGIN = 1,
        LOADING = 2,
        TIPS_LOG_VIEW = 3,
        MESSAGE_BOX_WINDOW = 4,
        MAINFIGHT_VIEW = 5,
        GAMEMAP_VIEW = 6,
        METAMAGIC_VIEW = 7,
        PRESTIGECLASS_VIEW = 8,
        OPTION_VIEW = 9,
        SHOP_VIEW = 10,
        IDLE_VIEW = 11,
        EVENTMAP_VIEW = 12,
        MAGICDETAIL_VIEW = 13,
        EQUIP_iTEM = 14,
        EQUIPMENTTIPS_VIEW = 15,
        EQUIPMENTTIPSTWO_VIEW = 16,
        EQUIPMENTUPGRADE_VIEW = 17,
        EQUIPMENTCOMPOSE_VIEW = 18,
        EQUIPMENTEXTRACT_VIEW = 19,
        EQUIPMENTCHECK_VIEW = 20,
        ComposeEquip_ITEM = 21,
        GOODS_ITEM = 22,
        RESURRECT_VIEW = 23,
        LEVELFINISH_VIEW = 24,
        SMALLMAP_ITEM = 25,
        LEVEL_CHEST_ITEM = 26,
        LEVEL_START_ITEM = 27,
        METAMAGIC_ITEM = 28,
        BOSSSHOW_VIEW = 29,
        EquipItem_ITEM = 30,
        GOODSTTIPS_VIEW = 31,
        GUIDERLAYER_VIEW = 32,
        ADLOADINGPANEL = 33,
        GUIDEMAIN_VIEW = 34,
        MONSTERCLEAR_VIEW = 35,
        IDLEBOX_VIEW = 36,
        GoodsEquipItem = 37,
        IdelWorkerItem = 38,
        IdleItem = 39,
        GUIDE_BOX_VIEW = 40,
        GUIDE_VIEW = 41,
        GUIDE_NEPC = 42,
    }

    /// <summary>
    /// Defaults to NONE, since an enum field starts at 0.
    /// </summary>
    [TableKey] public UID Uid;
    public string Name = string.Empty;
    public int BundleType;
    public string Assetbundle = string.Empty;
    public string Res = string.Empty;
    public string Clazz = string.Empty;
    public int Type;
    public int OpenLevel;
    public bool IsMask;
    public int ClearLevel;
    public bool IsShowBlue;
}
