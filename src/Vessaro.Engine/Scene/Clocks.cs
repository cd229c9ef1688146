using System.Diagnostics;

namespace Vessaro.Engine;

/// <summary>Unscaled real time since start, in seconds.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>The UTC wall clock.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}

public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
}

public sealed class SystemUtcClock : IUtcClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A real clock that tests (and the headless host) move by hand.</summary>
public sealed class ManualRealClock : IRealClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>A UTC clock that tests move by hand.</summary>
public sealed class ManualUtcClock : IUtcClock
{
    public DateTime UtcNow { get; set; }

    public ManualUtcClock(DateTime start) => UtcNow = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public void Advance(TimeSpan span) => UtcNow += span;
}
