/*
 * Binds a reward cell to its children and fills it from one pending award. OnShow looks the
 * children up by path, OnData unpacks the award, and SetData switches between the empty and the
 * filled look before choosing pictures by award type. SetData draws through the references OnShow
 * stored, so OnShow has to run first.
 */
using System.Globalization;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>A pooled cell of the idle rewards showing one pending award: a goods item or an equipment piece, with its count.</summary>
public sealed class GoodsEquipItem : UIViewBase
{
    [NonSerialized] public GameObject? go_noInfo, go_content, go_isSelect, go_level, go_magic, go_name;
    [NonSerialized] public Image? sp_rarity, sp_icon, sp_magicRarity, sp_magic;
    [NonSerialized] public Text? la_level, la_name;

    public override void OnShow()
    {
        go_noInfo = SwapChild("go_noInfo");
        go_content = SwapChild("go_content");
        go_isSelect = SwapChild("go_content/go_isSelect");
        sp_rarity = SwapImage("go_content/sp_rarity");
        sp_icon = SwapImage("go_content/sp_icon");
        go_level = SwapChild("go_content/go_level");
        la_level = SwapText("go_content/go_level/la_level");
        go_magic = SwapChild("go_content/go_magic");
        sp_magicRarity = SwapImage("go_content/go_magic/sp_magicRarity");
        sp_magic = SwapImage("go_content/go_magic/sp_magicRarity/sp_magic");
        go_name = SwapChild("go_content/go_name");
        la_name = SwapText("go_content/go_name/la_name");
    }

    public override void OnData(object?[] data)
    {
        // Anything but an award, null included, leaves the cell as it was; the empty look comes
        // only from calling SetData with null or a zeroed award.
        if (data.Length > 0 && data[0] is IdleAwardInfo award) SetData(award);
    }

    public void SetData(IdleAwardInfo? award)
    {
        if (award == null || award.itemID == 0 || award.itemType == 0)
        {
            EquipScreenArt.SetActive(go_noInfo, true);
            EquipScreenArt.SetActive(go_content, false);
            return;
        }
        EquipScreenArt.SetActive(go_noInfo, false);
        EquipScreenArt.SetActive(go_content, true);
        // For type 2 the id is looked up in the equipment table: one rarity colours both plates,
        // and the piece's skill id leads to the magic icon.
        if (award.itemType == 2)
        {
            var basic = Config.equipmentBasic.GetData(award.itemID);
            if (basic != null)
            {
                UIUtil.SetRarityImg(sp_rarity, basic.Equipment_rarity);
                UIUtil.SetRarityMagicImg(sp_magicRarity, basic.Equipment_rarity);
                UIUtil.SetEquipIcon(sp_icon, basic.Equipment_icon);
                var skill = Config.skilldata.GetData(basic.Skill_id);
                if (skill != null) UIUtil.SetMagicIcon(sp_magic, skill.Icon);
            }
        }
        else if (award.itemType == 1)
        {
            UIUtil.SetRarityImg(sp_rarity, 0);
            var item = Config.Item.GetData(award.itemID);
            if (item != null) UIUtil.SetGoodsIcon(sp_icon, item.ItemIcon);
        }
        // Set for both types, since a reused cell may still show the magic part of an earlier
        // equipment piece.
        EquipScreenArt.SetActive(go_magic, award.itemType == 2);
        // The award's count, not a level, is written to the level text.
        if (la_level != null) la_level.text = award.itemNum.ToString(CultureInfo.InvariantCulture);
    }
}
