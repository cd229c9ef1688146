namespace Vessaro;

public static partial class UIUtil
{
    public static int GetGoodsCountByItemId(int itemId)
    {
        var row = Config.Item.GetData(itemId);
        if (row == null) return 0;
        return row.ItemType switch
        {
            T_Item.ITEMTYPE.MATERIAL => PlayerSaveData.GetGoodsInfoList().Find(g => g.itemid == itemId)?.count ?? 0,
            T_Item.ITEMTYPE.DIAMOND => PlayerSaveData.GetDiamonds(),
            T_Item.ITEMTYPE.GOLD => PlayerSaveData.GetGolds(),
            _ => 0,
        };
    }
}
