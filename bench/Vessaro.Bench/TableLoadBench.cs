using Vessaro.Engine.IO;

namespace Vessaro.Bench;

/// <summary>
/// Loading all 37 tables: the shipped data set from the desktop build's content folder (goal
/// under 50 ms), and a wide table at growing row counts to show the load stays linear.
/// </summary>
public static class TableLoadBench
{
    public static Benchmark TableLoad() => new("TableLoad", Run);

    private static void Run()
    {
        var enableBefore = Logger.EnableLog;
        Logger.EnableLog = false;
        try
        {
            var content = FindShippedContent();
            if (content == null)
            {
                Console.WriteLine("  no built tables found: run `dotnet build src/Vessaro.Desktop -c Release` first");
            }
            else
            {
                var empty = Path.Combine(Path.GetTempPath(), "vessaro-bench-" + Environment.ProcessId);
                Directory.CreateDirectory(empty);
                DataFolder.Configure(empty, content);
                try
                {
                    var bytes = TableCatalog.Loaded.Sum(t => new FileInfo(Path.Combine(content, t.RelativePath)).Length);
                    var rows = 0;
                    var ms = Program.MedianMs(() =>
                    {
                        Config.LoadAllNow();
                        rows = Config.LoadedManagers().Sum(m => m.Rows.Count());
                    });
                    Program.Report($"all 37 tables from {content} ({rows} rows, {bytes / 1024.0:0} KiB)", ms);
                    var files = TableCatalog.Loaded.ToDictionary(t => t.Name, t => File.ReadAllBytes(Path.Combine(content, t.RelativePath)));
                    Program.Report("all 37 tables decoded from memory", Program.MedianMs(() => Config.LoadFromBytes(t => files[t.Name])));
                }
                finally
                {
                    DataFolder.Configure();
                    Directory.Delete(empty, true);
                }
            }

            foreach (var count in new[] { 1_000, 10_000, 100_000 })
            {
                var file = WideTable(count);
                var ms = Program.MedianMs(() => new T_Role_InfoMgr().ReadBytes(file, "bench"), runs: 5);
                Program.Report($"T_Role_Info, {count} rows of 54 columns ({file.Length / 1024} KiB)", ms);
                Console.WriteLine($"    {ms * 1000.0 / count:0.00} us per row");
            }
        }
        finally
        {
            Logger.EnableLog = enableBefore;
        }
    }

    private static byte[] WideTable(int count)
    {
        var stream = new ByteStream();
        var head = new ByteBase();
        head.SetStream(stream);
        head.WriteInt(count);
        for (var i = 0; i < count; i++)
        {
            var row = new T_Role_Info
            {
                Rolekey = i, RoleName = "Monster " + i, Icon = 2001, Borntype = new[] { 1, 2 }, Skill = new[] { "2101|10", "2201|5" },
                ATKSPD = new[] { 1, 3 }, Shadow_position = new[] { 0f, -0.4f }, Shadow_scale = new[] { 1f, 0.5f, 1f }, Role_color = "FFFFFF",
                HP = 100 + i, ATK = 10, SPD = 2.5f, Desc = "a monster of the bench",
            };
            row.SetStream(stream);
            row.Write();
        }
        return stream.ToArray();
    }

    private static string? FindShippedContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vessaro.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        foreach (var configuration in new[] { "Release", "Debug" })
        {
            var content = Path.Combine(dir.FullName, "src", "Vessaro.Desktop", "bin", configuration, "net10.0", "content");
            if (File.Exists(Path.Combine(content, "Config", "T_config.bytes"))) return content;
        }
        return null;
    }
}
