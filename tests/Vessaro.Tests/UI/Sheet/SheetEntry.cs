using Vessaro.Engine.Input;

namespace Vessaro.Tests.UI.Sheet;

/// <summary>
/// One window on the window contact sheet: how to bring it up with representative content (a full bag,
/// three offers, a long name, the largest numbers). <see cref="Open"/> runs in a fresh game process
/// with the tables, a profile and the interface; the sheet then lets <see cref="SettleSeconds"/> pass
/// and draws the screen. <see cref="Id"/> is the window's registry id (NONE for panels that are not
/// windows of their own, such as the world overlays).
/// </summary>
internal sealed record SheetEntry(T_UIItem.UID Id, string Caption, Action<SheetContext> Open, float SettleSeconds = 0.6f);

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
    /// Every entry of every feature, in a stable order (by registry id, then caption); two features that
    /// bring up one window under one caption show it once.
    /// </summary>
    public static List<SheetEntry> All() =>
        typeof(WindowSheet).Assembly.GetTypes()
            .Where(t => typeof(IWindowSheetEntries).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .SelectMany(t => ((IWindowSheetEntries)Activator.CreateInstance(t)!).Entries())
            .DistinctBy(e => (e.Id, e.Caption))
            .OrderBy(e => e.Id == T_UIItem.UID.NONE ? int.MaxValue : (int)e.Id).ThenBy(e => e.Caption, StringComparer.Ordinal)
            .ToList();
}
