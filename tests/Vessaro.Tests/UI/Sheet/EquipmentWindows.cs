/*
 * Supplies the window sheet with the equipment, chest, option and skill detail screens, each in a
 * chosen state. Entries only yields descriptions: a window id, a caption and an action that does
 * the set-up when it is invoked. An action first fills PlayerSaveData or builds a run with InRun,
 * then opens the window through its controller, and only then passes data or presses buttons,
 * since mainView is used after OpenWindow. SettleSeconds is given where the state wanted comes
 * some time into an animation.
 */
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Services;
using Vessaro.Skills;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The equipment side of the home screens: bag, popups, upgrade, compose, chests and their result, skill detail.</summary>
internal sealed class EquipmentWindows : IWindowSheetEntries
{
    /// <summary>A well-stocked player: 45 pieces over every slot and rarity, the three materials, the largest balances.</summary>
    private static void Rich()
    {
        Equipment.EquipUi.FillBag(3);
        PlayerSaveData.AddGoodsInfo(201, 9999);
        PlayerSaveData.AddGoodsInfo(202, 12);
        PlayerSaveData.AddGoodsInfo(203, 1);
        // Adds the difference to the present balance, so gold ends at exactly 99,999,999 and, on
        // the next line, diamonds at 1,500,000 whatever the player started with.
        PlayerSaveData.AddGolds(99999999 - PlayerSaveData.GetGolds());
        PlayerSaveData.AddDiamonds(1500000 - PlayerSaveData.GetDiamonds());
    }

