/*
 * Protects repeatable runs from two sides. The first test seeds the game's random source, collects
 * values drawn by a sliding hero or a particle spray, and compares runs of equal and of different
 * seeds. The second scans the source under src line by line for the patterns in Forbidden, leaving
 * out the pairs of file and kind in Allowed. The third tries the patterns on sample lines, and
 * both scans strip comments through CodeOf first.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Tests.Actors;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

/// <summary>
/// A run repeats exactly from its seed: every draw of play comes from the game's seeded source (the
/// engine's from it), and nothing on a play path reads the real clock, a per-process hash or a random
/// source of its own.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SeededPlayTests
{
    [Theory]
    [InlineData("a sliding hero's jitter")]
    [InlineData("a spray's spread")]
    public void Draws_of_play_repeat_from_the_games_seed_and_differ_between_seeds(string what)
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        List<float> Draws(int seed)
        {
            // Seeding comes before anything is drawn or any emitter is made, so each run starts
            // from the same point of the sequence.
            MyUtil.SeedRandom(seed);
            var values = new List<float>();
            if (what == "a sliding hero's jitter")
            {
                // The same hero serves all the runs of a case and carries its state along, so each
                // run opens with the same slip and move calls. Six steps then give 12 values to
                // compare.
                hero.SetIsSlip(true);
                hero.MovePos(Vector3.Zero, 0f);
                for (var i = 0; i < 6; i++)
                {
                    hero.Move(World.FixedStep);
                    values.Add(hero.endpos.X);
                    values.Add(hero.endpos.Y);
                }
            }
            else
            {
                var spray = new GameObject("spray").AddComponent<ParticleEmitter>();
                // No steady emission, only a burst of 8, so the number of particles does not
                // depend on the time simulated. The 0.2 s lets them move apart, as their
                // directions show only in their positions.
                spray.rate = 0f;
                spray.burstCount = 8;
                spray.spreadAngle = 90f;
                spray.Play();
                spray.Simulate(0.2f);
                foreach (var p in spray.ParticlePositions()) values.AddRange([p.X, p.Y]);
                // Removed at once, so no emitter of an earlier run is left when the next one
                // starts.
                SceneObject.DestroyImmediate(spray.gameObject);
            }
            return values;
        }

        Assert.Equal(Draws(5), Draws(5));
        // Without this check, values that ignore the seed altogether would pass the comparison
        // above.
        Assert.NotEqual(Draws(5), Draws(6));
    }

    // What may not steer play, and the few places that read it for something else.
    private static readonly (string What, Regex Pattern)[] Forbidden =
    [
        ("the process-wide random source", new(@"\bRandom\.Shared\b")),
        ("a random source seeded from the clock", new(@"new\s+Random\s*\(\s*\)|\bRandom\??\s+\w+\s*=\s*new\s*\(\s*\)")),
        ("the wall clock", new(@"\bDateTime(Offset)?\.(Utc)?Now\b|\bDateTime\.Today\b")),
        ("a stopwatch", new(@"\bStopwatch\b")),
        ("the tick count", new(@"\bEnvironment\.TickCount(64)?\b")),
        ("a hash that differs from process to process", new(@"\bGetHashCode\s*\(|\bHashCode\.|\bnew\s+HashCode\b")),
        ("a cryptographic random source", new(@"\bRandomNumberGenerator\b|\bGuid\.NewGuid\b")),
    ];

    /// <summary>
    /// An entry excuses one kind of read in one file, wherever it stands there; Clocks.cs therefore
    /// needs two. File is the path below src with "/" separators, and What must equal the text in
    /// Forbidden exactly, or the entry excuses nothing. MyUtil.cs may use a cryptographic source,
    /// for instance, but Random.Shared in it would still be reported.
    /// </summary>
    private static readonly (string File, string What, string Why)[] Allowed =
    [
        ("Vessaro.Engine/Scene/Clocks.cs", "the wall clock", "the real clocks behind the world's injectable ones"),
        ("Vessaro.Engine/Scene/Clocks.cs", "a stopwatch", "the real clocks behind the world's injectable ones"),
        ("Vessaro.Engine/Diagnostics/EngineLog.cs", "the wall clock", "the time of a log line"),
        ("Vessaro.Engine/IO/AsideFile.cs", "the wall clock", "the name a damaged file of the player's (the save's generations among them) is kept under"),
        ("Vessaro/Services/CrashReportTool.cs", "the wall clock", "the time of a crash report"),
        ("Vessaro/Services/AnalyticsTool.cs", "a cryptographic random source", "the analytics id of an install"),
        ("Vessaro/Core/MyUtil.cs", "a cryptographic random source", "GetRandomSeed, which no draw of play uses"),
        ("Vessaro.Desktop/Hosting/StateMarks.cs", "a stopwatch", "the benchmark's once-a-second report of frames and draw calls, which steers nothing"),
        ("Vessaro/Tables/TableStrings.cs", "a hash that differs from process to process", "a cache of table texts: the text handed out is the same in any slot"),
        ("Vessaro.Generators/EquatableArray.cs", "a hash that differs from process to process", "the table generator's cache inside the compiler, which no play reads"),
    ];

    [Fact]
    public void No_source_file_draws_play_from_an_unseeded_source_the_real_clock_or_a_per_process_hash()
    {
        var src = Path.Combine(RepoFolder.Root, "src");
        var found = new List<string>();
        // Sorted by ordinal comparison, so the report has the same order on every machine.
        foreach (var path in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(src, path).Replace('\\', '/');
            // Build output holds generated sources, which are not the ones to be corrected.
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(path);
            for (var i = 0; i < lines.Length; i++)
            {
                var code = CodeOf(lines[i]);
                // A line is tested against every kind, so one that breaks two rules is reported
                // twice.
                foreach (var (what, pattern) in Forbidden)
                    if (pattern.IsMatch(code) && !Allowed.Any(x => x.File == rel && x.What == what))
                        found.Add($"{rel}:{i + 1}: {what}: {lines[i].Trim()}");
            }
        }
        Assert.True(found.Count == 0, "draw from MyUtil.Shared (or EngineRandom in the engine) and read the world's clocks instead:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_source_scan_finds_each_forbidden_read_and_passes_comments()
    {
        // Each kind in Forbidden has at least one sample here. The third line needs the pattern
        // for a target-typed new, as the type name stands only in the declaration.
        string[] bad =
        [
            "var r = Random.Shared.Next(3);",
            "var r = new Random();",
            "private Random rng = new();",
            "var t = DateTime.Now;",
            "var t = DateTimeOffset.UtcNow;",
            "var w = Stopwatch.StartNew();",
            "var t = Environment.TickCount64;",
            "var seed = name.GetHashCode();",
            "var h = HashCode.Combine(a, b);",
            "var g = Guid.NewGuid();",
        ];
        // The sample itself is the failure message, so a failing pattern shows which line it
        // missed.
        foreach (var line in bad) Assert.True(Forbidden.Any(f => f.Pattern.IsMatch(CodeOf(line))), line);
        // The seeded Random passes because the pattern asks for empty parentheses. The two comment
        // lines pass because CodeOf cuts them to an empty text.
        string[] good =
        [
            "var r = new Random(seed);",
            "// not Random.Shared, which differs from run to run",
            "/// <summary>Seeded, never from DateTime.Now.</summary>",
            "var t = world.Time.utcNow;",
            "var r = MyUtil.Shared.Next(0, 3);",
        ];
        foreach (var line in good) Assert.False(Forbidden.Any(f => f.Pattern.IsMatch(CodeOf(line))), line);
    }

    // The code of a line without its comment (texts holding "//" are rare enough in this code base to ignore).
    private static string CodeOf(string line)
    {
        var cut = line.IndexOf("//", StringComparison.Ordinal);
        return cut < 0 ? line : line[..cut];
    }
}
