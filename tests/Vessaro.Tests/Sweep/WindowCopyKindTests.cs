using System.Buffers.Binary;
using Vessaro.Desktop.Rendering;
using Vessaro.Engine.Audio;
using Vessaro.Sweep;
using Vessaro.Tests.Run;

namespace Vessaro.Tests.Sweep;

/// <summary>
/// The sweep's kinds that start the window put their copies where the window reads them: the font's copies at
/// the font the window loads, the image copies at packaged atlas images, each beside its own index when it
/// carries one, the sound copies written again in other shapes holding the packaged samples; and every copy has
/// a name of its own, so <c>--only</c> starts the copy a failure line names.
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

    public static TheoryData<string, int, string?> SoundShapes => new()
    {
        { "as-8-bit-integer", 1, null },
        { "as-24-bit-integer", 1, null },
        { "as-32-bit-integer", 1, null },
        { "as-32-bit-float", 1, null },
        { "as-stereo", 2, null },
        { "as-extensible-24-bit-integer", 1, null },
        { "as-64-bit-integer", 1, "64-bit integer samples" },
        { "as-24-bit-float", 1, "24-bit float samples" },
        { "as-64-bit-float", 1, "64-bit float samples" },
    };

    /// <summary>A sound copy written again in another shape holds the packaged samples in it: the game decodes them back, or refuses the shape.</summary>
    [Theory]
    [MemberData(nameof(SoundShapes))]
    public void A_sound_copy_written_again_in_another_shape_decodes_to_the_packaged_samples_or_is_refused_for_its_shape(string shape, int channels, string? refused)
    {
        var copy = CopyKinds.Pick(["sounds"], out _).Single().Copies(RunRig.PackagedContent).Single(c => c.Name == "sounds.wav." + shape);

        Assert.True(copy.NeedsRenderer);
        foreach (var file in copy.Files)
        {
            var packaged = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, file.RelativePath));
            var wav = WavDecoder.Read(file.Bytes, out var problem);
            if (refused != null)
            {
                Assert.Null(wav);
                Assert.Contains(refused, problem);
                continue;
            }
            Assert.True(wav != null, $"{file.RelativePath}: {problem}");
            var samples = packaged.Length / 2 - 22;
            Assert.Equal(samples * channels * 2, wav.Value.pcm.Length);
            // 8-bit samples keep the upper byte, float ones a step of 16 bits; the others are exact.
            var tolerance = shape.Contains("8-bit", StringComparison.Ordinal) ? 256 : shape.Contains("float", StringComparison.Ordinal) ? 2 : 0;
            for (var i = 0; i < samples * channels; i += 97)
            {
                var expected = BinaryPrimitives.ReadInt16LittleEndian(packaged.AsSpan(44 + 2 * (i / channels)));
                Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(wav.Value.pcm.AsSpan(2 * i)), expected - tolerance, expected + tolerance);
            }
        }
    }

    [Fact]
    public void Every_copy_of_the_window_kinds_has_a_name_of_its_own()
    {
        var repeated = Copies.Value.GroupBy(c => c.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, "copies named alike: " + string.Join(", ", repeated));
    }
}
