using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;

namespace Vessaro;

/// <summary>One pending idle award: an item or an equipment piece with its count, or the placeholder of an empty cell.</summary>
public sealed class GoodsEquipItem : UIViewBase
{
    [NonSerialized] public GameObject? go_noInfo, go_content, go_magic;
    [NonSerialized] public Image? sp_rarity, sp_icon, sp_magicRarity, sp_magic;
    [NonSerialized] public Text? la_level;

    public override void OnShow()
    {
        go_noInfo = SwapChild("go_noInfo");
        go_content = SwapChild("go_content");
        sp_rarity = SwapImage("go_content/sp_rarity");
        sp_icon = SwapImage("go_content/sp_icon");
        la_level = SwapText("go_content/go_level/la_level");
        go_magic = SwapChild("go_content/go_magic");
        sp_magicRarity = SwapImage("go_content/go_magic/sp_magicRarity");
        sp_magic = SwapImage("go_content/go_magic/sp_magicRarity/sp_magic");
    }

    public override void OnData(object?[] data)
    {
        if (data.Length > 0 && data[0] is IdleAwardInfo award) SetData(award);
    }

    public void SetData(IdleAwardInfo award)
    {
        var empty = award.itemID == 0 || award.itemType == 0;
        go_noInfo?.SetActive(empty);
        go_content?.SetActive(!empty);
        if (empty) return;
        if (award.itemType == 2)
        {
            var row = award.GetEquipConfing();
            UIUtil.SetRarityImg(sp_rarity, row?.Equipment_rarity ?? 0);
            UIUtil.SetRarityMagicImg(sp_magicRarity, row?.Equipment_rarity ?? 0);
            UIUtil.SetEquipIcon(sp_icon, row?.Equipment_icon ?? string.Empty);
            var skill = row != null ? Config.skilldata.GetData(row.Skill_id) : null;
            UIUtil.SetMagicIcon(sp_magic, skill?.Icon ?? string.Empty);
        }
        else if (award.itemType == 1)
        {
            UIUtil.SetRarityImg(sp_rarity, 0);
            UIUtil.SetGoodsIcon(sp_icon, award.GetGoodsConfing()?.ItemIcon ?? string.Empty);
        }
        go_magic?.SetActive(award.itemType == 2);
        if (la_level != null) la_level.text = award.itemNum.ToString(CultureInfo.InvariantCulture);
    }
}
