/*
 * Drives the equipment upgrade and compose windows against a test profile and checks both what the
 * player sees and what the profile holds afterwards. Tests either call a view's handlers directly,
 * which checks the rules alone, or tap through a synthetic input source, which also requires the
 * target to be reachable on screen. Profile, tables and window controllers are reached through
 * static members, so a test sets up gold, goods and levels before it opens a window. The upgrade
 * show and the compose show run on rig time and advance only when the rig is stepped.
 */
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Equipment;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they go through the
/// same static profile and controller instances.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class UpgradeComposeWindowTests
{
    /// <summary>
    /// For tests that call view handlers themselves: the input source returned by WithWindows is
    /// dropped here, so a test that needs taps builds its rig inline and keeps it.
    /// </summary>
    private static GameRig Rig()
    {
        var rig = new GameRig().WithTables().WithProfile();
        rig.WithWindows();
        return rig;
    }

    /// <summary>
    /// Toasts are looked up in the rig's log, not on screen, so a check that a toast has not come
    /// yet must run before the step or tap expected to bring it.
    /// </summary>
    private static bool Toasted(GameRig rig, string text) => rig.Log.Has(TipsLogCtrl.LogPrefix + text);

    [Fact]
    public void An_upgrade_to_the_limit_pays_at_once_then_counts_up_and_leaves_the_lists()
    {
        using var rig = Rig();
        var bow = PlayerSaveData.GetEquipInfoList()[0];
        bow.level = 4;
        // Taking away all but 400 leaves exactly the price of the step from level 4 to 5, whatever
        // gold the profile began with; the label below then reads 400/400 and the purse ends at 0.
        PlayerSaveData.SubGolds(PlayerSaveData.GetGolds() - 400);
        PlayerSaveData.AddGoodsInfo(201, 4);
        EquipmentupgradeCtrl.Instance.OpenWindow();
        rig.Step();
        var view = EquipmentupgradeCtrl.Instance.mainView!;
        view.CallBack(view.gameObject, bow);
        Assert.True(view.isCallUp);
        // The label stands once, in the name column; the value column holds the numbers.
        Assert.Equal(("Attack", "+16<color=#42bd06> (+2)</color>"), (view.proertyName[0]!.text, view.proertyValue[0]!.text));
        Assert.Equal("<color=#42bd06>400/400</color>", EquipUi.Text(view, "content/LeftView/go_animation/go_noMaxLevel/go_needMaterial1/NumObject/Text"));
        Assert.False(EquipUi.Shown(view, "content/LeftView/go_animation/go_noMaxLevel/go_needMaterial3"));

        EquipUi.Click(view.go_ugradeBtn);
        // Level and gold change with the click itself, before time is stepped. What follows is
        // only the show, so ending it early cannot lose or repeat a payment.
        Assert.Equal(5, bow.level);
        Assert.Equal("0", view.moneyPanel!.GoldNum!.text);
        Assert.True(view.isUpIng);
        Assert.False(view.go_ugradeBtn!.activeSelf);   // the limit reached: no next level to press for

        // At 1.5 seconds the numbers have counted from 16 to 18 but the show is still on; by 3.1
        // seconds in all it has ended, and only then come the toast and the cleared selection.
        rig.StepSeconds(1.5f);
        Assert.Equal("+18<color=#42bd06> (+0)</color>", view.proertyValue[0]!.text);
        Assert.False(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_5)));
        rig.StepSeconds(1.6f);
        Assert.True(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_5)));
        Assert.False(view.isUpIng);
        Assert.Null(view.equipInfo);
        Assert.False(view.sp_equipIcon!.gameObject.activeSelf);
        // Cells are reused, so a cell may still exist without showing anything; only one with
        // active content that holds this very bow would mean it is still listed.
        Assert.DoesNotContain(view.itemList1, c => c.go_content!.activeSelf && ReferenceEquals(c.equipInfo, bow));
        Assert.All(view.itemList4, c => Assert.True(c.go_noInfo!.activeSelf));
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// Taps need the window laid out, hence the steps before the view is handed back. Levels and
    /// goods must be set before this call for the lists to open on them.
    /// </summary>
    private static EquipmentupgradeView OpenUpgrade(GameRig rig)
    {
        EquipmentupgradeCtrl.Instance.OpenWindow();
        rig.Step(2);
        return EquipmentupgradeCtrl.Instance.mainView!;
    }

    /// <summary>
    /// Finds the cell by reference, since two pieces can share an item id, and taps its icon as a
    /// player would. The piece must be listed in one of the three lists, or First throws.
    /// </summary>
    private static void TapPiece(GameRig rig, SyntheticInputSource input, EquipmentupgradeView view, EquipInfo piece)
    {
        var cell = view.itemList1.Concat(view.itemList2).Concat(view.itemList3).First(c => ReferenceEquals(c.equipInfo, piece));
        rig.Tap(input, cell.transform.Find("go_content/sp_icon")!);
    }

    /// <summary>
    /// Two reasons for an empty left side need two different hints: pieces are there but none is
    /// chosen, or all stand at their level limit and none is left to choose.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_piece_chosen_the_left_side_says_what_to_do(bool everyPieceAtItsLimit)
    {
        using var rig = new GameRig().WithTables().WithProfile();
        var input = rig.WithWindows();
        if (everyPieceAtItsLimit)
            foreach (var piece in PlayerSaveData.GetEquipInfoList()) piece.level = piece.BasicConfig!.Equipment_levellimit;
        var view = OpenUpgrade(rig);

        const string hint = "content/LeftView/la_hint";
        Assert.True(EquipUi.Shown(view, hint));
        Assert.Equal(UIUtil.Tips(everyPieceAtItsLimit ? T_tips.UID.tips_equipment_none : T_tips.UID.tips_equipment_choose), EquipUi.Text(view, hint));
        Assert.False(view.go_ugradeBtn!.activeInHierarchy);
        if (everyPieceAtItsLimit) return;

        // A chosen piece takes the hint's place.
        TapPiece(rig, input, view, PlayerSaveData.GetEquipInfoList()[0]);
        Assert.False(EquipUi.Shown(view, hint));
        Assert.True(view.sp_equipIcon!.gameObject.activeInHierarchy);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// What the player taps half a second into the show: a different piece, the upgrade button
    /// again, or the upgraded piece itself once it has reached its limit.
    /// </summary>
    public enum TapWhilePlaying { AnotherPiece, UpgradeAgain, ThePieceAtItsLimit }

    [Theory]
    [InlineData(TapWhilePlaying.AnotherPiece)]
    [InlineData(TapWhilePlaying.UpgradeAgain)]
    [InlineData(TapWhilePlaying.ThePieceAtItsLimit)]
    public void A_tap_while_an_upgrade_plays_ends_it_at_once_and_then_acts(TapWhilePlaying tap)
    {
        using var rig = new GameRig().WithTables().WithProfile();
        var input = rig.WithWindows();
        var bow = PlayerSaveData.GetEquipInfoList()[0];
        var vest = PlayerSaveData.GetEquipInfoList().First(e => e.BasicConfig!.Equipment_type == 2);
        // One level below the limit, so the single upgrade that follows reaches it and the piece
        // is due to leave the lists when its show ends.
        if (tap == TapWhilePlaying.ThePieceAtItsLimit) bow.level = bow.BasicConfig!.Equipment_levellimit - 1;
        // Enough gold and goods for two upgrades in a row, so the second press in the UpgradeAgain
        // case is not refused for want of either.
        PlayerSaveData.AddGolds(100000);
        PlayerSaveData.AddGoodsInfo(201, 50);
        var level = bow.level;
        var view = OpenUpgrade(rig);
        TapPiece(rig, input, view, bow);
        rig.Tap(input, view.go_ugradeBtn!.transform);
        Assert.True(view.isUpIng);
        Assert.Equal(level + 1, bow.level);
        // Half a second is well short of the roughly three the show takes, so the toast found
        // after the tap can only have come from the tap and not from the show running out.
        rig.StepSeconds(0.5f);
        var done = UIUtil.Tips(T_tips.UID.tips_equipment_5);
        Assert.False(Toasted(rig, done));

        switch (tap)
        {
            case TapWhilePlaying.AnotherPiece:
                TapPiece(rig, input, view, vest);
                Assert.Same(vest, view.equipInfo);
                break;
            case TapWhilePlaying.UpgradeAgain:
                Assert.True(view.go_ugradeBtn.activeInHierarchy, "the button left while the upgrade played");
                rig.Tap(input, view.go_ugradeBtn.transform);
                Assert.Equal(level + 2, bow.level);
                Assert.Same(bow, view.equipInfo);
                Assert.True(view.isUpIng);   // the second level's show
                break;
            case TapWhilePlaying.ThePieceAtItsLimit:
                Assert.False(view.go_ugradeBtn.activeInHierarchy);
                // The bow is still listed while its show plays, so it can be tapped. The tap ends
                // the show first, which drops the bow, and so selects nothing and brings the hint
                // back.
                TapPiece(rig, input, view, bow);
                Assert.Null(view.equipInfo);
                Assert.True(EquipUi.Shown(view, "content/LeftView/la_hint"));
                Assert.DoesNotContain(view.itemList1, c => ReferenceEquals(c.equipInfo, bow));
                break;
        }
        // The first upgrade landed with the tap: its costs back in place and its toast shown.
        Assert.True(Toasted(rig, done), "the upgrade's end did not come with the tap");
        // UpgradeAgain is left out because its tap ends the first show and starts a second, which
        // is still playing here.
        if (tap != TapWhilePlaying.UpgradeAgain) Assert.False(view.isUpIng);
        Assert.Equal(0f, view.go_animation!.transform.localPosition.Y, 3);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>
    /// With 100 gold and none of the second material (0/1, in red), the press must be refused
    /// whole: level 1 and all 100 gold remain, with no part payment.
    /// </summary>
    [Fact]
    public void A_short_press_pays_nothing_and_says_why()
    {
        using var rig = Rig();
        var bow = PlayerSaveData.GetEquipInfoList()[0];
        PlayerSaveData.SubGolds(PlayerSaveData.GetGolds() - 100);
        EquipmentupgradeCtrl.Instance.OpenWindow();
        rig.Step();
        var view = EquipmentupgradeCtrl.Instance.mainView!;
        view.CallBack(view.gameObject, bow);
        Assert.False(view.isCallUp);
        Assert.Equal("<color=#dd0000>0/1</color>", EquipUi.Text(view, "content/LeftView/go_animation/go_noMaxLevel/go_needMaterial2/NumObject/Text"));

        view.UgradeBtnOnClick(view.gameObject);
        Assert.True(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_4)));
        Assert.Equal((1, 100), (bow.level, PlayerSaveData.GetGolds()));
    }

    /// <summary>
    /// Walks each equipment group from lowest to highest rarity, composing three level 1 pieces per
    /// tier. Gold starts at zero and returns to zero after each compose, so the gold added in a
    /// round is exactly what that round can pay.
    /// </summary>
    [Fact]
    public void Composing_up_each_line_in_the_window_takes_at_each_tier_the_price_of_the_piece_made_and_pays_every_price_the_table_lists()
    {
        using var rig = new GameRig().WithTables().WithProfile();
        var input = rig.WithWindows();
        PlayerSaveData.SubGolds(PlayerSaveData.GetGolds());
        foreach (var line in Vessaro.Tables.Config.equipmentBasic.itemData.Values.GroupBy(r => r.Equipment_group))
        {
            var paid = new List<int>();
            foreach (var row in line.OrderBy(r => r.Equipment_rarity))
            {
                var pieces = new List<EquipInfo>();
                for (var i = 0; i < EquipCompose.SlotCount; i++)
                {
                    PlayerSaveData.AddOneEquipInfo(row.Equipment_id, 1);
                    // Relies on a new piece being added at the end of the profile's list; the made
                    // piece is picked up the same way after composing.
                    pieces.Add(PlayerSaveData.GetEquipInfoList()[^1]);
                }
                EquipmentComposeCtrl.Instance.OpenWindow();
                rig.Step(2);
                var view = EquipmentComposeCtrl.Instance.mainView!;
                var listed = view.itemList1.Concat(view.itemList2).Concat(view.itemList3).FirstOrDefault(c => pieces.Contains(c.equipInfo!));
                if (listed == null)
                {
                    // Only the top of a line composes into nothing.
                    Assert.True(row.Equipment_rarity == line.Max(r => r.Equipment_rarity), $"{row.Equipment_id} is not offered for composing");
                    // These pieces were not used up by a compose, so they are taken out by hand to
                    // keep them from the next round's lists.
                    foreach (var piece in pieces) PlayerSaveData.SubEquipInfo(piece);
                    Close(rig, input, view);
                    continue;
                }
                // Taps go by screen position, so a cell scrolled out of the list's view has to be
                // brought in first.
                ScrollTo(rig, view.go_ScrollView!, listed.transform);
                rig.Tap(input, listed.transform.Find("go_reaction")!);
                Assert.Equal(row.Equipment_id, view.selectId);
                // Starts at 1 because the tap on the list has already filled one slot. Skipping
                // selected cells matters, as tapping one again would take it back out.
                for (var chosen = 1; chosen < EquipCompose.SlotCount; chosen++)
                    rig.Tap(input, view.itemList5.First(c => pieces.Contains(c.equipInfo!) && !c.isSelect).transform.Find("go_reaction")!);
                Assert.True(EquipmentComposeCtrl.Instance.AllFilled(), $"{EquipmentComposeCtrl.Instance.GetCurrSelectEquip().Values.Count(v => v != null)} of three of {row.Equipment_id} chosen");
                var shown = int.Parse(view.la_needGold!.text, System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(shown > 0, $"three of {row.Equipment_id} compose for nothing");

                // A gold short of the shown price is refused; the price itself, from inputs of level 1 that refund nothing, leaves none.
                PlayerSaveData.AddGolds(shown - 1);
                rig.Tap(input, view.go_composeBtn!.transform);
                Assert.False(view.succeedStatus);
                PlayerSaveData.AddGolds(1);
                rig.Tap(input, view.go_composeBtn.transform);
                Assert.True(view.succeedStatus, $"three of {row.Equipment_id} did not compose for {shown}");
                Assert.Equal(0, PlayerSaveData.GetGolds());
                var made = PlayerSaveData.GetEquipInfoList()[^1].BasicConfig!;
                // The price belongs to the row of the piece made, one rarity up, and not to the
                // row of the three pieces put in.
                Assert.Equal((row.Equipment_type, row.Equipment_rarity + 1, shown), (made.Equipment_type, made.Equipment_rarity, made.Equipment_compose_cost));
                paid.Add(shown);
                PlayerSaveData.SubEquipInfo(PlayerSaveData.GetEquipInfoList()[^1]);
                Close(rig, input, view);
            }
            // Every price the line lists is the price of one of its composes: none stands where no compose pays it.
            Assert.Equal(line.OrderBy(r => r.Equipment_rarity).Select(r => r.Equipment_compose_cost).Where(c => c != 0), paid);
        }
        Assert.Empty(rig.Log.Errors);

        // Scrolls a list as a player would until the cell stands inside its view.
        static void ScrollTo(GameRig rig, GameObject list, Transform cell)
        {
            var scroll = list.GetComponent<ScrollRect>()!;
            // Tries nine positions from 1 down to 0 in eighths, testing before each move, so a
            // cell already in view causes no scrolling. The step lets each position take effect
            // before the next test.
            for (var at = 1f; at >= 0f && !((RectTransform)list.transform).WorldBounds().Contains(WindowRig.CentreOf(cell)); at -= 0.125f)
            {
                scroll.verticalNormalizedPosition = at;
                rig.Step();
            }
        }

        static void Close(GameRig rig, SyntheticInputSource input, EquipmentComposeView view)
        {
            rig.Tap(input, view.moneyPanel!.CloseBtn!.transform);
            Assert.False(EquipmentComposeCtrl.Instance.IsOpen);
        }
    }

    [Fact]
    public void Compose_fills_slots_in_order_narrows_the_lists_and_toasts_only_what_it_gave_back()
    {
        using var rig = Rig();
        // Four equal bows, one at level 1 and three at level 4, give one candidate more than the
        // slots hold, which the refusal of a fourth further down needs.
        for (var i = 0; i < 4; i++) PlayerSaveData.AddOneEquipInfo(10101, i == 0 ? 1 : 4);
        PlayerSaveData.AddOneEquipInfo(10105, 1);
        PlayerSaveData.AddGolds(5000);
        // A refund of a kind that is not granted (diamonds) must not be toasted.
        var row = Vessaro.Tables.Config.equipmentUpgrade.GetData(101, 1)![0];
        // Changes the level 1 cost row in the loaded table to 100 gold, 1 whetstone and 7
        // diamonds, so that a refund has a kind in it that is not granted.
        row.Equipment_upgrade_cost_id = [101, 201, 102];
        row.Equipment_upgrade_cost_num = [100, 1, 7];
        EquipmentComposeCtrl.Instance.OpenWindow();
        rig.Step();
        var view = EquipmentComposeCtrl.Instance.mainView!;
        var ctrl = EquipmentComposeCtrl.Instance;

        Assert.DoesNotContain(view.itemList1, c => c.equipInfo?.itemId == 10105 || c.equipInfo?.isWear == 1);
        view.itemList1[0].OnClick();
        Assert.Equal(10101, view.selectId);
        Assert.False(view.go_ScrollView!.activeSelf);
        Assert.Equal(4, view.itemList5.Count(c => c.equipInfo?.equipBaseInfo != null));
        view.itemList5[1].OnClick();
        // This click empties slot 1 again and the next one refills it: a freed slot is taken
        // before any later one.
        view.itemList5[0].OnClick();
        Assert.Null(ctrl.GetCurrSelectEquip()[1]);
        view.itemList5[2].OnClick();
        Assert.NotNull(ctrl.GetCurrSelectEquip()[1]);
        // Only two slots are filled here. The missing piece must be what is reported, not a lack
        // of gold.
        view.ComposeClick(view.gameObject);
        Assert.True(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_7)));
        Assert.False(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_4)));
        view.itemList5[3].OnClick();
        Assert.True(ctrl.AllFilled());
        view.itemList5.First(c => c.equipInfo?.equipBaseInfo != null && !c.isSelect).OnClick();
        Assert.True(Toasted(rig, UIUtil.Tips(T_tips.UID.tips_equipment_2)));
        Assert.Equal(Vessaro.Tables.Config.equipmentBasic.GetData(10102)!.Equipment_compose_cost.ToString(), view.la_needGold!.text);

        view.ComposeClick(view.gameObject);
        Assert.True(view.succeedStatus);
        // The made piece keeps the highest level among its inputs, 4, which is why only the other
        // two count towards the refund.
        Assert.Contains(PlayerSaveData.GetEquipInfoList(), e => e.itemId == 10102 && e.level == 4);
        // Long enough for the success show to finish; the second button, the made piece's name and
        // the refund toasts are checked after it.
        rig.StepSeconds(5.5f);
        Assert.True(view.go_composeBtn2!.activeSelf);
        Assert.Equal("Fine Bow", view.la_comEquipName!.text);
        // Levels 4, 4 and 1: the two lowest refund nothing (level 1) and levels 1 to 3 (level 4): toasts for the
        // gold and the whetstones given back, none for the diamonds the costs named but nothing returns.
        Assert.True(Toasted(rig, (100 + 200 + 300).ToString()));
        Assert.True(Toasted(rig, (1 + 2 + 3).ToString()));
        Assert.False(Toasted(rig, (7 * 3).ToString()));

        // Leaving the result clears the success state and brings back the full lists that choosing
        // the first piece had hidden.
        view.ComposeClick2(view.gameObject);
        Assert.False(view.succeedStatus);
        Assert.True(view.go_ScrollView.activeSelf);
        Assert.Empty(rig.Log.Errors);
    }
}
