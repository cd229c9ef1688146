namespace Vessaro.Boot;

/// <summary>The steps of the start-up, by the names the start-up screen gives a step that failed.</summary>
public static class StartStep
{
    public const string VersionCheck = "the version check";
    public const string Splash = "the splash";
    public const string LoadingScreen = "the loading screen";
    public const string GameData = "the game data";
    public const string Notices = "the start-up notices";
    public const string Sounds = "the sound list";
    public const string RunManager = "the run manager";
    public const string Clock = "the clock";
    public const string Save = "the save";
    public const string Reminders = "the reminders";
    public const string FirstLoad = "the home and the hero";

    /// <summary>Every step, in the order the start-up runs them.</summary>
    public static readonly string[] All =
        [VersionCheck, Splash, LoadingScreen, GameData, Notices, Sounds, RunManager, Clock, Save, Reminders, FirstLoad];
}
