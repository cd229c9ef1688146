using System.Globalization;

namespace Vessaro.Services;

/// <summary>
/// Names of the analytics events the game sends through <see cref="Core.CoreMgr.AFOtherEvent"/>, kept in one
/// place so every sender spells them the same way. Chapter and depth are written in plain decimal.
/// </summary>
public static class AnalyticsEvents
{
    public const string Revive = "AD-revive";
    public const string RareChest = "AD-rarechest";
    public const string NormalChest = "AD-normalchest";
    public const string MinerReset = "AD-minerreset";
    public const string FreeDiamond = "AD-freediamond";

    /// <summary>A rewarded video asked for inside a run, at the given chapter and depth.</summary>
    public static string Floor(int chapter, int depth) => "AD-floor" + Place(chapter, depth);

    /// <summary>The hero left <paramref name="depth"/> of <paramref name="chapter"/> through its portal.</summary>
    public static string NewDepth(int chapter, int depth) => "new" + Place(chapter, depth);

    /// <summary>The free-chest video: the rare chest is the one in position 2.</summary>
    public static string Chest(int chestPosition) => chestPosition == 2 ? RareChest : NormalChest;

    private static string Place(int chapter, int depth) =>
        chapter.ToString(CultureInfo.InvariantCulture) + "-" + depth.ToString(CultureInfo.InvariantCulture);
}
