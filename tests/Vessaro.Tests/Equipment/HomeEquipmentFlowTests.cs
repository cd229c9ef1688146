using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

/// <summary>
/// A player fresh from the tutorial, in the booted game, by taps alone once a screen is open: the rare
/// chest's daily free draw from the hub's chest keeper, the new piece worn from the bag, then upgraded
/// at the hub's smith with the material the chest gave.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HomeEquipmentFlowTests
{
    [Fact]
    public void A_player_back_from_the_first_run_draws_a_chest_at_the_hub_wears_its_piece_from_the_bag_and_upgrades_it()
    {
        using var game = new RunRig();
        var s = game.Session;
        var bag = PlayerSaveData.GetEquipInfoList();
        Assert.Equal(3, bag.Count);

        // Back from the first run, its result opens the chapter's reward chest: a whetstone among the gains.
        var ctrl = EquipmentExtractCtrl.Instance;
        ctrl.SetOpenOnlyResult(11);
        ctrl.OpenWindow();
        var result = ctrl.mainView!.ExtractResultPanel!;
        Assert.True(game.StepUntil(() => result.DisactiveObject is { activeInHierarchy: true }, 8f), "the reward chest did not open");
        Assert.True(UIUtil.GetGoodsCountByItemId(201) >= 1);
        UiTap.Tap(s, EquipUi.Child(result, "ChestObject/DisactiveObject/ExtractResultBtn"));
        game.Step(2);
        Assert.False(ctrl.IsOpen);
        var gold = PlayerSaveData.GetGolds();

        // The chest keeper, as the action button asks for it at home: the video chest, free for a video.
        CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, "equipment_extract");
        game.Step(3);
        var chests = ctrl.mainView!;
        var video = chests.items.First(i => i.equipmentExtract?.Chest_id == 13);
        UiTap.Tap(s, video.FreeButton!);
        result = chests.ExtractResultPanel!;
        Assert.True(game.StepUntil(() => result.DisactiveObject is { activeInHierarchy: true }, 30f), "the video chest did not open");
        var piece = bag.Single(e => e.isWear == 0);
        Assert.True(PlayerSaveData.GetGolds() > gold);
        gold = PlayerSaveData.GetGolds();
        UiTap.Tap(s, EquipUi.Child(result, "ChestObject/DisactiveObject/ExtractResultBtn"));
        game.Step(2);
        UiTap.Tap(s, chests.moneyPanel!.CloseBtn!);
        game.Step(2);
        Assert.False(ctrl.IsOpen);

        // The bag, as the HUD's bag button opens it: the new piece's cell, its comparison, replace.
        EquipmentCheckCtrl.Instance.OpenWindow();
        game.Step(3);
        var view = EquipmentCheckCtrl.Instance.mainView!;
        var cell = view.itemList1.Concat(view.itemList2).Concat(view.itemList3).Single(c => c.equipInfo == piece);
        UiTap.Tap(s, cell.gameObject);
        game.Step(2);
        var two = EquipmentTipsTwoCtrl.Instance.mainView!;
        Assert.True(two.isShow);
        UiTap.Tap(s, two.go_replaceBtn2!);
        game.Step(2);
        Assert.Equal(1, piece.isWear);
        Assert.Equal(1, bag.Count(e => e.isWear == 1 && e.BasicConfig!.Equipment_type == piece.BasicConfig!.Equipment_type));
        UiTap.Tap(s, view.moneyPanel!.CloseBtn!);
        game.Step(2);
        Assert.False(EquipmentCheckCtrl.Instance.IsOpen);

        // The smith: the worn piece chosen, one upgrade for its row's gold and whetstone. The draw decides
        // the piece's kind, and each kind has its own whetstone, so one missing stone is put in the bag.
        var cost = piece.UpgradeConfig!;
        var (goldId, stoneId) = (cost.Equipment_upgrade_cost_id[0], cost.Equipment_upgrade_cost_id[1]);
        var (goldCost, stoneCost) = (cost.Equipment_upgrade_cost_num[0], cost.Equipment_upgrade_cost_num[1]);
        Assert.Equal(101, goldId);
        if (UIUtil.GetGoodsCountByItemId(stoneId) < stoneCost) PlayerSaveData.AddGoodsInfo(stoneId, stoneCost);
        var stones = UIUtil.GetGoodsCountByItemId(stoneId);
        CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, "equipment_upgrade");
        game.Step(3);
        var smith = EquipmentupgradeCtrl.Instance.mainView!;
        var pick = smith.itemList1.Concat(smith.itemList2).Concat(smith.itemList3).Single(c => c.equipInfo == piece);
        UiTap.Tap(s, pick.gameObject);
        game.Step(2);
        Assert.Same(piece, smith.equipInfo);
        UiTap.Tap(s, smith.go_ugradeBtn!);
        game.StepSeconds(2f);
        Assert.Equal(2, piece.level);
        Assert.Equal((gold - goldCost, stones - stoneCost), (PlayerSaveData.GetGolds(), UIUtil.GetGoodsCountByItemId(stoneId)));

        // All of it is in the profile a restart reads.
        game.Restart();
        var again = PlayerSaveData.GetEquipInfoList().Single(e => e.uid == piece.uid);
        Assert.Equal((1, 2), (again.isWear, again.level));
        Assert.Empty(game.Problems);
    }
}
