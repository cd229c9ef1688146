using Vessaro.Profile;

namespace Vessaro.Windows;

/// <summary>
/// Wearing and taking off equipment by slot (the slot is the item's type). Each change rebuilds
/// the worn slots, stores the equipment once and announces "UPDATE_EQUIPINFO", so the bag, the
/// hero and the fight HUD's skill buttons follow.
/// </summary>
public static class EquipWearing
{
    /// <summary>Wears an item whose slot is free; an item whose slot is taken is swapped with <see cref="Replace"/>.</summary>
    public static bool Wear(EquipInfo? item)
    {
        if (item?.equipBaseInfo == null || item.isWear == 1 || WornInSlotOf(item) != null) return false;
        PlayerSaveData.UpdateOneEquipInfo(item, item.itemId, 1, item.level);
        return true;
    }

    /// <summary>The item worn in the slot of <paramref name="item"/>'s type, or null.</summary>
    public static EquipInfo? WornInSlotOf(EquipInfo item)
    {
        PlayerSaveData.GetEquipInfoList();
        var slot = (item.BasicConfig?.Equipment_type ?? 0) - 1;
        return slot >= 0 && slot < PlayerSaveData.myWearEquips.Length ? PlayerSaveData.myWearEquips[slot] : null;
    }

    public static bool Unwear(EquipInfo? item)
    {
        if (item?.equipBaseInfo == null || item.isWear != 1) return false;
        PlayerSaveData.UpdateOneEquipInfo(item, item.itemId, 0, item.level);
        return true;
    }

    /// <summary>Takes <paramref name="worn"/> off and puts <paramref name="candidate"/> on in one stored change.</summary>
    public static void Replace(EquipInfo? worn, EquipInfo? candidate)
    {
        if (worn?.equipBaseInfo != null) worn.isWear = 0;
        if (candidate?.equipBaseInfo != null) candidate.isWear = 1;
        PlayerSaveData.SaveEqupInfo();
        PlayerSaveData.UpdateEquipInfoEvents();
    }
}
