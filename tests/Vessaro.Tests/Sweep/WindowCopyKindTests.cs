using Vessaro.Desktop.Rendering;
using Vessaro.Sweep;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.Sweep;

/// <summary>
/// The sweep's kinds that start the window put their copies where the window reads them: the font's copies at
/// the font the window loads, the image copies at packaged atlas images, each beside its own index when it
/// carries one; and every copy has a name of its own, so <c>--only</c> starts the copy a failure line names.
/// </summary>
public sealed class WindowCopyKindTests
{
    private static readonly Lazy<List<SweepCopy>> Copies = new(() =>
        CopyKinds.Pick(["font", "images"], out _).SelectMany(k => k.Copies(RunRig.PackagedContent)).ToList());

    [Fact]
    public void Every_font_copy_stands_at_the_font_the_window_reads()
    {
        var font = Copies.Value.Where(c => c.Kind == "font").ToList();

        Assert.Equal(FontLibrary.DefaultFontFile, FontCopyKind.FontFile);
        Assert.Equal(FontCopies.All(File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, FontCopyKind.FontFile))).Count, font.Count);
        Assert.All(font, c => Assert.Equal(FontCopyKind.FontFile, Assert.Single(c.Files).RelativePath));
        Assert.All(font, c => Assert.True(c.NeedsRenderer, c.Name));
    }

    [Fact]
    public void Every_image_copy_stands_at_a_packaged_atlas_image_and_an_index_beside_it_at_that_image_s_index()
    {
        var images = Copies.Value.Where(c => c.Kind == "images").ToList();

        Assert.All(images, c =>
        {
            Assert.True(c.NeedsRenderer, c.Name);
            var image = c.Files[0].RelativePath;
            Assert.True(File.Exists(Path.Combine(RunRig.PackagedContent, image)), $"{c.Name}: no packaged {image}");
            Assert.Equal(c.Name.EndsWith(ImageCopyKind.WithIndex, StringComparison.Ordinal) ? 2 : 1, c.Files.Count);
            if (c.Files.Count == 2) Assert.Equal(image[..^".png".Length] + ".atlas.json", c.Files[1].RelativePath);
        });
        Assert.Equal(ImageCopyKind.Images.Order(), images.Select(c => c.Files[0].RelativePath["bundles/".Length..]).Distinct().Order());
    }

    [Fact]
    public void Every_copy_of_the_window_kinds_has_a_name_of_its_own()
    {
        var repeated = Copies.Value.GroupBy(c => c.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, "copies named alike: " + string.Join(", ", repeated));
    }
}
