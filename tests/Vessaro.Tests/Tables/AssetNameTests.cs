/*
 * Checks that the names the tables use lead to real assets in the bundles, and that the content
 * build refuses content where they do not. Most tests load the shipped tables into a rig, edit one
 * loaded row and compare the messages of ContentValidator.Check with the expected ones.
 * BundleIndex supplies the other side, the names found in the bundle folders, and has a test of
 * its own over a small hand-made tree. The last test runs the whole build over a temporary copy of
 * the content with one faulty file.
 */
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.TableBuilder;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Audio;

namespace Vessaro.Tests.Tables;

/// <summary>The names of sounds, models, clips and sprites the tables use, against what the bundles hold.</summary>
[Collection(WorldCollection.Name)]
public sealed class AssetNameTests
{
    private static string RepoContent => RepoFolder.Below("content");

    /// <summary>
    /// Load gives null when the folder does not exist, so these tests need the content folder of
    /// the repository in place.
    /// </summary>
    private static BundleIndex RepoBundles() => BundleIndex.Load(Path.Combine(RepoContent, "bundles"))!;

    /// <summary>The content check over the shipped tables after <paramref name="breakIt"/>; the tables stay loaded for the test.</summary>
    private static List<string> CheckShippedWith(GameRig rig, Action breakIt, BundleIndex? bundles = null)
    {
        // The tables have to be loaded first, because breakIt edits rows of the loaded Config. The
        // check comes last and sees the edited rows, while the files on disk stay as they are.
        rig.WithTables();
        breakIt();
        return ContentValidator.Check(bundles ?? RepoBundles());
    }

    [Fact]
    public void Shipped_tables_name_only_sounds_models_clips_and_sprites_that_exist()
    {
        using var rig = new GameRig();
        var bundles = RepoBundles();
        // An index file that could not be read would hide its names, so the index itself must be
        // free of problems before the tables are judged against it.
        Assert.Empty(bundles.Problems);
        Assert.Empty(CheckShippedWith(rig, () => { }, bundles));
        // The interface sounds the code plays through tuning values land on real files.
        Assert.Equal("button", Vessaro.Tables.Config.gameSound.GetData(Vessaro.Tables.Config.GetConfigValue(ConfigIds.SoundClick, 0))!.Path);
        // Table paths carry no extension and, for these rows, no folder. The check looks for
        // bgm_run as .wav or .ogg in the folder that the row's type picks.
        Assert.Equal("bgm_run", Vessaro.Tables.Config.gameSound.GetData(2)!.Path);
    }

