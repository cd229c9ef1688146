using Vessaro.ArtBuilder;

// Rasterises the SVG sources under content/art into the committed atlases under content/bundles.
//   build [filter] [--scale s] all recipes (or those whose path contains filter); --scale renders larger with ppu 64*s;
//                             each build is recorded in content/art/BUILT.txt
//   contact-sheet out.png [filter] [zoom]  every atlas of content/bundles on one labelled sheet
//   preview <chapter> out.png a mock room at game scale to judge the look
//   names [out.md]            the list of sprite and clip names per bundle folder
string root = FindRoot();
string cmd = args.Length > 0 ? args[0] : "build";
// --scale 1.5 renders every atlas 1.5 times larger with pixelsPerUnit 96 (world sizes unchanged), for a 1080p set
int scaleAt = Array.IndexOf(args, "--scale");
if (scaleAt >= 0)
{
    RecipeReader.Scale = double.Parse(args[scaleAt + 1], System.Globalization.CultureInfo.InvariantCulture);
    args = args.Where((_, i) => i != scaleAt && i != scaleAt + 1).ToArray();
}
switch (cmd)
{
    case "build": ArtBuild.Of(root).Build(args.Length > 1 ? args[1] : null, Console.WriteLine); break;
    case "contact-sheet": ContactSheet.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "contact-sheet.png"), args.Length > 2 ? args[2] : null, args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1); break;
    case "preview": Preview.Write(root, args[1], args[2]); break;
    case "names": NameList.Write(root, args.Length > 1 ? args[1] : Path.Combine(root, "content", "art", "SPRITES.md")); break;
    default: Console.Error.WriteLine($"unknown command {cmd}"); Environment.Exit(2); break;
}

static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Vessaro.slnx"))) d = d.Parent;
    return d?.FullName ?? throw new InvalidOperationException("run inside the Vessaro tree");
}
