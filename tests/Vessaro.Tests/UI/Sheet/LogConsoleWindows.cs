/*
 * Adds one sheet entry whose setup opens the home HUD, fills the shared log buffer with made-up
 * lines and then shows the log console over them. The lines go in through a local helper that also
 * moves a clock forward, so their order in the code is their order in time.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The boot scene's log console over the HUD at home, full of the kinds of line the game writes.</summary>
internal sealed class LogConsoleWindows : IWindowSheetEntries
{
    /// <summary>
    /// A fixed UTC start, so the time stamps are the same on every run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.NONE, "log console: a full buffer, an error, a warning, colour tags, a long line", _ =>
        {
            PlayerSaveData.Instance.SetIsnFirst();
            MainFightCtrl.Instance.OpenWindow();
            MainFightCtrl.Instance.SetGeneralMoneyPanelShow(true);

            // Written straight into the kept lines: the sheet fails on an error that really is logged.
            var lines = LogBuffer.Shared;
            var at = Start;
            void Line(string text, LogLevel level = LogLevel.Info)
            {
                lines.Write(new LogEntry(level, text, at));
                // Each line is stamped 0.4 s after the one before: the first at 12:00:00.0, the
                // second at 12:00:00.4.
                at = at.AddSeconds(0.4);
            }
            Line("===Application===1.0.0");
            // Together with the ten lines around it, this writes ten entries more than the default
            // capacity.
            for (var i = 0; i < LogBuffer.DefaultCapacity; i++) Line("T_mapMonsterGroup Config load Complete, size:" + (i + 1));
            Line("=====更新加载资源====");
            Line("<color=#DC143C> 找不到 audioPathDict Audio key ID57</color>");
            Line("<color=#eeee11> socket reply 204</color>");
            Line("<color=#94E9FFFF> role 1000 joined the room </color>");
            Line("====PrestigeClassView: group 4 has no class to offer====", LogLevel.Warning);
            Line("没有这个组的抽奖表：12", LogLevel.Error);
            // One entry holding line breaks of its own.
            Line("json     ：{\n  \"version\": \"511b8adbe4c39881b8513db618842d7a82b54a6bc0de4edb20ddbe7d77d8ca64\",\n  \"appName\": \"vessaro\"\n}");
            // The path repeated six times makes one entry of 252 characters.
            Line("LoadFile::>> " + string.Join("/", Enumerable.Repeat("content/bundles/ui/prefab/equipment", 6)) + "/EquipmentCheckView.json");
            Line("DayUpdateShopBuyTimes:01/01/1970 00:00:00now:03/10/2026 12:02:00");

            LogConsole.Create(GameObject.Find("Canvas")!.transform)!.Show();
        });
    }
}
