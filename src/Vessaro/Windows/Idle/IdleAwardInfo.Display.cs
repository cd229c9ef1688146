using Vessaro.Tables;

namespace Vessaro.Profile;

/// <summary>The table rows and icon of one pending idle award.</summary>
public partial class IdleAwardInfo
{
    public T_Item? GetGoodsConfing() => itemType == 2 ? null : Config.Item.GetData(itemID);

    public T_equipmentBasic? GetEquipConfing() => itemType == 1 ? null : Config.equipmentBasic.GetData(itemID);

    /// <summary>The equipment icon for a piece, the item icon for an item, nothing for a placeholder.</summary>
    public string GetIcon() => itemType switch
    {
        2 => GetEquipConfing()?.Equipment_icon ?? string.Empty,
        1 => GetGoodsConfing()?.ItemIcon ?? string.Empty,
        _ => string.Empty,
    };
}
