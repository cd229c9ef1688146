using StbImageSharp;
using Vessaro.Engine.Rendering;
using Vessaro.Tables;

namespace Vessaro.Bench;

/// <summary>
/// What checking an image costs: the whole check a data folder copy gets before it is chosen (every shipped
/// image taken as a copy of itself, and the largest alone), the bound every file gets when decoded beside the
/// decoding itself, and the build's content check of the bundle images.
/// </summary>
public static class ImageCheckBench
{
    public static Benchmark Images() => new("images", Run);

    private static void Run()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
        if (dir == null)
        {
            Console.WriteLine("  no solution folder found");
            return;
        }
        var bundles = Path.Combine(dir.FullName, "content", "bundles");
        var files = Directory.GetFiles(bundles, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var images = files.Select(File.ReadAllBytes).ToArray();
        var pixels = images.Sum(b => Texture.TryReadPngSize(b, out var w, out var h) ? (long)w * h : 0);
        Console.WriteLine($"  {images.Length} shipped images, {images.Sum(b => (long)b.Length) / 1e6:0.0} MB of files, {pixels * 4 / 1e6:0.0} MB decoded");

        Program.Report("whole check of every one, as copies", Program.MedianMs(() => { foreach (var b in images) PngCheck.Unsound(b); }));
        foreach (var name in new[] { "ui/title.png", "ui/ui.png", "role/3002.png" })
        {
            var at = Array.FindIndex(files, f => f.EndsWith(name, StringComparison.Ordinal));
            if (at < 0) continue;
            Texture.TryReadPngSize(images[at], out var w, out var h);
            Program.Report($"whole check of {name} ({w} x {h})", Program.MedianMs(() => PngCheck.Unsound(images[at])));
        }
        var bound = Program.MedianMs(() => { foreach (var b in images) PngCheck.Undecodable(b); });
        var decode = Program.MedianMs(() => { foreach (var b in images) ImageResult.FromMemory(b, ColorComponents.RedGreenBlueAlpha); }, runs: 5);
        Program.Report("decode-time bound of every one", bound);
        Program.Report("decoding every one", decode);
        Console.WriteLine($"  the bound adds {bound / decode * 100:0} % to decoding");
        Program.Report("the build's check of the bundle images", Program.MedianMs(() => ImageContentCheck.Check(bundles), runs: 5));
    }
}
