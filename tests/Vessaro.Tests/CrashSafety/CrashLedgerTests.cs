/*
 * Feeds CrashLedger scripted lives of the game and checks its verdicts. Both theories work alike:
 * a ledger is seeded, every scripted line gets its prefix and goes through CrashLine.Parse, and
 * Absorb takes one life at a time, in order. The ledger keeps what earlier lives wrote, so a later
 * "loaded" line is judged against them. Faults are read from the CrashReport handed to the ledger,
 * the place of a kill from what Absorb returns. No process is started or killed here.
 */
using Vessaro.CrashTest;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The crash test's judgement of a start-up after a kill, from the lines victims report: each life is a
/// list of report lines (without the prefix); the seed profile is generation 1 with digest "d1".
/// </summary>
public sealed class CrashLedgerTests
{
    /// <summary>
    /// Each case gives a name, its lives and a part of the fault expected, or null for none. In
    /// "begin 3 d3 1-1 50" stand the generation, its digest, the depth offered and the frame; "done
    /// 3" closes that write. After "begin 2" without "done 2" a start-up may load 2 or the one
    /// before, 1; once "done 3" is reported, loading 2 is a fault. After "finished 1 1 50" a
    /// generation offering 1-1 is a fault, until a new "runstart" makes the depth playable again.
    /// </summary>
    public static TheoryData<string, string[][], string?> Lives => new()
    {
        {
            "the last generation written is loaded",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2"], ["loaded Main 2 d2 none"]],
            null
        },
        {
            "the generation being written is loaded",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "linger PreviousKept 4"], ["loaded Main 2 d2 none"]],
            null
        },
        {
            "the previous generation is loaded after a kill inside the write",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "linger PreviousKept 4"], ["loaded Previous 1 d1 none"]],
            null
        },
        {
            "an older generation is loaded",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2", "begin 3 d3 none 9", "done 3"], ["loaded Previous 2 d2 none"]],
            "start-up loaded generation 2; the last written was 3"
        },
        {
            "the loaded generation holds other content",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2"], ["loaded Main 2 dX none"]],
            "generation 2 loaded with other content"
        },
        {
            "the data folder is still owned when the next life starts",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2"], ["locked /tmp/data is in use by another copy of the game"]],
            "the data folder was still owned at start-up: /tmp/data is in use by another copy of the game"
        },
        {
            "no whole generation is found",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2"], ["loaded Unreadable 0 e3 none"]],
            "start-up found no whole profile (Unreadable"
        },
        {
            "a finished depth is written open again",
            [["loaded Main 1 d1 none", "runstart 3", "begin 2 d2 1-1 5", "done 2", "finished 1 1 50", "begin 3 d3 1-1 50"]],
            "generation 3 (frame 50) offers depth 1-1, which the run has finished"
        },
        {
            "a finished depth is offered by the generation loaded",
            [["loaded Main 1 d1 none", "runstart 3", "begin 2 d2 1-1 5", "done 2", "finished 1 1 50", "begin 3 d3 1-1 50", "done 3"], ["loaded Main 3 d3 1-1"]],
            "start-up offers depth 1-1 again, finished before generation 3"
        },
        {
            "a finished depth is not written at the end of its frame",
            [["loaded Main 1 d1 none", "runstart 3", "begin 2 d2 1-1 5", "done 2", "finished 1 1 50", "unsaved 1 1 50"], ["loaded Main 2 d2 1-1"]],
            "start-up offers depth 1-1 again, finished before the kill but never written"
        },
        {
            "a depth finished and written on is not offered",
            [["loaded Main 1 d1 none", "runstart 3", "begin 2 d2 1-1 5", "done 2", "finished 1 1 50", "begin 3 d3 1-2 50", "done 3"], ["loaded Main 3 d3 1-2"]],
            null
        },
        {
            "a kill before the finish was written finds the depth open, as it was",
            [["loaded Main 1 d1 none", "runstart 3", "begin 2 d2 1-1 5", "done 2", "finished 1 1 50", "begin 3 d3 1-2 50"], ["loaded Main 2 d2 1-1"]],
            null
        },
        {
            "a new run may play a depth the last run finished",
            [["loaded Main 1 d1 none", "runstart 3", "finished 1 1 50", "begin 2 d2 none 50", "done 2", "runstart 90", "begin 3 d3 1-1 95", "done 3"], ["loaded Main 3 d3 1-1"]],
            null
        },
        {
            "the game asks to continue another run than the profile holds",
            [["loaded Main 1 d1 1-2", "prompt 1-3"]],
            "the game asks to continue 1-3 while the profile loaded offers 1-2"
        },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_start_up_after_a_kill_is_judged_by_what_was_written(string what, string[][] lives, string? fault)
    {
        var report = new CrashReport();
        var ledger = new CrashLedger(report);
        // Seeding comes before the first life, whose "loaded Main 1 d1" line would otherwise have
        // no known generation to be matched with.
        ledger.Seed(1, "d1", ContinueOffer.None);

        // Lives are numbered from 1 and must be absorbed in order, each as one whole list, since
        // the end of a list stands for the kill.
        for (var i = 0; i < lives.Length; i++)
            ledger.Absorb(i + 1, lives[i].Select(l => CrashLine.Parse(CrashLine.Prefix + l)!).ToList());

        // A sound case must leave no fault at all, and the message lists those found. A faulty
        // case needs one fault holding the text, so it may be cut short, as "(Unreadable" is, and
        // further faults do not fail it.
        if (fault == null) Assert.True(report.faults == 0, what + ": " + string.Join("; ", report.fault_list));
        else Assert.Contains(report.fault_list, f => f.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first case "begin 3" has no "done 3", so the kill falls inside that write, at the
    /// point the "linger" line names. In the second, life 1 dies inside the write of generation 2,
    /// but life 2 reports nothing: its flags are all false and its point null, so the open write is
    /// not counted against it again. The last number is still 2, the newest generation begun.
    /// </summary>
    public static TheoryData<string, string[][], CrashLedger.KillSite> Sites => new()
    {
        {
            "a kill inside a write",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "done 2", "runstart 7", "begin 3 d3 1-1 9", "linger TemporaryWritten 5"]],
            new CrashLedger.KillSite(true, true, Victim.WritePoint.TemporaryWritten, true, 3)
        },
        {
            "a kill before the store opened, after a life killed inside a write",
            [["loaded Main 1 d1 none", "begin 2 d2 none 5", "linger Before 3"], []],
            new CrashLedger.KillSite(false, false, null, false, 2)
        },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_kill_is_placed_inside_the_write_it_interrupted_and_only_there(string what, string[][] lives, CrashLedger.KillSite expected)
    {
        var ledger = new CrashLedger(new CrashReport());
        ledger.Seed(1, "d1", ContinueOffer.None);
        // Overwritten by each life, so only the site of the last one is compared; earlier lives
        // serve to build up the ledger's state.
        var site = default(CrashLedger.KillSite);

        for (var i = 0; i < lives.Length; i++)
            site = ledger.Absorb(i + 1, lives[i].Select(l => CrashLine.Parse(CrashLine.Prefix + l)!).ToList());

        // The site is compared as a whole, so one differing part fails the case, and the message
        // prints the site found.
        Assert.True(expected == site, $"{what}: {site}");
    }
}
