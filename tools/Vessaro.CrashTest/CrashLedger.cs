namespace Vessaro.CrashTest;

/// <summary>
/// The orchestrator's account of every generation the victims wrote, and the checks of each start-up
/// against it: the profile loaded is whole and is the last generation written or the one being written
/// when the kill came, with the very content that was written, and its continue record offers no depth
/// the run had already finished when that generation was written. A finished depth must also reach the
/// disk at the end of the frame that finished it, or a kill just after would offer it again.
/// </summary>
public sealed class CrashLedger
{
    private sealed record Generation(string Digest, ContinueOffer Offer, HashSet<(int, int)> Finished);

    private readonly Dictionary<long, Generation> generations = new();
    private readonly CrashReport report;
    private long lastDone;
    private long? open;
    // Depths the current run has finished; those finished without a write at the end of their frame.
    private HashSet<(int, int)> finished = new();
    private readonly HashSet<(int, int)> unsaved = new();

    public CrashLedger(CrashReport report) => this.report = report;

    /// <summary>The profile the first victim starts from, written before any victim ran.</summary>
    public void Seed(long generation, string digest, ContinueOffer offer)
    {
        generations[generation] = new Generation(digest, offer, new());
        lastDone = generation;
    }

    /// <summary>What a kill interrupted, by the lines of the life it ended.</summary>
    public readonly record struct KillSite(bool StoreOpened, bool InsideWrite, Victim.WritePoint? Point, bool InRun, long Generation);

    /// <summary>Takes in one life's lines in order; returns where its end found the victim.</summary>
    public KillSite Absorb(int life, IReadOnlyList<CrashLine> lines)
    {
        var storeOpened = false;
        var inRun = false;
        Victim.WritePoint? point = null;
        var loadedOffer = ContinueOffer.None;
        foreach (var line in lines)
        {
            switch (line.Kind)
            {
                case CrashLineKind.Loaded:
                    storeOpened = true;
                    loadedOffer = CheckStart(life, line);
                    break;
                case CrashLineKind.Begin:
                    Begin(life, line);
                    point = null;
                    break;
                case CrashLineKind.Done:
                    if (line.Long(0) != open) Fault(life, $"generation {line.Long(0)} reported whole, {Name(open)} was being written");
                    lastDone = line.Long(0);
                    open = null;
                    point = null;
                    break;
                case CrashLineKind.Linger:
                    point = Enum.TryParse<Victim.WritePoint>(line[0], out var p) ? p : null;
                    break;
                case CrashLineKind.Finished:
                    finished.Add((line.Int(0), line.Int(1)));
                    report.depths_finished++;
                    break;
                case CrashLineKind.Unsaved:
                    unsaved.Add((line.Int(0), line.Int(1)));
                    Fault(life, $"depth {line[0]}-{line[1]} finished at frame {line[2]} with nothing written at the end of that frame: a kill now offers it again");
                    break;
                case CrashLineKind.RunStart:
                    finished = new();
                    unsaved.Clear();
                    inRun = true;
                    report.runs_started++;
                    break;
                case CrashLineKind.Resume:
                    inRun = true;
                    report.runs_resumed++;
                    break;
                case CrashLineKind.Prompt:
                    report.continue_prompts++;
                    var asked = line.Offer(0);
                    if (asked != loadedOffer)
                        Fault(life, $"the game asks to continue {asked} while the profile loaded offers {loadedOffer}");
                    break;
                case CrashLineKind.Locked:
                    Fault(life, "the data folder was still owned at start-up: " + line.Rest(0));
                    break;
                case CrashLineKind.Problem:
                    report.victim_problems++;
                    var text = line.Rest(0);
                    var gist = System.Text.RegularExpressions.Regex.Replace(text, @"^frame \d+: ", "");
                    if (report.problem_samples.Count < 20 && !report.problem_samples.Any(s => s.Contains(gist, StringComparison.Ordinal)))
                        report.problem_samples.Add(text);
                    break;
            }
        }
        // A life killed before its store opened wrote nothing: a write left open is the life before's, checked by the next start.
        var inside = storeOpened && open != null;
        return new KillSite(storeOpened, inside, inside ? point : null, inRun, open ?? lastDone);
    }

    private ContinueOffer CheckStart(int life, CrashLine line)
    {
        report.starts_checked++;
        var source = line[0];
        var generation = line.Long(1);
        var digest = line[2];
        var offer = line.Offer(3);
        if (source is not ("Main" or "Previous"))
            Fault(life, $"start-up found no whole profile ({source}, generation {generation})");
        if (generation == lastDone) report.loaded_last_written++;
        else if (generation == open) report.loaded_being_written++;
        else Fault(life, $"start-up loaded generation {generation}; the last written was {lastDone}" + (open != null ? $", {open} was being written" : ""));

        generations.TryGetValue(generation, out var written);
        if (written == null) Fault(life, $"start-up loaded generation {generation}, which no victim wrote");
        else if (written.Digest != digest) Fault(life, $"generation {generation} loaded with other content than was written");
        if (offer.IsOpen && written != null && written.Finished.Contains(offer.Place))
            Fault(life, $"start-up offers depth {offer} again, finished before generation {generation} was written");
        if (offer.IsOpen && unsaved.Contains(offer.Place))
            Fault(life, $"start-up offers depth {offer} again, finished before the kill but never written");

        // The next victim goes on from what was loaded; what was being written and lost is written again.
        lastDone = generation;
        open = null;
        finished = written != null ? new HashSet<(int, int)>(written.Finished) : new();
        unsaved.Clear();
        foreach (var later in generations.Keys.Where(g => g > generation).ToList()) generations.Remove(later);
        return offer;
    }

    private void Begin(int life, CrashLine line)
    {
        var generation = line.Long(0);
        var offer = line.Offer(2);
        if (generation != lastDone + 1)
            Fault(life, $"generation {generation} written after {lastDone}" + (open != null ? $" while {open} was not reported whole" : ""));
        report.writes++;
        generations[generation] = new Generation(line[1], offer, new HashSet<(int, int)>(finished));
        open = generation;
        if (offer.IsOpen && finished.Contains(offer.Place))
            Fault(life, $"generation {generation} (frame {line[3]}) offers depth {offer}, which the run has finished");
        unsaved.Clear();
    }

    private void Fault(int life, string what)
    {
        report.faults++;
        if (report.fault_list.Count < 100) report.fault_list.Add($"life {life}: {what}");
    }

    private static string Name(long? generation) => generation?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none";
}
