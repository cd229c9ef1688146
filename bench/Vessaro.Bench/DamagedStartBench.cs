/*
 * Works as a parent and a child in the same executable. For each picked case the parent writes a
 * damaged data folder, starts itself again with the child argument, and waits for one marked line
 * on the child's output. The child boots the game headless over that folder, steps it until a
 * player could act, and prints that line. A process per case keeps the peak memory figure to one
 * start and lets a start that hangs be killed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Run;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Bench;

/// <summary>
/// A start over a save that is not what the game left, each in a process of its own: the game booted
/// headless over a data folder holding a returning player's save (gold, a bag, an open run at depth 2),
/// damaged one way (or beside a content copy that is no file: the cases named "content: ..."), stepped
/// until the title is armed and the home hub is up or the continue question asks. Prints per case the file's size, the wall time from the boot to home or the question, the
/// process's maximum resident memory (VmHWM) and what the start-up screen said (goals: under 2 s and
/// 400 MB for every damaged save within the store's limit). `damaged-start [case ...]` picks cases by
/// the start of their names; a start that has not reached home after `--timeout S` (30) is killed.
/// </summary>
public static class DamagedStartBench
{
    /// <summary>
    /// Goes first on the child's command line, followed by the data folder and the packaged content
    /// folder.
    /// </summary>
    public const string ChildArgument = "--damaged-start-child";
    /// <summary>
    /// Picks the result out of whatever else the child prints. The trailing space belongs to it, so
    /// what follows is the bare message.
    /// </summary>
    private const string Mark = "vessaro-damaged-start ";

    public static Benchmark DamagedStart() => new("damaged-start", Run);

    /// <summary>The played record of an open run at depth 2 of chapter 1 (its rooms are the shipped ones).</summary>
    private const string OpenRun = """{"Hp":634,"Exp":24,"Chapter":1,"Depth":2,"IsContinue":1,"Level":3,"PassSkillList":[16,5,13],"rescueEventMode":0,"killEventMode":0,"killBossTop":0,"killMonsterTop":12,"TriggerEventTop":0,"resurrectTime":2,"currGamePlayMode":0,"playtime":49,"MapStruct":[{"type":0,"pos":6,"posType":1,"isTruePath":false,"isWin":false,"selRoomId":101,"selRoomSize":0},{"type":2,"pos":0,"posType":4,"isTruePath":true,"isWin":false,"selRoomId":151,"selRoomSize":0},{"type":1,"pos":1,"posType":3,"isTruePath":true,"isWin":false,"selRoomId":122,"selRoomSize":1},{"type":1,"pos":2,"posType":2,"isTruePath":true,"isWin":false,"selRoomId":112,"selRoomSize":0},{"type":1,"pos":5,"posType":2,"isTruePath":false,"isWin":false,"selRoomId":111,"selRoomSize":0},{"type":3,"pos":9,"posType":3,"isTruePath":false,"isWin":false,"selRoomId":141,"selRoomSize":1}]}""";

    /// <summary>
    /// Cases that grow the bag cut off the closing bracket and append to the array, so this text
    /// must end with it.
    /// </summary>
    private const string Bag = """[{"uid":1001,"itemId":10101,"level":1,"isWear":1,"isNew":0},{"uid":1002,"itemId":10201,"level":1,"isWear":1,"isNew":0},{"uid":1003,"itemId":10301,"level":1,"isWear":1,"isNew":0}]""";

    /// <summary>
    /// Builds a new tree on each call, so a case can change its own without affecting others. The
    /// bag and the run are JSON kept as text inside JSON, and are escaped again when the save is
    /// written.
    /// </summary>
    private static JsonObject Played() => new()
    {
        ["format"] = 1,
        ["generation"] = 20,
        ["ints"] = new JsonObject
        {
            ["ChapterDepth"] = 1, ["TotalCoins"] = 821, ["TotalDiamonds"] = 62, ["guideIndex"] = 7, ["isFirst"] = 1, ["player_pow"] = 55,
        },
        ["floats"] = new JsonObject { ["MusicVolume"] = 0.3, ["SoundVolume"] = 0.4 },
        ["strings"] = new JsonObject { ["EquipInfo"] = Bag, ["continue"] = OpenRun },
    };

    private static byte[] Bytes(JsonObject root) => Encoding.UTF8.GetBytes(root.ToJsonString());

    /// <summary>
    /// Repeated("1,", 3) gives "1,1,1,". The trailing comma stays, which is why callers add a last
    /// "1" before closing the array. At two characters an item, 5,000,000 items make 10 MB.
    /// </summary>
    private static string Repeated(string item, int times) => new StringBuilder(item.Length * times + 2).Insert(0, item, times).ToString();

    /// <summary>
    /// The save with <paramref name="count"/> keys no version of the game reads at the head of its ints, each
    /// <paramref name="prefix"/> and a number (in base 36 when <paramref name="shortNames"/>), holding 1.
    /// </summary>
    private static byte[] UnknownKeys(int count, string prefix, bool shortNames = false)
    {
        var text = Played().ToJsonString();
        // The search relies on ToJsonString writing no spaces. The position is just after the
        // opening brace, and as each added key ends in a comma, the text stays valid JSON only
        // because ints already has entries to follow.
        var at = text.IndexOf("\"ints\":{", StringComparison.Ordinal) + "\"ints\":{".Length;
        // The 12 is what each key needs besides its prefix: two quotes, seven digits, the colon,
        // the 1 and the comma.
        var keys = new StringBuilder(count * (prefix.Length + 12));
        for (var i = 0; i < count; i++) keys.Append('"').Append(prefix).Append(shortNames ? Base36(i) : i.ToString("D7", CultureInfo.InvariantCulture)).Append("\":1,");
        return Encoding.UTF8.GetBytes(text[..at] + keys + text[at..]);
    }

    /// <summary>
    /// Puts the lowest digit in last place by inserting at the front: 35 gives "z" and 36 gives
    /// "10". The loop tests after the first digit, so 0 gives "0". The number must not be negative,
    /// as the remainder is used as an index.
    /// </summary>
    private static string Base36(int n)
    {
        var digits = new StringBuilder();
        do digits.Insert(0, "0123456789abcdefghijklmnopqrstuvwxyz"[n % 36]);
        while ((n /= 36) > 0);
        return digits.ToString();
    }

    /// <summary>
    /// Replaces the entry if the key exists, such as the run or the bag, and adds it otherwise. The
    /// rest of the save stays sound, so the start meets just one damaged value.
    /// </summary>
    private static byte[] WithText(string key, string value)
    {
        var root = Played();
        root["strings"]![key] = value;
        return Bytes(root);
    }

    /// <summary>
    /// Name is printed and matched against the command line. Make receives an existing empty folder
    /// and fills it.
    /// </summary>
    private sealed record Case(string Name, Action<string> Make);

    private static void Save(string folder, byte[] bytes) => File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), bytes);

    private static void Previous(string folder) => File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName + ".bak"), Bytes(Played()));

    /// <summary>
    /// The content of a case is built only when its Make runs, so the multi-megabyte texts cost
    /// nothing for cases that are not picked.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a sound save", f => Save(f, Bytes(Played()))),
        new("the save a named pipe, the previous one whole", f =>
        {
            // Opening a named pipe for reading blocks until something opens it for writing, and
            // nothing does here. A start that simply opened the file would hang.
            Mkfifo(Path.Combine(f, SettingsStore.FileName));
            Previous(f);
        }),
        new("the save a link to /dev/zero, the previous one whole", f =>
        {
            // Reading /dev/zero never reaches an end, so a reader without a limit would go on
            // filling memory.
            File.CreateSymbolicLink(Path.Combine(f, SettingsStore.FileName), "/dev/zero");
            Previous(f);
        }),
        new("a table copy a named pipe", f =>
        {
            Save(f, Bytes(Played()));
            // The pipe's folder has to exist first, as mkfifo does not create parents.
            Directory.CreateDirectory(Path.Combine(f, "Config"));
            Mkfifo(Path.Combine(f, "Config", "T_Item.bytes"));
        }),
        new("the stored version a named pipe", f =>
        {
            Save(f, Bytes(Played()));
            Mkfifo(Path.Combine(f, "version.json"));
        }),
        new("a 10 MB run record of numbers", f => Save(f, WithText("continue", OpenRun.Replace("\"PassSkillList\":[16,5,13]", "\"PassSkillList\":[" + Repeated("1,", 5_000_000) + "1]", StringComparison.Ordinal)))),
        new("a 10 MB run record of no JSON", f => Save(f, WithText("continue", new string('x', 10_000_000)))),
        new("1.5 million unknown keys, the previous save whole", f =>
        {
            Save(f, UnknownKeys(1_500_000, "unknown_key"));
            Previous(f);
        }),
        new("1.5 million unknown keys of short names", f => Save(f, UnknownKeys(1_500_000, "", shortNames: true))),
        new("a 15.9 MB unknown text", f => Save(f, WithText("unknown", new string('y', 15_900_000)))),
        new("15.9 MB of unreadable records in the bag", f => Save(f, WithText("EquipInfo", Bag[..^1] + "," + Repeated("1,", 7_950_000) + "1]"))),
        new("10 MB of unreadable records in the bag", f => Save(f, WithText("EquipInfo", Bag[..^1] + "," + Repeated("1,", 5_000_000) + "1]"))),
        new("a 15.9 MB run record of numbers", f => Save(f, WithText("continue", OpenRun.Replace("\"PassSkillList\":[16,5,13]", "\"PassSkillList\":[" + Repeated("1,", 7_950_000) + "1]", StringComparison.Ordinal)))),
        ContentCopy("bundles/ui/ui.atlas.json"),
        ContentCopy("bundles/ui/ui.png"),
        ContentCopy("physics/layers.json"),
        ContentCopy("physics/layers.json", link: true),
        ContentCopy("bundles/ui/title.png"),
        ContentCopy("bundles/role/1000.clips.json"),
        ContentCopy("bundles/role/1000.clips.json", link: true),
        ContentCopy("bundles/sound/bgm/bgm_home.ogg"),
        ContentCopy("bundles/map/home.json"),
        ContentCopy("bundles/ui/prefab/mainfight/MainFightView.json"),
        ContentCopy("Data/notes.json"),
    ];

    /// <summary>The sound save, and at <paramref name="relative"/> in the data folder a named pipe, or a link to /dev/zero.</summary>
    private static Case ContentCopy(string relative, bool link = false) =>
        new($"content: {(link ? "a link to /dev/zero" : "a named pipe")} at {relative}", f =>
        {
            // The save is sound, so whatever goes wrong in these cases comes from the one odd
            // entry beside it.
            Save(f, Bytes(Played()));
            var path = Path.Combine(f, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (link) File.CreateSymbolicLink(path, "/dev/zero");
            else Mkfifo(path);
        });

    private static void Mkfifo(string path)
    {
        // Runs the system's mkfifo command and waits for it to end, so the pipe is in place before
        // the child starts. Process.Start throws where there is no such command.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    private static void Run(string[] picked)
    {
        if (ShippedContent.Find(withBundles: true) is not { } packaged)
        {
            Console.WriteLine("  no built content with bundles: build src/Vessaro.Desktop first");
            return;
        }
        var timeout = Program.Option("timeout", 30);
        // With no names given all cases run. Otherwise a case runs if its name starts with any of
        // them in either letter case: "content" picks all the content cases.
        foreach (var c in Cases.Where(c => picked.Length == 0 || picked.Any(p => c.Name.StartsWith(p, StringComparison.OrdinalIgnoreCase))))
        {
            var folder = Path.Combine(Path.GetTempPath(), "vessaro-damaged-start-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                // The damage is done here in the parent, so building large texts adds nothing to
                // the child's time or memory.
                c.Make(folder);
                var file = new FileInfo(Path.Combine(folder, SettingsStore.FileName));
                // Only a plain file has a length worth printing. A missing save, a link or a
                // device counts as 0.
                var size = file.Exists && file.LinkTarget == null && (file.Attributes & FileAttributes.Device) == 0 ? file.Length : 0;
                Console.WriteLine($"  {c.Name} ({size / 1e6:0.0} MB): {Child(folder, packaged, timeout)}");
            }
            finally
            {
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
    }

    private static string Child(string folder, string packaged, double timeout)
    {
        // Environment.ProcessPath is the running program itself, so its entry point has to
        // recognise the child argument. ArgumentList passes each path as one argument, even with
        // spaces in it.
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(ChildArgument);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(packaged);
        using var process = Process.Start(info)!;
        string? result = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(Mark, StringComparison.Ordinal)) result = line[Mark.Length..];
        };
        // The error output is read and dropped. Left unread, a full pipe would block the child and
        // look like a hanging start.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeout)))
        {
            // Read before the kill, because the process's entry under /proc goes away with it.
            var peak = PeakMb(process.Id);
            process.Kill(entireProcessTree: true);
            // Waits for the real end, so the child no longer uses the folder when the caller
            // deletes it.
            process.WaitForExit();
            return $"no home after {timeout:0} s (killed at {peak:0} MB resident)";
        }
        // The wait with a timeout can return before the output handlers have run. This one also
        // waits for the redirected output to end, so the result line is not missed.
        process.WaitForExit();
        return result ?? $"the start ended without a result (exit code {process.ExitCode})";
    }

    /// <summary>
    /// The kernel gives the value in kB, so a line with 204800 kB returns 200. Returns -1 when the
    /// status file cannot be read or has no such line, as on systems without /proc.
    /// </summary>
    private static double PeakMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return -1;
    }

    /// <summary>The child: boots the game over <paramref name="folder"/> and prints how the start went.</summary>
    public static int Child(string folder, string packaged)
    {
        Logger.EnableLog = false;
        Vessaro.Engine.IO.DataFolder.Configure(writable: folder, packaged: packaged);
        // Starts after the process is up and the folders are set, so the time covers the host, the
        // boot scene and the steps, but not the launch of the runtime.
        var clock = Stopwatch.StartNew();
        var host = Vessaro.Engine.Hosting.HeadlessHost.Start(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Release, 1));
        string? notice = null;
        var reached = host.StepUntil(() =>
        {
            // Remembers the last text that was not empty, since the overlay may be gone or cleared
            // by the time the start is done.
            if (LoadingUI.Instance is { notice.Length: > 0 } overlay) notice = overlay.notice;
            // An armed title alone is not enough: either the home hub is ready with its map, or a
            // message box is waiting for an answer.
            return LoginCtrl.Instance.isArmed
                   && (MainGameMgr.Current is { isHome: true, isGameReady: true, homeMap: not null } || MessageBoxCtrl.Instance.msgWindow is { isShow: true });
        }, 45 * 90);
        clock.Stop();
        // The message box is tested before home, so when both are up the question is what gets
        // reported.
        var where = !reached ? "no home" : MessageBoxCtrl.Instance.msgWindow is { isShow: true } ? "the continue question" : "home";
        // The parent reads line by line, so line breaks in the notice become spaces to keep the
        // result on one line. The random folder path is replaced to make output comparable between
        // runs.
        Console.WriteLine(Mark + string.Create(CultureInfo.InvariantCulture,
            $"{where} in {clock.Elapsed.TotalSeconds:0.00} s, {PeakMb(Environment.ProcessId):0} MB resident at most; notice: {(notice ?? "none").Replace(folder, "<data>", StringComparison.Ordinal).Replace('\n', ' ')}"));
        // The parent shows the exit code only if no result line arrived.
        return reached ? 0 : 1;
    }
}
