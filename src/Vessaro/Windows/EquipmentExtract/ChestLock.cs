namespace Vessaro.Windows;

/// <summary>What a chest offer's counter allows right now.</summary>
public enum ChestLock
{
    /// <summary>A draw can be taken.</summary>
    Open,
    /// <summary>A free offer waits out its cool-down after a counted draw.</summary>
    CoolingDown,
    /// <summary>Today's draws are used up; the count refills at the next day.</summary>
    UsedUpToday,
    /// <summary>A lifetime limit is used up; it never refills.</summary>
    SoldOut,
}
