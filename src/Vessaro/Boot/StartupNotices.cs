using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Boot;

/// <summary>
/// What the start-up screen says about damage found while starting: game data that could not be read
/// whole, and a save that could not be read (parts of a readable one: <see cref="DamagedSave"/>). The log already has each with its path and reason; the
/// screen names the files, so the player knows what is wrong and where before playing.
/// </summary>
public static class StartupNotices
{
    /// <summary>The notices, once the tables are in (the texts are tips rows).</summary>
    public static List<string> Texts()
    {
        var texts = new List<string>();
        if (SaveNotice(PlayerSaveData.Store) is { } save) texts.Add(save);
        if (DamagedTables.Notice() is { } tables) texts.Add(tables);
        return texts;
    }

    /// <summary>The boot: puts the notices on the start-up screen.</summary>
    public static void ShowOn(LoadingUI overlay)
    {
        foreach (var text in Texts()) overlay.ShowNotice(text);
        DamagedSave.ShowOn(overlay);
    }

    /// <summary>The boot, with the clock base fixed: reads the whole save while the start-up screen is up, so what is damaged in it is named there.</summary>
    public static void ReadSave() => PlayerSaveData.Instance.ReadAllParts();

    /// <summary>What the player is told of a save that was damaged when the store opened; null when it was whole, new or merely missing.</summary>
    public static string? SaveNotice(SettingsStore store) => store.Source switch
    {
        SettingsSource.Previous when store.MainFileProblem != null =>
            Tip(T_tips.UID.tips_save_damaged, "The save {0} was damaged; the previous save was loaded and the damaged file is kept beside it.", store.FilePath),
        SettingsSource.Unreadable =>
            Tip(T_tips.UID.tips_save_unreadable, "The save {0} could not be read; the game starts anew and keeps the damaged file beside it.", store.FilePath),
        _ => null,
    };

    // The row may be what is damaged; the notice still says what is wrong.
    private static string Tip(T_tips.UID id, string fallback, string path) =>
        (Config.tips.GetData(id)?.Text is { Length: > 0 } t ? t : fallback).Replace("{0}", path, StringComparison.Ordinal);
}
