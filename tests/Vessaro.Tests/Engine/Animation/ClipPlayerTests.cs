/*
 * Checks clip files from JSON text to the pose on screen: ClipFile parses clips of sprite frames
 * and property curves, and a ClipPlayer applies them to the objects named by path below its own.
 * Most tests build a Model, start a clip and step the world by a known number of frames, then
 * compare sprite, alpha or transform with a value worked out by hand. The later class takes the
 * same route from asset files on disk and on an interface image. World.Reset replaces shared
 * state, so both classes sit in the world collection and objects must be created after the reset.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Tweens;

namespace Vessaro.Tests.Engine.Animation;

[Collection(WorldCollection.Name)]
public sealed class ClipPlayerTests
{
    /// <summary>
    /// One world step is 1/45 s, about 0.0222 s, so nine steps make 0.2 s, the time one frame of
    /// the run clip lasts.
    /// </summary>
    private const float Frame = World.FixedStep;

    /// <summary>
    /// The player reaches a drawing component only through these two interfaces, so plain
    /// properties are enough to record the sprite and alpha it sets.
    /// </summary>
    private sealed class FakeSprite : Component, ISpriteTarget, IAlphaTarget
    {
        public Sprite? sprite { get; set; }
        public float alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Three run frames over 0.6 s last 0.2 s each; two attack frames over 0.3 s last 0.15 s of
    /// clip time, or 0.075 s of game time at speed 2. The attack's alpha keys are written last
    /// first, which the sorting test relies on, and it has no "loop" entry, so it also covers the
    /// default. An empty path means the object that carries the player.
    /// </summary>
    private const string RunFile = """
        {
          "clips": [
            { "name": "run", "length": 0.6, "loop": true, "speed": 1.0,
              "tracks": [ { "path": "Body/body", "frames": ["run_0", "run_1", "run_2"] } ],
              "curves": [ { "path": "Body/weapon", "property": "localRotationZ", "keys": [[0, 0], [0.3, 20], [0.6, 0]] },
                          { "path": "", "property": "localScaleX", "keys": [[0, 1], [0.6, 2]] } ] },
            { "name": "attack", "length": 0.3, "speed": 2,
              "tracks": [ { "path": "Body/body", "frames": ["atk_0", "atk_1"] } ],
              "curves": [ { "path": "Body/body", "property": "alpha", "keys": [[0.3, 0], [0, 1]] },
                          { "path": "Body/weapon", "property": "localPositionY", "keys": [[0.1, 0.5]] } ] }
          ]
        }
        """;

    /// <summary>
    /// A small hero with the tree Body/body and Body/weapon that the clip paths name. Each Model
    /// resets the world, so a test that makes a second one would leave the first in a world no
    /// longer current.
    /// </summary>
    private sealed class Model
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world is reset before the
        /// first GameObject is made.
        /// </summary>
        public readonly World World = World.Reset();
        public readonly GameObject Root;
        public readonly FakeSprite Body;
        public readonly Transform Weapon;
        public readonly ClipPlayer Player;
        public readonly Dictionary<string, Sprite> Sprites = new();

        public Model(string json = RunFile)
        {
            Root = new GameObject("hero");
            var b = new GameObject("Body");
            b.transform.SetParent(Root.transform, false);
            var body = new GameObject("body");
            body.transform.SetParent(b.transform, false);
            Body = body.AddComponent<FakeSprite>();
            var w = new GameObject("weapon");
            w.transform.SetParent(b.transform, false);
            Weapon = w.transform;
            foreach (var n in new[] { "run_0", "run_1", "run_2", "atk_0", "atk_1" })
                Sprites[n] = new Sprite(n, Texture.White, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
            Player = Root.AddComponent<ClipPlayer>();
            Player.clips = ClipFile.Parse(json, "hero.clips.json");
            // The lookup reads the dictionary at the moment of the call and gives null for an
            // unknown name, so a test can take a sprite away after the model is built.
            Player.spriteLookup = n => Sprites.GetValueOrDefault(n);
        }

        public string? Shown => Body.sprite?.Name;
    }

    [Fact]
    public void Parsing_reads_every_field_and_sorts_keys()
    {
        var set = ClipFile.Parse(RunFile, "hero.clips.json");
        Assert.Equal(["run", "attack"], set.Clips.Select(c => c.Name));
        var run = set.Get("run")!;
        Assert.True(run.Loop);
        Assert.Equal(0.6f, run.Length);
        Assert.Equal(["run_0", "run_1", "run_2"], run.Tracks[0].Frames);
        Assert.Equal("Body/body", run.Tracks[0].Path);
        Assert.Equal(CurveProperty.localRotationZ, run.Curves[0].Property);
        Assert.Equal("", run.Curves[1].Path);
        var attack = set.Get("attack")!;
        Assert.False(attack.Loop);
        Assert.Equal(2f, attack.Speed);
        // The file lists the key at 0.3 before the key at 0, so this order can only come from
        // sorting.
        Assert.Equal([0f, 0.3f], attack.Curves[0].Keys.Select(k => k.time));
    }

    /// <summary>
    /// The first three rows fail as whole files. The last is valid JSON whose length of 1e50 lies
    /// beyond the largest float, about 3.4e38, and is refused with the message for a length that is
    /// not positive.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "\"clips\" array")]
    [InlineData("{ \"clip\": [] }", "\"clips\" array")]
    [InlineData("{ \"clips\": [ { \"name\": \"x\", \"length\": 1e50 } ] }", "positive \"length\"")]
    public void A_bad_file_logs_its_name_and_yields_no_clips(string json, string reason)
    {
        var log = new List<LogEntry>();
        void Sink(LogEntry e) => log.Add(e);
        // The log's sinks are static and outlive the test, so the sink is removed in the finally
        // block even when an assertion throws; otherwise later tests would go on writing to this
        // list.
        EngineLog.AddSink(Sink);
        try
        {
            var set = ClipFile.Parse(json, "broken.clips.json");
            Assert.Equal(0, set.Count);
            var error = Assert.Single(log, e => e.Level == LogLevel.Error);
            Assert.Contains("broken.clips.json", error.Text);
            Assert.Contains(reason, error.Text);
        }
        finally { EngineLog.RemoveSink(Sink); }
    }

    [Fact]
    public void Bad_clips_and_curves_are_left_out_while_the_rest_loads()
    {
        // Each entry breaks one rule: an empty name, no length, an unknown property, a key of
        // three numbers, a track without frames, and a name already taken. A bad curve or track
        // costs only itself and not its clip, and of two clips with the same name the first stays,
        // which the length of 1 shows.
        const string json = """
            { "clips": [
                { "name": "", "length": 1 },
                { "name": "nolength", "loop": true },
                { "name": "ok", "length": 1,
                  "curves": [ { "path": "", "property": "colour", "keys": [[0, 1]] },
                              { "path": "", "property": "localPositionX", "keys": [[0, 1, 2]] },
                              { "path": "", "property": "localPositionY", "keys": [[0, 1]] } ],
                  "tracks": [ { "path": "a", "frames": [] } ] },
                { "name": "ok", "length": 2 }
            ] }
            """;
        var set = ClipFile.Parse(json, "partial.clips.json");
        var ok = Assert.Single(set.Clips);
        Assert.Equal(1f, ok.Length);
        Assert.Equal(CurveProperty.localPositionY, Assert.Single(ok.Curves).Property);
        Assert.Empty(ok.Tracks);
    }

    [Fact]
    public void Loading_a_missing_file_gives_no_clips()
    {
        var set = ClipFile.Load(Path.Combine(Path.GetTempPath(), "vessaro-no-such-model.clips.json"));
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void Frames_switch_at_even_divisions_of_the_length_and_a_loop_wraps()
    {
        var m = new Model();
        Assert.True(m.Player.Play("run"));
        Assert.Equal("run_0", m.Shown); // first pose shown at once
        var seen = new List<string?>();
        for (var f = 1; f <= 40; f++)
        {
            m.World.Step();
            // Forty steps are 0.889 s, so the loop wraps once and ends 0.289 s into its second
            // round, at 0.481 of the length. Step 12, for example, is at 0.267 s; divided by 0.2
            // that is 1.33, hence run_1.
            var t = f * Frame % 0.6f;
            var expected = $"run_{Math.Min(2, (int)(t / 0.2f))}";
            // Every ninth step lands on a switch between frames, where float rounding may favour
            // either side, so those steps are not compared.
            if (Math.Abs(t / 0.2f - MathF.Round(t / 0.2f)) > 0.01f) Assert.Equal(expected, m.Shown);
            seen.Add(m.Shown);
        }
        Assert.True(m.Player.isPlaying);
        Assert.Equal(1, m.Player.loopCount);
        Assert.Equal(40 * Frame % 0.6f / 0.6f, m.Player.normalizedTime, 3);
        Assert.InRange(m.Player.normalizedTime, 0f, 1f);
        Assert.Equal("run", m.Player.currentClip);
    }

    [Fact]
    public void Curves_interpolate_between_keys_on_the_named_children_and_the_root()
    {
        var m = new Model();
        m.Player.Play("run");
        m.World.Step(9); // t = 0.2
        // The weapon turns from 0 to 20 degrees over the first 0.3 s, so 0.2 s gives 13.33. At 0.4
        // s it is a third of the way back down and reads 13.33 again. The root's scale goes from 1
        // to 2 over the whole 0.6 s and stands at 1.333.
        Assert.Equal(20f * 0.2f / 0.3f, m.Weapon.localRotationZ, 3);
        Assert.Equal(1f + 0.2f / 0.6f, m.Root.transform.localScale.X, 3);
        m.World.Step(9); // t = 0.4
        Assert.Equal(20f - 20f * 0.1f / 0.3f, m.Weapon.localRotationZ, 3);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_stops_at_its_end()
    {
        var m = new Model();
        m.Player.Play("attack"); // 0.3 s at clip speed 2: 0.15 s of game time
        Assert.Equal(1f, m.Body.alpha);
        Assert.Equal(0.5f, m.Weapon.localPosition.Y); // a single key holds everywhere
        m.World.Step(3); // clip time 0.133
        Assert.True(m.Player.isPlaying);
        Assert.Equal("atk_0", m.Shown);
        // Three steps at clip speed 2 advance the clip by six frame times, 0.133 s, so alpha is 1
        // - 0.444 = 0.556. The second sprite is not due until 0.15 s.
        Assert.Equal(1f - 6 * Frame / 0.3f, m.Body.alpha, 3);
        m.World.Step(4); // clip time 0.311: past the end
        Assert.False(m.Player.isPlaying);
        // Clip time would be 0.311 s here, yet the normalized time is held at exactly 1 and alpha
        // at its last key. The clip's name stays readable after it has stopped.
        Assert.Equal(1f, m.Player.normalizedTime);
        Assert.Equal("atk_1", m.Shown);
        Assert.Equal(0f, m.Body.alpha);
        Assert.Equal("attack", m.Player.currentClip);
    }

    /// <summary>
    /// The same interfaces on the engine's own renderer, where the alpha curve ends up in the alpha
    /// of its color. Twelve steps are 0.267 s of 0.4 s: past the switch at 0.2 s, with alpha at
    /// 0.333. Ten more pass the end and leave it at 0.
    /// </summary>
    [Fact]
    public void Frames_and_fades_play_on_a_real_sprite_renderer()
    {
        var m = new Model();
        var drawn = new GameObject("drawn");
        drawn.transform.SetParent(m.Root.transform.Find("Body"), false);
        var renderer = drawn.AddComponent<Vessaro.Engine.Rendering.SpriteRenderer>();
        const string json = """
            { "clips": [ { "name": "blink", "length": 0.4, "loop": false,
                "tracks": [ { "path": "Body/drawn", "frames": ["run_0", "run_1"] } ],
                "curves": [ { "path": "Body/drawn", "property": "alpha", "keys": [[0, 1], [0.4, 0]] } ] } ] }
            """;
        m.Player.clips = ClipFile.Parse(json, "blink.clips.json");

        Assert.True(m.Player.Play("blink"));
        Assert.Equal("run_0", renderer.sprite?.Name);
        m.World.Step(12); // 0.267 s
        Assert.Equal("run_1", renderer.sprite?.Name);
        Assert.Equal(1f - 12 * Frame / 0.4f, renderer.color.a, 3);
        m.World.Step(10);
        Assert.Equal(0f, renderer.color.a);
    }

    [Fact]
    public void A_model_enabled_again_starts_over_on_its_default_clip()
    {
        var m = new Model();
        m.Player.defaultClip = "run";
        // Switching the model off and on is enough to start the default clip; Play has not been
        // called yet.
        m.Root.SetActive(false);
        m.Root.SetActive(true);
        Assert.Equal("run", m.Player.currentClip);
        m.World.Step(9);
        // Another clip is left partly played, so the checks after the second switch show that
        // neither the clip nor its time survives being disabled.
        m.Player.Play("attack");
        m.World.Step(2);

        m.Root.SetActive(false);
        m.Root.SetActive(true);

        Assert.Equal("run", m.Player.currentClip);
        Assert.True(m.Player.isPlaying);
        Assert.Equal(0f, m.Player.time);
        Assert.Equal("run_0", m.Shown);
    }

    [Fact]
    public void Players_switched_off_and_on_between_frames_each_advance_once_a_frame()
    {
        var m = new Model();
        // The default clip is set before copying, so the copies carry it and start on their own;
        // only the first model needs the call to Play.
        m.Player.defaultClip = "run";
        m.Player.Play("run");
        var copies = new List<GameObject> { m.Root };
        for (var i = 1; i < 6; i++) copies.Add(SceneObject.Instantiate(m.Root));
        m.World.Step(5);
        // Copies 1 and 3 go; copy 0 goes and comes back many times, as a pooled shot's look does between frames.
        copies[1].SetActive(false);
        copies[3].SetActive(false);
        // If switching on added the player again without the earlier entry being dropped, copy 0
        // would advance more than once a frame. Twice a frame would already take it to 0.222 s in
        // the last five steps and show run_1 instead of run_0.
        for (var i = 0; i < 20; i++)
        {
            copies[0].SetActive(false);
            copies[0].SetActive(true);
        }
        m.World.Step(5);

        static string Shown(GameObject go) => go.transform.Find("Body/body")!.GetComponent<FakeSprite>()!.sprite?.Name ?? "";
        // Ten frames (0.22 s) into the run show its second pose; copy 0 started over five frames ago; 1 and 3 wait.
        Assert.Equal(["run_0", "run_0", "run_1", "run_0", "run_1", "run_1"], copies.Select(Shown));
    }

    [Fact]
    public void Speed_factor_and_time_scale_drive_clip_time()
    {
        var m = new Model();
        m.Player.Play("run");
        m.Player.speed = 0.5f;
        m.World.Step(9);
        // Nine steps are 0.2 s of game time, and a factor of 0.5 makes that 0.1 s of clip time.
        // Next a time scale of 0 and then a speed of 0 each have to hold that position without
        // help from the other.
        Assert.Equal(0.1f / 0.6f, m.Player.normalizedTime, 3);
        m.World.Time.timeScale = 0f;
        m.World.Step(20);
        Assert.Equal(0.1f / 0.6f, m.Player.normalizedTime, 3);
        m.Player.speed = 0f;
        m.World.Time.timeScale = 1f;
        m.World.Step(20);
        Assert.Equal(0.1f / 0.6f, m.Player.normalizedTime, 3);
    }

    [Fact]
    public void Play_restarts_unless_asked_not_to_and_an_unknown_clip_changes_nothing()
    {
        var m = new Model();
        m.Player.Play("run");
        m.World.Step(9);
        var before = m.Player.normalizedTime;
        // Play answers whether the clip exists, not whether it was started again: with restart
        // off, a clip already playing returns true and keeps its time. An unknown name returns
        // false and leaves the current clip running.
        Assert.True(m.Player.Play("run", restart: false));
        Assert.Equal(before, m.Player.normalizedTime);
        Assert.False(m.Player.Play("fly"));
        Assert.Equal("run", m.Player.currentClip);
        Assert.Equal(before, m.Player.normalizedTime);
        Assert.True(m.Player.Play("run"));
        Assert.Equal(0f, m.Player.normalizedTime);
        Assert.False(m.Player.HasClip("fly"));
        // The length is given in clip time as the file has it, so the attack's speed of 2, which
        // ends it after 0.15 s of play, is not counted in.
        Assert.Equal(0.3f, m.Player.GetClipLength("attack"));
    }

    [Fact]
    public void Copies_of_a_model_share_clips_and_play_on_their_own_children()
    {
        var m = new Model();
        var copy = SceneObject.Instantiate(m.Root);
        var player = copy.GetComponent<ClipPlayer>()!;
        // The clip set is one object shared by the model and its copy, so it must hold no playing
        // state; time and current clip belong to each player.
        Assert.Same(m.Player.clips, player.clips);
        player.Play("attack");
        m.Player.Play("run");
        // Seven steps are 0.156 s: the copy's attack, 0.311 s in clip time, is over, while the run
        // still shows its first frame. The copy finds atk_1 without being given a lookup here, so
        // copying carries the sprite lookup along.
        m.World.Step(7);
        Assert.Equal("atk_1", copy.transform.Find("Body/body")!.GetComponent<FakeSprite>()!.sprite?.Name);
        Assert.Equal("run_0", m.Shown);
        Assert.Equal(0.5f, copy.transform.Find("Body/weapon")!.localPosition.Y);
        Assert.NotEqual(0.5f, m.Weapon.localPosition.Y);
    }

    [Fact]
    public void Missing_children_and_sprites_are_skipped_and_the_rest_plays()
    {
        var m = new Model();
        m.Sprites.Remove("run_1");
        // The weapon goes before Play, so the run's rotation curve has no target. Play must still
        // return true and drive the body's frames and the root's scale.
        SceneObject.DestroyImmediate(m.Weapon.gameObject);
        Assert.True(m.Player.Play("run"));
        m.World.Step(12); // t = 0.267: frame 1, whose sprite is missing, keeps frame 0
        Assert.Equal("run_0", m.Shown);
        Assert.Equal(1f + 12 * Frame / 0.6f, m.Root.transform.localScale.X, 3);
        // Nineteen steps in all are 0.422 s, inside the third frame, whose sprite exists, so the
        // picture moves on after the gap.
        m.World.Step(7);
        Assert.Equal("run_2", m.Shown);
    }
}

[Collection(WorldCollection.Name)]
public sealed class TemplateClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so every
    /// test gets its own folder and leaves none behind.
    /// </summary>
    private readonly Vessaro.Tests.Engine.Assets.TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_template_names_its_clip_file_and_the_frames_come_from_that_folders_sprites()
    {
        // The picture is 4 by 2 pixels, just enough for the two 2 by 2 sprites the atlas places
        // side by side at x 0 and x 2.
        temp.Write("bundles/m/m.png", Vessaro.Tests.Engine.Assets.TestPng.Make(4, 2));
        temp.Write("bundles/m/m.atlas.json", """
            { "texture": "m.png", "pixelsPerUnit": 2, "sprites": [
              { "name": "m_idle_0", "x": 0, "y": 0, "w": 2, "h": 2 }, { "name": "m_idle_1", "x": 2, "y": 0, "w": 2, "h": 2 } ] }
            """);
        temp.Write("bundles/m/m.clips.json", """
            { "clips": [ { "name": "idle", "length": 1, "loop": true, "tracks": [ { "path": "", "frames": ["m_idle_0", "m_idle_1"] } ] } ] }
            """);
        // The clips property is text in the template, and "m:m" has to resolve to the set that
        // LoadClips("m", "m") returns. The renderer and player share the object "body", which is
        // why the clip's track has an empty path.
        temp.Write("bundles/m/model.json", """
            { "name": "model", "children": [ { "name": "body", "components": [
              { "type": "SpriteRenderer" }, { "type": "ClipPlayer", "props": { "clips": "m:m", "defaultClip": "idle" } } ] } ] }
            """);
        var library = new Vessaro.Engine.Assets.AssetLibrary(Path.Combine(temp.Path, "bundles"));
        var world = World.Reset();
        var copy = SceneObject.Instantiate(library.LoadTemplate("m", "model")!);
        var sprite = copy.transform.Find("body")!.GetComponent<SpriteRenderer>()!;
        // Being the same object, and not just equal content, shows that the library keeps one clip
        // set per file for the template and for direct callers.
        Assert.Same(library.LoadClips("m", "m"), copy.transform.Find("body")!.GetComponent<ClipPlayer>()!.clips);

        var player = copy.transform.Find("body")!.GetComponent<ClipPlayer>()!;
        // The test sets neither a clip nor a sprite lookup and never calls Play: making the copy
        // starts the default clip and shows its first frame before any step.
        Assert.Equal("idle", player.currentClip);
        Assert.Equal("m_idle_0", sprite.sprite?.Name);
        // Twenty-seven steps are 0.6 s, past the middle of the one-second clip, where the second
        // of its two frames begins.
        for (var i = 0; i < 27; i++) world.Step();
        Assert.Equal("m_idle_1", sprite.sprite?.Name);
    }

    [Fact]
    public void A_clip_plays_its_frames_on_an_interface_image_too()
    {
        var world = World.Reset();
        var node = GameObject.CreateRect("stone");
        var image = node.AddComponent<Vessaro.Engine.UI.Image>();
        var player = node.AddComponent<ClipPlayer>();
        // This player is put together by hand, without a library, so it needs its clips and its
        // sprite lookup before Play.
        player.clips = ClipFile.Parse("""
            { "clips": [ { "name": "lit", "length": 0.6, "loop": true, "tracks": [ { "path": "", "frames": ["lit_0", "lit_1"] } ] } ] }
            """, "stone.clips.json");
        var sprites = new[] { "lit_0", "lit_1" }.ToDictionary(n => n, n => new Sprite(n, Texture.White, new RectI(0, 0, 1, 1), new Vector2(0.5f, 0.5f)));
        player.spriteLookup = n => sprites.GetValueOrDefault(n);
        player.Play("lit");
        world.Step();
        Assert.Equal("lit_0", image.sprite?.Name);
        // With the step above this makes fifteen, or 0.333 s, just past the switch at 0.3 s.
        for (var i = 0; i < 14; i++) world.Step();
        Assert.Equal("lit_1", image.sprite?.Name);
    }
}
