using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>
/// Windows the fight HUD opens that belong to other features: the boss introduction and the help pages.
/// The captions match their features' own entries, so the sheet shows each once.
/// </summary>
internal sealed class HudOpenedWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.BOSSSHOW_VIEW, "boss introduction: the Crimson Witch", _ =>
        {
            BossShowCtrl.Instance.SetData(3002);
            BossShowCtrl.Instance.OpenWindow();
        }, SettleSeconds: 1.5f);

        yield return new SheetEntry(T_UIItem.UID.GUIDEMAIN_VIEW, "help pages: page 1", _ => GuideMainCtrl.Instance.OpenWindow());
    }
}
