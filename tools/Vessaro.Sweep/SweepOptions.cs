using System.Globalization;

namespace Vessaro.Sweep;

/// <summary>The sweep's command line.</summary>
public sealed class SweepOptions
{
    /// <summary>Starts run at a time (about half the cores by default).</summary>
    public int Jobs = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Wall seconds a start has to reach the fight and pass its check.</summary>
    public double TimeoutSeconds = 120;

    /// <summary>The peak resident memory a start may reach (VmHWM), in MB.</summary>
    public double MemoryMb = 400;

    /// <summary>The log a start may write (logs/vessaro.log and its console output together), in MB.</summary>
    public double LogMb = 4;

    /// <summary>
    /// Log lines a headless start may write while its fight is held (3 s): a fight that logs as it goes
    /// would fill any log bound given time.
    /// </summary>
    public int FightLines = 20;

    /// <summary>The kinds to start (all when empty).</summary>
    public List<string> Kinds = new();

    /// <summary>Only the copies whose name holds this text (a copy of exactly this name alone, when there is one).</summary>
    public string? Only;

    /// <summary>Print a line for every copy that passes too, with its victim's fight line.</summary>
    public bool Verbose;

    /// <summary>Keep each start's data folder (named after its copy, in the work folder) to read its log.</summary>
    public bool Keep;

    /// <summary>Print the copies' names and start none.</summary>
    public bool List;

    /// <summary>Where the starts' data folders are made (each removed after its start).</summary>
    public string WorkFolder = Path.GetTempPath();

    /// <summary>The packaged content the copies are made from and the headless starts play over.</summary>
    public string Packaged = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The desktop executable's assembly for the copies that need the renderer.</summary>
    public string? Desktop;

    public long MemoryKb => (long)(MemoryMb * 1024);

    public long LogBytes => (long)(LogMb * 1024 * 1024);

    public static SweepOptions Parse(string[] args)
    {
        var o = new SweepOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            double Number() => double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--jobs": o.Jobs = Math.Max(1, (int)Number()); break;
                case "--timeout": o.TimeoutSeconds = Number(); break;
                case "--memory-mb": o.MemoryMb = Number(); break;
                case "--log-mb": o.LogMb = Number(); break;
                case "--fight-lines": o.FightLines = (int)Number(); break;
                case "--kinds": o.Kinds.AddRange(Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "--only": o.Only = Next(); break;
                case "--list": o.List = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--keep": o.Keep = true; break;
                case "--work": o.WorkFolder = Next(); break;
                case "--packaged": o.Packaged = Next(); break;
                case "--desktop": o.Desktop = Next(); break;
                default: throw new ArgumentException("unknown option " + args[i] + Usage);
            }
        }
        return o;
    }

    public const string Usage = "\nusage: Vessaro.Sweep [--kinds a,b] [--only NAME] [--jobs N] [--timeout S] [--memory-mb MB] [--log-mb MB] [--fight-lines N] [--list] [--verbose] [--keep] [--work DIR] [--desktop PATH]";
}
