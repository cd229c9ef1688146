using System.Buffers.Binary;
using System.Text.Json;

namespace Vessaro.Tests.Content;

/// <summary>Checks the committed atlases, clip files and sounds that the game loads by name.</summary>
public class ArtBundleTests
{
    static readonly string Bundles = RepoFolder.Below("content", "bundles");

    public static TheoryData<string> Atlases()
    {
        var data = new TheoryData<string>();
        foreach (var p in Directory.GetFiles(Bundles, "*.atlas.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Bundles, p));
        return data;
    }

    public static TheoryData<string> ClipFiles()
    {
        var data = new TheoryData<string>();
        foreach (var p in Directory.GetFiles(Bundles, "*.clips.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Bundles, p));
        return data;
    }

    static (int w, int h) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        f.ReadExactly(head);
        Assert.True(head[1] == 'P' && head[2] == 'N' && head[3] == 'G', $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    static HashSet<string> SpriteNamesIn(string folder) =>
        Directory.GetFiles(folder, "*.atlas.json")
            .SelectMany(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement.GetProperty("sprites").EnumerateArray())
            .Select(s => s.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_sprites_lie_inside_the_texture_without_overlapping(string atlas)
    {
        string path = Path.Combine(Bundles, atlas);
        var root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        string tex = Path.Combine(Path.GetDirectoryName(path)!, root.GetProperty("texture").GetString()!);
        Assert.True(File.Exists(tex), $"missing texture {tex}");
        var (tw, th) = PngSize(tex);
        Assert.Equal(64, root.GetProperty("pixelsPerUnit").GetInt32());
        var rects = new List<(string name, int x, int y, int w, int h)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            string name = s.GetProperty("name").GetString()!;
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32(), w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            Assert.True(names.Add(name), $"{name} appears twice");
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= tw && y + h <= th, $"{name} ({x},{y},{w},{h}) outside {tw}x{th}");
            double px = s.GetProperty("pivotX").GetDouble(), py = s.GetProperty("pivotY").GetDouble();
            Assert.InRange(px, 0, 1); Assert.InRange(py, 0, 1);
            if (s.TryGetProperty("border", out var b))
            {
                var v = b.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Assert.Equal(4, v.Length);
                Assert.True(v.All(e => e >= 0) && v[0] + v[2] < w && v[1] + v[3] < h, $"{name} border {string.Join(",", v)} does not fit {w}x{h}");
            }
            rects.Add((name, x, y, w, h));
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var c = rects[j];
                bool overlap = a.x < c.x + c.w && c.x < a.x + a.w && a.y < c.y + c.h && c.y < a.y + a.h;
                Assert.False(overlap, $"{a.name} overlaps {c.name}");
            }
    }

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void Clip_frames_name_sprites_of_the_same_folder(string clipFile)
    {
        string path = Path.Combine(Bundles, clipFile);
        var sprites = SpriteNamesIn(Path.GetDirectoryName(path)!);
        string[] properties = ["localPositionX", "localPositionY", "localRotationZ", "localScaleX", "localScaleY", "alpha"];
        var clips = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("clips");
        Assert.True(clips.GetArrayLength() > 0);
        foreach (var c in clips.EnumerateArray())
        {
            string clip = c.GetProperty("name").GetString()!;
            Assert.True(c.GetProperty("length").GetDouble() > 0, $"{clip} has no length");
            foreach (var t in c.GetProperty("tracks").EnumerateArray())
                foreach (var f in t.GetProperty("frames").EnumerateArray())
                    Assert.True(sprites.Contains(f.GetString()!), $"{clip} names missing frame {f.GetString()}");
            if (c.TryGetProperty("curves", out var curves))
                foreach (var cv in curves.EnumerateArray())
                    Assert.Contains(cv.GetProperty("property").GetString(), properties);
        }
    }

    [Fact]
    public void Sprite_names_are_unique_within_each_folder()
    {
        // the loader looks a sprite up by folder and name across all atlases of the folder
        foreach (var folder in Directory.GetFiles(Bundles, "*.atlas.json", SearchOption.AllDirectories).Select(Path.GetDirectoryName).Distinct())
        {
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var atlas in Directory.GetFiles(folder!, "*.atlas.json"))
                foreach (var s in JsonDocument.Parse(File.ReadAllText(atlas)).RootElement.GetProperty("sprites").EnumerateArray())
                {
                    string name = s.GetProperty("name").GetString()!;
                    Assert.False(seen.TryGetValue(name, out var other) && other != atlas, $"{name} is in both {other} and {atlas}");
                    seen[name] = atlas;
                }
        }
    }

    static HashSet<string> ClipNames(string relativeClipFile) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Bundles, relativeClipFile))).RootElement.GetProperty("clips")
            .EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToHashSet();

