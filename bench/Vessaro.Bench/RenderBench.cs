using System.Diagnostics;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;

namespace Vessaro.Bench;

/// <summary>
/// Frame rate of the desktop renderer: the busy fight of <see cref="RoomScene"/> stepped and drawn
/// offscreen by the real MonoGame backend for 600 frames at the window's default size and at 1080p
/// (goal: median frame under 11 ms, half the frame). A frame is the world's step, its draw lists, the
/// backend executing them into the back buffer as the window does, and a wait until the device has
/// finished (glFinish), so the time includes the GL work; the window's swap itself is not in it. The
/// bytes a settled frame allocates are counted on the drawing thread, backend included.
/// The scene is built by <see cref="RoomScene.Build"/> and moved by <see cref="RoomScene.Animate"/>: a
/// fight built from the game's own room code plugs in at those two calls.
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
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            g.Invoke(() => { Measure(g, w, h); return 0; });
        World.Reset();
    }

    private static void Measure(OffscreenGraphics g, int width, int height)
    {
        var host = HeadlessHost.Start(screenWidth: width, screenHeight: height);
        var scene = RoomScene.Build(host.World);
        var backend = new TimedBackend(g);
        // As the window does: frames without screen effects go straight into the back buffer.
        g.Backend.DrawToBackBuffer = true;
        host.Backend = backend;
        host.CaptureFrames = true;
        var frame = 0;
        void Frame()
        {
            scene.Animate(++frame);
            host.Step();
            var t0 = Stopwatch.GetTimestamp();
            g.PresentAndWait(width, height);
            backend.WaitMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Textures, glyphs and the JIT settle first.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500 || frame < 60) Frame();

        var times = new double[Frames];
        var render = new double[Frames];
        var wait = new double[Frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < Frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            render[i] = backend.RenderMs;
            wait[i] = backend.WaitMs;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
        var collections = GC.CollectionCount(0) - gcBefore;
        var commands = host.LastFrame!.Passes.Sum(p => p.List.Count);
        Console.WriteLine($"  {width}x{height}: {scene.Sprites} sprites, {scene.Nodes} interface nodes ({scene.Texts} texts), {commands} draw commands " +
            $"in {g.Backend.LastDrawCalls} draw calls, {Frames} frames" + (scene.ShippedArt ? "" : " (plain textures: shipped art not found)"));
        Program.Report("  median frame (step, lists, GL)", Median(times), perFrame: true);
        Program.Report("  99th percentile frame", Percentile(times, 99), perFrame: true);
        Program.Report("    of which the backend's submission (median)", Median(render), perFrame: true);
        Program.Report("    of which the wait for the device (median)", Median(wait), perFrame: true);
        Program.ReportBytes("  bytes allocated per settled frame", bytes);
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

    /// <summary>The real backend, timing its part of each frame.</summary>
    private sealed class TimedBackend(OffscreenGraphics g) : IRenderBackend
    {
        public double RenderMs;
        public double WaitMs;

        public void Render(RenderFrame frame)
        {
            var t0 = Stopwatch.GetTimestamp();
            g.Backend.Render(frame);
            RenderMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }
}
