using Vessaro.Engine.Storage;

namespace Vessaro.Services;

/// <summary>
/// The services' settings in the settings store: the player's volumes and the identifiers the
/// advertising, analytics and crash-reporting services would be started with. The identifiers have
/// empty defaults; nothing on this desktop needs them, but a build that ships real services sets them
/// here instead of in code.
/// </summary>
public static class ServiceSettings
{
    public const string VideoUnitKey1 = "AdVideoUnit1";
    public const string VideoUnitKey2 = "AdVideoUnit2";
    public const string VideoUnitKey3 = "AdVideoUnit3";
    public const string SecondPlacementKey1 = "AdSecondPlacement1";
    public const string SecondPlacementKey2 = "AdSecondPlacement2";
    public const string SecondPlacementKey3 = "AdSecondPlacement3";
    public const string AdAppIdKey = "AdAppId";
    public const string AnalyticsKeyKey = "AnalyticsDevKey";
    public const string CrashReportIdKey = "CrashReportAppId";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";

    /// <summary>Every key of the settings store the services read.</summary>
    public static readonly IReadOnlyList<string> StoredKeys =
    [
        VideoUnitKey1, VideoUnitKey2, VideoUnitKey3, SecondPlacementKey1, SecondPlacementKey2, SecondPlacementKey3,
        AdAppIdKey, AnalyticsKeyKey, CrashReportIdKey, MusicVolumeKey, SoundVolumeKey, AnalyticsTool.InstallIdKey, MyTest.IdleInfoKey,
    ];

    private static SettingsStore? storeOverride;

    /// <summary>The store the services read and write.</summary>
    public static SettingsStore Store => storeOverride ?? SettingsStore.Shared;

    /// <summary>Test-only: reads and writes <paramref name="store"/> (null: the shared store again).</summary>
    internal static void UseForTests(SettingsStore? store) => storeOverride = store;

    /// <summary>A text setting, empty when it was never set.</summary>
    public static string GetText(string key) => Store.GetString(key, string.Empty);

    public static string[] VideoUnits() => [GetText(VideoUnitKey1), GetText(VideoUnitKey2), GetText(VideoUnitKey3)];

    public static string[] SecondPlacements() => [GetText(SecondPlacementKey1), GetText(SecondPlacementKey2), GetText(SecondPlacementKey3)];
}
