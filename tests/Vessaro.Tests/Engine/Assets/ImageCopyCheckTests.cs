/*
 * Puts sound and damaged PNG copies in a data folder over packaged images and checks which file
 * AssetLibrary uses and what it logs. ImageCopies supplies the copies by name, with a flag that
 * says which outcome to expect. SourcePath tells which file a texture came from, and PackagedPath
 * which packaged image a taken copy stands for. The tests go from a whole image to an atlas with a
 * copied index, and then to an atlas with the packaged index, where the copy's size matters as
 * well.
 */
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Sweep;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>
/// A data folder's copy of an image is chosen over the packaged image only when it is a whole PNG: each copy of
/// <see cref="ImageCopies"/> at a whole image's path and at an atlas image's. A sound copy is taken; any other is
/// named once and the packaged image used, an atlas's index with it when the index is a copy too. An atlas image
/// copy beside the packaged index is taken only when it holds every sprite that index cuts.
/// </summary>
public sealed class ImageCopyCheckTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Passes names instead of bytes, so that a failing case can be told by its name; the test
    /// makes the image itself.
    /// </summary>
    public static TheoryData<string> Copies() => new(ImageCopies.SoundNames.Concat(ImageCopies.UnsoundNames));

    [Theory]
    [MemberData(nameof(Copies))]
    public void An_image_copy_is_chosen_over_the_packaged_image_only_when_it_is_a_whole_png(string name)
    {
        var copy = ImageCopies.Make(name);
        var packaged = temp.Write("pkg/ui/splash.png", TestPng.Make(32, 16));
        var copyPath = temp.Write("data/ui/splash.png", copy.Bytes);
        var library = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data"));
        using var log = new LogCapture();

        var texture = library.LoadTexture("ui", "splash");
        // The second load must give the same texture, and must not add a second report to the
        // single one checked below.
        var again = library.LoadTexture("ui", "splash");

        Assert.NotNull(texture);
        Assert.Same(texture, again);
        if (copy.Sound)
        {
            // A taken copy keeps the path of the packaged image it replaces, beside its own path
            // and size.
            Assert.Equal((copyPath, copy.Width, copy.Height, packaged), (texture.SourcePath, texture.Width, texture.Height, texture.PackagedPath));
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(copyPath, StringComparison.Ordinal));
            return;
        }
        // PackagedPath is null here because the texture is the packaged image itself and stands
        // for no other.
        Assert.Equal((packaged, 32, 16, (string?)null), (texture.SourcePath, texture.Width, texture.Height, texture.PackagedPath));
        Assert.Single(log.Lines(LogLevel.Error, $"image {copyPath} in the data folder is passed over: ", "; using the packaged " + packaged));
        // Looks for the path alone, whatever the wording, so a second complaint in other words
        // would fail as well.
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(copyPath, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Copies))]
    public void An_atlas_image_copy_is_taken_only_when_it_is_a_whole_png_and_else_with_a_copied_index_both_come_from_the_package(string name)
    {
        var copy = ImageCopies.Make(name);
        var packaged = temp.Write("pkg/ui/icons.png", TestPng.Make(32, 16));
        temp.Write("pkg/ui/icons.atlas.json", """{ "sprites": [ { "name": "gem", "x": 0, "y": 0, "w": 8, "h": 8 } ] }""");
        var copyPath = temp.Write("data/ui/icons.png", copy.Bytes);
        // The copied index cuts its sprite elsewhere, so the sprite tells which index was read.
        temp.Write("data/ui/icons.atlas.json", """{ "sprites": [ { "name": "gem", "x": 1, "y": 0, "w": 1, "h": 1 } ] }""");
        using var log = new LogCapture();

        var gem = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadSprite("ui", "gem");

        Assert.NotNull(gem);
        if (copy.Sound)
        {
            // With the index copied too, the image belongs to the copied pair and stands for no
            // packaged image, hence the null. The sprite covers x 1 to 2, so a sound copy has to
            // be at least 2 pixels wide to pass here.
            Assert.Equal((1, copyPath, (string?)null), (gem.Rect.X, gem.Texture.SourcePath, gem.Texture.PackagedPath));
            return;
        }
        // The copied index is fine in itself, yet x 0 shows that it was dropped along with its
        // image; otherwise it would cut an image it was not made for.
        Assert.Equal((0, packaged, 32), (gem.Rect.X, gem.Texture.SourcePath, gem.Texture.Width));
        Assert.Single(log.Lines(LogLevel.Error, $"atlas image {copyPath} in the data folder is passed over: ", "; using the packaged " + packaged));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(copyPath, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cut to a third")]
    [InlineData("data inflating past its header")]
    public void An_atlas_image_copy_under_the_packaged_index_stands_for_the_packaged_image_when_taken_and_is_passed_over_when_not(string unsound)
    {
        var packaged = temp.Write("pkg/ui/icons.png", TestPng.Make(32, 16));
        temp.Write("pkg/ui/icons.atlas.json", """{ "sprites": [ { "name": "gem", "x": 0, "y": 0, "w": 8, "h": 8 } ] }""");
        // The same size as the packaged image, so the packaged index fits it and the size check
        // cannot be what decides.
        var sound = ImageCopies.Flat(32, 16, (10, 20, 30, 255));
        var copyPath = temp.Write("data/ui/icons.png", sound);

        // Has to load before the file is overwritten. The second load uses a new library, because
        // this one keeps what it has loaded.
        var taken = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadSprite("ui", "gem")!;
        File.WriteAllBytes(copyPath, ImageCopies.Make(unsound).Bytes);
        var passedOver = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadSprite("ui", "gem")!;

        Assert.Equal((copyPath, packaged), (taken.Texture.SourcePath, taken.Texture.PackagedPath));
        Assert.Equal((packaged, (string?)null), (passedOver.Texture.SourcePath, passedOver.Texture.PackagedPath));
    }

    /// <summary>
    /// The packaged index reaches x 24 and y 16, both set by "bar" (0 + 24 and 8 + 8). A copy of 24
    /// x 16 therefore just fits, while 23 x 16 and 24 x 15 each miss by one pixel. Larger copies
    /// are fine.
    /// </summary>
    [Theory]
    [InlineData(24, 16, true)]
    [InlineData(32, 16, true)]
    [InlineData(64, 64, true)]
    [InlineData(23, 16, false)]
    [InlineData(24, 15, false)]
    [InlineData(8, 8, false)]
    public void An_atlas_image_copy_beside_the_packaged_index_is_taken_only_when_it_holds_every_sprite_the_index_cuts(int width, int height, bool taken)
    {
        var packaged = temp.Write("pkg/ui/icons.png", TestPng.Make(32, 16));
        var index = temp.Write("pkg/ui/icons.atlas.json", """{ "sprites": [ { "name": "gem", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "bar", "x": 0, "y": 8, "w": 24, "h": 8 } ] }""");
        var copyPath = temp.Write("data/ui/icons.png", ImageCopies.Flat(width, height, (10, 20, 30, 255)));
        // The checks below judge all captured warnings, not just those naming this copy, so
        // unrelated entries would upset them.
        using var log = LogCapture.OfThisThread();

        var library = new AssetLibrary(temp.Sub("pkg"), temp.Sub("data"));
        var gem = library.LoadSprite("ui", "gem");
        var bar = library.LoadSprite("ui", "bar");

        Assert.NotNull(gem);
        Assert.NotNull(bar);
        // The choice holds for the atlas as a whole: at 8 x 8 "gem" would still fit the copy, but
        // must come from the packaged image together with "bar".
        Assert.Same(gem.Texture, bar.Texture);
        var warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.DoesNotContain(warnings, e => e.Text.Contains("skipped", StringComparison.Ordinal));
        if (taken)
        {
            // The copy keeps its own width, 64 in the largest case, and is not brought to the
            // packaged 32.
            Assert.Equal((copyPath, width, packaged), (gem.Texture.SourcePath, gem.Texture.Width, gem.Texture.PackagedPath));
            Assert.Empty(warnings);
            return;
        }
        Assert.Equal((packaged, 32, (string?)null), (gem.Texture.SourcePath, gem.Texture.Width, gem.Texture.PackagedPath));
        // Checks the full wording, which names the sprite that does not fit, its rect and the
        // index, so that whoever made the copy can see what size is needed.
        Assert.Single(log.Lines(LogLevel.Error, $"atlas image {copyPath} in the data folder is passed over: its {width} x {height} pixels do not hold the sprite \"bar\" (0,8 24x8) that the index {index} cuts; using the packaged {packaged}"));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains(copyPath, StringComparison.Ordinal));
    }
}