    /// <summary>
    /// Relies on a new piece being appended: the last entry of the list is taken to be the one just
    /// added.
    /// </summary>
    private static EquipInfo Piece(int itemId, int level)
    {
        PlayerSaveData.AddOneEquipInfo(itemId, level);
        return PlayerSaveData.GetEquipInfoList()[^1];
    }

    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTCHECK_VIEW, "bag: 45 pieces, materials, the worn slots on the hero", _ =>
        {
            Rich();
            EquipmentCheckCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTTIPS_VIEW, "piece detail: a worn legendary bow at level 24", _ =>
        {
            var bow = Piece(10105, 24);
            // Entry 0 of the new player's list is the piece the bow takes over from. Rich is left
            // out here, so the list holds only the starting pieces and the bow.
            EquipWearing.Replace(PlayerSaveData.GetEquipInfoList()[0], bow);
            EquipmentCheckCtrl.Instance.OpenWindow();
            EquipmentTipsCtrl.Instance.OpenWindow();
            EquipmentTipsCtrl.Instance.SetData(bow);
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTTIPSTWO_VIEW, "comparison: the worn ring against an epic ring", _ =>
        {
            var ring = Piece(10304, 19);
            EquipmentCheckCtrl.Instance.OpenWindow();
            EquipmentTipsTwoCtrl.Instance.OpenWindow();
            // Entry 2 stands for the worn ring, so this depends on the order of the starting
            // equipment.
            EquipmentTipsTwoCtrl.Instance.SetData(PlayerSaveData.GetEquipInfoList()[2], ring);
        });

        yield return new SheetEntry(T_UIItem.UID.GOODSTTIPS_VIEW, "goods detail: 9,999,999 whetstones", _ =>
        {
            // The stack is the only goods set up here, and it is read back as entry 0 below.
            PlayerSaveData.AddGoodsInfo(201, 9999999);
            EquipmentCheckCtrl.Instance.OpenWindow();
            GoodstTipsCtrl.Instance.OpenWindow();
            GoodstTipsCtrl.Instance.SetData(PlayerSaveData.GetGoodsInfoList()[0]);
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTUPGRADE_VIEW, "upgrade: a superior vest chosen, its gains and costs", _ =>
        {
            Rich();
            EquipmentupgradeCtrl.Instance.OpenWindow();
            var view = EquipmentupgradeCtrl.Instance.mainView!;
            // Calls the handler with the chosen cell's piece, as a click would. Some cells may be
            // empty, hence the null check; First throws if the filled bag has no piece 10203.
            view.CallBack(view.gameObject, view.itemList2.First(c => c.equipInfo?.itemId == 10203).equipInfo);
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTUPGRADE_VIEW, "upgrade: the hit playing, its button up for the next level's press", _ =>
        {
            Rich();
            EquipmentupgradeCtrl.Instance.OpenWindow();
            var view = EquipmentupgradeCtrl.Instance.mainView!;
            view.CallBack(view.gameObject, view.itemList2.First(c => c.equipInfo?.itemId == 10203).equipInfo);
            // The press comes after the choice, and the short settle time catches the hit while it
            // plays.
            view.UgradeBtnOnClick(view.gameObject);
        }, SettleSeconds: 1f);

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTUPGRADE_VIEW, "upgrade: nothing chosen yet, the left side says to choose a piece", _ =>
        {
            Rich();
            EquipmentupgradeCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTUPGRADE_VIEW, "upgrade: every piece at its level limit, none to choose", _ =>
        {
            // Writes the level straight into the listed pieces, each up to the limit in its own
            // table row, so it depends on the list handing out the saved objects themselves.
            foreach (var piece in PlayerSaveData.GetEquipInfoList()) piece.level = piece.BasicConfig!.Equipment_levellimit;
            EquipmentupgradeCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTCOMPOSE_VIEW, "compose: two of three fine bows chosen", _ =>
        {
            Rich();
            EquipmentComposeCtrl.Instance.OpenWindow();
            var view = EquipmentComposeCtrl.Instance.mainView!;
            // The first bow is clicked in itemList1 before itemList5 is indexed for the second,
            // and the third place stays open.
            view.itemList1.First(c => c.equipInfo?.itemId == 10102).OnClick();
            view.itemList5[1].OnClick();
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTCOMPOSE_VIEW, "compose: the result risen with its new attributes", _ =>
        {
            Rich();
            EquipmentComposeCtrl.Instance.OpenWindow();
            var view = EquipmentComposeCtrl.Instance.mainView!;
            // Accepts either of two item ids, whichever the list shows first. Two more picks fill
            // the three places, and only then is ComposeClick called; the 5.5 seconds let the
            // result finish rising.
            view.itemList1.First(c => c.equipInfo?.itemId == 10302 || c.equipInfo?.itemId == 10102).OnClick();
            view.itemList5[1].OnClick();
            view.itemList5[2].OnClick();
            view.ComposeClick(view.gameObject);
        }, SettleSeconds: 5.5f);

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTEXTRACT_VIEW, "chests: a diamond chest, one used up for the day, a free one cooling down", ctx =>
        {
            // Counts and times are written before the window opens. Chest 12 has none left and was
            // drawn just now, while chest 13 has one left but was drawn 600 seconds ago, so its
            // cooldown is still running.
            Rich();
            GameRigChest(14).LastExtractNum = 0;   // the new player's free one taken
            var rare = GameRigChest(12);
            rare.LastExtractNum = 0;
            rare.LastExtractTime = TimeTool.GetServerTimeStamp();
            var free = GameRigChest(13);
            free.LastExtractNum = 1;
            free.LastExtractTime = TimeTool.GetServerTimeStamp() - 600;
            EquipmentExtractCtrl.Instance.OpenWindow();
        });

        yield return new SheetEntry(T_UIItem.UID.EQUIPMENTEXTRACT_VIEW, "chest result: ten gains landed", _ =>
        {
            Rich();
            EquipmentExtractCtrl.Instance.OpenWindow();
            // Even places give equipment and odd ones items: i = 0, 2, 4, 6, 8 yield 10101 to
            // 10105, and i = 1, 3, 5, 7, 9 yield 102, 101, 103, 102, 101. The large count of 99999
            // tries the width of the label.
            var gains = Enumerable.Range(0, 10).Select(i => i % 2 == 0
                ? new ExtractGainItem(T_chest.CHEST_TYPE.EQUIP, 10101 + i / 2 % 5, 1, 1, 1)
                : new ExtractGainItem(T_chest.CHEST_TYPE.ITEM, 101 + i % 3, 99999, 1, 1)).ToList();
            // Hands over a made-up list, so the result does not depend on a random draw.
            EquipmentExtractCtrl.Instance.ShowExtractResult(gains, ExtractResultPanel.DefaultOpening);
        }, SettleSeconds: 3.5f);

        yield return new SheetEntry(T_UIItem.UID.OPTION_VIEW, "options at home: music on, sound off (no volume yet), shake on, the free touch mode", _ =>
        {
            InRun();
            // InRun leaves isHome false, so it has to be turned on after that call and before the
            // window opens.
            MainGameMgr.instance.isHome = true;
            ServiceSettings.Store.SetInt(OptionCtrl.TouchTypeKey, 3);
            OptionCtrl.Instance.OpenWindow();
            // The sheet has no sound device: both volumes read 0 until a switch sets one.
            var settings = OptionCtrl.Instance.mainView!.optionPanel!;
            settings.ClickBack(settings.musicButton!);
            settings.ClickBack(settings.shakeButton!);
        });

        yield return new SheetEntry(T_UIItem.UID.OPTION_VIEW, "options in a run: 16 passives and a prestige class, one passive's detail", _ =>
        {
            // Keeps the passives that are meant to be shown and sets type 2 apart, because the
            // prestige class is added separately as the seventeenth id. The detail opened below,
            // listed[4], is among the 16 taken.
            var listed = Vessaro.Tables.Config.skillpassive.itemData.Values.Where(r => r.Passive_show != 0 && r.Passive_type != 2).Select(r => r.PassiveID).ToList();
            InRun([.. listed.Take(16), Vessaro.Tables.Config.skillpassive.itemData.Values.First(r => r.Passive_type == 2).PassiveID]);
            OptionCtrl.Instance.OpenWindow();
            OptionCtrl.Instance.ShowMetaMagicDtl(listed[4]);
        });

        yield return new SheetEntry(T_UIItem.UID.MAGICDETAIL_VIEW, "skill detail", _ =>
        {
            MagicDetailCtrl.Instance.OpenWindow();
            // Takes whichever skill the table lists first, so no id is fixed here.
            MagicDetailCtrl.Instance.SetSkillId(Vessaro.Tables.Config.skilldata.itemData.Keys.First());
        });
    }

    /// <summary>A run manager that never wakes, in a run, its hero holding the passives of these ids.</summary>
    private static void InRun(params int[] passives)
    {
        var mgr = new Vessaro.Engine.GameObject("MainMgr").AddComponent<MainGameMgr>();
        // Disabled before a frame can pass, so the manager's start and its first load do not run.
        mgr.enabled = false;
        mgr.isHome = false;
        var body = new Vessaro.Engine.GameObject("hero");
        // The body is inactive before PlayerActor is added, which keeps the hero from waking; that
        // is why its passive manager is built by hand on the lines below.
        body.SetActive(false);
        var hero = body.AddComponent<PlayerActor>();
        hero.skillPassiveMgr = new PassiveSkillMgr { player = hero };
        foreach (var id in passives) hero.skillPassiveMgr.passiveList.Add(new PassiveSkillItem(Vessaro.Tables.Config.skillpassive.GetData(id)!));
        mgr.Player = hero;
    }

    /// <summary>
    /// Returns the player's own record for the chest. The chest entry changes its fields in place
    /// and the window then shows them.
    /// </summary>
    private static EquipmentExtractTimes GameRigChest(int chestId) =>
        PlayerSaveData.GetEquipMentExtractTimes(GameRig.ChestRow(chestId));
}
