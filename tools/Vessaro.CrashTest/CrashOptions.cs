using System.Globalization;

namespace Vessaro.CrashTest;

/// <summary>What one crash run is asked to do.</summary>
public sealed class CrashOptions
{
    public int Kills = 200;
    public int Seed = 1;
    /// <summary>The data folder shared by every victim (default: a new temporary folder, removed at the end).</summary>
    public string? DataFolder;
    public bool KeepFolder;
    public double RandomMomentShare = 0.4, LingerShare = 0.4;
    public double EarliestKillSeconds = 0.25, LatestKillSeconds = 5;
    /// <summary>The largest n of "the n-th lingering write" and of "the n-th write" a targeted kill waits for.</summary>
    public int MaxLingerNth = 4, MaxBeginNth = 8;
    /// <summary>
    /// Wall seconds after which a victim that has neither met its targeted kill nor ended by itself (it does in
    /// game time) counts as stuck: a fault, and the run stops. Far beyond any sound victim's life on a slow machine.
    /// </summary>
    public double StuckSeconds = 1800;
    public bool Verbose = true;
    /// <summary>Kills to make in this order (cycled) instead of drawing them.</summary>
    public List<KillPlan>? Plans;
    public VictimOptions Victim = new();

    public static CrashOptions Parse(string[] args)
    {
        var o = new CrashOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--kills": o.Kills = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data": o.DataFolder = Next(); break;
                case "--keep": o.KeepFolder = true; break;
                case "--packaged": o.Victim.Packaged = Next(); break;
                case "--random-share": o.RandomMomentShare = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--linger-share": o.LingerShare = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--latest": o.LatestKillSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--quiet": o.Verbose = false; break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (o.Kills < 1) throw new ArgumentException("--kills must be at least 1");
        return o;
    }
}
