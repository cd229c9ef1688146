/*
 * Runs AssetLibrary against real bundle folders on disk and checks which file a folder and name
 * lead to, what the loaded asset holds and what is logged. Apart from the cases that read the
 * shipped fixtures, a test writes its files through temp, builds a library on a packaged root,
 * often with a data root whose copies take precedence, and then loads by name. Log checks need the
 * LogCapture opened before the loads they judge. PlantFault and PairCases serve the atlas test,
 * which puts an unusable copy in the data root and expects the packaged pair back.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Engine.Assets;

public sealed class AssetLibraryTests : IDisposable
{
    /// <summary>
    /// Lies beside the test binaries and is shared between tests, so tests here just read from it;
    /// anything a test writes goes to temp.
    /// </summary>
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "bundles");
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the rows of a theory never
    /// see each other's files.
    /// </summary>
    private readonly TempFolder temp = new();

    /// <summary>
    /// Runs before each case, so the component types of that assembly are registered before a
    /// template is loaded.
    /// </summary>
    public AssetLibraryTests() => TemplateComponents.Register(typeof(ImageProbe).Assembly);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The rows vary letter case, outer spaces, backslashes, doubled and trailing slashes, a "."
    /// segment and a written extension. The fourth row joins several of these: "
    /// Ui\PREFAB\MainFight/ " with "SmallMapViewPanel.json" must still mean ui/prefab/mainfight and
    /// smallmapviewpanel.
    /// </summary>
    [Theory]
    [InlineData("UI/Prefab/MainFight", "SmallMapViewPanel")]
    [InlineData("ui/prefab/mainfight", "smallmapviewpanel")]
    [InlineData("ui/prefab/MainFight", "SMALLMAPVIEWPANEL ")]
    [InlineData(" Ui\\PREFAB\\MainFight/ ", "SmallMapViewPanel.json")]
    [InlineData("ui//prefab/./mainfight", "SmallMapViewPanel")]
    public void Folder_and_asset_names_are_compared_in_lower_case(string folder, string name)
    {
        var library = new AssetLibrary(FixtureRoot);
        var canonical = library.LoadTemplate("ui/prefab/mainfight", "smallmapviewpanel");

        Assert.NotNull(canonical);
        // Assert.Same compares references, so an equal template parsed a second time would fail:
        // the spellings have to end at one cached object in this one library.
        Assert.Same(canonical, library.LoadTemplate(folder, name));
        // Turns the row's folder into the sprite folder while keeping its odd spelling:
        // "UI/Prefab/MainFight" becomes "UI/Common/", and "ui//prefab/./mainfight" becomes
        // "ui//Common/./".
        Assert.Same(library.LoadSprite("ui/common", "kang1"), library.LoadSprite(folder.Replace("Prefab", "Common", StringComparison.OrdinalIgnoreCase).Replace("MainFight", "", StringComparison.OrdinalIgnoreCase), "KANG1"));
    }

    [Theory]
    [InlineData("..", "secret")]
    [InlineData("ui/../..", "secret")]
    [InlineData("ui", "../../secret")]
    [InlineData("..\\..", "secret")]
    [InlineData("ui\\..\\..", "secret")]
    [InlineData("/", "secret")]
    [InlineData("~/x", "secret")]
    [InlineData("C:\\bundles", "secret")]
    [InlineData("ui", "a\0b")]
    public void Names_that_would_leave_the_bundle_root_are_refused_with_an_error(string folder, string name)
    {
        // The bait lies two levels above the bundle root, where "..\.." from root/bundles ends,
        // and comes as template, text, sound and image, so that loaders of different kinds have a
        // real file to find if the path were followed.
        temp.Write("secret.json", """{ "name": "Secret" }""");
        temp.Write("secret.txt", "secret");
        temp.Write("secret.wav", [1]);
        temp.Write("secret.png", TestPng.Make(2, 2));
        temp.Write("root/bundles/ui/ok.txt", "ok");
        var library = new AssetLibrary(temp.Sub("root/bundles"), temp.Sub("root/data"));
        using var log = new LogCapture();

        // Kept as delegates so that the loop can read the log around each call; a loader added to
        // the library needs its own entry here to be covered.
        var loads = new Func<object?>[]
        {
            () => library.LoadTemplate(folder, name), () => library.LoadText(folder, name), () => library.LoadBytes(folder, name),
            () => library.LoadJson(folder, name), () => library.LoadSound(folder, name), () => library.LoadTexture(folder, name),
            () => library.LoadSprite(folder, name), () => library.LoadObject(folder, name), () => library.FindFile(folder, name),
        };
        foreach (var load in loads)
        {
            // The log keeps growing through the loop, so the count is taken anew before each load.
            // A strict rise proves that this very call reported its refusal, and still allows a
            // load that reports more than once.
            var before = log.Lines(LogLevel.Error, "refused").Count;
            Assert.Null(load());
            Assert.True(log.Lines(LogLevel.Error, "refused").Count > before);
        }
        // Shows that the nulls above come from the names: the same library still serves an
        // ordinary file from its root.
        Assert.Equal("ok", library.LoadText("ui", "ok"));
    }

    [Fact]
    public void Atlas_sprites_take_rect_pivot_border_and_pixels_per_unit_from_the_index()
    {
        // Opened before the first load, so that a warning given when the index is read, and not
        // when "outside" is asked for, is captured too.
        using var log = new LogCapture();
        var library = new AssetLibrary(FixtureRoot);

        var kang = library.LoadSprite("ui/common", "kang1")!;
        // The one-argument form takes folder and name joined by a colon.
        var bar = library.LoadSprite("ui/common:bar")!;

        Assert.Equal(new RectI(0, 0, 64, 64), kang.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), kang.Pivot);
        Assert.Equal(64f, kang.PixelsPerUnit);
        Assert.False(kang.HasBorder);
        // World size is the rect divided by pixels per unit: 64 / 64 = 1 on both axes.
        Assert.Equal(new Vector2(1f, 1f), kang.WorldSize);

        // This rect ends exactly on the texture's edges, 64 + 64 = 128 and 32 + 32 = 64, so
        // touching the edge must not count as leaving the texture.
        Assert.Equal(new RectI(64, 32, 64, 32), bar.Rect);
        Assert.Equal(new Vector2(0f, 1f), bar.Pivot);
        Assert.Equal(new Vector4(4, 2, 6, 8), bar.Border);
        Assert.Equal(32f, bar.PixelsPerUnit);

        // Sprites of one atlas share a single texture object instead of loading the image once
        // each.
        Assert.Same(kang.Texture, bar.Texture);
        Assert.Equal((128, 64), (kang.Texture.Width, kang.Texture.Height));
        Assert.EndsWith("Common.png", kang.Texture.SourcePath);

        // A rect that leaves the texture is reported and the sprite left out; the others load.
        Assert.Null(library.LoadSprite("ui/common", "outside"));
        Assert.Single(log.Lines(LogLevel.Warning, "Common.atlas.json", "\"outside\""));
        var atlas = library.LoadAtlas("UI/Common", "common")!;
        // Sorted before comparing, so the test does not depend on the order in which the atlas
        // keeps its sprites.
        Assert.Equal(["bar", "kang1"], atlas.Sprites.Select(s => s.Name).Order());
    }

    [Fact]
    public void Sprites_are_found_across_the_atlases_of_a_folder_and_a_loose_png_is_a_whole_sprite()
    {
        // Two atlases and one image without an index share the folder. The file names differ in
        // letter case from the names asked for, as with B.png and Loose.png.
        temp.Write("b/fx/a.png", TestPng.Make(32, 32));
        temp.Write("b/fx/a.atlas.json", """{ "texture": "a.png", "sprites": [ { "name": "one", "x": 0, "y": 0, "w": 16, "h": 16 } ] }""");
        temp.Write("b/fx/B.png", TestPng.Make(8, 8));
        temp.Write("b/fx/b.atlas.json", """{ "texture": "B.png", "pixelsPerUnit": 8, "sprites": [ { "name": "two", "x": 0, "y": 4, "w": 8, "h": 4, "pivotY": 0 } ] }""");
        temp.Write("b/fx/Loose.png", TestPng.Make(10, 20));
        var library = new AssetLibrary(temp.Sub("b"));

        var one = library.LoadSprite("fx", "one")!;
        var two = library.LoadSprite("FX", "two")!;
        var loose = library.LoadSprite("fx", "loose")!;

        // The index of "one" gives no pixelsPerUnit, so this pins the default of 100.
        Assert.Equal((16, 100f), (one.Rect.Width, one.PixelsPerUnit));
        Assert.Equal(new RectI(0, 4, 8, 4), two.Rect);
        // The index sets pivotY alone; the 0.5 is the default that pivotX keeps.
        Assert.Equal(new Vector2(0.5f, 0f), two.Pivot);
        Assert.Equal(8f, two.PixelsPerUnit);
        Assert.NotSame(one.Texture, two.Texture);
        // An image without an index becomes a sprite whose rect covers all of its 10 x 20 pixels.
        Assert.Equal(new RectI(0, 0, 10, 20), loose.Rect);
        Assert.Same(loose, library.LoadSprite("fx", "Loose"));
    }

    [Fact]
    public void The_data_folder_copy_of_a_file_overrides_the_packaged_one()
    {
        // The image is 32 wide so that both indexes fit it: the packaged one cuts gem at x 0, the
        // patched one at x 16, and the x of the loaded sprite tells which index was read.
        temp.Write("pkg/ui/icons/Icons.png", TestPng.Make(32, 16));
        temp.Write("pkg/ui/icons/Icons.atlas.json", """{ "texture": "Icons.png", "sprites": [ { "name": "gem", "x": 0, "y": 0, "w": 16, "h": 16 } ] }""");
        temp.Write("pkg/ui/icons/Door.json", """{ "name": "PackagedDoor" }""");
        temp.Write("pkg/ui/icons/other.txt", "packaged only");
        // Same relative paths in other letter cases: still the same files, so the data folder wins.
        temp.Write("data/UI/Icons/icons.atlas.json", """{ "texture": "Icons.png", "sprites": [ { "name": "gem", "x": 16, "y": 0, "w": 16, "h": 16 } ] }""");
        temp.Write("data/ui/icons/door.JSON", """{ "name": "PatchedDoor" }""");
        var library = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data"));

        Assert.Equal("PatchedDoor", library.LoadTemplate("ui/icons", "door")!.name);
        var gem = library.LoadSprite("ui/icons", "gem")!;
        Assert.Equal(16, gem.Rect.X);
        // The patched index still uses the packaged texture, which the data folder does not replace.
        Assert.StartsWith(temp.Sub("pkg"), gem.Texture.SourcePath);
        Assert.Equal("packaged only", library.LoadText("ui/icons", "other"));
        // The listing merges both roots in lower case. The door and the atlas index exist in each
        // root under different letter cases, yet appear once.
        Assert.Equal(["door.json", "icons.atlas.json", "icons.png", "other.txt"], library.FilesIn("UI/ICONS"));

        // Without the data folder the packaged files are read.
        var packagedOnly = new AssetLibrary(temp.Sub("pkg"), temp.Sub("nowhere"));
        // The data root named here does not exist on disk, and that must not keep the packaged
        // files from loading.
        Assert.Equal("PackagedDoor", packagedOnly.LoadTemplate("ui/icons", "door")!.name);
        Assert.Equal(0, packagedOnly.LoadSprite("ui/icons", "gem")!.Rect.X);
    }

    /// <summary>
    /// The first three are not plain files of the bundle, TooLarge breaks a size limit in bytes,
    /// and PastMaxSide breaks a limit in pixels and so makes sense for an image alone.
    /// </summary>
    public enum CopyFault { NamedPipe, LinkToDevZero, LinkToAFile, TooLarge, PastMaxSide }

    /// <summary>Puts a copy at <paramref name="path"/> that the library must not use: <paramref name="whole"/> padded past <paramref name="limit"/>, or what is no file of the bundle.</summary>
    private void PlantFault(string path, CopyFault fault, byte[] whole, int limit)
    {
        // Comes first because neither File.CreateSymbolicLink nor File.WriteAllBytes makes missing
        // folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (fault)
        {
            case CopyFault.NamedPipe: SpecialFiles.Plant(path, NotAFile.NamedPipe); break;
            case CopyFault.LinkToDevZero: SpecialFiles.Plant(path, NotAFile.LinkToDevZero); break;
            // The link leads to a file with perfectly usable content, so being a link is the one
            // thing that can rule it out.
            case CopyFault.LinkToAFile: File.CreateSymbolicLink(path, temp.Write("elsewhere/" + Path.GetFileName(path), whole)); break;
            case CopyFault.PastMaxSide: File.WriteAllBytes(path, TestPng.Clear(Texture.MaxSide + 1, 16)); break;
            default:
                // One byte past the limit is the smallest size that must be refused; the usable
                // content stays at the front.
                var padded = new byte[limit + 1];
                whole.CopyTo(padded, 0);
                // Trailing spaces keep JSON valid where zero bytes would not, so size stays the
                // only fault. An image keeps the zeros, which then follow its last chunk.
                if (path.EndsWith(".json", StringComparison.Ordinal)) padded.AsSpan(whole.Length).Fill((byte)' ');
                File.WriteAllBytes(path, padded);
                break;
        }
    }

    public static TheoryData<bool, CopyFault> PairCases()
    {
        // Two places times five faults, less the index with PastMaxSide, gives nine cases.
        var cases = new TheoryData<bool, CopyFault>();
        foreach (var atImage in new[] { false, true })
        foreach (var fault in Enum.GetValues<CopyFault>())
            if (atImage || fault != CopyFault.PastMaxSide) cases.Add(atImage, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(PairCases))]
    public void An_atlas_whose_index_or_image_copy_cannot_be_used_comes_whole_from_the_package(bool atImage, CopyFault fault)
    {
        var packagedImage = temp.Write("pkg/ui/icons/icons.png", TestPng.Make(32, 16));
        // Neither index names a texture, so each goes with the image that shares its base name.
        temp.Write("pkg/ui/icons/icons.atlas.json", """{ "sprites": [ { "name": "gem", "x": 0, "y": 0, "w": 16, "h": 16 } ] }""");
        // The copies are a pair of their own: a wider image, and an index that cuts from its right half.
        var index = "{ \"sprites\": [ { \"name\": \"gem\", \"x\": 32, \"y\": 0, \"w\": 16, \"h\": 16 } ] }"u8.ToArray();
        // At 64 wide the image holds the copied gem, which spans x 32 to 48. The packaged image
        // ends at 32, so a copied index paired with it would cut outside.
        var image = TestPng.Make(64, 16);
        var faulty = temp.Sub(atImage ? "data/ui/icons/icons.png" : "data/ui/icons/icons.atlas.json");
        // Writes the good half of the copied pair; PlantFault then puts the bad half at the other
        // path.
        if (atImage) temp.Write("data/ui/icons/icons.atlas.json", index);
        else temp.Write("data/ui/icons/icons.png", image);
        PlantFault(faulty, fault, atImage ? image : index, atImage ? ContentFile.MediaLimit : ContentFile.DataLimit);
        // Started before the load and for the pipe case alone. In the other cases it is null,
        // which using accepts and the pattern in the assertion below treats as not held open.
        using var watch = fault == CopyFault.NamedPipe ? new PipeWatch(faulty, TimeSpan.FromSeconds(2)) : null;
        using var log = new LogCapture();

        var gem = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadSprite("ui/icons", "gem");

        Assert.False(watch is { HeldOpen: true }, "the library waited on the pipe");
        Assert.NotNull(gem);
        // Rect and texture are checked together, since x 0 shows the packaged index and width 32
        // the packaged image; either alone could hide a mixed pair.
        Assert.Equal((0, 32, packagedImage), (gem.Rect.X, gem.Texture.Width, gem.Texture.SourcePath));
        // Faults are not all logged at the same level, so anything from Warning up counts,
        // provided that it names the faulty path.
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(faulty, StringComparison.Ordinal));
        // A mixed pair would betray itself here, as a sprite left out because its rect does not
        // fit the image.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both sides and the amount of pixel data are bounded. At four channels a full square takes
    /// MaxSide x MaxSide x 4 bytes with 8 bits and twice that with 16, which is refused; halving
    /// the height at 16 bits brings it back to the first amount, which is taken.
    /// </summary>
    [Theory]
    [InlineData(Texture.MaxSide + 1, 16, 8, false)]
    [InlineData(16, Texture.MaxSide + 1, 8, false)]
    [InlineData(Texture.MaxSide, Texture.MaxSide, 8, true)]
    [InlineData(Texture.MaxSide, Texture.MaxSide, 16, false)]
    [InlineData(Texture.MaxSide, Texture.MaxSide / 2, 16, true)]
    public void An_image_copy_wider_taller_or_deeper_than_an_image_may_be_is_passed_over_for_the_packaged_image(int width, int height, byte bitDepth, bool taken)
    {
        var packaged = temp.Write("pkg/ui/splash.png", TestPng.Make(32, 16));
        // Clear compresses row by row, so even the largest case needs neither its pixels in memory
        // nor a large file.
        var copy = temp.Write("data/ui/splash.png", TestPng.Clear(width, height, bitDepth: bitDepth));
        using var log = new LogCapture();

        var texture = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadTexture("ui", "splash")!;

        Assert.Equal(taken ? (copy, width, height) : (packaged, 32, 16), (texture.SourcePath, texture.Width, texture.Height));
        // A refused copy gives one error naming the copy, its size and the packaged file used
        // instead; a taken copy gives none.
        Assert.Equal(taken ? 0 : 1, log.Lines(LogLevel.Error, copy, $"{width} x {height} pixels", "passed over", packaged).Count);
    }

    [Fact]
    public void A_copy_that_fails_the_checks_is_named_once_and_the_packaged_file_is_read_from_then_on()
    {
        temp.Write("pkg/data/notes.txt", "packaged");
        temp.Write("pkg/data/door.json", """{ "name": "PackagedDoor" }""");
        Directory.CreateDirectory(temp.Sub("data/data"));
        SpecialFiles.Plant(temp.Sub("data/data/notes.txt"), NotAFile.NamedPipe);
        SpecialFiles.Plant(temp.Sub("data/data/door.json"), NotAFile.LinkToDevZero);
        using var watch = new PipeWatch(temp.Sub("data/data/notes.txt"), TimeSpan.FromSeconds(2));
        var library = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data"));
        // Opened after the library is built, so the entries counted below have to come from the
        // loads.
        using var log = new LogCapture();

        Assert.Equal("packaged", library.LoadText("data", "notes"));
        // The repeat is the point: the error for this path must still be single after two loads,
        // so the library has to remember its verdict on the copy.
        Assert.Equal("packaged", library.LoadText("data", "notes"));
        Assert.Equal("PackagedDoor", library.LoadTemplate("data", "door")!.name);

        Assert.False(watch.HeldOpen, "the library waited on the pipe");
        Assert.Single(log.Lines(LogLevel.Error, temp.Sub("data/data/notes.txt"), "named pipe", "passed over", temp.Sub("pkg/data/notes.txt")));
        // A link is reported as a warning, whereas the pipe above is an error.
        Assert.Single(log.Lines(LogLevel.Warning, temp.Sub("data/data/door.json"), "is a link"));
    }

    [Fact]
    public void Refresh_reads_files_added_to_the_data_folder_after_the_first_load()
    {
        temp.Write("pkg/map/Room1.json", """{ "name": "Old" }""");
        var library = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data"));
        Assert.Equal("Old", library.LoadTemplate("map", "room1")!.name);

        temp.Write("data/map/room1.json", """{ "name": "New" }""");
        // The new file is already on disk but stays unseen, because the library keeps what it
        // found and loaded until Refresh.
        Assert.Equal("Old", library.LoadTemplate("map", "room1")!.name);
        library.Refresh();
        Assert.Equal("New", library.LoadTemplate("map", "room1")!.name);
    }

    [Fact]
    public void Sounds_text_bytes_and_json_load_by_name_and_any_kind_by_what_the_folder_holds()
    {
        // Four bytes make no playable sound, so these loads must succeed without decoding the
        // audio.
        temp.Write("b/Sound/BGM/Title.ogg", [0x4F, 0x67, 0x67, 0x53]);
        temp.Write("b/sound/bgm/hit.WAV", [0x52, 0x49, 0x46, 0x46]);
        // Starts with a byte order mark, which the loaded text must not contain.
        temp.Write("b/data/Notes.txt", "\uFEFFhello 你好");
        temp.Write("b/data/table.bytes", [9, 8, 7]);
        temp.Write("b/data/conf.json", """{ "speed": 3 }""");
        temp.Write("b/data/Hero.json", """{ "name": "Hero" }""");
        temp.Write("b/data/gem.png", TestPng.Make(4, 4));
        var library = new AssetLibrary(temp.Sub("b"));

        var title = library.LoadSound("sound/bgm", "title")!;
        // The name keeps the letter case of the file, not that of the request.
        Assert.Equal("Title", title.Name);
        Assert.True(title.IsOgg);
        // The path must carry the file's real letter case as well, or it would not exist on a
        // case-sensitive file system.
        Assert.True(File.Exists(title.Path));
        Assert.False(library.LoadSound("Sound/BGM", "Hit")!.IsOgg);

        Assert.Equal("hello 你好", library.LoadText("data", "notes"));
        Assert.Equal("hello 你好", library.LoadText("data", "Notes.txt"));
        Assert.Equal([9, 8, 7], library.LoadBytes("data", "table"));
        Assert.Equal(3, (int)library.LoadJson("data", "conf")!["speed"]!);

        // LoadObject is given no kind and goes by the extension of the file it finds, here
        // hit.WAV.
        Assert.IsType<AudioAsset>(library.LoadObject("sound/bgm", "hit"));
        // Both ways of loading must share one cached template, so callers can mix them.
        Assert.Same(library.LoadTemplate("data", "hero"), library.LoadObject("data", "HERO"));
        Assert.IsType<Texture>(library.LoadObject("data", "gem"));
        Assert.Equal("hello 你好", library.LoadObject("data", "notes"));
        // An extension in the request is accepted too, in any letter case, as gem.PNG for gem.png
        // shows.
        Assert.IsType<AudioAsset>(library.LoadObject("sound/bgm", "Title.ogg"));
        Assert.IsType<Texture>(library.LoadObject("data", "gem.PNG"));
        Assert.IsType<GameObject>(library.LoadObject("data", "hero.json"));
    }

    [Fact]
    public void A_missing_folder_is_logged_as_an_error_and_a_missing_asset_of_a_present_folder_is_left_to_the_caller()
    {
        temp.Write("b/ui/uiassets/item/a.txt", "a");
        var library = new AssetLibrary(temp.Sub("b"), temp.Sub("d"));
        using var log = new LogCapture();

        Assert.Null(library.LoadTemplate("UI/UIAssets/Gone", "Thing"));
        // The message quotes the folder in lower case, not as the caller wrote it.
        Assert.Single(log.Lines(LogLevel.Error, "\"ui/uiassets/gone\"", "thing"));

        Assert.Null(library.LoadTemplate("UI/UIAssets/Item", "Thing"));
        Assert.Null(library.LoadSprite("UI/UIAssets/Item", "Thing"));
        Assert.Null(library.LoadSound("UI/UIAssets/Item", "Thing"));
        // The three loads above returned null without an error, so a caller can probe a present
        // folder for optional assets without filling the log.
        Assert.Empty(log.Lines(LogLevel.Error, "ui/uiassets/item"));
        Assert.True(library.HasFolder("ui/UIAssets/item"));
        // A folder counts when it holds files itself; ui/uiassets has nothing but a subfolder.
        Assert.False(library.HasFolder("ui/UIAssets"));
    }
}
