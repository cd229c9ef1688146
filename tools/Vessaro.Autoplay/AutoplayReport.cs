using System.Globalization;
using System.Text.Json;

namespace Vessaro.Autoplay;

/// <summary>What an autoplay did, printed as one JSON line.</summary>
public sealed class AutoplayReport
{
    /// <summary>Seeded runs (each a new player's campaign), or the soak's runs into a chapter.</summary>
    public int runs { get; set; }
    /// <summary>Runs into a chapter, from the home hub to home again.</summary>
    public int chapter_runs { get; set; }
    public int depths_cleared { get; set; }
    public int chapters_finished { get; set; }
    public int deaths { get; set; }
    public int revives { get; set; }
    public int windows_opened { get; set; }
    public int exceptions { get; set; }
    public int error_logs { get; set; }
    public int frames { get; set; }
    public double sim_ms_median { get; set; }
    public double sim_ms_p99 { get; set; }
    public double managed_mb_start { get; set; }
    public double managed_mb_end { get; set; }
    /// <summary>Runs left from the options window because no hit could land (a monster out of reach).</summary>
    public int runs_given_up { get; set; }
    public int chapter1_finished { get; set; }
    public int chapter2_finished { get; set; }
    /// <summary>The players that won the first launch's forced first fight (chapter 1 entered from the title) without falling.</summary>
    public int first_fight_won { get; set; }
    /// <summary>The players whose first launch's run took depth 1's portal (revives allowed).</summary>
    public int depth1_cleared { get; set; }
    /// <summary>Deaths within ten seconds of game time after a revive.</summary>
    public int deaths_soon_after_revive { get; set; }
    /// <summary>Deaths in chapter 1 and in chapter 2, by depth (index 0 is depth 1).</summary>
    public int[] chapter1_deaths_by_depth { get; set; } = new int[5];
    public int[] chapter2_deaths_by_depth { get; set; } = new int[5];
    /// <summary>Of those, the deaths in the boss's hall (the end room of depth 5), chapter 1 and chapter 2.</summary>
    public int[] boss_hall_deaths { get; set; } = new int[2];
    /// <summary>"newcomer" or "skilled".</summary>
    public string profile { get; set; } = "skilled";
    /// <summary>The soak's samples, every ten minutes of game time.</summary>
    public List<int> soak_minutes { get; set; } = new();
    public List<double> soak_managed_mb { get; set; } = new();
    public List<double> soak_rss_mb { get; set; } = new();
    public double rss_mb_60 { get; set; }
    /// <summary>Managed heap growth from the first to the last ten-minute sample, in percent.</summary>
    public double soak_managed_growth_pct { get; set; }
    public List<string> problems { get; set; } = new();
    /// <summary>With <c>--sight</c>: what was out of the player's sight; printed on a line of its own.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public SightReport? Sight { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this);

    internal static double Megabytes(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);

}
