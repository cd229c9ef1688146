/*
 * Supplies the window sheet with toasts, the message box, the advert wait window and two scenes of
 * world overlays. Each entry holds an action that opens its window or places its overlays, and
 * most add a settle time so the moment shown falls within an animation. The overlay scenes share
 * OverlayFactory, which returns an inactive MainGameMgr and a function that makes target points.
 * That function must be used after the UI layers exist, which the factory sees to first.
 */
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
            // The captions are changed after ShowBox, so they apply to the box already set up with
            // its question and title.
            box.ChangeOkText(UIUtil.Tips(T_tips.UID.tips_continue_game_btn1));
            box.ChangeNotText(UIUtil.Tips(T_tips.UID.tips_continue_game_btn2));
        });

        yield return new SheetEntry(T_UIItem.UID.ADLOADINGPANEL, "advert wait window", _ => ADLoadingPanelCtrl.Instance.OpenWindow(), SettleSeconds: 0.25f);

        yield return new SheetEntry(T_UIItem.UID.NONE, "world overlays: bars, numbers, marks, spawn and level-up", _ =>
        {
            var (mgr, at) = OverlayFactory();
            var bar = mgr.AddGameHpPanel(at(-6, 2))!;
            bar.SetShowHp(30, 100);
            // This bar gets no value and so stays full beside the one at 30 of 100.
            mgr.AddGameHpPanel(at(-3, 2));
            mgr.AddGameWarnPanel(at(0, 2))!.IsShowWarn(true);
            mgr.AddTargetPanel(at(3, 2))!.IsShowWarn(true);
            mgr.AddGameMonsterBornPanel(at(6, 2));
            mgr.AddPlayHurt(at(-6, -1), 9999999, 1, 1f);
            mgr.AddPlayHurt(at(-3, -1), 1234, 2, 1.5f);
            mgr.AddPlayHurt(at(0, -1), 88, 3, 1f);
            mgr.AddPlayHurt(at(3, -1), 120, 4, 1f);
            mgr.AddPlayHurt(at(6, -1), 30, 5, 1f);
            // Both values are 0, and the last argument picks the mark: 1 shows a miss and -1 a
            // block.
            mgr.AddPlayHurt(at(-4.5f, -3.5f), 0, 4, 1f);
            mgr.AddPlayHurt(at(-1.5f, -3.5f), 0, 4, -1f);
            // The position source is set before the panel is added, since there is no hero here to
            // take it from.
            UpgradePanel.heroPosition = () => new Vector3(3, -4, 0);
            mgr.AddGameUpgradePanel();
        }, SettleSeconds: 0.85f);

        yield return new SheetEntry(T_UIItem.UID.NONE, "damage numbers: a critical hit of each attribute over its plain hit, under them hits on the hero, and a heal", _ =>
        {
            var (mgr, at) = OverlayFactory();
            for (var type = 1; type <= 4; type++)
            {
                // Types 1 to 4 stand in columns at x = -4.5, -1.5, 1.5 and 4.5, with the critical
                // hit at the top, the plain one in the middle and the hero's below.
                var x = -7.5f + type * 3f;
                mgr.AddPlayHurt(at(x, 2f), 161 * type, type, 1.5f);
                mgr.AddPlayHurt(at(x, -0.5f), 161 * type, type, 1f);
                // Only the fourth column's hit on the hero is critical, so both sizes of damage
                // taken can be compared in one row.
                mgr.AddPlayHurt(at(x, -3f), 12 * type, type, type == 4 ? 1.5f : 1f, toHero: true);
            }
            mgr.AddPlayHurt(at(6.5f, 0f), 30, HurtMessPlay.Heal, 1f);
        }, SettleSeconds: 0.85f);
    }

    /// <summary>The overlays' factory alone (a run manager that never wakes, so no first load starts) and points the main camera sees.</summary>
    private static (MainGameMgr mgr, Func<float, float, Transform> at) OverlayFactory()
    {
        // The layers exist once the window manager has placed a window.
        _ = UIManager.Instance!.Parent;
        // A fixed seed makes whatever is drawn from this generator repeat, so the sheet looks the
        // same on each run.
        MyUtil.SeedRandom(7);
        var host = new GameObject("MainMgr");
        host.SetActive(false);
        var mgr = host.AddComponent<MainGameMgr>();
        return (mgr, (x, y) =>
        {
            // Makes a new object per call, so each overlay follows a target of its own.
            var go = new GameObject("point");
            go.transform.position = new Vector3(x, y, 0);
            return go.transform;
        });
    }
}
