/*
 * Checks the loudness plan in content/sound against the shipped files, and the measuring and
 * matching code against signals with known answers. MixPlan.Load gathers problems in Errors, and
 * Miss turns one measured level into a message, or null when it fits. The shipped files go through
 * SoundFile.Read and Loudness.Measure. Tests of broken recipes use a temporary folder, and the
 * last ones make their own samples with Tone.
 */
using Vessaro.SoundBuilder;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Content;

/// <summary>The mix of the shipped sounds: each recipe names a role, each file sits at its role's loudness under
/// the ceiling, the roles keep the music and the frequent sounds down, and the README's mix table is what the
/// files measure.</summary>
public class SoundMixTests
{
    static readonly string Root = RepoFolder.Root;
    static readonly string Recipes = Path.Combine(Root, "content", "sound");
    static readonly string Shipped = Path.Combine(Root, "content", "bundles", "sound");

    static SoundLevel Measure(string path)
    {
        var (samples, rate) = SoundFile.Read(path);
        return Loudness.Measure(samples, rate);
    }

    [Fact]
    public void Every_recipe_names_a_role_of_the_mix_and_every_shipped_sound_comes_from_a_recipe()
    {
        var plan = MixPlan.Load(Recipes);
        Assert.Empty(plan.Errors);
        // Both lists are sorted the same way and compared item by item, so a file without a
        // recipe, a recipe without a file and two recipes for one file each fail.
        var files = Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".wav", StringComparison.Ordinal) || p.EndsWith(".ogg", StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(Shipped, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(files, plan.Sounds.Select(s => s.Shipped).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_shipped_sound_sits_at_its_roles_loudness_under_the_ceiling()
    {
        var plan = MixPlan.Load(Recipes);
        // Miss gives null for a sound that fits, and OfType drops the nulls, so a failure shows
        // each misfit at once.
        var misses = plan.Sounds.Select(s => plan.Miss(s.Recipe, s.Name, Measure(Path.Combine(Shipped, s.Shipped)))).OfType<string>();
        Assert.Empty(misses);
    }

    [Fact]
    public void Clicks_and_shots_sit_under_hits_and_pickups_which_sit_under_the_loud_cues_and_the_music_stays_under_the_effects()
    {
        var plan = MixPlan.Load(Recipes);
        // Levels are in dB, where nearer to zero is louder. A role missing from the plan makes
        // this throw.
        double Db(string role) => plan.Role(role)!.LoudnessDb;
        // The louder of the quiet pair is held under the quieter of the next pair, so all four
        // orderings follow from one comparison.
        Assert.True(Math.Max(Db("interface"), Db("shot")) < Math.Min(Db("hit"), Db("pickup")));
        Assert.True(Math.Max(Db("hit"), Db("pickup")) < Db("event") && Db("event") < Db("major"));
        // With hits at -19 dB the music may reach -22 at most, and it may not pass the shots
        // either.
        Assert.True(Db("music") <= Db("shot") && Db("music") <= Db("hit") - 3, "the music is a few dB under the effects");
    }

    [Fact]
    public void The_readme_mix_table_is_what_the_shipped_files_measure()
    {
        var readme = File.ReadAllText(Path.Combine(Recipes, "README.md"));
        Assert.Equal(MixTable.Render(MixPlan.Load(Recipes), Shipped), MixTable.Find(readme));
    }

    /// <summary>
    /// The rows rest on the hit role's -19.0 with 0.5 either way, so -18.5 to -19.5 passes: -19.4
    /// is 0.4 off, while -18.4 and -19.6 are 0.6 off. Silence is minus infinity in dB. Changing
    /// that role or the ceiling in mix.json means changing these texts.
    /// </summary>
    public static TheoryData<string, double, double, string?> Levels() => new()
    {
        { "inside the tolerance", -19.4, -3, null },
        { "too loud for a hit", -18.4, -3, "sfx.json: sound 'hit_monster' measures -18.4 dBFS, not its role hit's -19.0 (±0.5)" },
        { "too quiet for a hit", -19.6, -3, "sfx.json: sound 'hit_monster' measures -19.6 dBFS, not its role hit's -19.0 (±0.5)" },
        { "silent", double.NegativeInfinity, double.NegativeInfinity, "sfx.json: sound 'hit_monster' is silent" },
        { "over the ceiling", -19, -0.5, "sfx.json: sound 'hit_monster' peaks at -0.50 dBFS, over the ceiling of -1.0" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_sound_off_its_roles_loudness_or_over_the_ceiling_is_named_with_its_recipe(string _, double rms, double peak, string? expected)
    {
        // The level is handed in, so no sound file is read; the unused first parameter only labels
        // the row.
        Assert.Equal(expected, MixPlan.Load(Recipes).Miss("sfx.json", "hit_monster", new SoundLevel(rms, peak)));
    }

    public static TheoryData<string, string, string, string> BrokenRecipes() => new()
    {
        { "an effect without a role", "sfx.json", """{ "sounds": { "beep": { "length": 0.1, "layers": [] } } }""", "sfx.json: sound 'beep' has no role" },
        { "a voice with an unknown role", "speech.json", """{ "sounds": { "talk": { "role": "loud", "length": 0.1, "layers": [] } } }""", "speech.json: sound 'talk' names role 'loud', which mix.json does not list" },
        { "music without a role", "music/theme.json", """{ "tempo": 90 }""", "music/theme.json: sound 'theme' has no role" },
        { "a role without a loudness", "mix.json", """{ "roles": { "quiet": { "what": "soft" } } }""", "mix.json: role 'quiet' has no loudness" },
        { "a ceiling that is no number", "mix.json", """{ "ceiling": "high", "roles": { "quiet": { "loudness": -20 } } }""", "mix.json: 'ceiling' is not a number: \"high\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void A_recipe_without_a_known_role_stops_the_build_with_its_file_and_name(string _, string file, string text, string expected)
    {
        using var temp = new TempFolder();
        temp.Write("mix.json", """{ "roles": { "quiet": { "loudness": -20 } } }""");
        temp.Write("sfx.json", """{ "sounds": { "click": { "role": "quiet", "length": 0.1, "layers": [] } } }""");
        temp.Write("speech.json", """{ "sounds": {} }""");
        temp.Write("music/tune.json", """{ "role": "quiet", "tempo": 90 }""");
        // The set has to load without errors first, so that an error found afterwards comes from
        // the one file the row writes over it or adds to it.
        Assert.Empty(MixPlan.Load(temp.Path).Errors);
        temp.Write(file, text);
        Assert.Contains(expected, MixPlan.Load(temp.Path).Errors);
    }

    /// <summary>
    /// The sample count is cut down to a whole number, and the wave starts at phase 0, so the first
    /// sample is 0.
    /// </summary>
    static float[] Tone(double amplitude, double seconds, double hz = 440) =>
        Enumerable.Range(0, (int)(seconds * Synth.Rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Synth.Rate))).ToArray();

    /// <summary>
    /// Power is amplitude squared over two: 0.125 for 0.5 and 0.03125 for 0.25. The last row
    /// averages them by time, (0.0625 + 0.03125) / 1.5 = 0.0625, about -12.04 dB. Silence and the
    /// tail 30 dB down must not lower the result.
    /// </summary>
    public static TheoryData<string, float[], double> ActiveParts() => new()
    {
        // a sine of amplitude 0.5 has an RMS of 0.5/√2, -9.03 dBFS
        { "a steady tone", Tone(0.5, 0.5), -9.03 },
        { "the tone and a second of silence", [.. Tone(0.5, 0.5), .. new float[Synth.Rate]], -9.03 },
        { "the tone and a long tail 30 dB down", [.. Tone(0.5, 0.5), .. Tone(0.5 / 31.6, 2)], -9.03 },
        // a tail 6 dB down is heard, so it counts: half a second at -9.03 and a second at -15.05
        { "the tone and a tail 6 dB down", [.. Tone(0.5, 0.5), .. Tone(0.25, 1)], 10 * Math.Log10((0.125 * 0.5 + 0.03125 * 1) / 1.5) },
    };

    [Theory]
    [MemberData(nameof(ActiveParts))]
    public void Loudness_is_the_rms_of_the_blocks_within_20_dB_of_the_loudest(string _, float[] samples, double expected)
    {
        var level = Loudness.Measure(samples);
        Assert.Equal(expected, level.RmsDb, 1);
        // The peak is the 0.5 amplitude in each row, 20·log10(0.5) = -6.02, whatever tail follows.
        Assert.Equal(-6.02, level.PeakDb, 1);
    }

    [Fact]
    public void Matching_a_spiky_sound_reaches_the_loudness_and_holds_every_sample_under_the_ceiling()
    {
        // a quiet hum with three sharp cracks: scaled alone to -12 dBFS the cracks would pass full scale
        var buf = Tone(0.05, 1, 120);
        // Each crack starts at 0.9, flips sign from sample to sample and falls by a factor of e
        // every 40 samples. The last one ends at index 36199, so the one-second buffer needs a
        // Synth.Rate of at least 36200.
        foreach (int at in new[] { 4000, 20000, 36000 })
            for (int i = 0; i < 200; i++) buf[at + i] += (float)(0.9 * Math.Exp(-i / 40.0) * (i % 2 == 0 ? 1 : -1));
        var raw = Loudness.Measure(buf);
        // Plain scaling keeps the distance from RMS to peak, so the peak would land at -12 plus
        // that distance; above 0 it passes full scale and gain alone cannot do the job.
        Assert.True(-12 + (raw.PeakDb - raw.RmsDb) > 0, "the fixture needs limiting");

        // Match changes the buffer in place and returns the level it ends at, which the last
        // assertion confirms by measuring again.
        var level = Loudness.Match(buf, -12, -1);

        Assert.Equal(-12, level.RmsDb, 1);
        // -1 dB is an amplitude of about 0.891.
        Assert.True(buf.Max(Math.Abs) <= Math.Pow(10, -1 / 20.0), $"peak {Loudness.Db(buf.Max(Math.Abs)):0.00} dBFS");
        Assert.Equal(level, Loudness.Measure(buf));
    }

    [Fact]
    public void Matching_a_sound_with_headroom_only_scales_it()
    {
        var buf = Tone(0.5, 0.5);
        var level = Loudness.Match(buf, -20, -1);
        Assert.Equal(-20, level.RmsDb, 2);
        // A sine peaks 3.01 dB over its RMS, so this one ends near -16.99, far below the ceiling
        // of -1.
        Assert.Equal(-20 + 3.01, level.PeakDb, 1);
        // The tone is made afresh because Match has overwritten buf.
        var reference = Tone(0.5, 0.5);
        // The gain is read from sample 10, as sample 0 of the sine is zero and cannot be divided
        // by; each other sample must then show the same gain.
        double k = buf[10] / reference[10];
        Assert.All(Enumerable.Range(0, buf.Length), i => Assert.Equal(reference[i] * k, buf[i], 5));
    }
}
