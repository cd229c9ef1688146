using Vessaro.RoomBuilder;

// Builds the room, bridge, event-object and home-hub templates from content/rooms, the hub's list of
// interactions and its characters' art.
//   dotnet run --project tools/Vessaro.RoomBuilder [-- check]
var root = TemplateBuild.FindRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
var checkOnly = args.Contains("check");
var result = TemplateBuild.Run(root, checkOnly);
foreach (var e in result.Errors) Console.Error.WriteLine(e);
foreach (var path in result.Stale) Console.Error.WriteLine($"{path} is not up to date (dotnet run --project tools/Vessaro.RoomBuilder writes it again)");
if (result.Errors.Count > 0) return 1;
Console.WriteLine(checkOnly ? $"{result.Rooms} rooms checked" : $"{result.Rooms} rooms checked, {result.Written} template(s) written");
return result.Stale.Count > 0 ? 1 : 0;
