using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.Hosting;

/// <summary>
/// Runs a world without a window: each frame calls <see cref="BeforeStep"/> (where a synthetic input
/// source feeds its events), moves the manual real clock by one fixed step and steps the world. With
/// <see cref="CaptureFrames"/> on, the world's draw point builds the frame's draw lists, so tests can
/// look at what would be drawn (<see cref="LastFrame"/>) or hand it to a real backend.
/// </summary>
public sealed class HeadlessHost
{
    private readonly FrameRenderer renderer = new();
    private bool capture;

    public World World { get; }
    public ManualRealClock Clock { get; }
    public ManualUtcClock UtcClock { get; }

    /// <summary>Called before each frame with the number of the frame about to run (1 for the first).</summary>
    public Action<int>? BeforeStep { get; set; }

    /// <summary>Screen size the frames are built for.</summary>
    public int ScreenWidth { get; private set; } = Screen.DefaultWidth;
    public int ScreenHeight { get; private set; } = Screen.DefaultHeight;

    /// <summary>The frame built at the last draw point (only while capturing).</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>Optional backend that executes each captured frame (the offscreen renderer in render checks).</summary>
    public IRenderBackend? Backend { get; set; }

    private HeadlessHost(World world, ManualRealClock clock, ManualUtcClock utc)
    {
        World = world;
        Clock = clock;
        UtcClock = utc;
    }

    /// <summary>A fresh world with manual clocks, made current (tests reset process-wide state this way).</summary>
    public static HeadlessHost Start(DateTime? utcStart = null, int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight)
    {
        var clock = new ManualRealClock();
        var utc = new ManualUtcClock(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var world = World.Reset(clock, utc);
        var host = new HeadlessHost(world, clock, utc);
        host.SetScreenSize(screenWidth, screenHeight);
        return host;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Screen.SetSize(ScreenWidth, ScreenHeight);
    }

    /// <summary>Builds the draw lists at each frame's draw point.</summary>
    public bool CaptureFrames
    {
        get => capture;
        set
        {
            capture = value;
            World.Draw = value ? DrawFrame : null;
            if (!value) LastFrame = null;
        }
    }

    private void DrawFrame()
    {
        LastFrame = renderer.Build(World, ScreenWidth, ScreenHeight);
        Backend?.Render(LastFrame);
    }

    /// <summary>Builds the draw lists of the world as it stands, outside a frame.</summary>
    public RenderFrame BuildFrame() => renderer.Build(World, ScreenWidth, ScreenHeight);

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeStep?.Invoke(World.Time.frameCount + 1);
            Clock.Advance(World.FixedStep);
            World.Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds (checked before each frame) or the limit runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Whole frames covering a span of real time.</summary>
    public static int FramesFor(float seconds) => seconds <= 0 ? 0 : (int)MathF.Ceiling(seconds / World.FixedStep - 1e-3f);
}
