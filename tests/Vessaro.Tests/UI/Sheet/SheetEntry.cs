using Vessaro.Engine.Input;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>
/// One window on the window contact sheet: how to bring it up with representative content (a full bag,
/// three offers, a long name, the largest numbers). <see cref="Open"/> runs in a fresh game process
/// with the tables, a profile and the interface; the sheet then lets <see cref="SettleSeconds"/> pass
/// and draws the screen. <see cref="Id"/> is the window's registry id (NONE for panels that are not
/// windows of their own, such as the world overlays).
/// </summary>
internal sealed record SheetEntry(T_UIItem.UID Id, string Caption, Action<SheetContext> Open, float SettleSeconds = 0.6f)
{
    public const string DefaultCaption = "opened as it is: no sheet entry gives it representative content";

    /// <summary>True for the stand-in of a window no feature put on the sheet: the registry test names it.</summary>
    public bool IsDefaultOpening => Caption == DefaultCaption;

    /// <summary>A window opened through the window manager by its id alone.</summary>
    public static SheetEntry DefaultOpening(T_UIItem.UID id) =>
        new(id, DefaultCaption, _ => UIManager.Instance!.OpenPanel((int)id, null));
}

/// <summary>What an entry gets to set its window up.</summary>
internal sealed class SheetContext(GameRig rig, SyntheticInputSource input)
{
    public GameRig Rig { get; } = rig;
    public SyntheticInputSource Input { get; } = input;
}

/// <summary>
/// A feature's windows on the contact sheet: each window developer adds one class of their own that
/// implements this (for example <c>EquipmentWindows</c>); the sheet and the registry test find it.
/// </summary>
internal interface IWindowSheetEntries
{
    IEnumerable<SheetEntry> Entries();
}

internal static class WindowSheet
{
    /// <summary>
    /// Every entry of every feature, and a default opening of each window of the registry that a screen
    /// opens and no feature put on the sheet, in a stable order (by registry id, then caption); two
    /// features that bring up one window under one caption show it once.
    /// </summary>
    public static List<SheetEntry> All()
    {
        var entries = typeof(WindowSheet).Assembly.GetTypes()
            .Where(t => typeof(IWindowSheetEntries).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .SelectMany(t => ((IWindowSheetEntries)Activator.CreateInstance(t)!).Entries())
            .DistinctBy(e => (e.Id, e.Caption))
            .ToList();
        foreach (var row in OpenedRows())
            if (!entries.Any(e => e.Id == row.Uid)) entries.Add(SheetEntry.DefaultOpening(row.Uid));
        return entries.OrderBy(e => e.Id == T_UIItem.UID.NONE ? int.MaxValue : (int)e.Id).ThenBy(e => e.Caption, StringComparer.Ordinal).ToList();
    }

    /// <summary>The registry's rows as shipped, read apart from the table statics (test data is gathered before any rig exists).</summary>
    public static List<T_UIItem> Rows()
    {
        var table = new T_UIItemMgr();
        table.ReadBytes(File.ReadAllBytes(Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, table.RelativePath)), table.RelativePath);
        return table.itemData.Values.ToList();
    }

    /// <summary>The rows of the windows a screen opens (not the cells and sub-panels their owners make).</summary>
    public static List<T_UIItem> OpenedRows() => Rows().Where(r => !UIManager.NeverOpened.Contains(r.Uid)).ToList();
}
