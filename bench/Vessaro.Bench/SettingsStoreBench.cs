using Vessaro.Engine.Storage;

namespace Vessaro.Bench;

/// <summary>
/// The settings store at profile size (about 20 keys, three 10 KB JSON strings): the cost of one
/// change in memory, and of one end-of-frame write (temporary file, flush to disk, renames); then the
/// store grown past what a stored file may hold: the cost of a frame that tries nothing again, and of
/// one whose change makes the refused generation again.
/// </summary>
public static class SettingsStoreBench
{
    public static Benchmark SettingsStore() => new("settings", Run);

    private static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vessaro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var store = new SettingsStore(Path.Combine(folder, "settings.json"));
            Fill(store);
            store.Flush();

            const int changes = 10_000;
            var round = 0;
            var setMs = Program.MedianMs(() =>
            {
                round++;
                for (var i = 0; i < changes; i++)
                {
                    store.SetInt("gold", i + round);
                    store.SetFloat("volume", i * 0.001f);
                }
            });
            Program.Report("1000 number changes (Set)", setMs / (changes * 2) * 1000);

            var texts = Enumerable.Range(0, 101).Select(ProfileJson).ToArray();
            var stringSetMs = Program.MedianMs(() =>
            {
                for (var i = 0; i < 100; i++) store.SetString("profile0", texts[i % 2 == 0 ? i : 100]);
            });
            Program.Report("1000 changes of a 10 KB string (Set)", stringSetMs / 100 * 1000);

            var writes = 0;
            var flushMs = Program.MedianMs(() =>
            {
                store.SetInt("gold", ++writes);
                store.Flush();
            }, runs: 21);
            Program.Report("one end-of-frame write (fsync + renames)", flushMs, perFrame: true);
            Console.WriteLine($"  file size {new FileInfo(store.FilePath).Length / 1024.0:0.0} KB");

            // Past what a stored file may hold: the generation is refused before anything is written.
            store.SetString("bag", new string('x', Vessaro.Engine.IO.StoredFile.MaxBytes));
            store.Flush();
            var idleMs = Program.MedianMs(() => store.Flush());
            Program.Report("a refused save's later frame, nothing changed", idleMs, perFrame: true);
            var refusedMs = Program.MedianMs(() =>
            {
                store.SetInt("gold", ++writes);
                store.Flush();
            });
            Program.Report("a refused save's frame after a change (16 MiB made)", refusedMs, perFrame: true);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Fill(SettingsStore store)
    {
        for (var i = 0; i < 8; i++) store.SetInt("int" + i, i * 37);
        for (var i = 0; i < 5; i++) store.SetFloat("float" + i, i * 0.5f);
        for (var i = 0; i < 4; i++) store.SetString("text" + i, "value " + i);
        for (var i = 0; i < 3; i++) store.SetString("profile" + i, ProfileJson(i));
    }

    /// <summary>About 10 KB of JSON, like a saved run or a bag.</summary>
    private static string ProfileJson(int seed)
    {
        var sb = new System.Text.StringBuilder("{\"items\":[");
        for (var i = 0; sb.Length < 10_000; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{\"id\":{seed * 1000 + i},\"count\":{i % 7},\"name\":\"item_{i}\"}}");
        return sb.Append("]}").ToString();
    }
}
