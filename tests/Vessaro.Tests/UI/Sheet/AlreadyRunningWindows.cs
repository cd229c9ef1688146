using Vessaro.Boot;
using Vessaro.Tables;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>The window of a second copy of the game started on a data folder another copy owns.</summary>
internal sealed class AlreadyRunningWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.NONE, "a second copy's window: the game is already running on its data folder", _ =>
            AlreadyRunningScreen.Build("/home/player/.local/share/vessaro", () => { }));
    }
}
