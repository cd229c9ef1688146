namespace Vessaro.Engine.Storage;

/// <summary>The fixed points of a save where a test hook may stop it, as a kill would.</summary>
public enum SettingsFaultPoint
{
    /// <summary>The new generation is whole on disk in the temporary file; nothing has been renamed yet.</summary>
    TemporaryWritten,
    /// <summary>The previous generation has been moved to the .bak name; the new one is not yet in place.</summary>
    PreviousKept,
}

/// <summary>Where the values of a store came from when it was opened.</summary>
public enum SettingsSource
{
    /// <summary>No settings files existed.</summary>
    Fresh,
    /// <summary>The main file.</summary>
    Main,
    /// <summary>The previous generation (.bak), because the main file was damaged or missing.</summary>
    Previous,
    /// <summary>Neither file could be read: empty in memory, the files left untouched until the first change.</summary>
    Unreadable,
}
