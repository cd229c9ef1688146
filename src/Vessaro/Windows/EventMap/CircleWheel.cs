using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The roulette's six sectors as a <c>T_event_circle</c> row describes them, and the wheel's angles:
/// sector i (0 to 5) carries gift i + 1, and the wheel stops on sector i by turning to i × 60 degrees
/// plus one full turn.
/// </summary>
public static class CircleWheel
{
    public const int Sectors = 6;
    public const float DegreesPerSector = 60f;
    public const float FreeSpinSeconds = 3f;
    public const float FreeSpinSpeed = 1000f;
    public const float SpeedDropPerFrame = 2f;
    public const float SpeedFloor = 500f;
    public const float FinalTurnSeconds = 1.5f;

    public static int[] Weights(T_event_circle row) =>
        new[] { row.Weight_1, row.Weight_2, row.Weight_3, row.Weight_4, row.Weight_5, row.Weight_6 };

    /// <summary>The item and count of sector <paramref name="sector"/> (0 to 5); (0, 0) outside.</summary>
    public static (int item, int num) Gift(T_event_circle row, int sector) => sector switch
    {
        0 => (row.Gift_1, row.Num_1),
        1 => (row.Gift_2, row.Num_2),
        2 => (row.Gift_3, row.Num_3),
        3 => (row.Gift_4, row.Num_4),
        4 => (row.Gift_5, row.Num_5),
        5 => (row.Gift_6, row.Num_6),
        _ => (0, 0),
    };

    /// <summary>The drawn sector's target angle before the extra turn (the view's <c>_last</c>).</summary>
    public static int TargetAngle(int sector) => sector * (int)DegreesPerSector;

    /// <summary>Where the final turn ends: the target plus one full turn.</summary>
    public static float EndAngle(int sector) => TargetAngle(sector) + 360f;

    /// <summary>
    /// The sector number 1 to 6 under a wheel angle, truncated to whole degrees: 1..60 is 1, 61..120 is 2,
    /// ... 301..360 is 6; any other angle (0 included) is 0.
    /// </summary>
    public static int GetIntNum(float angle)
    {
        var whole = (int)angle;
        if (whole < 1 || whole > 360) return 0;
        return (whole - 1) / (int)DegreesPerSector + 1;
    }

    /// <summary>The free spin's speed after one more frame: 2 degrees per second less, not below 500.</summary>
    public static float NextSpeed(float speed) => Math.Max(SpeedFloor, speed - SpeedDropPerFrame);
}
