using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Sweep;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// An image file is read twice: its header when it is looked up, its pixels when it is first drawn. What
/// stands at its name by then is read as a stored file by the desktop backend too, and its header checked
/// again: a pipe put there in between is refused and named, never waited on, and an image of more pixels
/// than an image may have, or whose size is not where the game reads it, is refused and named, never decoded.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SwappedImageTests : IDisposable
{
    private const int W = 320, H = 180;
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>A camera and the texture as one sprite filling its view, so the frame's pixels are the texture's.</summary>
    private static void ShowFilling(Texture texture)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -1);
        cam.AddComponent<Camera>().orthographicSize = 1f;
        new GameObject("swapped").AddComponent<SpriteRenderer>().sprite = Sprite.Whole(texture, 8f);
    }

    public enum Swap { NamedPipe, PastThePixelBound, PastThePixelBoundWithItsHeaderSecond }

    [SkippableTheory]
    [InlineData(Swap.NamedPipe, "named pipe")]
    [InlineData(Swap.PastThePixelBound, "16384 x 16384 pixels")]
    [InlineData(Swap.PastThePixelBoundWithItsHeaderSecond, "no PNG image")]
    public void An_image_swapped_after_its_lookup_for_a_pipe_or_one_past_the_pixel_bound_is_refused_when_first_drawn(Swap swap, string named)
    {
        var g = RenderDevice.OrSkip();
        var path = temp.Write("swapped.png", TestPng.Make(8, 8));
        var texture = Texture.FromPngFile(path)!;
        File.Delete(path);
        if (swap == Swap.NamedPipe) SpecialFiles.Plant(path, NotAFile.NamedPipe);
        else File.WriteAllBytes(path, TestPng.Clear(16384, 16384, headerSecond: swap == Swap.PastThePixelBoundWithItsHeaderSecond));
        using var watch = new PipeWatch(path, TimeSpan.FromSeconds(2));
        using var log = new LogCapture();
        var host = HeadlessHost.Start(screenWidth: W, screenHeight: H);
        try
        {
            ShowFilling(texture);

            g.Render(host.World, W, H);

            Assert.False(watch.HeldOpen, "the backend waited on the pipe");
            Assert.Contains(log.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains(named, StringComparison.Ordinal));
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }

    public enum Packaged { OfTheCopysSize, OfAnotherSize, None }

    private static readonly (byte R, byte G, byte B, byte A) PackagedColour = (220, 40, 30, 255), CopyColour = (30, 40, 220, 255);

    /// <summary>
    /// A data folder copy, whole when looked up, swapped before it is first drawn for one whose image data inflates
    /// past its header: the packaged image it stands for is drawn in its place when that has the size the copy's
    /// sprite was cut to; else nothing is, and the copy is named either way.
    /// </summary>
    [SkippableTheory]
    [InlineData(Packaged.OfTheCopysSize)]
    [InlineData(Packaged.OfAnotherSize)]
    [InlineData(Packaged.None)]
    public void An_image_copy_swapped_after_its_lookup_for_one_that_cannot_be_decoded_draws_the_packaged_image_or_nothing(Packaged packaged)
    {
        var g = RenderDevice.OrSkip();
        var packagedPath = temp.Sub("pkg/ui/swapped.png");
        if (packaged != Packaged.None) temp.Write("pkg/ui/swapped.png", ImageCopies.Flat(packaged == Packaged.OfTheCopysSize ? 8 : 16, 8, PackagedColour));
        var copy = temp.Write("data/ui/swapped.png", ImageCopies.Flat(8, 8, CopyColour));
        var texture = new Vessaro.Engine.Assets.AssetLibrary(temp.Sub("pkg"), temp.Sub("data")).LoadTexture("ui", "swapped")!;
        File.WriteAllBytes(copy, ImageCopies.Make("data inflating past its header").Bytes);
        using var log = new LogCapture();
        var host = HeadlessHost.Start(screenWidth: W, screenHeight: H);
        try
        {
            ShowFilling(texture);

            var frame = g.Render(host.World, W, H);

            var (middle, corner) = (frame[H / 2 * W + W / 2], frame[0]);
            if (packaged == Packaged.OfTheCopysSize)
            {
                Assert.Equal((PackagedColour.R, PackagedColour.G, PackagedColour.B), (middle.R, middle.G, middle.B));
                Assert.Single(log.Lines(LogLevel.Error, copy, "drawing the packaged " + packagedPath));
            }
            else Assert.Equal(corner, middle);
            Assert.Contains(log.Errors, e => e.Contains(copy, StringComparison.Ordinal) && e.Contains("inflates past", StringComparison.Ordinal));
            if (packaged == Packaged.OfAnotherSize) Assert.Single(log.Lines(LogLevel.Error, copy, "is 16 x 8, not its 8 x 8: neither is drawn"));
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }
}
