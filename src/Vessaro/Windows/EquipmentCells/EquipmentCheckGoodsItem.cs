using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A goods cell with only a frame and an icon; the bag keeps a list of them that no window fills.</summary>
public sealed class EquipmentCheckGoodsItem : UIViewBase
{
    [NonSerialized] public Image? RarityImg, IconImg;

    public override void OnShow()
    {
        RarityImg = SwapImage("ActiveObject/GeneralEquipItemObject/RarityImg");
        IconImg = SwapImage("ActiveObject/GeneralEquipItemObject/IconImg");
    }

    public override void OnData(object?[] data)
    {
        if (data.Length < 2 || data[1] == null) return;
        SetData(data[0] as GoodsInfo);
    }

    public void SetData(GoodsInfo? stack)
    {
        if (stack == null) return;
        UIUtil.SetSprite(RarityImg, UIUtil.ItemIconFolder, UIUtil.GetRarity(0));
        UIUtil.SetGoodsIcon(IconImg, stack.icon);
    }
}
