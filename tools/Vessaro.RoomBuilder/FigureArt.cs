using System.Text.Json;
using StbImageSharp;

namespace Vessaro.RoomBuilder;

/// <summary>
/// A figure's box measured from its built art: the bounds of its pixels at least a sixth opaque over every
/// frame of its "idle" clip, in units from its feet (the sprites' pivot), as its atlas scales them.
/// </summary>
public sealed class FigureArt
{
    /// <summary>The alpha from which a pixel counts as the figure's: a sixth opaque, where an outline's soft rim ends.</summary>
    public const int OpaqueFrom = 43;

    /// <summary>A figure's width and height, and its middle across and up from its feet.</summary>
    public readonly record struct Box(float Width, float Height, float X, float Y);

    private sealed record Frame(string Texture, int X, int Y, int W, int H, float PivotX, float PivotY, float Ppu);

    private readonly string root, bundles;
    private readonly Dictionary<string, ImageResult?> images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Frame>> atlases = new(StringComparer.Ordinal);

    /// <param name="root">The checkout, whose content/bundles holds the built art.</param>
    public FigureArt(string root)
    {
        this.root = root;
        bundles = Path.Combine(root, "content", "bundles");
    }

    /// <summary>
    /// The box of <paramref name="model"/>'s figure in bundle folder <paramref name="folder"/> ("map/home"):
    /// its clips file names the idle frames, the folder's atlases hold them. Null, with what is missing in
    /// <paramref name="problem"/>, when the art cannot be measured.
    /// </summary>
    public Box? Measure(string folder, string model, out string problem)
    {
        problem = string.Empty;
        var clips = Path.Combine(bundles, folder, model + ".clips.json");
        var frames = IdleFrames(clips, out problem);
        if (frames == null) return null;
        var sprites = Sprites(folder, out problem);
        if (sprites == null) return null;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var name in frames)
        {
            if (!sprites.TryGetValue(name, out var f))
            {
                problem = $"no sprite \"{name}\" (a frame of its \"idle\" clip) in the atlases of {Rel(Path.Combine(bundles, folder))}";
                return null;
            }
            if (Image(f.Texture) is not { } image)
            {
                problem = $"the atlas image {Rel(f.Texture)} cannot be read";
                return null;
            }
            if (f.X < 0 || f.Y < 0 || f.W <= 0 || f.H <= 0 || f.X + f.W > image.Width || f.Y + f.H > image.Height)
            {
                problem = $"its sprite \"{name}\" lies outside the atlas image {Rel(f.Texture)}";
                return null;
            }
            if (Opaque(image, f) is not var (x0, y0, x1, y1))
            {
                problem = $"its sprite \"{name}\" has no pixel a sixth opaque";
                return null;
            }
            // Rows count from the image's top, the box goes up from the feet.
            left = MathF.Min(left, (x0 - f.PivotX * f.W) / f.Ppu);
            right = MathF.Max(right, (x1 - f.PivotX * f.W) / f.Ppu);
            bottom = MathF.Min(bottom, (f.H - y1 - f.PivotY * f.H) / f.Ppu);
            top = MathF.Max(top, (f.H - y0 - f.PivotY * f.H) / f.Ppu);
        }
        return new Box(right - left, top - bottom, (left + right) / 2, (bottom + top) / 2);
    }

    private string Rel(string path) => Path.GetRelativePath(root, path);

    private List<string>? IdleFrames(string clips, out string problem)
    {
        problem = string.Empty;
        if (!File.Exists(clips))
        {
            problem = $"no clips file {Rel(clips)}";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(clips));
            foreach (var clip in doc.RootElement.GetProperty("clips").EnumerateArray())
            {
                if (clip.GetProperty("name").GetString() != "idle") continue;
                foreach (var track in clip.GetProperty("tracks").EnumerateArray())
                    if (track.TryGetProperty("path", out var p) && p.GetString() == "" && track.TryGetProperty("frames", out var list))
                    {
                        var frames = list.EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList();
                        if (frames.Count > 0) return frames;
                    }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            problem = $"{Rel(clips)} cannot be read: {e.Message}";
            return null;
        }
        problem = $"{Rel(clips)} has no \"idle\" clip of sprite frames";
        return null;
    }

    /// <summary>The sprites of a bundle folder's atlases by name (the first atlas that lists a name keeps it), or null when an index cannot be read.</summary>
    private Dictionary<string, Frame>? Sprites(string folder, out string problem)
    {
        problem = string.Empty;
        if (atlases.TryGetValue(folder, out var known)) return known;
        var map = new Dictionary<string, Frame>(StringComparer.Ordinal);
        var dir = Path.Combine(bundles, folder);
        if (Directory.Exists(dir))
            foreach (var index in Directory.GetFiles(dir, "*.atlas.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(index));
                    var root = doc.RootElement;
                    var texture = Path.Combine(dir, root.GetProperty("texture").GetString()!);
                    var ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.GetSingle() > 0 ? p.GetSingle() : 100f;
                    foreach (var s in root.GetProperty("sprites").EnumerateArray())
                        map.TryAdd(s.GetProperty("name").GetString()!, new Frame(texture,
                            s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
                            s.TryGetProperty("pivotX", out var px) ? px.GetSingle() : 0.5f, s.TryGetProperty("pivotY", out var py) ? py.GetSingle() : 0.5f,
                            s.TryGetProperty("ppu", out var own) && own.GetSingle() > 0 ? own.GetSingle() : ppu));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    problem = $"the atlas index {Rel(index)} cannot be read: {e.Message}";
                    return null;
                }
            }
        atlases[folder] = map;
        return map;
    }

    private ImageResult? Image(string path)
    {
        if (images.TryGetValue(path, out var known)) return known;
        ImageResult? image = null;
        try { image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException) { }
        images[path] = image;
        return image;
    }

    /// <summary>The pixel bounds (left, top, right, bottom exclusive, rows from the top) of a frame's figure, or null when it has none.</summary>
    private static (int x0, int y0, int x1, int y1)? Opaque(ImageResult image, Frame f)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < f.H; y++)
            for (var x = 0; x < f.W; x++)
                if (image.Data[((f.Y + y) * image.Width + f.X + x) * 4 + 3] >= OpaqueFrom)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x + 1);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y + 1);
                }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }
}