    /// <summary>
    /// Each case holds a label, an edit of one loaded row and the exact message it must cause. The
    /// edits are lambdas because the tables are not yet loaded when xUnit reads this data. Some
    /// names are good in one place and missing in another: "gold" is an icon but has no hero
    /// preview piece, and "chest_rare" lacks only its ground sprite. Chapter icons are built from
    /// the number, so "3" is looked up as "chapter_3_card". Camera sizes are in hundredths and must
    /// equal the run view's half-height: 563 is 5.63, not 7.
    /// </summary>
    public static TheoryData<string, Action, string> DanglingNames => new()
    {
        { "effect sound file", () => Vessaro.Tables.Config.gameSound.GetData(50)!.Path = "click", "T_gameSound 50: no sound file click.wav or .ogg in bundles/sound/sound" },
        { "sound in a sub-folder", () => Vessaro.Tables.Config.gameSound.GetData(50)!.Path = "ui/button", "T_gameSound 50: no sound file button.wav or .ogg in bundles/sound/sound/ui" },
        { "music file", () => Vessaro.Tables.Config.gameSound.GetData(2)!.Path = "bgm_dungeon", "T_gameSound 2: no sound file bgm_dungeon.wav or .ogg in bundles/sound/bgm" },
        { "type picks the folder", () => Vessaro.Tables.Config.gameSound.GetData(380)!.Type = 2, "T_gameSound 380: no sound file talk_angel.wav or .ogg in bundles/sound/sound" },
        { "empty sound path", () => Vessaro.Tables.Config.gameSound.GetData(101)!.Path = "", "T_gameSound 101: Path is empty" },
        { "projectile sound row", () => Vessaro.Tables.Config.BulletEffect.GetData(6001)!.Sound = 999, "T_BulletEffect 6001: sound 999 is not in T_gameSound" },
        { "role model", () => Vessaro.Tables.Config.Role_Info.GetData(2003)!.Icon = 2999, "T_Role_Info 2003: no model atlas 2999 in bundles/role" },
        { "role clip", () => Vessaro.Tables.Config.action.GetData(20003)!.Animation = "die", "T_Role_Info 2001: model 2001 has no clip \"die\" for T_action 20003" },
        { "hero equipment clip", () => Vessaro.Tables.Config.action.GetData(10001)!.Animation = "shoot", "T_Role_Info 1000: model 1000 has no clip \"shoot\" for T_action 10001" },
        { "effect model", () => Vessaro.Tables.Config.Effect.itemData[5099] = new T_Effect { Id = 5099, Name = "new" }, "T_Effect 5099: no effect model 5099 in bundles/effect" },
        { "projectile model", () => Vessaro.Tables.Config.BulletEffect.GetData(6002)!.Ico = "6099", "T_BulletEffect 6002: no projectile model 6099 in bundles/bullet" },
        { "item icon", () => Vessaro.Tables.Config.Item.GetData(105)!.ItemIcon = "ad", "T_Item 105: ItemIcon \"ad\" is no sprite of the bundles/ui atlases" },
        { "equipment icon", () => Vessaro.Tables.Config.equipmentBasic.GetData(10101)!.Equipment_icon = "equip_weapon_6", "T_equipmentBasic 10101: Equipment_icon \"equip_weapon_6\" is no sprite of the bundles/ui atlases" },
        { "passive icon", () => Vessaro.Tables.Config.skillpassive.GetData(23)!.Passive_icon_id = "passive_99", "T_skillpassive 23: Passive_icon_id \"passive_99\" is no sprite of the bundles/ui atlases" },
        { "skill icon", () => Vessaro.Tables.Config.skilldata.GetData(1001)!.Icon = "skill_laser", "T_skilldata 1001: Icon \"skill_laser\" is no sprite of the bundles/ui atlases" },
        { "shop icon", () => Vessaro.Tables.Config.shopgoods.GetData(3)![0].Goods_icon = "gold_9", "T_shopgoods 3001: Goods_icon \"gold_9\" is no sprite of the bundles/ui atlases" },
        { "idle icon", () => Vessaro.Tables.Config.idle.GetData(1)!.Icon_id = "idle_farm", "T_idle 1: Icon_id \"idle_farm\" is no sprite of the bundles/ui atlases" },
        { "chest background", () => Vessaro.Tables.Config.equipmentExtract.GetData(1)![0].Chest_bg = "box_bg_9", "T_equipmentExtract 11: Chest_bg \"box_bg_9\" is no sprite of the bundles/ui atlases" },
        { "chest ground", () => Vessaro.Tables.Config.equipmentExtract.GetData(1)![0].Chest_bg = "chest_rare", "T_equipmentExtract 11: Chest_bg \"chest_rare\" has no ground sprite in bundles/ui/equipmentextract/boxbottom" },
        { "hero preview piece", () => Vessaro.Tables.Config.equipmentBasic.GetData(10101)!.Equipment_icon = "gold", "T_equipmentBasic 10101: Equipment_icon \"gold\" has no hero preview sprite in bundles/ui/bag_preview" },
        { "compose plate", () => Vessaro.Tables.Config.equipmentBasic.GetData(10105)!.Equipment_rarity = 6, "T_equipmentBasic 10105: rarity 6 has no compose plate \"6\" in bundles/ui/equipmentcompound2" },
        { "chapter background", () => Vessaro.Tables.Config.Chapter.GetData(1)!.Mapbg = "chapter_bg_9", "T_Chapter 1: Mapbg \"chapter_bg_9\" is no sprite of the bundles/ui atlases" },
        { "chapter card", () => Vessaro.Tables.Config.Chapter.GetData(2)!.Ico = "3", "T_Chapter 2: Ico \"chapter_3_card\" is no sprite of the bundles/ui atlases" },
        { "chapter tiles", () => Vessaro.Tables.Config.Chapter.GetData(2)!.ChapterMap = 9, "T_Chapter 2: ChapterMap 9 has no tiles atlas in bundles/map/chapter_9" },
        { "run camera", () => Vessaro.Tables.Config.config.GetData(ConfigIds.RunCameraSizeHundredths)!.Value = 563, "T_config 87: run camera size 563 hundredths does not match the run view's half-height 7" },
        { "boss camera", () => Vessaro.Tables.Config.config.GetData(ConfigIds.BossCameraSizeHundredths)!.Value = 492, "T_config 74: boss camera size 492 hundredths does not match the run view's half-height 7" },
    };

    /// <summary>
    /// The expected line must be among the errors word for word, but it need not be the only one,
    /// since one edited row can be used by several others. On failure the label and all errors
    /// found are shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(DanglingNames))]
    public void Content_check_reports_a_name_the_bundles_lack(string what, Action breakIt, string expected)
    {
        using var rig = new GameRig();
        var errors = CheckShippedWith(rig, breakIt);
        Assert.True(errors.Contains(expected), what + ": " + string.Join(" / ", errors));
    }

