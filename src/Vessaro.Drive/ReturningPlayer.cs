using Vessaro.Engine.Storage;

namespace Vessaro.Drive;

/// <summary>The profile the synthetic player starts from: a returning player who has seen the first-run help and finished the tutorial.</summary>
public static class ReturningPlayer
{
    private const string IsFirstKey = "isFirst";

    /// <summary>
    /// Writes the profile into the settings of a data folder (the game's writable folder), the chapters up to
    /// <paramref name="openChapter"/> open: a player who has won the ones before it.
    /// </summary>
    public static void Seed(string dataFolder, int openChapter = 1)
    {
        Directory.CreateDirectory(dataFolder);
        using var store = new SettingsStore(Path.Combine(dataFolder, SettingsStore.FileName));
        store.SetInt(IsFirstKey, 1);
        store.SetInt("guideIndex", 7);
        if (openChapter > 1) store.SetInt("chapter", openChapter);
        store.Save();
    }

    /// <summary>
    /// Readies a data folder for a start the synthetic player takes past the title, where a first launch's
    /// help would hold it for good: a folder with no profile yet gets a returning player's (<see cref="Seed"/>;
    /// <paramref name="seeded"/> says so). A profile that has not closed the first-run help, or that cannot be
    /// read, is a player's and is left as it is: the result says why the start cannot be played and what to do.
    /// Null when the folder is ready.
    /// </summary>
    public static string? Prepare(string dataFolder, out bool seeded)
    {
        seeded = false;
        var settings = Path.Combine(dataFolder, SettingsStore.FileName);
        const string Instead = "start it over a new data folder (XDG_DATA_HOME=/a/new/folder), where a returning player's profile is written";
        if (!File.Exists(settings) && !File.Exists(settings + ".bak") && !Directory.Exists(settings))
        {
            string? failed = null;
            try { Seed(dataFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failed = e.Message; }
            using var written = new SettingsStore(settings);
            if (written.Source != SettingsSource.Main)
                return $"a returning player's profile could not be written to {settings} ({failed ?? "the log says why"}); {Instead}";
            seeded = true;
            return null;
        }
        using var store = new SettingsStore(settings);
        if (store.Source == SettingsSource.Unreadable)
            return $"the profile in {dataFolder} cannot be read ({store.MainFileProblem ?? "nor its previous copy"}), so the game would begin a first launch, "
                + $"whose help holds the synthetic player for good; {Instead}";
        if (!store.HasKey(IsFirstKey) || store.TryGetInt(IsFirstKey, out var first) && first == 0)
            return $"the profile in {dataFolder} has not closed the first-run help (\"{IsFirstKey}\" is {(store.HasKey(IsFirstKey) ? "0" : "not set")}), "
                + $"which holds the synthetic player for good; {Instead}, or close the help in this one once by playing";
        return null;
    }
}
