using System.Text.Json;
using Vessaro.RoomBuilder;

// Builds the room, bridge, event-object and home-hub templates from content/rooms.
//   dotnet run --project tools/Vessaro.RoomBuilder [-- check]
var root = FindRoot();
var roomsDir = Path.Combine(root, "content", "rooms");
var bundles = Path.Combine(root, "content", "bundles");
var checkOnly = args.Contains("check");

var files = Directory.GetFiles(roomsDir, "*.room").OrderBy(p => p, StringComparer.Ordinal).Select(RoomFile.Parse).ToList();
var byId = new Dictionary<int, RoomFile>();
var errors = new List<string>();
foreach (var f in files)
    if (!byId.TryAdd(f.Id, f)) errors.Add($"{f.Path}: room {f.Id} is also defined in {byId[f.Id].Path}");
foreach (var f in files)
{
    try { f.Resolve(byId); }
    catch (FormatException e) { errors.Add(e.Message); }
}
foreach (var f in files) errors.AddRange(RoomCheck.Check(f));
if (errors.Count > 0)
{
    foreach (var e in errors) Console.Error.WriteLine(e);
    return 1;
}

var written = 0;
void Write(string folder, Node node) => WriteText(folder, node.Name, node.ToJson());
void WriteText(string folder, string name, System.Text.Json.Nodes.JsonObject json)
{
    var dir = Path.Combine(bundles, folder);
    Directory.CreateDirectory(dir);
    var text = json.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
    var path = Path.Combine(dir, name + ".json");
    if (File.Exists(path) && File.ReadAllText(path) == text) return;
    if (checkOnly)
    {
        Console.Error.WriteLine($"{path} is not up to date with content/rooms");
        errors.Add(path);
        return;
    }
    File.WriteAllText(path, text);
    written++;
}

void WriteUi(string folder, UiNode node) => WriteText(folder, node.Name, node.ToJson());

foreach (var f in files) Write(RoomWriter.Tiles(f.Chapter), RoomWriter.Build(f));
foreach (var chapter in files.Select(f => f.Chapter).Distinct()) Write(RoomWriter.Tiles(chapter), RoomWriter.BuildBridge(chapter));
foreach (var ev in SceneWriter.EventObjects()) Write("prefab", ev);
Write("effect", SceneWriter.TargetMark());
Write("map", SceneWriter.HomeHub());
WriteUi("ui/prefab/map", WindowWriter.WorldMap());
foreach (var ico in new[] { 1, 2 }) WriteUi("prefab/mainmap", WindowWriter.ChapterIcon(ico));
Console.WriteLine(checkOnly ? $"{files.Count} rooms checked" : $"{files.Count} rooms checked, {written} template(s) written");
return errors.Count > 0 ? 1 : 0;

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
