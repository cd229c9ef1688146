/*
 * Builds small tables in memory and a stored bag in a temporary folder, then times reading the bag
 * through a newly opened store and changing it through one that stays open. PlayerSaveData is
 * static and works on the store last handed to ResetForTests, so that call has to come before the
 * profile calls meant for a store. Logging is off throughout and put back at the end.
 */
using Vessaro.Core;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Bench;

/// <summary>
/// The profile with a full bag (300 items, 40 stacks): reading the stored lists at start, and one
/// change, which rewrites its whole list into the settings store and writes the store.
/// </summary>
public static class ProfileBench
{
    public static Benchmark Profile() => new("profile", Run);

    private static void Run()
    {
        var enableBefore = Logger.EnableLog;
        Logger.EnableLog = false;
        var folder = Path.Combine(Path.GetTempPath(), "vessaro-bench-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Vessaro.Engine.World.Reset();
            Config.config = new T_configMgr();
            foreach (var (uid, value) in new[] { (1, 60), (2, 5), (3, 60), (4, 500), (5, 50), (32, 10101), (33, 10201), (34, 10301) })
                Config.config.itemData[uid] = new T_config { Uid = uid, Value = value };
            Config.equipmentBasic = new T_equipmentBasicMgr();
            // Makes ids 10101, 10201 and 10301, the same three the batch below cycles through; its
            // levels run from 1 to 20, within the limit set here.
            for (var type = 1; type <= 3; type++)
                Config.equipmentBasic.itemData[10001 + type * 100] = new T_equipmentBasic { Equipment_id = 10001 + type * 100, Equipment_type = type, Equipment_levellimit = 20 };
            Config.Item = new T_ItemMgr();
            for (var i = 0; i < 40; i++) Config.Item.itemData[200 + i] = new T_Item { ItemID = 200 + i, ItemType = T_Item.ITEMTYPE.MATERIAL };

            var path = Path.Combine(folder, SettingsStore.FileName);
            var store = new SettingsStore(path);
            PlayerSaveData.ResetForTests(store);
            var batch = Enumerable.Range(0, 297).Select(i => new EquipBaseInfo(0, 10101 + (i % 3) * 100) { level = 1 + i % 20 }).ToList();
            PlayerSaveData.AddMultitermEquipInfo(batch);
            PlayerSaveData.AddGoodsInfo(Enumerable.Range(0, 40).Select(i => new GoodsBaseInfo(200 + i, 10 + i)).ToList());
            // Disposed before the file's length is read and before other stores open the same
            // path.
            store.Dispose();
            Console.WriteLine($"  stored bag {new FileInfo(path).Length / 1024.0:0.0} KB");

            Program.Report("read 300 items and 40 stacks at start", Program.MedianMs(() =>
            {
                // A new store for each run makes the file reading part of the measured time.
                using var s = new SettingsStore(path);
                PlayerSaveData.ResetForTests(s);
                PlayerSaveData.GetEquipInfoList();
                PlayerSaveData.GetGoodsInfoList();
            }));

            using var live = new SettingsStore(path);
            PlayerSaveData.ResetForTests(live);
            var list = PlayerSaveData.GetEquipInfoList();
            var flip = 0;
            Program.Report("wear one item (list rewritten and written)", Program.MedianMs(() =>
            {
                var item = list[150];
                // The worn value alternates 1, 0, 1, so no run repeats the value the last one
                // wrote.
                PlayerSaveData.UpdateOneEquipInfo(item, item.itemId, ++flip % 2, item.level);
            }, runs: 21), perFrame: true);
            Program.Report("take one material (list rewritten and written)", Program.MedianMs(() =>
            {
                // Adding one and taking it away leaves the stack as it was for the next run, so
                // the reported time covers two changes.
                PlayerSaveData.AddGoodsInfo(220, 1);
                PlayerSaveData.SubGoodsInfo(220, 1);
            }, runs: 21), perFrame: true);
        }
        finally
        {
            // The live store is already disposed when the try block ends; the profile is detached
            // from it before the folder goes. A folder that can't be deleted is left behind rather
            // than failing the benchmark.
            PlayerSaveData.ResetForTests();
            Logger.EnableLog = enableBefore;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