    [Theory]
    [InlineData("1000"), InlineData("2001"), InlineData("2002"), InlineData("2003"), InlineData("2004"), InlineData("2005"),
     InlineData("2006"), InlineData("2007"), InlineData("2008"), InlineData("3001"), InlineData("3002")]
    public void Fighters_have_the_five_action_clips(string model)
    {
        var names = ClipNames($"role/{model}.clips.json");
        foreach (var clip in new[] { "idle", "run", "attack", "hurt", "death" }) Assert.Contains(clip, names);
    }

    [Fact]
    public void Every_effect_has_a_show_clip_and_every_projectile_a_fly_clip()
    {
        for (int id = 5001; id <= 5018; id++) Assert.Contains("show", ClipNames($"effect/{id}.clips.json"));
        for (int id = 6001; id <= 6008; id++) Assert.Contains("fly", ClipNames($"bullet/{id}.clips.json"));
        Assert.Contains("out", ClipNames("role/4002.clips.json"));
        Assert.Contains("idle", ClipNames("role/4001.clips.json"));
        Assert.Contains("death", ClipNames("role/4003.clips.json"));
    }

    [Fact]
    public void Interface_atlases_hold_the_shared_sprite_names()
    {
        var ui = SpriteNamesIn(Path.Combine(Bundles, "ui"));
        var wanted = new List<string> { "gold", "diamond", "stamina", "mat_stone", "mat_scroll", "mat_crystal", "potion_red", "chest_normal", "chest_rare",
            "splash", "title_bg", "title_logo", "panel", "joystick_base", "joystick_knob", "btn_skill", "heart_full", "bar_hp" };
        for (int r = 1; r <= 5; r++)
        {
            wanted.Add($"kang{r}"); wanted.Add($"kangjl{r}");
            wanted.Add($"equip_weapon_{r}"); wanted.Add($"equip_armor_{r}"); wanted.Add($"equip_ring_{r}");
        }
        for (int p = 1; p <= 24; p++) wanted.Add($"passive_{p}");
        var missing = wanted.Where(n => !ui.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Chapter_tile_sets_share_one_set_of_names()
    {
        var one = SpriteNamesIn(Path.Combine(Bundles, "map", "chapter_1"));
        var two = SpriteNamesIn(Path.Combine(Bundles, "map", "chapter_2"));
        Assert.Equal(one.OrderBy(n => n), two.OrderBy(n => n));
        foreach (var n in new[] { "floor_0", "wall_top", "wall_face", "door_open", "door_closed", "bridge_h", "portal_off", "portal_idle_0", "pillar" })
            Assert.Contains(n, one);
    }

    [Fact]
    public void Sounds_are_mono_sixteen_bit_and_the_set_stays_small()
    {
        string root = Path.Combine(Bundles, "sound");
        long total = 0;
        foreach (var wav in Directory.GetFiles(root, "*.wav", SearchOption.AllDirectories))
        {
            var b = File.ReadAllBytes(wav);
            Assert.True(b.Length > 44 && b[0] == 'R' && b[8] == 'W', $"{wav} is not a WAV");
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));   // channels
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));  // bits
            total += b.Length;
        }
        foreach (var ogg in Directory.GetFiles(root, "*.ogg", SearchOption.AllDirectories))
        {
            var b = File.ReadAllBytes(ogg);
            Assert.True(b.Length > 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S', $"{ogg} is not an Ogg file");
            total += b.Length;
        }
        Assert.True(Directory.GetFiles(Path.Combine(root, "bgm")).Length >= 2);
        Assert.True(total < 15L * 1024 * 1024, $"sound set is {total} bytes");
    }
}
