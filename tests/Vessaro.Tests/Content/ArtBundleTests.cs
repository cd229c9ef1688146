/*
 * Holds the committed bundles against the recipes and tables they serve, reading JSON, PNG, WAV
 * and Ogg files straight from the repository. The static methods returning TheoryData list files
 * or table rows, and each entry becomes its own test case, named by a relative path or a model.
 * Recipe tests work out the expected sprite and clip names and compare them with the built index;
 * the others check geometry, cross references between files and the names that tables ask for.
 * SpriteNamesIn and ClipNames give most of them their name sets. One test reads the loaded Config,
 * which needs a GameRig with tables made first.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vessaro.Actors;
using Vessaro.TableBuilder;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Content;

/// <summary>
/// Checks the committed atlases, clip files and sounds that the game loads by name. Which models, effects and
/// tile sets there are is read from content/art, content/bundles and the tables, so new art is checked too.
/// </summary>
[Collection(WorldCollection.Name)]
public class ArtBundleTests
{
    static readonly string Bundles = RepoFolder.Below("content", "bundles");
    static readonly string Art = RepoFolder.Below("content", "art");

    /// <summary>Every art recipe of content/art, by its path below that folder.</summary>
    public static TheoryData<string> Recipes() =>
        new(Directory.GetFiles(Art, "*.art.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Art, p).Replace('\\', '/')).Order(StringComparer.Ordinal));

    /// <summary>The rows of a designers' table, each cell by its column's name.</summary>
    static List<Dictionary<string, string>> TableRows(string table)
    {
        // The first record is the header. Zip stops at the shorter side, so a row with too few
        // cells lacks its last columns and a later lookup of one throws; a column name used twice
        // makes ToDictionary throw.
        var records = Csv.Parse(File.ReadAllText(RepoFolder.Below("content", "tables", table + ".csv")), out var error);
        if (error != null) throw new InvalidDataException(table + ".csv: " + error);
        var head = records[0].Cells;
        return records.Skip(1).Select(r => head.Zip(r.Cells).ToDictionary(c => c.First, c => c.Second, StringComparer.Ordinal)).ToList();
    }

    /// <summary>The models of the fighters the role table holds, the hero's among them.</summary>
    public static TheoryData<string> FighterModels() =>
        new(TableRows("T_Role_Info").Where(r => RoleKinds.IsFighter(int.Parse(r["RoleoType"], CultureInfo.InvariantCulture)))
            .Select(r => r["Icon"]).Distinct().Order(StringComparer.Ordinal));

    public static TheoryData<string> Atlases()
    {
        var data = new TheoryData<string>();
        // Sorting makes the order of cases the same on each file system, and the path relative to
        // the bundles keeps the checkout folder out of the test names.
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
        // A PNG opens with an 8-byte signature, then the IHDR chunk's length and type at 4 bytes
        // each, so the width is at byte 16 and the height at byte 20, both big-endian. ReadExactly
        // throws when the file is shorter than these 24 bytes.
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        f.ReadExactly(head);
        Assert.True(head[1] == 'P' && head[2] == 'N' && head[3] == 'G', $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// Looks at the folder itself and not below it, and pools the names of all its atlases. A set
    /// hides duplicates, which other tests here look for.
    /// </summary>
    static HashSet<string> SpriteNamesIn(string folder) =>
        Directory.GetFiles(folder, "*.atlas.json")
            .SelectMany(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement.GetProperty("sprites").EnumerateArray())
            .Select(s => s.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);

    // A recipe may start from a shared base, as the art builder reads it: objects merge key by key, clips by name.
    static JsonObject Merge(JsonObject under, JsonObject over)
    {
        // The clone leaves the base untouched and gives nodes that belong to the result; a
        // JsonNode can have only one parent, so adding one that still sits in another tree would
        // throw.
        var merged = (JsonObject)under.DeepClone();
        foreach (var (key, value) in over)
        {
            // The link to the base has done its work once the two are merged, so the recipe's own
            // is not copied into the result.
            if (key == "base") continue;
            // Clips are matched by name: a base idle of 4 frames under an own idle that sets only
            // "frames": 6 keeps its other keys and gets 6 frames, and an unknown clip goes to the
            // end. Other arrays, such as "sprites", are replaced whole, as are clips when the base
            // has none. A null in the recipe overwrites the base's value.
            if (key == "clips" && merged["clips"] is JsonArray baseClips && value is JsonArray own)
                foreach (var clip in own)
                {
                    var match = baseClips.FirstOrDefault(c => (string?)c!["name"] == (string?)clip!["name"]);
                    if (match != null) baseClips[baseClips.IndexOf(match)] = Merge(match.AsObject(), clip!.AsObject());
                    else baseClips.Add(clip!.DeepClone());
                }
            else if (value is JsonObject o && merged[key] is JsonObject m) merged[key] = Merge(m, o);
            else merged[key] = value?.DeepClone();
        }
        return merged;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_art_recipe_is_built_into_exactly_the_sprites_and_clips_it_declares(string recipe)
    {
        var path = Path.Combine(Art, recipe);
        var r = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The base is found relative to the recipe's own folder, and its values lie under the
        // recipe's. Only this one level is followed.
        if (r["base"] is JsonValue under) r = Merge(JsonNode.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, (string)under!)))!.AsObject(), r);
        // The recipe ui/icons.art.json gives the name ui/icons, which the build command takes, and
        // its last part, icons, is the atlas name unless the recipe sets one.
        var name = recipe[..^".art.json".Length];
        var atlas = (string?)r["atlas"] ?? Path.GetFileName(name);
        var folder = Path.Combine(Bundles, (string)r["out"]!);
        var build = $"build it with: dotnet run --project tools/Vessaro.ArtBuilder -- build {name}";

        var sprites = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var sprite in r["sprites"]?.AsArray() ?? [])
        {
            // Shares the builder's own reading of "each" and "k", so the two cannot drift apart. A
            // range of 1 to 5 turns equip_ring_{k} into equip_ring_1 up to equip_ring_5; a name
            // without {k} is the same on each pass and the set keeps it once.
            var (first, last) = Vessaro.ArtBuilder.RecipeReader.KRange(path, sprite!.AsObject(), (int?)sprite["each"] ?? 0);
            for (var k = first; k <= last; k++)
                sprites.Add(((string)sprite["name"]!).Replace("{k}", k.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        var clips = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var c in r["clips"]?.AsArray() ?? [])
        {
            var clip = (string)c!["name"]!;
            // The model comes from the clip, else from the recipe, else from the atlas name, so
            // one recipe can fill several clip files.
            var model = (string?)c["model"] ?? (string?)r["model"] ?? atlas;
            var prefix = (string?)c["prefix"] ?? model + "_" + clip;
            // Clip frames are sprites of the same atlas and join the expected names. Model hero
            // with clip run and 3 frames gives hero_run_0 to hero_run_2; without "frames" there is
            // one, numbered 0.
            for (var i = 0; i < ((int?)c["frames"] ?? 1); i++) sprites.Add(prefix + "_" + i.ToString(CultureInfo.InvariantCulture));
            if (!clips.TryGetValue(model, out var names)) clips[model] = names = new SortedSet<string>(StringComparer.Ordinal);
            names.Add(clip);
        }

        var index = Path.Combine(folder, atlas + ".atlas.json");
        Assert.True(File.Exists(index), $"{recipe}: no {Path.GetRelativePath(Bundles, index)} in the bundles; {build}");
        var built = JsonDocument.Parse(File.ReadAllText(index)).RootElement.GetProperty("sprites").EnumerateArray()
            .Select(s => s.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);
        // The sets must be equal, so a sprite left over from an earlier recipe fails as surely as
        // a missing one, and the message lists both sides.
        Assert.True(built.SetEquals(sprites), $"{recipe}: the atlas {Path.GetRelativePath(Bundles, index)} differs from the recipe "
            + $"(lacks: {string.Join(", ", sprites.Except(built))}; holds beyond it: {string.Join(", ", built.Except(sprites))}); {build}");
        foreach (var (model, names) in clips)
        {
            var file = Path.Combine(folder, model + ".clips.json");
            Assert.True(File.Exists(file), $"{recipe}: no {Path.GetRelativePath(Bundles, file)} in the bundles; {build}");
            var have = ClipNames(Path.GetRelativePath(Bundles, file));
            Assert.True(have.SetEquals(names), $"{recipe}: model {model} plays {string.Join(", ", have)}, the recipe declares {string.Join(", ", names)}; {build}");
        }
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_art_recipe_was_built_again_since_it_or_a_file_it_reads_or_the_builders_drawing_rules_changed(string recipe)
    {
        // Stale returns null for a fresh recipe, and otherwise the reason with the build command,
        // which serves as the failure message as it is.
        var stale = Vessaro.ArtBuilder.ArtBuild.Of(RepoFolder.Root).Stale(Path.Combine(Art, recipe));
        Assert.True(stale == null, stale);
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_sprites_lie_inside_the_texture_without_overlapping(string atlas)
    {
        string path = Path.Combine(Bundles, atlas);
        var root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        string tex = Path.Combine(Path.GetDirectoryName(path)!, root.GetProperty("texture").GetString()!);
        Assert.True(File.Exists(tex), $"missing texture {tex}");
        var (tw, th) = PngSize(tex);
        // Every atlas has to use this same scale.
        Assert.Equal(64, root.GetProperty("pixelsPerUnit").GetInt32());
        var rects = new List<(string name, int x, int y, int w, int h)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            string name = s.GetProperty("name").GetString()!;
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32(), w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            // Add returns false for a name already in the set, which catches a repeat within this
            // atlas; repeats across atlases are left to the test of unique names.
            Assert.True(names.Add(name), $"{name} appears twice");
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= tw && y + h <= th, $"{name} ({x},{y},{w},{h}) outside {tw}x{th}");
            double px = s.GetProperty("pivotX").GetDouble(), py = s.GetProperty("pivotY").GetDouble();
            Assert.InRange(px, 0, 1); Assert.InRange(py, 0, 1);
            // The border is optional. Entries 0 and 2 are measured against the width, 1 and 3
            // against the height, and the strict comparison leaves at least one pixel between
            // them: a border of 4,4,4,4 fails on an 8x8 sprite and fits a 9x9 one.
            if (s.TryGetProperty("border", out var b))
            {
                var v = b.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Assert.Equal(4, v.Length);
                Assert.True(v.All(e => e >= 0) && v[0] + v[2] < w && v[1] + v[3] < h, $"{name} border {string.Join(",", v)} does not fit {w}x{h}");
            }
            rects.Add((name, x, y, w, h));
        }
        // Starting j after i compares each pair once and never a sprite with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var c = rects[j];
                // The comparisons are strict, so sprites may touch: one at x 0 with width 8 beside
                // one at x 8 gives 8 < 8, which is false, and so no overlap.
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
        // A curve may drive only these properties; a curve naming another fails the test.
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
            // Curves are optional, while name, length and tracks are not: GetProperty throws if
            // one of those is absent.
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
                    // The path is compared as well, so a name repeated inside one atlas passes
                    // here and is caught by the test of that atlas.
                    Assert.False(seen.TryGetValue(name, out var other) && other != atlas, $"{name} is in both {other} and {atlas}");
                    seen[name] = atlas;
                }
        }
    }

    /// <summary>
    /// Takes a path below the bundles folder. A missing file makes ReadAllText throw, so the tests
    /// that call this for a table row also fail when its model has no clip file at all.
    /// </summary>
    static HashSet<string> ClipNames(string relativeClipFile) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Bundles, relativeClipFile))).RootElement.GetProperty("clips")
            .EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToHashSet();

    [Theory]
    [MemberData(nameof(FighterModels))]
    public void Fighters_have_the_five_action_clips(string model)
    {
        var names = ClipNames($"role/{model}.clips.json");
        foreach (var clip in new[] { "idle", "run", "attack", "hurt", "death" }) Assert.Contains(clip, names);
    }

    [Fact]
    public void Every_effect_has_a_show_clip_and_every_projectile_a_fly_clip()
    {
        foreach (var effect in TableRows("T_Effect"))
            Assert.True(ClipNames($"effect/{effect["Id"]}.clips.json").Contains("show"), $"T_Effect {effect["Id"]}: its model has no \"show\" clip");
        // A projectile's row names both its folder and its model, whereas an effect's file is
        // found by its Id in the effect folder.
        foreach (var shot in TableRows("T_BulletEffect"))
            Assert.True(ClipNames($"{shot["BundleName"]}/{shot["Ico"]}.clips.json").Contains("fly"), $"T_BulletEffect {shot["Id"]}: model {shot["Ico"]} has no \"fly\" clip");
    }

    [Fact]
    public void Every_role_model_holds_the_clips_its_row_plays()
    {
        // A trap's rising, a mechanism's idling and a box's breaking are clips of their rows' actions.
        using var rig = new GameRig().WithTables();
        foreach (var row in Vessaro.Tables.Config.Role_Info.itemData.Values)
        {
            var have = ClipNames($"role/{row.Icon}.clips.json");
            // ClipsOf derives the needed clips from the row, so a row given a new action asks for
            // new clips without a change here.
            var missing = ActorContentCheck.ClipsOf(row).Where(c => !have.Contains(c)).ToList();
            Assert.True(missing.Count == 0, $"T_Role_Info {row.Rolekey}: model {row.Icon} has no clip {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void Interface_atlases_hold_the_shared_sprite_names()
    {
        var ui = SpriteNamesIn(Path.Combine(Bundles, "ui"));
        // The names the code asks for, and the icons the tables name.
        var wanted = new List<string> { "gold", "diamond", "stamina", "mat_stone", "mat_scroll", "mat_crystal", "potion_red", "chest_normal", "chest_rare",
            "splash", "title_bg", "title_logo", "panel", "joystick_base", "joystick_knob", "btn_skill", "heart_full", "bar_hp" };
        // Five grades, each with two sprites: kang1 and kangjl1 up to kang5 and kangjl5.
        for (int r = 1; r <= 5; r++)
        {
            wanted.Add($"kang{r}"); wanted.Add($"kangjl{r}");
        }
        wanted.AddRange(TableRows("T_equipmentBasic").Select(q => q["Equipment_icon"]));
        // A passive skill may leave its icon blank, so blanks are dropped after trimming.
        // Equipment icons above get no such pass: a blank one would be reported as missing.
        wanted.AddRange(TableRows("T_skillpassive").Select(p => p["Passive_icon_id"].Trim()).Where(icon => icon.Length > 0));
        var missing = wanted.Where(n => !ui.Contains(n)).Distinct().ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void Chapter_tile_sets_share_one_set_of_names()
    {
        var sets = Directory.GetDirectories(Path.Combine(Bundles, "map"), "chapter_*").Order(StringComparer.Ordinal).ToList();
        // With a single set the loop below would have nothing to compare and would prove nothing.
        Assert.True(sets.Count >= 2, "no chapter tile sets under bundles/map");
        var one = SpriteNamesIn(sets[0]);
        foreach (var set in sets.Skip(1))
        {
            var other = SpriteNamesIn(set);
            Assert.True(one.SetEquals(other), $"{Path.GetFileName(set)} differs from {Path.GetFileName(sets[0])}: it lacks {string.Join(", ", one.Except(other))} and adds {string.Join(", ", other.Except(one))}");
        }
        // Looking in the first set is enough, since the loop has shown the others to hold the same
        // names.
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
            // A plain WAV header takes 44 bytes, so a longer file has something after it. The
            // offsets 22 and 34 hold when the format chunk comes directly after the 12-byte RIFF
            // header.
            Assert.True(b.Length > 44 && b[0] == 'R' && b[8] == 'W', $"{wav} is not a WAV");
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));   // channels
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));  // bits
            total += b.Length;
        }
        // Ogg files are checked only for their opening mark and counted towards the size; channels
        // and bit depth are read for WAV files alone.
        foreach (var ogg in Directory.GetFiles(root, "*.ogg", SearchOption.AllDirectories))
        {
            var b = File.ReadAllBytes(ogg);
            Assert.True(b.Length > 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S', $"{ogg} is not an Ogg file");
            total += b.Length;
        }
        Assert.True(Directory.GetFiles(Path.Combine(root, "bgm")).Length >= 2);
        // The limit is 15 MiB, 15,728,640 bytes, over WAV and Ogg files together.
        Assert.True(total < 15L * 1024 * 1024, $"sound set is {total} bytes");
    }
}
