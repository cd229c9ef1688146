using System.Text.Json;

namespace Vessaro.Autoplay;

/// <summary>What an autoplay with <c>--sight</c> saw out of the player's sight, printed as a second JSON line.</summary>
public sealed class SightReport
{
    public string profile { get; set; } = "skilled";
    /// <summary>Hits that landed on the hero in runs.</summary>
    public int hits { get; set; }
    /// <summary>Of those, hits whose attacker stood outside the camera's view, or under an opaque HUD piece.</summary>
    public int hits_out_of_view { get; set; }
    public int hits_under_hud { get; set; }
    public double hits_hidden_pct => Percent(hits_out_of_view + hits_under_hud, hits);
    /// <summary>Frames of fighting (see <see cref="SightWatch"/>), and those in which a live monster was out of sight.</summary>
    public int fight_frames { get; set; }
    public int hidden_frames { get; set; }
    public double hidden_frames_pct => Percent(hidden_frames, fight_frames);
    /// <summary>The HUD pieces over the attackers' bodies, and over hidden monsters frame by frame.</summary>
    public SortedDictionary<string, int> hits_under_piece { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> frames_under_piece { get; set; } = new(StringComparer.Ordinal);

    internal void Count(SortedDictionary<string, int> into, string piece) => into[piece] = into.GetValueOrDefault(piece) + 1;

    private static double Percent(int part, int whole) => whole == 0 ? 0 : Math.Round(100.0 * part / whole, 2);

    public string ToJson() => JsonSerializer.Serialize(this);
}