    /// <summary>
    /// These edits must cause no error at all. An empty chest background is allowed, unlike an
    /// empty sound path, which is reported. A camera size of 700 hundredths is exactly the
    /// half-height of 7.
    /// </summary>
    public static TheoryData<string, Action> NamesThatResolve => new()
    {
        // The asset layer compares names ignoring case, so the check does too.
        { "sound in capitals", () => Vessaro.Tables.Config.gameSound.GetData(50)!.Path = "BUTTON" },
        { "sprite in capitals", () => Vessaro.Tables.Config.Item.GetData(101)!.ItemIcon = "Gold" },
        { "clip in capitals", () => Vessaro.Tables.Config.action.GetData(20003)!.Animation = "Death" },
        { "no chest background", () => Vessaro.Tables.Config.equipmentExtract.GetData(1)![0].Chest_bg = "" },
        { "camera at the run view's size", () => Vessaro.Tables.Config.config.GetData(ConfigIds.RunCameraSizeHundredths)!.Value = 700 },
    };

    [Theory]
    [MemberData(nameof(NamesThatResolve))]
    public void Content_check_accepts_names_that_differ_only_in_case_or_are_optional(string what, Action change)
    {
        using var rig = new GameRig();
        var errors = CheckShippedWith(rig, change);
        // The whole list has to be empty here, so an edit that upsets some other row fails the
        // test as well.
        Assert.True(errors.Count == 0, what + ": " + string.Join(" / ", errors));
    }

    [Fact]
    public void A_depth_naming_a_room_template_its_chapter_does_not_ship_fails_the_check()
    {
        using var rig = new GameRig();
        // The row is found by the two keys 1 and 1, which the message joins as 1_1. Template 111
        // ships with chapter 1 and 119 does not, so one good and one bad name stand side by side.
        var errors = CheckShippedWith(rig, () => Vessaro.Tables.Config.mapChapter.GetData(1, 1)!.Map_small_id = new[] { 111, 119 });

        Assert.Contains("T_mapChapter 1_1: no room template 119 in bundles/map/chapter_1", errors);
        // The good template must not be reported along with the bad one, and the other chapter
        // must stay out of it. The space after 111 ends the number, so a longer number starting
        // with 111 would not match.
        Assert.DoesNotContain(errors, e => e.Contains("room template 111 ") || e.Contains("chapter_2"));
    }

