/*
 * Checks that a headless host advances its world one fixed step at a time and hands back the
 * frames it builds. Each test starts its own host, which makes the host's world the current one,
 * and only then creates objects, so that they belong to it. The test then steps by count, by
 * seconds or until a condition holds, and reads the frame count, the clocks or the captured frame.
 * The current world and the screen size are static, so the class sits in an xUnit collection,
 * whose tests do not run in parallel with each other.
 */
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

[Collection(WorldCollection.Name)]
public sealed class HeadlessHostTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> log = new();
        protected internal override void Update() => log.Add($"update {World.Current.Time.frameCount} real {World.Current.Time.realtimeSinceStartup:0.0000}");
    }

    [Fact]
    public void InputHookRunsBeforeEachFrameAndTheRealClockMovesByTheFixedStep()
    {
        var host = HeadlessHost.Start();
        Assert.Same(host.World, World.Current);
        var rec = new GameObject("r").AddComponent<Recorder>();
        // The hook receives the number of the frame about to run, so it logs 1 before the Update
        // that reads a frameCount of 1.
        host.BeforeStep = n => rec.log.Add($"input {n}");
        host.World.Time.timeScale = 0.5f;
        host.Step(3);
        var dt = World.FixedStep;
        Assert.Equal(
        [
            "input 1", $"update 1 real {dt:0.0000}",
            "input 2", $"update 2 real {2 * dt:0.0000}",
            "input 3", $"update 3 real {3 * dt:0.0000}",
        ], rec.log);
        // Real time ignores the time scale; scaled time follows it.
        Assert.Equal(3 * dt, host.World.Time.unscaledTime, 4);
        Assert.Equal(3 * dt * 0.5f, host.World.Time.time, 4);
        Assert.Equal(dt, host.World.Time.unscaledDeltaTime, 4);
    }

    /// <summary>
    /// Spans round up to whole frames at 45 a second: 0.5 is 22.5 steps and runs 23, 1.7 is 76.5
    /// and runs 77. An exact multiple such as 1 / 45 must not gain a frame through float rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 45)]
    [InlineData(1f / 45f, 1)]
    [InlineData(0.5f, 23)]
    [InlineData(1.7f, 77)]
    public void StepSecondsRunsTheWholeFramesCoveringTheSpan(float seconds, int frames)
    {
        var host = HeadlessHost.Start();
        host.StepSeconds(seconds);
        Assert.Equal(frames, host.World.Time.frameCount);
    }

    [Fact]
    public void StepUntilStopsWhenTheConditionHoldsOrTheLimitRunsOut()
    {
        var host = HeadlessHost.Start();
        Assert.True(host.StepUntil(() => host.World.Time.frameCount >= 5, 100));
        Assert.Equal(5, host.World.Time.frameCount);
        // The limit counts frames from this call, not from the start of the world: 5 already run
        // plus 7 gives 12.
        Assert.False(host.StepUntil(() => false, 7));
        Assert.Equal(12, host.World.Time.frameCount);
    }

    [Fact]
    public void CapturedFramesAreBuiltAtTheDrawPointAtTheHostsScreenSize()
    {
        var host = HeadlessHost.Start(screenWidth: 640, screenHeight: 360);
        Assert.Equal((640, 360), (Screen.width, Screen.height));
        var cam = new GameObject("cam").AddComponent<Camera>();
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Whole(new Texture("t", 2, 2) { Pixels = new byte[16] });
        Assert.Null(host.LastFrame);
        host.Step();
        Assert.Null(host.LastFrame);
        host.CaptureFrames = true;
        host.Step(2);
        var frame = host.LastFrame!;
        // Frame 1 ran before capturing was on, so the later of the next two is number 3.
        Assert.Equal((3, 640, 360), (frame.FrameCount, frame.ScreenWidth, frame.ScreenHeight));
        Assert.Same(cam, frame.Passes[0].Camera);
        Assert.Single(frame.Passes[0].List.Commands);

        // An object destroyed during a frame is gone by the next frame's draw point.
        SceneObject.Destroy(sprite.gameObject);
        host.Step();
        Assert.Empty(host.LastFrame!.Passes[0].List.Commands);
        host.CaptureFrames = false;
        Assert.Null(host.LastFrame);
        // The size is static and outlives this host, so 640 x 360 would carry over into later
        // tests.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }
}
