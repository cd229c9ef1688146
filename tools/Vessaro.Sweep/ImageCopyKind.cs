using System.Text.Json.Nodes;

namespace Vessaro.Sweep;

/// <summary>
/// Image copies at the atlas images the way to chapter 1's first fight draws (<see cref="Images"/>): every
/// copy of <see cref="ImageCopies"/>, sound and unsound, alone at each image (so a sound one is cut by the
/// packaged index, made for another size); each sound copy again beside a copy of the index made for it (every
/// sprite the whole copy), which the atlas then takes as a pair; each unsound copy again beside the packaged
/// index copied unchanged, so both must come from the package; and the large copies
/// (<see cref="ImageCopies.LargeNames"/>) at the images named in <see cref="Large"/>.
/// </summary>
public sealed class ImageCopyKind : ICopyKind
{
    /// <summary>The atlas images, under the bundle root: the title, the interface, the home hub, the hero, a depth-1 monster, the chapter's backdrop and floor.</summary>
    public static readonly string[] Images =
    [
        "ui/title.png", "ui/ui.png", "map/home/home.png", "role/1000.png", "role/2001.png", "ui/chapter_bg_1.png", "map/chapter_1/tiles.png",
    ];

    /// <summary>Where the large copies go: the title's image (whose size the 1 GiB copy's header gives), the interface's and the backdrop.</summary>
    public static readonly (string Image, string Copy)[] Large =
    [
        ("ui/title.png", ImageCopies.GibOfZeros), ("ui/ui.png", ImageCopies.GibOfZeros),
        ("ui/title.png", ImageCopies.AtTheBound), ("ui/ui.png", ImageCopies.AtTheBound), ("ui/chapter_bg_1.png", ImageCopies.AtTheBound),
        ("ui/title.png", ImageCopies.AtTheBoundDeep), ("ui/ui.png", ImageCopies.AtTheBoundDeep), ("ui/chapter_bg_1.png", ImageCopies.AtTheBoundDeep),
    ];

    /// <summary>The end of a copy's name when an index copy stands beside it.</summary>
    public const string WithIndex = "+index";

    public string Name => "images";

    public bool NeedsRenderer => true;

    public IEnumerable<SweepCopy> Copies(string packaged)
    {
        var copies = ImageCopies.All().ToList();
        foreach (var image in Images)
        {
            var indexPath = IndexOf(image);
            var index = File.ReadAllBytes(Path.Combine(packaged, Bundle(indexPath)));
            foreach (var copy in copies)
                yield return Make(image, copy, null);
            foreach (var copy in copies)
                yield return Make(image, copy, new CopyFile(indexPath, copy.Sound ? IndexFor(index, copy.Width, copy.Height) : index));
        }
        var large = ImageCopies.LargeNames.ToDictionary(n => n, ImageCopies.Make);
        foreach (var (image, name) in Large)
            yield return Make(image, large[name], null);
    }

    private SweepCopy Make(string image, ImageCopies.Copy copy, CopyFile? index)
    {
        var files = new List<CopyFile> { new(Bundle(image), copy.Bytes) };
        if (index != null) files.Add(index with { RelativePath = Bundle(index.RelativePath) });
        return new SweepCopy(Name, $"{Name}.{image}.{Slug(copy.Name)}{(index != null ? WithIndex : "")}", files, NeedsRenderer);
    }

    private static string Bundle(string path) => "bundles/" + path;

    /// <summary>The index beside an atlas image (<c>ui/title.png</c>: <c>ui/title.atlas.json</c>).</summary>
    private static string IndexOf(string image) => image[..^".png".Length] + ".atlas.json";

    /// <summary>The packaged index with every sprite's rect the whole of an image of that size, so the copy is an atlas of its own.</summary>
    private static byte[] IndexFor(byte[] packagedIndex, int width, int height)
    {
        var root = JsonNode.Parse(packagedIndex)!.AsObject();
        foreach (var sprite in root["sprites"]!.AsArray())
        {
            sprite!["x"] = 0;
            sprite["y"] = 0;
            sprite["w"] = width;
            sprite["h"] = height;
        }
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>A copy's name as a command line takes it: lower case, words joined by dashes.</summary>
    private static string Slug(string name) => string.Join('-', name.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries));
}
