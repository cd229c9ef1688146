using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The framework's own windows: toasts, the message box, the advert wait window and the world overlays.</summary>
internal sealed class FrameworkWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.TIPS_LOG_VIEW, "toast: a long plain text",
            _ => TipsLogCtrl.instance.ShowMsg("Not enough diamonds to revive. Visit the shop to get more."), SettleSeconds: 0.8f);

        yield return new SheetEntry(T_UIItem.UID.TIPS_LOG_VIEW, "toast with an equipment icon",
            _ => TipsLogCtrl.instance.ShowMsg("Bow of the crypt +3 x 99", "equip_weapon_5", "2"), SettleSeconds: 0.8f);

        yield return new SheetEntry(T_UIItem.UID.MESSAGE_BOX_WINDOW, "message box: the continue question with its captions", _ =>
        {
            var box = MessageBoxCtrl.Instance;
            box.ShowBox(UIUtil.Tips(T_tips.UID.tips_continue_game), UIUtil.Tips(T_tips.UID.tips_general_title));
            box.ChangeOkText(UIUtil.Tips(T_tips.UID.tips_continue_game_btn1));
            box.ChangeNotText(UIUtil.Tips(T_tips.UID.tips_continue_game_btn2));
        });

        yield return new SheetEntry(T_UIItem.UID.ADLOADINGPANEL, "advert wait window", _ => ADLoadingPanelCtrl.Instance.OpenWindow(), SettleSeconds: 0.25f);

        yield return new SheetEntry(T_UIItem.UID.NONE, "world overlays: bars, numbers, marks, spawn and level-up", ctx =>
        {
            // The layers exist once the window manager has placed a window; the overlays follow points the main camera sees.
            _ = UIManager.Instance!.Parent;
            MyUtil.SeedRandom(7);
            // The factory alone: a run manager that never wakes, so no first load starts.
            var host = new GameObject("MainMgr");
            host.SetActive(false);
            var mgr = host.AddComponent<MainGameMgr>();
            Transform At(float x, float y)
            {
                var go = new GameObject("point");
                go.transform.position = new Vector3(x, y, 0);
                return go.transform;
            }
            var bar = mgr.AddGameHpPanel(At(-6, 2))!;
            bar.SetShowHp(30, 100);
            mgr.AddGameHpPanel(At(-3, 2));
            mgr.AddGameWarnPanel(At(0, 2))!.IsShowWarn(true);
            mgr.AddTargetPanel(At(3, 2))!.IsShowWarn(true);
            mgr.AddGameMonsterBornPanel(At(6, 2));
            mgr.AddPlayHurt(At(-6, -1), 9999999, 1, 1f);
            mgr.AddPlayHurt(At(-3, -1), 1234, 2, 1.5f);
            mgr.AddPlayHurt(At(0, -1), 88, 3, 1f);
            mgr.AddPlayHurt(At(3, -1), 120, 4, 1f);
            mgr.AddPlayHurt(At(6, -1), 30, 5, 1f);
            mgr.AddPlayHurt(At(-4.5f, -3.5f), 0, 4, 1f);
            mgr.AddPlayHurt(At(-1.5f, -3.5f), 0, 4, -1f);
            UpgradePanel.heroPosition = () => new Vector3(3, -4, 0);
            mgr.AddGameUpgradePanel();
        }, SettleSeconds: 0.85f);
    }
}
