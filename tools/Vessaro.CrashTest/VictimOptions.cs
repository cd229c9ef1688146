using System.Globalization;

namespace Vessaro.CrashTest;

/// <summary>How one victim process plays; passed on its command line by the orchestrator.</summary>
public sealed class VictimOptions
{
    public string DataFolder = "";
    public string Packaged = Path.Combine(AppContext.BaseDirectory, "content");
    public int Seed = 1;
    /// <summary>The wall clock the game starts at (later lives start later, as a returning player does).</summary>
    public DateTime UtcStart = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>Share of writes that linger at one of their points.</summary>
    public double LingerChance = 0.5;
    public int LingerMinMs = 2, LingerMaxMs = 8;
    /// <summary>Stay at each linger until a line comes on the standard input (the orchestrator's leave to go on).</summary>
    public bool HoldLingers;
    /// <summary>Share of continue prompts answered by taking the run up again.</summary>
    public double ContinueChance = 0.8;
    /// <summary>Game minutes to play before ending by itself.</summary>
    public double GameMinutes = 60;
    public int DepthsPerPilot = 99;
    /// <summary>Only open the store and report what it loaded (the last start-up of a crash run).</summary>
    public bool CheckOnly;

    public string[] ToArgs() =>
    [
        "--victim", "--data", DataFolder, "--packaged", Packaged, "--seed", I(Seed),
        "--utc", UtcStart.ToString("o", CultureInfo.InvariantCulture), "--linger", D(LingerChance),
        "--linger-ms", I(LingerMinMs) + ":" + I(LingerMaxMs), "--continue", D(ContinueChance),
        "--game-minutes", D(GameMinutes), .. HoldLingers ? new[] { "--hold" } : [], .. CheckOnly ? new[] { "--check" } : [],
    ];

    public static VictimOptions Parse(string[] args)
    {
        var o = new VictimOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--victim": break;
                case "--data": o.DataFolder = Next(); break;
                case "--packaged": o.Packaged = Next(); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--utc": o.UtcStart = DateTime.Parse(Next(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind); break;
                case "--linger": o.LingerChance = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--linger-ms":
                    var range = Next().Split(':');
                    o.LingerMinMs = int.Parse(range[0], CultureInfo.InvariantCulture);
                    o.LingerMaxMs = int.Parse(range[^1], CultureInfo.InvariantCulture);
                    break;
                case "--continue": o.ContinueChance = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--game-minutes": o.GameMinutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--hold": o.HoldLingers = true; break;
                case "--check": o.CheckOnly = true; break;
                default: throw new ArgumentException("unknown victim option " + args[i]);
            }
        }
        if (o.DataFolder.Length == 0) throw new ArgumentException("the victim needs --data");
        return o;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string D(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
