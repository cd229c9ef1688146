/*
 * Builds one busy scene of moving sprites, particles and interface elements, then requires that 30
 * consecutive frames allocate nothing on the test's thread. Scene creates the content once and
 * returns the host with the images whose fill the test changes. Each frame steps the host, sets
 * new fill amounts and builds the draw lists, so those lists show the fills of the same iteration.
 * Thirty unmeasured frames come first, and anything added to the scene must have settled by their
 * end or the test fails.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;

namespace Vessaro.Tests.Engine.Rendering;

/// <summary>
/// A settled frame (things move, animate and fill, no text changes) steps the engine's own components,
/// lays out the interface and builds its draw lists without allocating: garbage made every frame turns
/// into collection pauses in a long fight.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SettledFrameAllocationTests
{
    private sealed class Mover : Component
    {
        public float phase;
        /// <summary>
        /// The time moves on with each step, so every sprite changes position each frame, and the
        /// phase spreads them round a unit circle.
        /// </summary>
        protected internal override void Update() =>
            transform.position = new Vector3(MathF.Cos(gameObject.world!.Time.time + phase), MathF.Sin(gameObject.world.Time.time + phase), 0);
    }

    private static Sprite SpriteOf(string name, int size, Vector4 border = default)
    {
        var tex = new Texture(name, size, size) { Pixels = new byte[size * size * 4] };
        return new Sprite(name, tex, new RectI(0, 0, size, size), new Vector2(0.5f, 0.5f), 32, border);
    }

    private static RectTransform Node(Transform parent, Vector2 at, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateRect("node").transform;
        rt.SetParent(parent, false);
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    private static (HeadlessHost host, List<Image> fills) Scene()
    {
        var host = HeadlessHost.Start(screenWidth: 1280, screenHeight: 720);
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var body = SpriteOf("body", 32);
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("sprite" + i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = body;
            sr.flipX = i % 2 == 0;
            sr.whiteFlash = i % 7 == 0;
            go.AddComponent<Mover>().phase = i;
        }
        var sparks = new GameObject("sparks").AddComponent<ParticleEmitter>();
        sparks.rate = 60;
        // At 60 a second and half a second of life, about 30 particles are alive once births and
        // deaths balance.
        sparks.lifetime = 0.5f;
        sparks.Play();

        var canvas = GameObject.CreateRect("Hud").AddComponent<Canvas>();
        var panel = Node(canvas.transform, new Vector2(0, 300), new Vector2(800, 100));
        var sliced = panel.gameObject.AddComponent<Image>();
        sliced.sprite = SpriteOf("panel", 32, new Vector4(8, 8, 8, 8));
        sliced.type = Image.Type.Sliced;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.8f;
        panel.gameObject.AddComponent<RectMask2D>();
        var fills = new List<Image>();
        foreach (var method in new[] { Image.FillMethod.Radial360, Image.FillMethod.Horizontal, Image.FillMethod.Vertical })
        {
            // Count is read before the new image is added, so it serves as the index: the x
            // positions are -300, -180 and -60, which leaves 20 units between images 100 wide.
            var fill = Node(panel, new Vector2(-300 + fills.Count * 120, 0), new Vector2(100, 100)).gameObject.AddComponent<Image>();
            fill.type = Image.Type.Filled;
            fill.fillMethod = method;
            fills.Add(fill);
        }
        var label = Node(panel, new Vector2(200, 0), new Vector2(300, 80)).gameObject.AddComponent<Text>();
        // The text is set once here and stays the same, since the test covers frames without text
        // changes.
        label.text = "Lv <color=#ffd84a>12</color> · 1,200 gold";
        var wrapped = Node(canvas.transform, new Vector2(0, -200), new Vector2(200, 200)).gameObject.AddComponent<Text>();
        wrapped.text = "a long line of text that wraps over several lines of the box";
        var list = Node(canvas.transform, new Vector2(-500, 0), new Vector2(200, 400));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4;
        // Five rows of 60 with four gaps of 4 take 316 units, which fits the list's height of 400.
        for (var i = 0; i < 5; i++)
            Node(list, Vector2.Zero, new Vector2(200, 60)).gameObject.AddComponent<Button>().gameObject.AddComponent<Image>();
        ScreenEffects.Of(host.World).Set("dark", new ScreenEffect(new Color(0, 0, 0, 0.4f)) { Holes = [new LitHole(new Vector2(640, 360), 100)] });
        return (host, fills);
    }

    [Fact]
    public void A_settled_frame_steps_and_builds_its_draw_lists_without_allocating()
    {
        var (host, fills) = Scene();
        var renderer = new FrameRenderer();
        void Frame(int i)
        {
            host.Step();
            // The remainder keeps the amount below 1 and makes it wrap during the measured frames:
            // the third image goes from 0.99 at frame 30 to about 0.003 at frame 31.
            for (var k = 0; k < fills.Count; k++) fills[k].fillAmount = (i * 0.013f + k * 0.3f) % 1f;
            renderer.Build(host.World, 1280, 720);
        }
        // The warm-up lets buffers grow to their working size. At 45 frames a second it lasts
        // about 0.67 seconds, longer than a particle lives, so particles are already dying as well
        // as being born.
        for (var i = 0; i < 30; i++) Frame(i);
        var commands = renderer.Frame.Passes.Sum(p => p.List.Count);
        // The 50 sprites alone cannot pass 60, so this fails if the particles and interface add
        // too little, and an empty scene cannot pass as free of allocation.
        Assert.True(commands > 60, $"the scene draws ({commands} commands)");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 30; i < 60; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
