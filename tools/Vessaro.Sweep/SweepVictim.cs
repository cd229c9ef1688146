using Vessaro.Autoplay;
using Vessaro.Core;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Sweep;

/// <summary>
/// One headless start, as a child process of the sweep: the real game booted over the data folder the sweep
/// made (a returning player's save and the copy), its log written to the data folder's logs/vessaro.log and
/// the console as the window writes it, driven by the window's own state driver to chapter 1's first fight
/// and held to <see cref="FightCheck"/> there. It prints one <see cref="Mark"/> line with the outcome: an
/// exception escaping a frame ends it as it ends the window. The fight line gives the log lines written
/// while the fight was held, which a sound fight keeps to a few whatever its length, the table files the
/// start-up set aside, the content copies passed over for their packaged files and what the player would see of the fight (<see cref="FightSighting"/>).
/// </summary>
public static class SweepVictim
{
    public const string Mark = "vessaro-sweep ";

    /// <summary>Exit codes besides 0 (the fight reached and sound).</summary>
    public const int ExceptionCode = 1, UnsoundFightCode = 6, StuckCode = 5;

    /// <summary>Game-time seconds the start has to reach the fight before it gives up by itself.</summary>
    public const float GiveUpSeconds = 600f;

    /// <summary>The seed of the window's benchmark states, so both ways build the same depth.</summary>
    public const int Seed = 1;

    public static int Run(string data, string packaged)
    {
        // The window's own sinks, bounded as they are there.
        var console = new ConsoleLogSink();
        EngineLog.AddSink(console.Write);
        try { return Play(data, packaged); }
        finally { console.Finish(); }
    }

    private static int Play(string data, string packaged)
    {
        using var fileLog = new FileLogSink(Path.Combine(data, "logs", "vessaro.log"));
        EngineLog.AddSink(fileLog.Write);
        // Copies the game passed over for their packaged files, as the start-up's check of tables sets them aside.
        var passedOver = 0;
        EngineLog.AddSink(e =>
        {
            if (e.Level == LogLevel.Error && e.Text.Contains(" in the data folder is passed over", StringComparison.Ordinal)) Interlocked.Increment(ref passedOver);
        });
        using var session = new AutoplaySession(data, packaged);
        session.Boot();
        // Seeded after the boot, as the window's benchmark states seed it once loaded.
        StateDriver.SeedGame(Seed);
        var driver = new StateDriver(StateDriver.Goal.Fight, session.Input);
        var check = new FightCheck();
        var fightLines = 0;
        EngineLog.AddSink(_ =>
        {
            if (driver.Reached) Interlocked.Increment(ref fightLines);
        });
        var frames = (int)(GiveUpSeconds / World.FixedStep);
        for (var frame = 0; frame < frames; frame++)
        {
            driver.Act();
            if (driver.Reached) check.Act();
            if (check.Verdict is { } verdict)
            {
                driver.Detach();
                Say(verdict.Length == 0 ? $"fight {session.Frame} lines {fightLines} set-aside {Vessaro.Tables.DamagedTables.Files.Count} passed-over {passedOver} {FightSighting.Look()}" : "unsound " + verdict);
                return verdict.Length == 0 ? 0 : UnsoundFightCode;
            }
            session.Step();
            if (session.Exceptions > 0)
            {
                Say("exception " + session.Problems.Last().Split('\n')[0]);
                return ExceptionCode;
            }
        }
        Say($"stuck at {driver.stage}: {driver.LastStep}");
        return StuckCode;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(Mark + line);
        Console.Out.Flush();
    }
}
