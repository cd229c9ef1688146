/*
 * Runs the equipment window on a headless host, with the managers, tables and asset library it
 * needs set up by hand. Data goes to a temporary folder, and the save is filled there before the
 * window is touched. The same window singleton is then timed three ways: one first opening,
 * repeated open and close pairs, and frames of scripted pointer input. The set-up changes
 * process-wide state, so the finally block resets it, whatever happened in between.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Input;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Storage;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Bench;

/// <summary>
/// The real equipment bag with 300 pieces and the materials, from the shipped tables and templates:
/// opening it, and then frames of scrolling it with the wheel and by dragging (routing, layout and
/// the draw list of the whole window).
/// </summary>
public static class BagBench
{
    public static Benchmark Bag() => new("bag", Run);

    private static void Run()
    {
        // Looked up before anything global is changed, so the skip below can return with nothing
        // to restore.
        var content = ShippedContent.Find(withBundles: true);
        if (content == null)
        {
            Console.WriteLine("  skipped: build the desktop project first (its content folder holds the tables and bundles)");
            return;
        }
        var enableBefore = Logger.EnableLog;
        Logger.EnableLog = false;
        var folder = Path.Combine(Path.GetTempPath(), "vessaro-bench-bag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            ProcessState.ResetAll();
            DataFolder.Configure(writable: folder, packaged: content);
            var host = HeadlessHost.Start(screenWidth: 1920, screenHeight: 1080);
            // The tables come straight from the content folder by each table's relative path. They
            // must be loaded before the save is filled, because the items are picked from their
            // rows.
            Config.LoadFromBytes(t => File.ReadAllBytes(Path.Combine(content, t.RelativePath)));
            using var store = new SettingsStore(Path.Combine(folder, SettingsStore.FileName));
            // The store's file lies in the temporary folder, so the added items end up in a file
            // that is deleted with it.
            PlayerSaveData.ResetForTests(store);
            CoreMgr.events = new GameObject("EventMgr").AddComponent<EventMgr>();
            new GameObject("TimerManager").AddComponent<TimerManager>();
            GameTemplates.Register();
            var bundles = Path.Combine(content, AssetLibrary.BundlesFolderName);
            CoreMgr.assetBundle.source = new AssetLibrarySource(new AssetLibrary(bundles));
            CoreMgr.assetBundle.manifest = ABManifest.From(BundleManifest.Build(bundles));
            CoreMgr.assetBundle.Initialize();
            var canvas = GameObject.CreateRect("Canvas").AddComponent<Canvas>();
            new GameObject("UIManager").AddComponent<UIManager>();
            new GameObject("GameObjectPool").AddComponent<GameObjectPool>();
            var input = SyntheticInputSource.InstallOn(host.World);

            var rows = Config.equipmentBasic.itemData.Values.ToList();
            // Walks round the table's rows until there are 297 pieces, with levels running 1 to 5:
            // piece 7 gets level 1 + 7 % 5 = 3. An empty equipment table would throw here, on the
            // remainder by zero.
            var batch = Enumerable.Range(0, 297).Select(i => new EquipBaseInfo(0, rows[i % rows.Count].Equipment_id) { level = 1 + i % 5 }).ToList();
            PlayerSaveData.AddMultitermEquipInfo(batch);
            foreach (var item in Config.Item.itemData.Values.Where(i => i.ItemType == T_Item.ITEMTYPE.MATERIAL))
                PlayerSaveData.AddGoodsInfo(item.ItemID, 99);
            // One frame runs before the stopwatch starts, so work the set-up left for the next
            // step is not counted in the first opening.
            host.Step();

            // Timed once and not as a median, because later openings are expected to take their
            // cells from the pool and would hide the cost of making them.
            var first = System.Diagnostics.Stopwatch.StartNew();
            EquipmentCheckCtrl.Instance.OpenWindow();
            host.Step();
            Program.Report("first opening of the bag (makes 300 cells)", first.Elapsed.TotalMilliseconds);
            EquipmentCheckCtrl.Instance.Close();
            host.Step();
            // Each run holds two host steps, one after opening and one after closing, so the
            // figure covers a full cycle and leaves the window closed for the next run.
            var reopened = Program.MedianMs(() =>
            {
                EquipmentCheckCtrl.Instance.OpenWindow();
                host.Step();
                EquipmentCheckCtrl.Instance.Close();
                host.Step();
            }, runs: 5);
            Program.Report("reopening and closing it (cells from the pool)", reopened);

            EquipmentCheckCtrl.Instance.OpenWindow();
            host.Step();
            var bag = EquipmentCheckCtrl.Instance.mainView!;
            // The argument true counts inactive nodes too, so the number is the size of the whole
            // tree and not of what is visible.
            var nodes = bag.GetComponentsInChildren<RectTransform>(true).Length;
            var viewport = (RectTransform)bag.transform.Find("content/Scroll View")!;
            var b = viewport.WorldBounds();
            // The pointer rests at the middle of the scroll view, so that wheel and drag are
            // routed to the list. The drag below is given as offsets from this point.
            var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            input.mousePresent = true;
            input.mousePosition = centre;
            var list = new DrawList();
            // The counter lives outside the local function and runs on across the median's
            // repeats. As a run is 90 frames, the length of the script, every run starts again at
            // phase 0.
            var frame = 0;
            const int frames = 90;
            void Frames()
            {
                for (var i = 0; i < frames; i++, frame++)
                {
                    // Half a second of wheel notches down, a drag back up, and the list coasting.
                    var phase = frame % 90;
                    // Phases 0 to 19 scroll, 20 to 29 are idle, 30 presses, 31 to 49 drag and 50
                    // releases. The drag moves 12 units a frame, so phase 49 is 228 units from the
                    // centre. Press and release fall in the same run, so no run begins with the
                    // button held.
                    if (phase < 20) input.Scroll(new Vector2(0, -1));
                    else if (phase == 30) input.Press(centre);
                    else if (phase is > 30 and < 50) input.Move(centre + new Vector2(0, -(phase - 30) * 12));
                    else if (phase == 50) input.Release();
                    // The input is set before the step that is to handle it. The list is reused
                    // and so cleared each frame, which leaves the last frame's commands in it for
                    // the count printed below.
                    host.Step();
                    list.Clear();
                    canvas.Draw(list, 1920, 1080);
                }
            }
            // Measured with the bag open but before any scrolling. It is the same division by 90
            // as for the full frame, so the two figures can be compared directly.
            var layoutOnly = Program.MedianMs(() => { for (var i = 0; i < frames; i++) LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.rectTransform); }) / frames;
            var ms = Program.MedianMs(Frames) / frames;
            Console.WriteLine($"  {nodes} interface nodes in the bag, {list.Count} draw commands per frame");
            Program.Report("bag frame while scrolling (route, layout, draw list)", ms, perFrame: true);
            Program.Report("  of which one layout of the whole interface", layoutOnly, perFrame: true);
        }
        finally
        {
            // Global state is put back before the folder is deleted, and a delete that fails with
            // an IOException is ignored so that it does not end the whole bench.
            ProcessState.ResetAll();
            DataFolder.Configure();
            Logger.EnableLog = enableBefore;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
