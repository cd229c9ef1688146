using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>One prize of a chest draw or an idle roll; never stored.</summary>
public sealed class ExtractGainItem
{
    public T_chest.CHEST_TYPE ItemType { get; set; }
    public int ItemID { get; set; }
    public int ItemNum { get; set; }
    public int ItemRarity { get; set; }
    public int ItemLevel { get; set; }

    public ExtractGainItem(T_chest.CHEST_TYPE _ItemType, int _ItemID, int _ItemNum, int _ItemRarity, int _ItemLevel)
    {
        ItemType = _ItemType;
        ItemID = _ItemID;
        ItemNum = _ItemNum;
        ItemRarity = _ItemRarity;
        ItemLevel = _ItemLevel;
    }
}
