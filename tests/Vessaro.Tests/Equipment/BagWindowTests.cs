/*
 * Checks the bag window and its tip windows against the saved profile. Rig prepares tables,
 * profile and windows, Add puts pieces into the save data, and OpenBag opens the window and
 * returns its view. After a click or a close, a test steps the rig before reading the result. Save
 * data, window controllers and the work mode are static, so each test builds its own rig and
 * disposes it.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

[Collection(WorldCollection.Name)]
public sealed class BagWindowTests
{
    private static GameRig Rig(AppConst.WorkModeDef mode = AppConst.WorkModeDef.Develop)
    {
        var rig = new GameRig().WithTables().WithProfile();
        // The work mode is static and decides whether the bag shows its wipe button, so it is set
        // before any window opens.
        AppConst.WorkMode = mode;
        rig.WithWindows();
        return rig;
    }

    private static EquipmentCheckView OpenBag(GameRig rig)
    {
        EquipmentCheckCtrl.Instance.OpenWindow();
        rig.Step();
        // The view is fetched anew on each opening; a caller that closes the bag should use the
        // view returned by the next call.
        return EquipmentCheckCtrl.Instance.mainView!;
    }

    private static EquipInfo Add(int itemId, int level = 1)
    {
        PlayerSaveData.AddOneEquipInfo(itemId, level);
        // The new piece is taken from the end of the list, which relies on the save data
        // appending. Tests later compare this object with the one a cell holds.
        return PlayerSaveData.GetEquipInfoList()[^1];
    }

    [Fact]
    public void The_bag_shows_worn_pieces_in_their_slots_and_the_rest_by_type_in_whole_rows()
    {
        using var rig = Rig();
        var vests = Enumerable.Range(0, 5).Select(i => Add(10202, i + 1)).ToList();
        PlayerSaveData.AddGoodsInfo(202, 3);
        var bag = OpenBag(rig);

        // A cell at local position zero marks a worn slot; an empty slot's cell is moved
        // elsewhere, so position serves as the sign of visibility.
        Assert.All(bag.myEquipItems, c => Assert.Equal(System.Numerics.Vector3.Zero, c!.transform.localPosition));
        // Rows hold four cells, so five vests need two rows and the list has 8 cells, the last
        // three of them blank.
        Assert.Equal([4, 8, 4, 4], new[] { bag.itemList1.Count, bag.itemList2.Count, bag.itemList3.Count, bag.itemList4.Count });
        // Highest level first, blanks to fill the row.
        Assert.Equal(vests.AsEnumerable().Reverse(), bag.itemList2.Take(5).Select(c => c.equipInfo));
        Assert.All(bag.itemList2.Skip(5), c => Assert.True(c.go_noInfo!.activeSelf));
        Assert.True(bag.itemList2[0].go_isNew!.activeSelf);
        Assert.False(bag.itemList2[0].go_name!.activeSelf);
        Assert.Equal("lv.5", bag.itemList2[0].la_level!.text);
        Assert.Equal("3", bag.itemList4[0].la_num!.text);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_cell_reused_as_a_blank_lets_go_of_the_piece_it_showed()
    {
        using var rig = Rig();
        var vests = Enumerable.Range(0, 6).Select(i => Add(10202, i + 1)).ToList();
        var bag = OpenBag(rig);
        // Pieces are sorted by level from the top, so levels 6 to 1 fill the cells in turn and the
        // level 1 vest sits in the sixth.
        Assert.Equal(vests[0], bag.itemList2[5].equipInfo);

        // The best vest goes: the others move up a cell and the sixth cell becomes a blank holding no piece.
        PlayerSaveData.SubEquipInfo(vests[5]);
        bag.ShowUpdate(string.Empty, null);
        rig.Step();
        Assert.True(bag.itemList2[5].go_noInfo!.activeSelf);
        // Either no piece at all or one without base data counts as blank here.
        Assert.Null(bag.itemList2[5].equipInfo?.equipBaseInfo);
        var cells = bag.itemList1.Concat(bag.itemList2).Concat(bag.itemList3).ToList();
        // The level 1 vest moved from the sixth cell to the fifth. If the sixth kept its old
        // reference, that vest would be found twice and Single would fail.
        Assert.All(vests.Take(5), v => Assert.Single(cells, c => c.equipInfo == v));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_tap_opens_the_comparison_when_the_slot_is_taken_else_the_detail_and_the_bag_follows_what_they_change()
    {
        using var rig = Rig();
        var bow = Add(10102, 3);
        var bag = OpenBag(rig);

        // The callback is invoked directly in place of a tap. The bow's slot is already taken, so
        // the comparison opens with the worn piece on one side and the bow on the other.
        bag.CallBack(bag.gameObject, bow);
        rig.Step();
        var two = EquipmentTipsTwoCtrl.Instance.mainView!;
        Assert.Same(PlayerSaveData.myWearEquips[0], two.myEquipInfo);
        Assert.Same(bow, two.othEquipInfo);
        EquipUi.Click(two.go_replaceBtn2);
        rig.Step();
        Assert.Null(EquipmentTipsTwoCtrl.Instance.mainView);
        Assert.Same(bow, PlayerSaveData.myWearEquips[0]);
        Assert.Same(bow, bag.myEquipItems[0]!.equipInfo);
        // The replaced piece, 10101, is not lost: it returns to the bag's list while the bow takes
        // over the slot.
        Assert.Contains(bag.itemList1, c => c.equipInfo?.itemId == 10101);

        // A worn slot's cell opens the detail, which takes the piece off; the slot's cell leaves sight.
        bag.myEquipItems[0]!.OnClick();
        rig.Step();
        var tips = EquipmentTipsCtrl.Instance.mainView!;
        // A piece that is being worn offers only removal; the opposite pair of buttons is checked
        // further down for a piece in the bag.
        Assert.True(tips.go_unequipBtn!.activeSelf);
        Assert.False(tips.go_equipBtn!.activeSelf);
        EquipUi.Click(tips.go_unequipBtn);
        rig.Step();
        Assert.Null(PlayerSaveData.myWearEquips[0]);
        Assert.NotEqual(System.Numerics.Vector3.Zero, bag.myEquipItems[0]!.transform.localPosition);

        // With the slot empty any piece of that slot offers to be worn.
        bag.CallBack(bag.gameObject, bow);
        rig.Step();
        tips = EquipmentTipsCtrl.Instance.mainView!;
        Assert.True(tips.go_equipBtn!.activeSelf);
        Assert.False(tips.go_unequipBtn!.activeSelf);
        Assert.Equal("lv.3", tips.la_equipLevel!.text);
        Assert.Equal("+28 Attack", tips.proertyValue[0]!.text);
        // The third property line must be emptied, or it could show text left from an earlier
        // piece.
        Assert.Equal(string.Empty, tips.proertyValue[2]!.text);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_reused_cell_of_a_padded_row_drops_the_piece_it_showed_before()
    {
        using var rig = Rig();
        var vests = Enumerable.Range(0, 5).Select(i => Add(10202, i + 1)).ToList();
        var bag = OpenBag(rig);
        // The list has 8 cells with only five pieces, which sets up cells that held a piece before
        // the second opening.
        Assert.Equal(5, bag.itemList2.Count(c => c.equipInfo != null));
        EquipmentCheckCtrl.Instance.Close();
        rig.Step();

        // Every vest but the level 1 is removed while the bag is closed, so the next opening needs
        // one row instead of two.
        foreach (var vest in vests.Skip(1)) PlayerSaveData.SubEquipInfo(vest);
        bag = OpenBag(rig);
        Assert.Equal(4, bag.itemList2.Count);
        // The remaining vest comes first and the three padding cells must hold null, not the
        // pieces of levels 4 to 2 they showed before.
        Assert.Equal(new EquipInfo?[] { vests[0], null, null, null }, bag.itemList2.Select(c => c.equipInfo));
    }

    [Fact]
    public void Closing_the_bag_marks_every_piece_seen()
    {
        using var rig = Rig();
        Add(10201);
        var bag = OpenBag(rig);
        // This confirms that a new piece exists beforehand; without it the checks after closing
        // would pass on a profile where nothing was ever new.
        Assert.Contains(PlayerSaveData.GetEquipInfoList(), e => e.isNew == 1);

        EquipmentCheckCtrl.Instance.Close();
        rig.Step();

        Assert.All(PlayerSaveData.GetEquipInfoList(), e => Assert.Equal(0, e.isNew));
        // The stored text is checked as well as the objects in memory, so clearing the flags
        // without saving them would fail.
        Assert.DoesNotContain("\"isNew\":1", rig.Text(PlayerSaveData.EquipInfoKey));
        bag = OpenBag(rig);
        Assert.DoesNotContain(bag.itemList2, c => c.go_isNew!.activeSelf);
    }

    [Fact]
    public void The_wipe_is_a_developer_control_that_asks_first_and_a_player_never_sees_it()
    {
        // The player's rig is disposed at the end of this statement, before the developer's rig
        // sets up the same static state again.
        using (var player = Rig(AppConst.WorkModeDef.Release))
            Assert.False(OpenBag(player).go_testButton!.activeSelf);

        using var rig = Rig();
        var bag = OpenBag(rig);
        Assert.True(bag.go_testButton!.activeSelf);
        EquipUi.Click(bag.go_testButton);
        rig.Step();
        // The click has only raised the question, so the three starting pieces are still there.
        Assert.Equal(3, PlayerSaveData.GetEquipInfoList().Count);
        // Calling the message box's callback with true stands for the user agreeing; only then is
        // the equipment wiped.
        MessageBoxCtrl.Instance.backSelFun!(true);
        rig.Step();
        Assert.Empty(PlayerSaveData.GetEquipInfoList());
        // The wipe takes worn pieces too, so every slot's cell has moved away from zero.
        Assert.All(bag.myEquipItems, c => Assert.NotEqual(System.Numerics.Vector3.Zero, c!.transform.localPosition));
    }
}
