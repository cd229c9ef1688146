/*
 * Checks the frame that FrameRenderer.Build puts together: which passes it holds, in what order,
 * and what each one draws. Drawables go into the DrawRegistry of a world and screen effects into
 * its ScreenEffects; Build then yields a pass per enabled camera, sorted by depth, and a last pass
 * for the interface. The probes draw their own name as text, so a pass's command list can be read
 * back as its drawing order. Sorting layers are static, so tests that rely on them reset them
 * first.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

[Collection(WorldCollection.Name)]
public sealed class FrameRendererTests
{
    /// <summary>
    /// Stands in for a world object with fixed sort keys. Its single text command carries its name,
    /// which is how Names recovers the order.
    /// </summary>
    private sealed class Probe(string name, int layer, int order, float y, int objectLayer = 0) : IWorldDrawable
    {
        public string Name { get; } = name;
        public bool IsVisible { get; set; } = true;
        public int SortingLayer { get; } = layer;
        public int SortingOrder { get; } = order;
        public float SortY { get; } = y;
        public int ObjectLayer { get; } = objectLayer;
        public void Draw(DrawList list) => list.Text(new TextRun(Name, "", 1, Color.white, Vector2.Zero));
        public override string ToString() => Name;
    }

    private sealed class ScreenProbe(string name, int order) : IScreenDrawable
    {
        public bool IsVisible { get; set; } = true;
        public int SortingOrder { get; } = order;
        /// <summary>
        /// Stays (0, 0) until Draw runs, so it also shows whether the probe was drawn.
        /// </summary>
        public (int w, int h) SeenSize;
        public void Draw(DrawList list, int screenWidth, int screenHeight)
        {
            SeenSize = (screenWidth, screenHeight);
            list.Text(new TextRun(name, "", 1, Color.white, Vector2.Zero));
        }
    }

    /// <summary>
    /// Its keys are all 0, which places it between probes of order -1 and 1, so the fault falls in
    /// the middle of a pass.
    /// </summary>
    private sealed class Thrower : IWorldDrawable
    {
        public bool IsVisible => true;
        public int SortingLayer => 0;
        public int SortingOrder => 0;
        public float SortY => 0;
        public int ObjectLayer => 0;
        public void Draw(DrawList list) => throw new InvalidOperationException("broken drawable");
    }

    /// <summary>
    /// Turns a command list into one string, with "[fx]" for effects. Other commands must have a
    /// text run; sprite tests read the texture names instead.
    /// </summary>
    private static string Names(DrawList list) => string.Join(" ", list.Commands.Select(c => c.Kind == DrawKind.Effect ? "[fx]" : c.Run!.Text));

    /// <summary>
    /// Without a target the camera draws to the screen.
    /// </summary>
    private static Camera AddCamera(string name, float depth = 0, Texture? target = null)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.targetTexture = target;
        return cam;
    }

    [Fact]
    public void Drawables_with_equal_keys_keep_their_registration_order_after_others_leave_and_come_back()
    {
        var world = World.Reset();
        SortingLayers.ResetToDefaults();
        var registry = DrawRegistry.Of(world);
        var probes = Enumerable.Range(1, 5).Select(i => new Probe("p" + i, 0, 0, 0)).ToArray();
        foreach (var p in probes) registry.Add(p);
        // The list goes from p1 p2 p3 p4 p5 to p3 p4 p5, then p2 joins at the end. Adding p4 a
        // second time neither moves nor doubles it.
        registry.Remove(probes[1]);
        registry.Remove(probes[0]);
        registry.Add(probes[1]);
        registry.Add(probes[3]);
        AddCamera("cam");
        var frame = new FrameRenderer().Build(world, 100, 100);
        // A drawable that comes back is drawn as the newest; adding one that is there changes nothing.
        Assert.Equal("p3 p4 p5 p2", Names(frame.Passes[0].List));
        Assert.Equal(4, registry.World.Count);
    }

    [Fact]
    public void WorldDrawablesSortByLayerThenOrderThenHigherYBehind()
    {
        var world = World.Reset();
        SortingLayers.ResetToDefaults();
        var bg = SortingLayers.NameToId("Background");
        var fg = SortingLayers.NameToId("Foreground");
        var registry = DrawRegistry.Of(world);
        // Registered out of order on purpose; equal keys keep the order of registration.
        foreach (var p in new[]
        {
            new Probe("fg", fg, -100, 50),
            new Probe("def-o1-low", 0, 1, -3),
            new Probe("def-o0-high", 0, 0, 2),
            new Probe("def-o1-high", 0, 1, 4),
            new Probe("def-o0-low", 0, 0, -2),
            new Probe("def-o0-low-second", 0, 0, -2),
            new Probe("bg", bg, 100, -50),
        })
            registry.Add(p);
        AddCamera("cam");
        var frame = new FrameRenderer().Build(world, 100, 100);
        // The layer decides first: bg comes first despite order 100, and fg last despite order
        // -100. In the default layer order 0 precedes 1, and within one order the higher y is
        // drawn earlier, so y = 2 comes before y = -2.
        Assert.Equal("bg def-o0-high def-o0-low def-o0-low-second def-o1-high def-o1-low fg", Names(frame.Passes[0].List));
    }

    [Fact]
    public void SortingLayersKeepTheirIdsWhenLayersAreAdded()
    {
        SortingLayers.ResetToDefaults();
        var fg = SortingLayers.NameToId("Foreground");
        var back = SortingLayers.Define("Floor", inFront: false);
        var top = SortingLayers.Define("Overlay");
        // Defining a known name again returns its id and leaves it in place: Floor is still at the
        // back in the list below, although this call does not ask for that.
        Assert.Equal(back, SortingLayers.Define("Floor"));
        Assert.Equal(fg, SortingLayers.NameToId("Foreground"));
        Assert.Equal(["Floor", "Background", "Default", "Foreground", "Effect", "Overlay"], SortingLayers.Names);
        Assert.True(SortingLayers.ValueOf(back) < SortingLayers.ValueOf(SortingLayers.DefaultId));
        Assert.True(SortingLayers.ValueOf(top) > SortingLayers.ValueOf(fg));
        // An unknown name falls back to the default layer rather than failing.
        Assert.Equal(SortingLayers.DefaultId, SortingLayers.NameToId("no such layer"));
        // An id that was never handed out sorts like the default layer too.
        Assert.Equal(SortingLayers.ValueOf(SortingLayers.DefaultId), SortingLayers.ValueOf(12345));
        // Takes Floor and Overlay out of the static table again for the tests that follow.
        SortingLayers.ResetToDefaults();
    }

    [Fact]
    public void EachCameraDrawsByDepthWhatItsMaskSeesThenTheInterfaceGoesOnTheScreen()
    {
        var world = World.Reset();
        var registry = DrawRegistry.Of(world);
        var effect = LayerMask.NameToLayer("effect");
        registry.Add(new Probe("floor", 0, 0, 0));
        registry.Add(new Probe("spark", 0, 0, 0, objectLayer: effect));
        registry.Add(new Probe("hidden", 0, 0, 0) { IsVisible = false });

        var preview = new Texture("preview", 64, 32) { IsRenderTarget = true };
        var top = AddCamera("top", depth: 5);
        top.clearFlags = CameraClearFlags.Nothing;
        // The two screen cameras split the layers between them: top sees only the effect layer,
        // main everything else. Each probe can therefore appear in just one of their passes.
        top.cullingMask = 1 << effect;
        var main = AddCamera("main", depth: -1);
        main.backgroundColor = Color.blue;
        main.cullingMask = ~(1 << effect);
        var offscreen = AddCamera("preview", depth: 0, target: preview);
        var disabled = AddCamera("off", depth: 1);
        disabled.enabled = false;

        var hud = new ScreenProbe("hud", 10);
        registry.Add(hud);
        var frame = new FrameRenderer().Build(world, 320, 200);

        // Depths -1, 0 and 5 give the order, whatever the order of creation. The disabled camera
        // gets no pass, and the null at the end is the interface pass, which belongs to no camera.
        Assert.Equal([main, offscreen, top, null], frame.Passes.Select(p => p.Camera));
        Assert.Equal((null, 320, 200, (Color?)Color.blue), (frame.Passes[0].Target, frame.Passes[0].Width, frame.Passes[0].Height, frame.Passes[0].Clear));
        Assert.Equal((preview, 64, 32), (frame.Passes[1].Target, frame.Passes[1].Width, frame.Passes[1].Height));
        // A camera that clears nothing leaves the passes drawn before it on the screen.
        Assert.Null(frame.Passes[2].Clear);
        // The hidden probe is on a layer this camera sees, so only its visibility keeps it out.
        Assert.Equal("floor", Names(frame.Passes[0].List));
        Assert.Equal("spark", Names(frame.Passes[2].List));
        var ui = frame.Passes[3];
        Assert.Null(ui.Target);
        Assert.Null(ui.Clear); // a camera already cleared the screen
        Assert.Equal(Matrix3x2.Identity, ui.Transform);
        Assert.Equal("hud", Names(ui.List));
        // Screen drawables receive the size given to Build.
        Assert.Equal((320, 200), hud.SeenSize);
    }

    /// <summary>
    /// The world probe has no camera to show it, so the only pass is the interface pass and its
    /// list stays empty. That pass has to clear the screen because no camera has done so.
    /// </summary>
    [Fact]
    public void WithoutACameraTheInterfacePassClearsTheScreenToBlack()
    {
        var world = World.Reset();
        DrawRegistry.Of(world).Add(new Probe("unseen", 0, 0, 0));
        var frame = new FrameRenderer().Build(world, 10, 10);
        var only = Assert.Single(frame.Passes);
        Assert.Equal(Color.black, only.Clear);
        Assert.Equal(0, only.List.Count);
    }

    [Fact]
    public void WorldPassMapsTheCameraViewOntoTheTarget()
    {
        var world = World.Reset();
        var cam = AddCamera("cam");
        cam.transform.position = new Vector3(10, 5, -1);
        cam.orthographicSize = 2;
        var frame = new FrameRenderer().Build(world, 400, 200);
        var m = frame.Passes[0].Transform;
        // 200 pixels show 4 units: 50 pixels per unit around the centre (200, 100).
        Assert.Equal(new Vector2(200, 100), Vector2.Transform(new Vector2(10, 5), m));
        // At an aspect of 2 the view is 8 by 4 units, from (6, 3) to (14, 7). Its lower left
        // corner maps to (0, 0), so y still points up in the target.
        Assert.Equal(new Vector2(0, 0), Vector2.Transform(new Vector2(6, 3), m));
        Assert.Equal(new Vector2(400, 200), Vector2.Transform(new Vector2(14, 7), m));
    }

    [Fact]
    public void ScreenEffectsGoBetweenTheWorldAndTheInterfaceOrBeforeTheDrawablesTheyAreOrderedUnder()
    {
        var world = World.Reset();
        var registry = DrawRegistry.Of(world);
        registry.Add(new ScreenProbe("window", 20));
        registry.Add(new ScreenProbe("hud", 0));
        registry.Add(new ScreenProbe("tips", 30));
        registry.Add(new ScreenProbe("gone", 25) { IsVisible = false });
        var effects = ScreenEffects.Of(world);
        var blur = new ScreenEffect(Color.clear, 3);
        var dark = new ScreenEffect(Color.black);
        var fade = new ScreenEffect(Color.black.WithAlpha(0.5f));

        // Set without a screen order, this effect comes before all interface drawables.
        effects.Set("dark", dark);
        // An effect goes before drawables of the same order: at 20 it falls after hud (0) and
        // before window (20), so window and tips are drawn over it.
        effects.Set("blur", blur, screenOrder: 20);
        // An order above every drawable puts the effect last, over the whole interface.
        effects.Set("fade", fade, screenOrder: 99);
        var ui = new FrameRenderer().Build(world, 10, 10).Passes[^1].List;
        Assert.Equal("[fx] hud [fx] window tips [fx]", Names(ui));
        Assert.Equal([dark, blur, fade], ui.Commands.Where(c => c.Kind == DrawKind.Effect).Select(c => c.EffectInfo));

        // Replacing keeps the slot; removing takes it out of the next frame.
        var stronger = blur with { Blur = 5 };
        effects.Set("blur", stronger, screenOrder: 20);
        Assert.True(effects.Remove("dark"));
        // The second removal finds nothing under that name and reports it with false.
        Assert.False(effects.Remove("dark"));
        ui = new FrameRenderer().Build(world, 10, 10).Passes[^1].List;
        Assert.Equal("hud [fx] window tips [fx]", Names(ui));
        // With dark gone, hud is command 0 and the replaced blur command 1.
        Assert.Same(stronger, ui.Commands[1].EffectInfo);
        Assert.True(effects.IsOn("fade"));
    }

    [Fact]
    public void ADrawableThatThrowsIsSkippedAndTheRestStillDraw()
    {
        var world = World.Reset();
        var registry = DrawRegistry.Of(world);
        registry.Add(new Probe("before", 0, -1, 0));
        registry.Add(new Thrower());
        registry.Add(new Probe("after", 0, 1, 0));
        AddCamera("cam");
        var frame = new FrameRenderer().Build(world, 10, 10);
        // The pass goes on after the exception, and the failed drawable leaves no command behind.
        Assert.Equal("before after", Names(frame.Passes[0].List));
    }

    [Fact]
    public void SpriteRenderersAreSortedAndCulledThroughTheirObjects()
    {
        var world = World.Reset();
        SortingLayers.ResetToDefaults();
        // The two layers do different work: the sorting layer decides the drawing order, the
        // object layer whether a camera's mask lets the sprite through.
        SpriteRenderer Add(string name, float y, int order = 0, string layer = "Default", string objectLayer = "Default")
        {
            var go = new GameObject(name) { layer = LayerMask.NameToLayer(objectLayer) };
            go.transform.position = new Vector3(0, y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            // A 4 by 4 texture at 4 bytes a pixel needs 64 bytes.
            sr.sprite = Sprite.Whole(new Texture(name, 4, 4) { Pixels = new byte[64] });
            sr.sortingOrder = order;
            sr.sortingLayerName = layer;
            return sr;
        }
        Add("hero", 0);
        Add("monster-above", 3);
        Add("shadow", 5, layer: "Background");
        Add("spark", -10, order: 0, layer: "Effect", objectLayer: "effect");
        Add("banner", -1, order: 2);
        AddCamera("cam").cullingMask = ~LayerMask.GetMask("effect");
        var drawn = new FrameRenderer().Build(world, 10, 10).Passes[0].List.Commands.Select(c => c.Texture!.Name);
        // Spark would be drawn last by its sorting layer, but the mask drops it. Shadow leads by
        // its layer, monster-above at y = 3 precedes hero at 0, and banner follows because of its
        // order 2.
        Assert.Equal(["shadow", "monster-above", "hero", "banner"], drawn);
    }

    /// <summary>
    /// The pillar stands at y = 0. A hero at 0.5 is farther back and drawn before it, one at -0.5
    /// after it. In both rows the bow stays right after the body, and the marker comes last.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "hero-body hero-bow pillar marker")]
    [InlineData(-0.5f, "pillar hero-body hero-bow marker")]
    public void The_sprites_of_a_sorting_group_sort_as_one_at_its_foot_line_and_by_their_own_order_within_it(float heroY, string expected)
    {
        var world = World.Reset();
        SortingLayers.ResetToDefaults();
        SpriteRenderer Part(string name, GameObject? parent, float x, float y, int order = 0, string layer = "Default")
        {
            var go = new GameObject(name);
            // Keeps the offsets relative to the hero, so the parts move with heroY. A part without
            // a parent has the same local and world position.
            if (parent != null) go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(x, y, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Whole(new Texture(name, 4, 4) { Pixels = new byte[64] });
            sr.sortingOrder = order;
            sr.sortingLayerName = layer;
            return sr;
        }
        Part("pillar", null, 0, 0);
        var hero = new GameObject("hero");
        hero.AddComponent<SortingGroup>();
        hero.transform.position = new Vector3(0.2f, heroY, 0);
        // Built like the hero: the bow held up at the hand (its own y well above the feet) over the body,
        // and a guide marker on a layer of its own.
        Part("hero-bow", hero, -0.8f, 0.9f, order: 1);
        Part("hero-body", hero, 0, 0);
        // Its sorting layer differs from the group's other parts, and it is drawn by that layer,
        // in front of the pillar wherever the hero stands.
        Part("marker", hero, 0, 1.45f, layer: "Foreground");
        AddCamera("cam");
        var drawn = new FrameRenderer().Build(world, 10, 10).Passes[0].List.Commands.Select(c => c.Texture!.Name);
        Assert.Equal(expected, string.Join(" ", drawn));
    }
}
