using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The fight HUD at home, in a run with everything filled in, at a character and under its first-run help.</summary>
internal sealed class FightHudWindows : IWindowSheetEntries
{
    private static MainFightView Open(SheetContext ctx, bool helpSeen = true)
    {
        if (helpSeen) PlayerSaveData.Instance.SetIsnFirst();
        MainFightCtrl.Instance.OpenWindow();
        return MainFightCtrl.Instance.mainView!;
    }

    /// <summary>
    /// A depth of seven rooms on the 4 by 4 grid, the hero in the event room in its middle: born (won), two
    /// monster rooms (one won), the end room with a boss, one room off the true path.
    /// </summary>
    internal static void FillDepth() => FillDepth(9,
        (4, MapType.born, true, true), (5, MapType.monster, true, true), (9, MapType.lucky, false, true), (13, MapType.monster, false, true),
        (14, MapType.end, false, true), (10, MapType.monster, false, false), (8, MapType.monster, true, false));

    /// <summary>The rooms of a depth (cell, kind, won, on the true path), the hero in the room at <paramref name="here"/>.</summary>
    internal static void FillDepth(int here, params (int pos, MapType type, bool won, bool path)[] rooms)
    {
        GameMapCtrl.Instance.selChapterCfg = Config.Chapter.GetData(1);
        // A run manager that has woken but never starts: it holds the rooms without running a first load.
        var run = new Vessaro.Engine.GameObject("MainMgr").AddComponent<MainGameMgr>();
        run.enabled = false;
        foreach (var (pos, type, won, path) in rooms)
        {
            var room = new Vessaro.Engine.GameObject("room " + pos).AddComponent<MapDtls>();
            room.mapdata = new MapStruct { pos = pos, type = type, isWin = won, isTruePath = path, posType = type == MapType.born ? 1 : 2 };
            run.MapDtlsList.Add(room);
            if (pos == here) run.currMapRoom = room;
        }
    }

    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD at home: full hearts, the bag's new mark", ctx =>
        {
            Open(ctx);
            var hud = MainFightCtrl.Instance;
            hud.SetGeneralMoneyPanelShow(true);
            hud.SetPlayerHp(10, 10);
            hud.SetPlayerMagic(100, 100);
            hud.SetBagRed(true);
        });

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD in a run: 23 of 30 hit points, two bosses, the angel count, the developer panel", ctx =>
        {
            AppConst.WorkMode = AppConst.WorkModeDef.Debug;
            var view = Open(ctx);
            var hud = MainFightCtrl.Instance;
            hud.SetGeneralMoneyPanelShow(false);
            hud.SetPlayerHp(23, 30);
            hud.SetPlayerMagic(37.5f, 1200);
            hud.AddExp(130, 150, 0, 6, 100);
            hud.SetShowBossHpView(true, "Grave Warden of the Mossy Crypt");
            hud.SetShowBossHp(620, 1000);
            hud.SetShowBossHpView2(true, "Ember Golem");
            hud.SetShowBossHp2(999999, 1000000);
            hud.IsShowBossName(true);
            hud.IsShowBossName2(true);
            hud.ShowAngelOrDeiveMode((int)GamePlayMode.Angle, 0, 99);
            hud.SetPkMode(1, 99);
            view.mapDepth!.text = "2-10";
        }, SettleSeconds: 2.2f);

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD in an event room: the mini-map of depth 1-3 with its links", ctx =>
        {
            Open(ctx).SetGeneralMoneyPanelShow(false);
            FillDepth();
            MainFightCtrl.Instance.SetMapDepth(3);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.lucky);
        });

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD in the born room: the mini-map of a depth four rooms wide, the portal at its far end", ctx =>
        {
            Open(ctx).SetGeneralMoneyPanelShow(false);
            FillDepth(0, (0, MapType.born, true, true), (4, MapType.monster, false, true), (8, MapType.monster, false, true), (12, MapType.end, false, true),
                (5, MapType.monster, false, false), (9, MapType.lucky, false, false));
            MainFightCtrl.Instance.SetMapDepth(2);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.born);
        });

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD as a room is cleared with a heal: the heart rises beside the banner", ctx =>
        {
            Open(ctx).SetGeneralMoneyPanelShow(false);
            var hud = MainFightCtrl.Instance;
            hud.SetPlayerHp(5, 10);
            MonsterClearCtrl.Instance.OpenWindow();
            hud.SetPlayerHp(7, 10);
        }, SettleSeconds: 0.9f);

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD at a home character: the action button and a long greeting", ctx =>
        {
            var view = Open(ctx);
            CoreMgr.Send(EventMsg.ENTER_NPC_EVENT, "equipment_extract");
            view.dialogText!.text = "Welcome back! The chests are full today, and the rare one opens for free once a day.";
        }, SettleSeconds: 0.5f);

        yield return new SheetEntry(T_UIItem.UID.MAINFIGHT_VIEW, "fight HUD on a first start: the help layer over the controls", ctx =>
        {
            // As on a first start: in the first depth's born room, the mini-map up.
            Open(ctx, helpSeen: false).SetGeneralMoneyPanelShow(false);
            FillDepth();
            MainFightCtrl.Instance.SetMapDepth(1);
            CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.lucky);
        });
    }
}
