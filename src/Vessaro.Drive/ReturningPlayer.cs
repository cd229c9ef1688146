using Vessaro.Engine.Storage;

namespace Vessaro.Drive;

/// <summary>The profile the synthetic player starts from: a returning player who has seen the first-run help and finished the tutorial.</summary>
public static class ReturningPlayer
{
    /// <summary>
    /// Writes the profile into the settings of a data folder (the game's writable folder), the chapters up to
    /// <paramref name="openChapter"/> open: a player who has won the ones before it.
    /// </summary>
    public static void Seed(string dataFolder, int openChapter = 1)
    {
        Directory.CreateDirectory(dataFolder);
        using var store = new SettingsStore(Path.Combine(dataFolder, SettingsStore.FileName));
        store.SetInt("isFirst", 1);
        store.SetInt("guideIndex", 7);
        if (openChapter > 1) store.SetInt("chapter", openChapter);
        store.Save();
    }
}
