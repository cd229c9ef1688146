using Vessaro.Engine.Storage;

namespace Vessaro.Drive;

/// <summary>The profile the synthetic player starts from: a returning player who has seen the first-run help and finished the tutorial.</summary>
public static class ReturningPlayer
{
    /// <summary>Writes the profile into the settings of a data folder (the game's writable folder).</summary>
    public static void Seed(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        using var store = new SettingsStore(Path.Combine(dataFolder, SettingsStore.FileName));
        store.SetInt("isFirst", 1);
        store.SetInt("guideIndex", 7);
        store.Save();
    }
}
