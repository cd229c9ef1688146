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
        void Build()
        {
            scene.Animate(++frame);
            built = renderer.Build(host.World, 1920, 1080);
        }
        for (var i = 0; i < 200; i++) { host.Step(); Build(); }
        var commands = built!.Passes.Sum(p => p.List.Count);
        Console.WriteLine($"  {scene.Sprites} sprites, {scene.Nodes} interface nodes ({scene.Texts} texts), {commands} draw commands" +
            (scene.ShippedArt ? "" : " (plain textures: shipped art not found)"));

        const int frames = 100;
        var ms = Program.MedianMs(() => { for (var i = 0; i < frames; i++) Build(); }) / frames;
        Program.Report("draw lists of a frame", ms, perFrame: true);
        Program.ReportBytes("draw lists: bytes allocated per settled frame", BytesPerFrame(Build, frames));

        host.CaptureFrames = true;
        void Whole()
        {
            scene.Animate(++frame);
            host.Step();
        }
        for (var i = 0; i < 50; i++) Whole();
        Program.ReportBytes("whole frame (step, draw lists): bytes per frame", BytesPerFrame(Whole, frames));
        World.Reset();
    }

    /// <summary>Bytes the calling thread allocates per run of <paramref name="action"/>, over <paramref name="runs"/> runs.</summary>
    public static long BytesPerFrame(Action action, int runs)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
    }
}
