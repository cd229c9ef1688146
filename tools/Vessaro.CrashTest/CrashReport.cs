using System.Text.Json;

namespace Vessaro.CrashTest;

/// <summary>The figures of a crash run, printed as one JSON line.</summary>
public sealed class CrashReport
{
    public int kills { get; set; }
    public int kills_inside_write { get; set; }
    /// <summary>Kills inside a write by where the victim stood: before the temporary file, with it whole, with the previous generation kept, elsewhere in the write.</summary>
    public int inside_before_temporary { get; set; }
    public int inside_temporary_written { get; set; }
    public int inside_previous_kept { get; set; }
    public int inside_elsewhere { get; set; }
    public int kills_before_store_opened { get; set; }
    public int kills_after_a_run_began { get; set; }
    public int starts_checked { get; set; }
    public int loaded_last_written { get; set; }
    public int loaded_being_written { get; set; }
    public int faults { get; set; }
    public int lives { get; set; }
    public int victims_ended_alone { get; set; }
    public long writes { get; set; }
    public int depths_finished { get; set; }
    public int runs_started { get; set; }
    public int runs_resumed { get; set; }
    public int continue_prompts { get; set; }
    public int victim_problems { get; set; }
    public double seconds { get; set; }
    public List<string> fault_list { get; set; } = new();
    public List<string> problem_samples { get; set; } = new();

    public string ToJson() => JsonSerializer.Serialize(this);
}
