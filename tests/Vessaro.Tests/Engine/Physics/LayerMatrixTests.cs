/*
 * Covers which layers collide, and how that table is read from JSON. Most pairs are checked
 * against the built-in matrix that Scene.Fresh installs, and one test ties the shipped file to
 * that same default. The loading tests point DataFolder at a temporary folder, write a layers file
 * there and call LayerMatrix.Load, which yields the file's matrix or falls back to the built-in
 * one. Folder, layer names and current matrix are global, so Dispose restores them after each test
 * case.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Physics;
using static Vessaro.Tests.Engine.Physics.Scene;

namespace Vessaro.Tests.Engine.Physics;

[Collection(WorldCollection.Name)]
public sealed class LayerMatrixTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the random name gives each one its own
    /// folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vessaro-layers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataFolder.Configure();
        LayerMask.ResetToDefaults();
        LayerMatrix.Use(null);
        // Many cases never create the folder. Delete then throws DirectoryNotFoundException, which
        // is an IOException, and is ignored here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Bulleteff1", "Bulleteff2", false)]
    [InlineData("Bulleteff1", "Bulleteff1", false)]
    [InlineData("Bulleteff2", "effect", false)]
    [InlineData("effect", "effect", false)]
    [InlineData("Bulleteff1", "enemy", true)]
    [InlineData("Bulleteff2", "player", true)]
    [InlineData("effect", "Water2", true)]
    [InlineData("Bulleteff1", "Pitfall", true)]
    [InlineData("Bulleteff2", "door", true)]
    [InlineData("player", "Pitfall", true)]
    [InlineData("enemy", "Pitfall", false)]
    [InlineData("player", "enemy", true)]
    [InlineData("enemy", "enemy", true)]
    [InlineData("enemy", "Wall2", true)]
    [InlineData("player", "Box", true)]
    [InlineData("Box", "wall", true)]
    [InlineData("player", "Water2", false)]
    [InlineData("wall", "wall", false)]
    public void Shipped_matrix_decides_which_layers_meet(string a, string b, bool meet)
    {
        Fresh();
        Assert.Equal(meet, LayerMatrix.Current.Collides(a, b));
        // Asked in both orders, because the answer must not depend on which layer is named first.
        Assert.Equal(meet, LayerMatrix.Current.Collides(b, a));
    }

    [Fact]
    public void Bullets_of_the_two_sides_pass_through_each_other_but_hit_an_enemy()
    {
        Fresh();
        var ours = At("ours", 0, 0, "Bulleteff1");
        Body(ours);
        Shape<CircleCollider2D>(ours, trigger: true);
        var theirs = At("theirs", 0.2f, 0, "Bulleteff2");
        Body(theirs);
        Shape<CircleCollider2D>(theirs, trigger: true);
        // The circles overlap, being 0.2 apart, so an empty log can only come from the layer pair
        // and not from distance.
        Step(2);
        Assert.Empty(Events());

        // A layer change takes effect at the next step.
        theirs.layer = LayerMask.NameToLayer("enemy");
        Step(2);
        Assert.Equal(["ours enter:theirs", "theirs enter:ours"], Events().OrderBy(s => s));
    }

    [Fact]
    public void Shipped_file_matches_the_built_in_default()
    {
        Fresh();
        var shipped = RepoFolder.Below("content", "physics", "layers.json");
        var fromFile = LayerMatrix.Parse(File.ReadAllText(shipped), out var error);
        Assert.Null(error);
        // A layer pair changed in only one of the two places makes this fail, so the file and the
        // built-in text have to be edited together.
        Assert.True(fromFile!.SameAs(LayerMatrix.Parse(LayerMatrix.DefaultJson, out _)!));
    }

    /// <summary>
    /// Each row holds a file's text and a fragment the logged reason must contain: broken JSON, no
    /// collide section, an unknown name, a number already taken by player, and a number outside the
    /// 32 layers.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ not json", "not JSON" },
        { """{ "layers": { "player": 8 } }""", "\"collide\"" },
        { """{ "collide": { "player": ["nowhere"] } }""", "unknown layer 'nowhere'" },
        { """{ "layers": { "fog": 8 }, "collide": {} }""", "already 'player'" },
        { """{ "layers": { "fog": 40 }, "collide": {} }""", "from 0 to 31" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_is_logged_and_the_built_in_matrix_is_used(string text, string reason)
    {
        Fresh();
        Directory.CreateDirectory(Path.Combine(root, "w", "physics"));
        File.WriteAllText(Path.Combine(root, "w", "physics", "layers.json"), text);
        DataFolder.Configure(Path.Combine(root, "w"), Path.Combine(root, "p"));
        var logged = new List<LogEntry>();
        Action<LogEntry> sink = logged.Add;
        // The log is global, so the sink is removed in the finally block; otherwise it would keep
        // collecting during later tests.
        EngineLog.AddSink(sink);
        try
        {
            var loaded = LayerMatrix.Load();
            // One pair that collides and one that does not show that the fallback is the built-in
            // table, not one with everything on or off.
            Assert.True(loaded.Collides("player", "wall"));
            Assert.False(loaded.Collides("Bulleteff1", "Bulleteff2"));
        }
        finally { EngineLog.RemoveSink(sink); }
        var line = Assert.Single(logged, e => e.Level == LogLevel.Error);
        Assert.Contains("layers.json", line.Text);
        Assert.Contains(reason, line.Text);
        // A rejected file must leave no trace: its new layer name is not registered, even in rows
        // where only the number was wrong.
        Assert.Equal(-1, LayerMask.NameToLayer("fog"));
    }

    [Fact]
    public void Content_can_add_a_layer_and_its_pairs_and_a_missing_file_falls_back()
    {
        Fresh();
        DataFolder.Configure(Path.Combine(root, "w"), Path.Combine(root, "p"));
        // Neither folder exists yet, so this is the missing-file case, and it gives the built-in
        // matrix.
        Assert.True(LayerMatrix.Load().SameAs(LayerMatrix.Parse(LayerMatrix.DefaultJson, out _)!));

        Directory.CreateDirectory(Path.Combine(root, "p", "physics"));
        File.WriteAllText(Path.Combine(root, "p", "physics", "layers.json"),
            """{ "layers": { "fog": 20 }, "collide": { "fog": ["player"], "player": ["wall"] } }""");
        var loaded = LayerMatrix.Load();
        Assert.Equal(20, LayerMask.NameToLayer("fog"));
        Assert.True(loaded.Collides("player", "fog"));
        // Pairs the file does not list are off, including a layer with itself.
        Assert.False(loaded.Collides("fog", "fog"));
        Assert.False(loaded.Collides("enemy", "wall"));
    }
}
