namespace Vessaro.Autoplay;

/// <summary>What one autoplay is asked to do.</summary>
public sealed class AutoplayOptions
{
    public int Runs = 1;
    public int Seed = 1;
    /// <summary>Minutes of game time to play on for (the soak); 0: stop when the runs are played.</summary>
    public double Minutes;
    /// <summary>Depths to play in each run before stopping; 0 plays the chapter to its end.</summary>
    public int Depths;
    /// <summary>Chapter to enter: 1 is a first launch's campaign, a later one a returning player's with that chapter open (not the soak's).</summary>
    public int Chapter = 1;
    /// <summary>Give up a run that has not ended after this many minutes of game time.</summary>
    public double RunTimeLimitMinutes = 30;
    /// <summary>Write a line per run to the console.</summary>
    public bool Verbose = true;
    /// <summary>Print the hero and the monsters every few seconds of game time.</summary>
    public float TraceSeconds;

    /// <summary>The frames between two traces: every frame at the least.</summary>
    public int TraceFrames => Math.Max(1, (int)(TraceSeconds * 45));
    /// <summary>With each soak sample, list the event handlers and the most numerous scene objects by name.</summary>
    public bool Census;
    /// <summary>Play as a newcomer: late reactions, taps on the basic attack only, no dodging.</summary>
    public bool Newcomer;
    /// <summary>Also count what the hero meets out of the player's sight (<see cref="SightWatch"/>), printed as a second JSON line.</summary>
    public bool Sight;

    public static AutoplayOptions Parse(string[] args)
    {
        var o = new AutoplayOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--runs": o.Runs = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--seed": o.Seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--minutes": o.Minutes = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--depths": o.Depths = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--chapter": o.Chapter = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--quiet": o.Verbose = false; break;
                case "--census": o.Census = true; break;
                case "--newcomer": o.Newcomer = true; break;
                case "--sight": o.Sight = true; break;
                case "--trace": o.TraceSeconds = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        // A chapter the campaign does not hold would play nothing and report that as a clean run.
        if (o.Chapter < 1 || o.Chapter > Autoplayer.CampaignChapters)
            throw new ArgumentException($"--chapter {o.Chapter.ToString(System.Globalization.CultureInfo.InvariantCulture)}: the campaign holds chapters 1 to {Autoplayer.CampaignChapters.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return o;
    }
}
