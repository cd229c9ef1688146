namespace Vessaro.Tests.UI.Sheet;

/// <summary>The run screens: banners, the boss introduction, the revive offer, the run result and the choice windows.</summary>
internal sealed class RunScreenWindows : IWindowSheetEntries
{
    public IEnumerable<SheetEntry> Entries()
    {
        yield return new SheetEntry(T_UIItem.UID.MONSTERCLEAR_VIEW, "room-cleared banner at full strength",
            _ => MonsterClearCtrl.Instance.OpenWindow(), SettleSeconds: 0.9f);

        yield return new SheetEntry(T_UIItem.UID.BOSSSHOW_VIEW, "boss introduction: the Crimson Witch", _ =>
        {
            BossShowCtrl.Instance.SetData(3002);
            BossShowCtrl.Instance.OpenWindow();
        }, SettleSeconds: 1.5f);
    }
}
