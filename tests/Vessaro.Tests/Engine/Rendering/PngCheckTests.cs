/*
 * Runs PngCheck over named sample files and tests its two answers, each null for an accepted file
 * and a reason otherwise. Unsound judges the whole file, while Undecodable asks only whether a
 * decoder could take it, so the two can differ on one copy. The first theory compares both with
 * what ImageCopies records for the copy, the second pins the wording of chosen reasons, and the
 * last bounds the memory spent on data that inflates far past its header.
 */
using Vessaro.Engine.Rendering;
using Vessaro.Sweep;
using Xunit.Abstractions;

namespace Vessaro.Tests.Engine.Rendering;

/// <summary>
/// The check of a PNG file over every copy of <see cref="ImageCopies"/>: the sound ones pass it, each other one
/// is refused with its reason, and the image data is inflated no further than the header needs.
/// </summary>
public sealed class PngCheckTests(ITestOutputHelper output)
{
    public static TheoryData<string> Copies() => new(ImageCopies.SoundNames.Concat(ImageCopies.UnsoundNames));

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_png_is_whole_when_a_decoder_takes_it_and_each_other_file_is_refused_with_its_reason(string name)
    {
        var copy = ImageCopies.Make(name);

        var whole = PngCheck.Unsound(copy.Bytes);
        var decodable = PngCheck.Undecodable(copy.Bytes);

        output.WriteLine($"{name}: {whole ?? "whole"}");
        Assert.Equal(copy.Sound, whole == null);
        // A decoder reads no CRC: a file whose only fault is one is decoded as the packaged images are.
        Assert.Equal(copy.Pixels != null, decodable == null);
        if (!copy.Sound) Assert.False(string.IsNullOrWhiteSpace(whole));
    }

    /// <summary>
    /// The numbers follow from the PNG layout: 8 signature bytes and a 25-byte IHDR chunk put IDAT
    /// at byte 33. At four bytes a pixel, 64 rows of 1 filter byte and 256 pixel bytes make 16,448,
    /// and 8,224 is 32 such rows.
    /// </summary>
    [Theory]
    [InlineData("text", "no PNG image")]
    [InlineData("empty", "it is empty")]
    [InlineData("cut to a third", "where the file holds")]
    [InlineData("a bad CRC", "IDAT chunk at byte 33 fails its CRC")]
    [InlineData("data inflating past its header", "inflates past the 16,448 bytes its header gives 64 x 64 pixels")]
    [InlineData("data inflating short of its header", "inflates to 8,224 of the 16,448 bytes its header needs")]
    [InlineData("palette image without its palette", "palette image without a palette")]
    [InlineData("colour at 4 bits", "colour type 2 at 4 bits")]
    [InlineData("filter type 5", "row 1 of its image data has filter type 5")]
    [InlineData("header second", "its first chunk is CgBI")]
    [InlineData("no end chunk", "without its end chunk")]
    [InlineData("an unknown critical chunk", "VESS chunk")]
    [InlineData("data split by another chunk", "not beside the one before it")]
    public void The_reason_names_what_is_wrong(string name, string reason) =>
        Assert.Contains(reason, PngCheck.Unsound(ImageCopies.Make(name).Bytes));

    [Theory]
    [InlineData(64, 64, 64L * 1024 * 1024)]
    [InlineData(1284, 986, 256L * 1024 * 1024)]
    public void Image_data_inflating_far_past_its_header_is_refused_at_what_the_header_needs_without_its_pixels_in_memory(int width, int height, long zeros)
    {
        var file = ImageCopies.InflatingTo(width, height, zeros);
        // A first call takes one-time allocations out of the measurement below.
        PngCheck.Unsound(ImageCopies.Make("colour and alpha at 8 bits").Bytes);

        // This counter only grows, so the difference includes buffers that were collected in the
        // meantime.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var problem = PngCheck.Unsound(file);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{width} x {height} over {zeros / (1024 * 1024)} MiB of zeros, a file of {file.Length:N0} bytes: refused in {clock.Elapsed.TotalMilliseconds:0.0} ms, {allocated:N0} bytes allocated");
        Assert.Contains("inflates past", problem);
        // The larger case gives the limit its force: 1284 x 986 pixels are 1,266,024 bytes at even
        // one byte each, so holding them would exceed 256 KiB.
        Assert.True(allocated < 256 * 1024, $"the check allocated {allocated:N0} bytes");
    }
}