    [Fact]
    public void Index_reads_names_of_atlases_and_clips_and_reports_a_damaged_index()
    {
        // The random part of the name keeps runs at the same time from sharing a folder, and the
        // finally block deletes it.
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bundles-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "ui"));
            Directory.CreateDirectory(Path.Combine(root, "role"));
            Directory.CreateDirectory(Path.Combine(root, "sound", "sound"));
            // Only the first entry has a usable name. The second has none and the third has a
            // number in its place; both are passed over without making the file a problem.
            File.WriteAllText(Path.Combine(root, "ui", "icons.atlas.json"), "{\"texture\":\"icons.png\",\"sprites\":[{\"name\":\"Gold\",\"x\":0},{\"x\":1},{\"name\":7}]}");
            // The JSON breaks off inside the array, which makes this the one file the index has to
            // report.
            File.WriteAllText(Path.Combine(root, "ui", "broken.atlas.json"), "{\"sprites\":[");
            File.WriteAllText(Path.Combine(root, "role", "2001.clips.json"), "{\"clips\":[{\"name\":\"idle\"},{\"name\":\"death\"}]}");
            // An empty file is enough, because the index only notes that the name exists. Its
            // capitals test that name and extension are matched ignoring case.
            File.WriteAllBytes(Path.Combine(root, "sound", "sound", "Button.WAV"), Array.Empty<byte>());

            var index = BundleIndex.Load(root)!;

            Assert.True(index.HasSprite("ui", "gold"));
            // The numeric name is not turned into the text "7".
            Assert.False(index.HasSprite("ui", "7"));
            // Sprites belong to their bundle folder: a name known in ui is not found through role.
            Assert.False(index.HasSprite("role", "gold"));
            Assert.True(index.HasAtlas("UI", "icons"));
            Assert.True(index.HasClip("role", "2001", "DEATH"));
            Assert.False(index.HasClip("role", "2001", "run"));
            // One of the given extensions is enough, so .wav satisfies the first query, while
            // asking for .ogg alone fails.
            Assert.True(index.HasFile("sound/sound", "button", ".wav", ".ogg"));
            Assert.False(index.HasFile("sound/sound", "button", ".ogg"));
            Assert.False(index.HasAnyTemplate("role"));
            // Exactly one problem may be listed: the broken atlas is named, the odd sprite entries
            // are not, and the rest of the tree is still indexed.
            var problem = Assert.Single(index.Problems);
            Assert.Contains("broken.atlas.json", problem);
            // A missing folder gives null rather than an empty index, so a caller can tell "no
            // bundles" from "bundles without names".
            Assert.Null(BundleIndex.Load(Path.Combine(root, "missing")));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Each case names the file to spoil and text the build log must contain; the test also chooses
    /// the kind of damage from that text. The same sound file appears twice: taken away, it is
    /// reported for the table row that names it, and left in a format the game does not decode, it
    /// is reported as a file. The message for the cut image stops before the byte offset, so the
    /// test does not depend on the image's exact layout.
    /// </summary>
    public static TheoryData<string, string> BundleFaults => new()
    {
        { "sound/sound/button.wav", "T_gameSound 50: no sound file button.wav or .ogg in bundles/sound/sound" },
        { "ui/title.png", $"bundles/ui/title.png: its header gives {Texture.MaxSide + 1} x 16 pixels, past the {Texture.MaxSide} a side an image may have" },
        { "role/3001.png", "bundles/role/3001.png: not a PNG image" },
        { "ui/ui.png", "bundles/ui/ui.png: not a whole PNG image: its IDAT chunk at byte " },
        { "sound/sound/button.wav", "bundles/sound/sound/button.wav: not a WAV the game plays: its header gives 64-bit float samples, which this game does not decode" },
    };

    /// <summary>A named sound file taken out of the bundles or one the game does not decode, or an image made larger than the game takes, no PNG or cut short.</summary>
    [Theory]
    [MemberData(nameof(BundleFaults))]
    public void Table_build_fails_when_a_named_sound_file_leaves_the_bundles_or_a_sound_or_an_image_is_not_one_the_game_takes(string broken, string expected)
    {
        // The spoiled tree is a copy in a temporary folder of its own, so the repository's content
        // is never touched.
        var root = Path.Combine(Path.GetTempPath(), "vessaro-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Tables and a bundle tree of the same names (indexes, templates, the images they draw and the sounds copied, other files empty).
            var tables = Path.Combine(root, "tables");
            Directory.CreateDirectory(tables);
            foreach (var csv in Directory.GetFiles(Path.Combine(RepoContent, "tables"), "*.csv")) File.Copy(csv, Path.Combine(tables, Path.GetFileName(csv)));
            var source = Path.Combine(RepoContent, "bundles");
            // The whole tree is walked so that every name stays present: a file left out would be
            // reported as missing and blur the planted fault.
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(root, "bundles", Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                if (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".png", StringComparison.Ordinal) || file.EndsWith(".wav", StringComparison.Ordinal)) File.Copy(file, copy);
                else File.WriteAllBytes(copy, Array.Empty<byte>());
            }
            // The untouched copy must pass first, so the failure below can only come from the
            // fault planted next.
            Assert.True(ContentBuild.Prepare(tables).Ok);

            var faulty = Path.Combine(root, "bundles", broken);
            // The order of these branches matters. Both the oversized and the cut image end in
            // .png and must be caught before the general .png branch, which writes plain text. The
            // cut image keeps its first third, so its start is still a PNG. "WAV" is matched in
            // capitals, so the case that only mentions button.wav falls through to the last branch
            // and has its file deleted.
            if (expected.Contains("pixels", StringComparison.Ordinal)) File.WriteAllBytes(faulty, TestPng.Clear(Texture.MaxSide + 1, 16));
            else if (expected.Contains("whole", StringComparison.Ordinal)) File.WriteAllBytes(faulty, File.ReadAllBytes(faulty) is var png ? png[..(png.Length / 3)] : []);
            else if (broken.EndsWith(".png", StringComparison.Ordinal)) File.WriteAllText(faulty, "no image");
            else if (expected.Contains("WAV", StringComparison.Ordinal)) File.WriteAllBytes(faulty, TestWav.Tone(TestWav.Float, 64));
            else File.Delete(faulty);
            var log = new StringWriter();

            // A failed build returns 1 and names the fault in the log.
            Assert.Equal(1, ContentBuild.Run(tables, Path.Combine(root, "out"), log));
            Assert.Contains(expected, log.ToString());
            // The output folder must not even exist, so a failed build leaves no partial content
            // that could be taken for a finished one.
            Assert.False(Directory.Exists(Path.Combine(root, "out")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
