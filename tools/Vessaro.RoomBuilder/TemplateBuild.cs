using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vessaro.RoomBuilder;

/// <summary>
/// Builds the room, bridge, event-object, home-hub and world-map templates from content/rooms (the hub from
/// its interactions and its characters' built art) into content/bundles, or only reports the ones that are
/// not up to date.
/// </summary>
public static class TemplateBuild
{
    public sealed record Result(List<string> Errors, List<string> Stale, int Rooms, int Written);

    public static Result Run(string root, bool checkOnly)
    {
        var roomsDir = Path.Combine(root, "content", "rooms");
        var bundles = Path.Combine(root, "content", "bundles");
        var files = Directory.GetFiles(roomsDir, "*.room").OrderBy(p => p, StringComparer.Ordinal).Select(RoomFile.Parse).ToList();
        var byId = new Dictionary<int, RoomFile>();
        var errors = new List<string>();
        var stale = new List<string>();
        foreach (var f in files)
            if (!byId.TryAdd(f.Id, f)) errors.Add($"{f.Path}: room {f.Id} is also defined in {byId[f.Id].Path}");
        foreach (var f in files)
        {
            try { f.Resolve(byId); }
            catch (FormatException e) { errors.Add(e.Message); }
        }
        foreach (var f in files) errors.AddRange(RoomCheck.Check(f));
        // The hub is made before anything is written: a figure its art cannot give stops the build whole.
        var hub = SceneWriter.HomeHub(new FigureArt(root), errors);
        if (errors.Count > 0) return new Result(errors, stale, files.Count, 0);

        var written = 0;
        void WriteText(string folder, string name, JsonObject json)
        {
            var dir = Path.Combine(bundles, folder);
            var text = Text(json);
            var path = Path.Combine(dir, name + ".json");
            if (File.Exists(path) && File.ReadAllText(path) == text) return;
            if (checkOnly)
            {
                stale.Add(path);
                return;
            }
            Directory.CreateDirectory(dir);
            File.WriteAllText(path, text);
            written++;
        }
        void Write(string folder, Node node) => WriteText(folder, node.Name, node.ToJson());
        void WriteUi(string folder, UiNode node) => WriteText(folder, node.Name, node.ToJson());

        foreach (var f in files) Write(RoomWriter.Tiles(f.Chapter), RoomWriter.Build(f));
        foreach (var chapter in files.Select(f => f.Chapter).Distinct()) Write(RoomWriter.Tiles(chapter), RoomWriter.BuildBridge(chapter));
        foreach (var ev in SceneWriter.EventObjects()) Write("prefab", ev);
        Write("effect", SceneWriter.TargetMark());
        Write("map", hub!);
        WriteUi("ui/prefab/map", WindowWriter.WorldMap());
        foreach (var ico in new[] { 1, 2 }) WriteUi("prefab/mainmap", WindowWriter.ChapterIcon(ico));
        return new Result(errors, stale, files.Count, written);
    }

    /// <summary>A template's text as the build writes it.</summary>
    public static string Text(JsonObject json) => json.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";

    /// <summary>The repository root: the nearest folder above <paramref name="from"/> holding Vessaro.slnx.</summary>
    public static string? FindRoot(string from)
    {
        var dir = new DirectoryInfo(from);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }
}
