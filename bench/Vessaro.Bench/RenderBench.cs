using System.Diagnostics;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;

namespace Vessaro.Bench;

/// <summary>
/// Frame rate of the desktop renderer: the heavy room of <see cref="HeavyRoomBench"/> (the hero, a boss and
/// 20 monsters fighting by their AI rows with their bars and damage numbers, 300 live shots, 100 live
/// effects) on a tiled floor under a fight screen (<see cref="RoomScene.Dress"/>, standing in for the fight
/// HUD until it is built), stepped and drawn offscreen by the real MonoGame backend for 600 frames at the
/// window's default size and at 1080p (goal: median frame under 11 ms, half the frame). A frame is the
/// world's step, its draw lists, the backend executing them into the back buffer as the window does, and a
/// wait until the device has finished (glFinish), so the time includes the GL work; the window's swap
/// itself is not in it. The bytes a frame allocates are counted on the drawing thread, backend included
/// (the fight's own garbage is the heavy-room benchmark's to report).
/// Needs a GL device: run under xvfb-run, or with the offscreen EGL driver.
/// </summary>
public static class RenderBench
{
    public const int Frames = 600;

    public static Benchmark Render() => new("render", Run);

    private static void Run()
    {
        var g = OffscreenGraphics.TryGet(out var reason);
        if (g == null)
        {
            Console.WriteLine($"  skipped: {reason}");
            return;
        }
        Console.WriteLine($"  device: {g.Invoke(() => g.Backend.Device.Adapter.Description)}; {Environment.ProcessorCount} cores");
        var root = Path.Combine(Path.GetTempPath(), "vessaro-bench-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                g.Invoke(() => { Measure(g, w, h, root); return 0; });
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"  skipped: {e.GetBaseException().Message}");
        }
        finally
        {
            Vessaro.Engine.IO.DataFolder.Configure();
            World.Reset();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Measure(OffscreenGraphics g, int width, int height, string root)
    {
        // Built on the drawing thread, whose text measuring uses the real fonts.
        var room = HeavyRoomBench.Build(Path.Combine(root, $"{width}x{height}"));
        var host = room.Host;
        host.SetScreenSize(width, height);
        var dress = RoomScene.Dress(host.World);
        var backend = new TimedBackend(g);
        // As the window does: frames without screen effects go straight into the back buffer.
        g.Backend.DrawToBackBuffer = true;
        host.Backend = backend;
        host.CaptureFrames = true;
        // The draw point builds the lists and hands them to the backend: time it whole to tell the lists apart.
        var drawPoint = host.World.Draw!;
        var drawMs = 0.0;
        host.World.Draw = () =>
        {
            var d0 = Stopwatch.GetTimestamp();
            drawPoint();
            drawMs = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
        };
        var frame = 0;
        // The fight's driver (steering, topping up shots and effects) runs before the frame, untimed, as in
        // the heavy-room benchmark; the frame is the step with its drawing and the wait for the device.
        double Frame()
        {
            room.Feed(frame);
            dress.Animate(++frame);
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var t0 = Stopwatch.GetTimestamp();
            g.PresentAndWait(width, height);
            backend.WaitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        // The fight settles as in its own benchmark, and every clip's images and the glyphs get uploaded.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 3000 || frame < HeavyRoomBench.Settle) Frame();

        var times = new double[Frames];
        var render = new double[Frames];
        var wait = new double[Frames];
        var lists = new double[Frames];
        var calls = new double[Frames];
        var allocated = new double[Frames];
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < Frames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = Frame();
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            render[i] = backend.RenderMs;
            wait[i] = backend.WaitMs;
            lists[i] = drawMs - backend.RenderMs;
            calls[i] = g.Backend.LastDrawCalls;
        }
        var collections = GC.CollectionCount(0) - gcBefore;
        var commands = host.LastFrame!.Passes.Sum(p => p.List.Count);
        Console.WriteLine($"  {width}x{height}: the hero, a boss and {room.Monsters.Count - 1} monsters, {room.ShotCount()} live shots, {room.EffectCount()} live effects, " +
            $"{dress.Sprites} floor tiles, a fight screen of {dress.Nodes} nodes ({dress.Texts} texts); {commands} draw commands in {Median(calls):0} draw calls; {Frames} frames" +
            (dress.ShippedArt ? "" : " (floor and screen in plain textures: shipped art not found)"));
        Program.Report("  median frame (step, lists, GL)", Median(times), perFrame: true);
        Program.Report("  99th percentile frame", Percentile(times, 99), perFrame: true);
        Program.Report("    of which the step (median)", Median(times.Select((t, i) => t - render[i] - wait[i] - lists[i]).ToArray()), perFrame: true);
        Program.Report("    of which the draw lists (median)", Median(lists), perFrame: true);
        Program.Report("    of which the backend's submission (median)", Median(render), perFrame: true);
        Program.Report("    of which the wait for the device (median)", Median(wait), perFrame: true);
        Program.ReportBytes("  bytes a frame allocates, fight included (median)", (long)Median(allocated));
        Program.ReportBytes("    the same, mean (images first drawn included)", (long)allocated.Average());
        Program.ReportBytes("    of which by the backend (median)", (long)Median(backend.Bytes));
        Console.WriteLine($"    ({collections} collections during the run)");
        host.CaptureFrames = false;
        host.Backend = null;
        g.Backend.DrawToBackBuffer = false;
    }

    private static double Median(double[] values) => Percentile(values, 50);

    private static double Percentile(double[] values, int p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];
    }

    /// <summary>The real backend, timing its part of each frame and counting what it allocates.</summary>
    private sealed class TimedBackend(OffscreenGraphics g) : IRenderBackend
    {
        public double RenderMs;
        public double WaitMs;
        public readonly double[] Bytes = new double[Frames];
        private int next;

        public void Render(RenderFrame frame)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            g.Backend.Render(frame);
            RenderMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Bytes[next++ % Frames] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
    }
}
