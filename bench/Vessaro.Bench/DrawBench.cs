/*
 * Measures in two scenes what a frame costs on the processor before anything reaches a graphics
 * device. The first part animates a synthetic fight and measures list building alone, then whole
 * steps; the second does the same for the list building of the heavy room, frame by frame, to get
 * percentiles. Each part runs unmeasured frames first, so that buffers which grow early do not
 * count. The world is reset between the parts because both build their own.
 */
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;

namespace Vessaro.Bench;

/// <summary>
/// The headless half of drawing a busy fight (<see cref="RoomScene"/>): building the frame's draw lists
/// (world pass sorted, the fight screen laid out and drawn), its time and the bytes a settled frame
/// allocates, and the bytes of a whole settled frame (step and draw lists).
/// </summary>
public static class DrawBench
{
    public static Benchmark Draw() => new("draw", Run);

    private static void Run()
    {
        var host = HeadlessHost.Start(screenWidth: 1920, screenHeight: 1080);
        var scene = RoomScene.Build(host.World);
        var renderer = new FrameRenderer();
        var frame = 0;
        RenderFrame? built = null;
        // Moves the scene on before building, so no two measured frames are the same. The result
        // is kept outside so its commands can be counted.
        void Build()
        {
            scene.Animate(++frame);
            built = renderer.Build(host.World, 1920, 1080);
        }
        // Warm-up: 200 frames of stepping and building before the first figure is taken.
        for (var i = 0; i < 200; i++) { host.Step(); Build(); }
        var commands = built!.Passes.Sum(p => p.List.Count);
        Console.WriteLine($"  {scene.Sprites} sprites, {scene.Nodes} interface nodes ({scene.Texts} texts), {commands} draw commands" +
            (scene.ShippedArt ? "" : " (plain textures: shipped art not found)"));

        const int frames = 100;
        var ms = Program.MedianMs(() => { for (var i = 0; i < frames; i++) Build(); }) / frames;
        Program.Report("draw lists of a frame", ms, perFrame: true);
        Program.ReportBytes("draw lists: bytes allocated per settled frame", BytesPerFrame(Build, frames));

        host.CaptureFrames = true;
        // Does not call the renderer itself: with frame capture switched on above, the lists are
        // part of the host's step.
        void Whole()
        {
            scene.Animate(++frame);
            host.Step();
        }
        // Warms up again, as the capturing step is a different path from the one measured before.
        for (var i = 0; i < 50; i++) Whole();
        Program.ReportBytes("whole frame (step, draw lists): bytes per frame", BytesPerFrame(Whole, frames));
        World.Reset();
        HeavyRoom();
    }

    /// <summary>The draw lists of the heavy room's fight on its floor under the fight screen, built after each step.</summary>
    private static void HeavyRoom()
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bench-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var room = HeavyRoomBench.Build(root);
            var dress = RoomScene.Dress(room.Host.World);
            var renderer = new FrameRenderer();
            var frame = 0;
            const int frames = 600;
            var bytes = new long[frames];
            var times = new double[frames];
            for (var i = 0; i < HeavyRoomBench.Settle + frames; i++)
            {
                // Feed gets the number before the increment and Animate the one after it: 0 and 1
                // in the first round. Both come before the step that is to use them.
                room.Feed(frame);
                dress.Animate(++frame);
                room.Host.Step();
                // The byte count is read outside the timestamps, at the start and at the end, so
                // the time spans little more than the build.
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                renderer.Build(room.Host.World, 1920, 1080);
                // Settling frames are built like the others and only then skipped, so the renderer
                // is warm when recording starts.
                if (i < HeavyRoomBench.Settle) continue;
                times[i - HeavyRoomBench.Settle] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes[i - HeavyRoomBench.Settle] = GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            // The arrays are sorted separately, so from here on an index is a rank and no longer a
            // frame. Of 600 values, index 300 is taken as the median and 594 as the 99th
            // percentile.
            Array.Sort(times);
            Array.Sort(bytes);
            Console.WriteLine($"  the heavy room on its floor under the fight screen: {renderer.Frame.Passes.Sum(p => p.List.Count)} draw commands");
            Program.Report("heavy room: draw lists of a frame, median", times[frames / 2], perFrame: true);
            Program.ReportBytes("heavy room: draw lists' bytes per frame, median", bytes[frames / 2]);
            Program.ReportBytes("heavy room: the same, 99th percentile", bytes[frames * 99 / 100]);
            Console.WriteLine($"  {"heavy room: frames whose lists allocated anything",-48} {bytes.Count(b => b > 0),10} of {frames}");
        }
        catch (InvalidOperationException e)
        {
            // An InvalidOperationException while the room is built or run skips this part only;
            // the figures printed earlier stand.
            Console.WriteLine($"  heavy room skipped: {e.Message}");
        }
        finally
        {
            Vessaro.Engine.IO.DataFolder.Configure();
            World.Reset();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Bytes the calling thread allocates per run of <paramref name="action"/>, over <paramref name="runs"/> runs.</summary>
    public static long BytesPerFrame(Action action, int runs)
    {
        // Allocations on other threads are not seen. The division drops fractions, so 250 bytes
        // over 100 runs give 2, and fewer bytes than runs give 0. The number of runs must not be
        // 0.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
    }
}
