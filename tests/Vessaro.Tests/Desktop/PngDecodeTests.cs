using Vessaro.Desktop.Rendering;
using Vessaro.Engine.Diagnostics;
using Vessaro.Sweep;
using Vessaro.Tests.Engine.Assets;
using Xunit.Abstractions;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// The desktop decoder over every copy of <see cref="ImageCopies"/>, as a file that stands at an image's name
/// when it is first drawn, whatever was looked up: a sound PNG (of any colour type, depth or interlacing) is
/// decoded to its pixels, any other is named and decoded no further than its header needs.
/// </summary>
public sealed class PngDecodeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string> Copies() => new(ImageCopies.SoundNames.Concat(ImageCopies.UnsoundNames));

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_file_is_decoded_to_its_pixels_only_when_its_image_data_fills_its_header_and_else_named(string name)
    {
        var copy = ImageCopies.Make(name);
        var path = temp.Write("image.png", copy.Bytes);
        using var log = new LogCapture();

        var pixels = PngPixels.Decode(path, out var width, out var height);

        if (copy.Pixels is { } straight)
        {
            var premultiplied = new byte[straight.Length];
            PngPixels.Premultiply(straight, premultiplied, straight.Length / 4);
            Assert.Equal((copy.Width, copy.Height), (width, height));
            Assert.Equal(premultiplied, pixels);
            return;
        }
        Assert.Null(pixels);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(64, 64, 64L * 1024 * 1024)]
    [InlineData(1284, 986, 256L * 1024 * 1024)]
    public void A_file_whose_image_data_inflates_past_its_header_is_refused_there_before_the_decoder_takes_it(int width, int height, long zeros)
    {
        var path = temp.Write("image.png", ImageCopies.InflatingTo(width, height, zeros));
        using var log = new LogCapture();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pixels = PngPixels.Decode(path, out _, out _);

        output.WriteLine($"{width} x {height} over {zeros / (1024 * 1024)} MiB of zeros: refused in {clock.Elapsed.TotalMilliseconds:0} ms");
        Assert.Null(pixels);
        Assert.Single(log.Lines(LogLevel.Error, path, $"its image data inflates past the {height * (1 + width * 4):N0} bytes its header gives {width} x {height} pixels"));
    }
}
