
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The run flow's windows on the contact sheet: the world map with a chapter done and one locked ahead.</summary>
internal sealed class RunWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.GAMEMAP_VIEW, "world map: chapter 1 done, chapter 2 current", ctx =>
        {
            ctx.Rig.Profile.unlockChapter = 2;
            GameMapCtrl.Instance.OpenWindow();
        }, SettleSeconds: 0.8f);
    }
}
