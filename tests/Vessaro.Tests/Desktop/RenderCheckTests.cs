/*
 * Builds small scenes in a headless world, renders them with the real graphics device and compares
 * chosen pixels with colours worked out by hand. A test first gets the device or is skipped, then
 * wraps a fresh Scene in a HostScope, adds sprites or screen drawables, renders at W by H and
 * reads the result. World points go through At, while interface rectangles are in pixels counted
 * up from the bottom, so their rows are turned over before indexing. Changes to the backend, such
 * as a trace or the back buffer switch, go through Invoke and are undone in a finally block.
 * HostScope resets the static world and screen size at the end.
 */
using System.Numerics;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Draws real frames offscreen with the desktop backend and checks what is visible in the pixels.
/// Skipped, with the reason, where no GL device can be made.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class RenderCheckTests
{
    /// <summary>
    /// Serves as both the screen size and the size of the read-back image. At has the resulting
    /// scale of 100 written into it, from 360 / (2 x 1.8), so a change to H or to the camera's size
    /// needs a change there too.
    /// </summary>
    private const int W = 640, H = 360;
    /// <summary>
    /// In bytes this is about (51, 255, 102). The ink checks look for high green with low red,
    /// which neither the dark backgrounds nor the red sprite can meet.
    /// </summary>
    private static readonly Color Ink = new(0.2f, 1f, 0.4f, 1f);

    /// <summary>Camera at the origin showing 1.8 units above and below: 100 pixels per unit at 360 pixels high.</summary>
    private static HeadlessHost Scene(Color background)
    {
        // The host comes first because the objects made after it are not told which world they
        // belong to.
        var host = HeadlessHost.Start(screenWidth: W, screenHeight: H);
        // The tag is what lets a test reach this camera again through Camera.main, as the culling
        // test does.
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -1);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 1.8f;
        camera.backgroundColor = background;
        return host;
    }

    /// <summary>
    /// Fills a texture with one colour, four bytes a pixel in the order red, green, blue, alpha.
    /// The colour is given straight, not premultiplied.
    /// </summary>
    private static Texture Solid(string name, int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(name, w, h) { Pixels = px };
    }

    /// <summary>
    /// Puts a sprite of the whole texture with its centre at a world point. Its size is texels
    /// divided by ppu: 40 texels at the default 40 give 1 unit, which is 100 pixels in the frame.
    /// Tests with 8 texel images pass 8 to get the same size.
    /// </summary>
    private static SpriteRenderer AddSprite(string name, Texture tex, Vector2 at, float ppu = 40f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Whole(tex, ppu);
        return sr;
    }

    /// <summary>World point to a pixel index in the read-back image (rows from the top).</summary>
    private static XColor At(XColor[] px, Vector2 world)
    {
        // World (-1.5, 0) gives column 320 - 150 = 170 and row 180. The point must lie in view:
        // nothing is clamped, so one past the left or right edge would read a neighbouring row
        // instead of failing.
        var x = (int)(W / 2f + world.X * 100f);
        var y = (int)(H / 2f - world.Y * 100f);
        return px[y * W + x];
    }

    /// <summary>
    /// Compares red, green and blue, each within the tolerance, and leaves alpha out. The expected
    /// colour is given straight and premultiplied here, to match what the backend writes.
    /// </summary>
    private static void Near(XColor actual, Color expected, int tolerance = 12, string what = "")
    {
        var e = Vessaro.Desktop.Rendering.MonoGameBackend.Premultiply(expected);
        Assert.True(Math.Abs(actual.R - e.R) <= tolerance && Math.Abs(actual.G - e.G) <= tolerance && Math.Abs(actual.B - e.B) <= tolerance,
            $"{what}: expected about {e}, found {actual}");
    }

    /// <summary>
    /// Draws one text run in screen pixels. It registers itself when enabled and leaves the
    /// registry when disabled; until a run is set it draws nothing, so a test may add the component
    /// first and fill it in after.
    /// </summary>
    private sealed class ScreenText : Component, IScreenDrawable
    {
        public TextRun? run;
        protected internal override void OnEnable() => DrawRegistry.Of(gameObject.world!).Add(this);
        protected internal override void OnDisable() => DrawRegistry.Of(gameObject.world!).Remove(this);
        public bool IsVisible => isActiveAndEnabled;
        public int SortingOrder { get; set; }
        public void Draw(DrawList list, int screenWidth, int screenHeight) { if (run != null) list.Text(run); }
    }

    /// <summary>
    /// Stretches a whole texture over a pixel rectangle whose y counts up from the bottom. The
    /// texture has to be set before the first frame, since Draw reads its size unconditionally; a
    /// null clip leaves the quad uncut.
    /// </summary>
    private sealed class ScreenImage : Component, IScreenDrawable
    {
        public Texture? texture;
        public RectF rect;
        public RectF? clip;
        protected internal override void OnEnable() => DrawRegistry.Of(gameObject.world!).Add(this);
        protected internal override void OnDisable() => DrawRegistry.Of(gameObject.world!).Remove(this);
        public bool IsVisible => isActiveAndEnabled;
        public int SortingOrder { get; set; }
        public void Draw(DrawList list, int screenWidth, int screenHeight) =>
            list.Quad(texture!, Quad.FromRect(rect), new RectF(0, 0, texture!.Width, texture.Height), Color.white, clip: clip);
    }

    /// <summary>
    /// Follows a frame all the way to disk: it is saved, its header is checked for the size, and
    /// the pixels are then taken from the file and not from the renderer.
    /// </summary>
    [SkippableFact]
    public void SpriteAndChineseTextAppearInTheSavedPng()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(new Color(0.05f, 0.05f, 0.1f)));
        AddSprite("red", Solid("red", 40, 40, 230, 30, 30), new Vector2(-1.5f, 0));
        var text = new GameObject("label").AddComponent<ScreenText>();
        // Screen y counts up, so 300 means 60 rows below the top of the image. The scan further
        // down starts at row 360 - 300 = 60.
        var topLeft = new Vector2(360, 300);
        text.run = new TextRun("体力: 5", string.Empty, 40f, Ink, topLeft);

        // Kept (overwritten each run) so the last frame can be looked at.
        var path = Path.Combine(Path.GetTempPath(), "vessaro-render-check.png");
        g.RenderToPng(host.Host.World, W, H, path);
        Assert.True(File.Exists(path));
        var png = File.ReadAllBytes(path);
        Assert.True(Texture.TryReadPngSize(png, out var pw, out var ph) && pw == W && ph == H, "the PNG has the frame's size");
        // Loading the file needs the graphics device, so it is handed to Invoke like the other
        // direct uses of the device.
        var px = g.Invoke(() => ReadPng(g, path));

        // The sprite covers 1 unit around (-1.5, 0): red inside, background just outside.
        Near(At(px, new Vector2(-1.5f, 0)), new Color(230 / 255f, 30 / 255f, 30 / 255f), what: "sprite centre");
        // The sprite reaches 0.5 from its centre, so 0.45 is 5 pixels inside both edges. The next
        // probe, at 0.6, is 10 pixels past the right edge.
        Near(At(px, new Vector2(-1.5f + 0.45f, 0.45f)), new Color(230 / 255f, 30 / 255f, 30 / 255f), what: "sprite corner");
        Near(At(px, new Vector2(-1.5f + 0.6f, 0)), new Color(0.05f, 0.05f, 0.1f), what: "beside the sprite");

        // The text box: from its top-left corner (y up) 40 px high and as wide as measured.
        var size = g.Measure("体力: 5", string.Empty, 40f);
        // A loose range, so that the exact glyph widths of the font do not matter, while an empty
        // or wildly wrong measurement still fails.
        Assert.InRange(size.X, 80f, 200f);
        var inked = 0;
        // Holds the distinct columns that have ink. The count of inked pixels alone could be met
        // by a single filled blot; the spread of columns shows that the run was laid out along its
        // width.
        var inkColumns = new HashSet<int>();
        for (var y = (int)(H - topLeft.Y); y < (int)(H - topLeft.Y + size.Y); y++)
        for (var x = (int)topLeft.X; x < (int)(topLeft.X + size.X); x++)
        {
            var c = px[y * W + x];
            // The limits leave room for smoothed glyph edges, where the ink mixes with the dark
            // background, but pass over the background itself.
            if (c.G > 200 && c.R < 120 && c.B < 150) { inked++; inkColumns.Add(x); }
        }
        Assert.True(inked > 150, $"text ink pixels: {inked}");
        // Ink spreads over the whole run (the two hanzi, the colon and the digit), not one blot.
        Assert.True(inkColumns.Max() - inkColumns.Min() > size.X * 0.7f, $"ink spans {inkColumns.Min()}..{inkColumns.Max()} of {size.X}");
        // Nothing of the text colour outside its box.
        for (var y = 0; y < H; y += 3)
        for (var x = 0; x < (int)topLeft.X - 4; x += 3)
            Assert.False(px[y * W + x].G > 200 && px[y * W + x].R < 120, $"stray ink at {x},{y}");
    }

    /// <summary>
    /// Copies the pixels out before the texture is disposed, so the returned array outlives it.
    /// Must be called from within Invoke.
    /// </summary>
    private static XColor[] ReadPng(OffscreenGraphics g, string path)
    {
        using var tex = Microsoft.Xna.Framework.Graphics.Texture2D.FromFile(g.Backend.Device, path);
        var data = new XColor[tex.Width * tex.Height];
        tex.GetData(data);
        return data;
    }

    /// <summary>
    /// Puts one variation on each sprite, spaced 1.4 units apart so that none overlap, and renders
    /// them all in one frame.
    /// </summary>
    [SkippableFact]
    public void SpriteColourFlashFlipAndCullingShowInPixels()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // A texture whose left half is blue and right half transparent: flips and flashes are visible.
        var px = new byte[40 * 40 * 4];
        // Only columns 0 to 19 are written. The others keep the zeros of a new array, which is
        // fully transparent black.
        for (var y = 0; y < 40; y++)
        for (var x = 0; x < 20; x++)
        {
            var i = (y * 40 + x) * 4;
            px[i + 2] = 255; px[i + 3] = 255;
        }
        var half = new Texture("half", 40, 40) { Pixels = px };

        var tinted = AddSprite("tinted", Solid("grey", 40, 40, 255, 255, 255), new Vector2(-2.2f, 0.8f));
        // The two colours multiply channel by channel: (1 x 0.5, 0.5 x 1, 0.5 x 1) gives an even
        // grey of 0.5. Using only one of them would leave a tint, so the grey shows that both were
        // applied.
        tinted.color = new Color(1f, 0.5f, 0.5f);
        tinted.materialColor = new Color(0.5f, 1f, 1f);

        var flash = AddSprite("flash", half, new Vector2(-0.8f, 0.8f));
        // The flash must replace the colour but keep the alpha. If it whitened the whole quad, the
        // right half would turn white as well, which the probe at +0.25 would catch.
        flash.whiteFlash = true;

        var flipped = AddSprite("flipped", half, new Vector2(0.6f, 0.8f));
        flipped.flipX = true;

        var mirrored = AddSprite("mirrored", half, new Vector2(2.0f, 0.8f));
        // Mirrors through the transform instead of the sprite's own flag. A negative scale
        // reverses the quad's winding, so this also shows that such a quad is still drawn.
        mirrored.transform.localScale = new Vector3(-1, 1, 1);

        var hidden = AddSprite("hidden", Solid("green", 40, 40, 0, 255, 0), new Vector2(0, -1f));
        hidden.gameObject.layer = LayerMask.NameToLayer("effect");
        // Takes the one layer out of the mask and leaves the others in, so the green sprite,
        // though within view, must leave the background black.
        Camera.main!.cullingMask = ~LayerMask.GetMask("effect");

        var img = g.Render(host.Host.World, W, H);
        Near(At(img, new Vector2(-2.2f, 0.8f)), new Color(0.5f, 0.5f, 0.5f), what: "colour times material colour");
        Near(At(img, new Vector2(-0.8f - 0.25f, 0.8f)), Color.white, what: "flash keeps the opaque half, white");
        Near(At(img, new Vector2(-0.8f + 0.25f, 0.8f)), Color.black, what: "flash keeps the clear half clear");
        Near(At(img, new Vector2(0.6f + 0.25f, 0.8f)), Color.blue, what: "flipX puts the blue half right");
        Near(At(img, new Vector2(0.6f - 0.25f, 0.8f)), Color.black, what: "flipX leaves the left clear");
        Near(At(img, new Vector2(2.0f + 0.25f, 0.8f)), Color.blue, what: "negative scale mirrors like flipX");
        Near(At(img, new Vector2(0, -1f)), Color.black, what: "culled layer");
    }

    /// <summary>
    /// Checks the figures a trace reports for a frame: the blend, the number of quads and the area
    /// covered on the target.
    /// </summary>
    [SkippableFact]
    public void TheTraceTellsEachDrawCallWithItsBlendAndTheShareOfTheTargetTheyCoverAndASpriteOffCameraIsNotSubmitted()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // The two textures differ only in alpha. That is what splits the frame into two calls, one
        // drawn opaque and one blended.
        var tile = Solid("trace-opaque", 40, 40, 200, 200, 200);
        var glass = Solid("trace-clear", 40, 40, 200, 200, 200, a: 128);
        // 100 by 100 pixels each: one on screen, one wholly off it, and one half off its right edge.
        AddSprite("inside", tile, new Vector2(-1f, 0));
        AddSprite("outside", tile, new Vector2(9f, 0));
        // W / 200 is 3.2 units, exactly the right edge of the view at column 640. Half of the
        // sprite's 100 pixels is therefore on the target, which gives the 50 x 100 expected below.
        AddSprite("half out", glass, new Vector2(W / 200f, 0));

        var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
        g.Invoke(() => g.Backend.Trace = calls.Add);
        // The trace is removed even when rendering throws, so the backend does not go on adding to
        // this test's list.
        try { g.Render(host.Host.World, W, H); }
        finally { g.Invoke(() => g.Backend.Trace = null); }

        Assert.Equal(2, calls.Count);
        var (opaque, blended) = (calls[0], calls[1]);
        Assert.Equal(Microsoft.Xna.Framework.Graphics.BlendState.Opaque, opaque.Blend);
        // The sprite wholly off screen never reaches the batch.
        Assert.Equal((1, 0), (opaque.Quads, opaque.QuadsOutside));
        // The last argument is a tolerance in pixels, one percent of the sprite's area, so
        // rounding at the edges does not matter.
        Assert.Equal(100 * 100, opaque.Area, 100f);
        Assert.Equal(Microsoft.Xna.Framework.Graphics.BlendState.AlphaBlend, blended.Blend);
        Assert.Equal((1, 0), (blended.Quads, blended.QuadsOutside));
        Assert.Equal(50 * 100, blended.Area, 100f);
        Assert.Equal((W, H), (blended.TargetWidth, blended.TargetHeight));
    }

    /// <summary>
    /// Guards two things that pull against each other: different images must share one draw call,
    /// yet filtering near an edge must not bring in colour from another image.
    /// </summary>
    [SkippableFact]
    public void SpritesOfDifferentImagesDrawInOneBatchAndEachShowsOnlyItsOwnPixelsToItsEdges()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        var red = Solid("batch-red", 8, 8, 255, 0, 0);
        var green = Solid("batch-green", 8, 8, 0, 255, 0);
        // Magnified 12.5 times, so a pixel just inside an edge samples across the image's border.
        var a = AddSprite("a", red, new Vector2(-1.5f, 0.6f), ppu: 8);
        var b = AddSprite("b", green, new Vector2(1.5f, 0.5f), ppu: 8);
        var c = AddSprite("c", red, new Vector2(-1.5f, -0.6f), ppu: 8);
        var d = AddSprite("d", green, new Vector2(1.5f, -0.7f), ppu: 8);

        var px = g.Render(host.Host.World, W, H);
        // Read straight after the render it belongs to, as the figure describes the last frame.
        // Two images and four sprites must still come to one call.
        Assert.Equal(1, g.Invoke(() => g.Backend.LastDrawCalls));
        foreach (var (sprite, colour) in new[] { (a, Color.red), (b, Color.green), (c, Color.red), (d, Color.green) })
        {
            var centre = new Vector2(sprite.transform.position.X, sprite.transform.position.Y);
            // The offsets stay just inside the half-unit extent. For sprite a, -1.5 - 0.495 gives
            // column 120, the very first one it covers, where a colour leaking over the image's
            // border would show.
            foreach (var corner in new[] { new Vector2(-0.495f, -0.495f), new Vector2(0.49f, 0.49f), new Vector2(-0.495f, 0.49f), new Vector2(0.49f, -0.495f) })
                Near(At(px, centre + corner), colour, what: $"{sprite.name} near its corner {corner}");
        }
    }

    /// <summary>
    /// Renders the same scene by two routes and compares them pixel by pixel. The scene mixes an
    /// opaque sprite, a half transparent one, text and a clipped bar, so that blending and clipping
    /// are compared as well.
    /// </summary>
    [SkippableFact]
    public void AFrameDrawnStraightIntoTheBackBufferShowsWhatTheSceneTargetShows()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(new Color(0.05f, 0.05f, 0.1f)));
        AddSprite("red", Solid("straight-red", 40, 40, 230, 30, 30), new Vector2(-1.5f, 0));
        var half = AddSprite("half", Solid("straight-half", 40, 40, 30, 230, 30, 128), new Vector2(1.2f, 0.3f));
        var label = new GameObject("label").AddComponent<ScreenText>();
        label.run = new TextRun("88", string.Empty, 40f, Ink, new Vector2(300, 200));
        var bar = new GameObject("bar").AddComponent<ScreenImage>();
        bar.texture = Texture.White;
        bar.rect = new RectF(0, 20, W, 40);
        bar.clip = new RectF(400, 0, 100, H);

        // Taken before the switch below, so it is the reference that the direct frame is held
        // against.
        var throughTarget = g.Render(host.Host.World, W, H);
        try
        {
            g.Invoke(() => { g.Backend.DrawToBackBuffer = true; return 0; });
            g.PresentAndWait(W, H);
            var straight = g.Render(host.Host.World, W, H);
            Assert.Equal(throughTarget.Length, straight.Length);
            // Allows a difference of 2 in a channel for rounding between the two routes, but not
            // one pixel beyond that.
            var differing = Enumerable.Range(0, straight.Length).Count(i =>
                Math.Abs(straight[i].R - throughTarget[i].R) > 2 || Math.Abs(straight[i].G - throughTarget[i].G) > 2 || Math.Abs(straight[i].B - throughTarget[i].B) > 2);
            Assert.True(differing == 0, $"{differing} pixels differ");
            Near(At(straight, new Vector2(-1.5f, 0)), new Color(230 / 255f, 30 / 255f, 30 / 255f), what: "sprite in the back buffer");

            // A screen effect reads back what was drawn: its frame goes through the scene target again.
            ScreenEffects.Of(host.Host.World).Set("dark", new ScreenEffect(new Color(0, 0, 0, 0.5f)));
            var darkened = g.Render(host.Host.World, W, H);
            // Half-strength black halves the sprite's colour: 230 becomes 115 and 30 becomes 15.
            // The switch to the back buffer is still on here, so the effect has to work in that
            // mode too.
            Near(At(darkened, new Vector2(-1.5f, 0)), new Color(115 / 255f, 15 / 255f, 15 / 255f), what: "darkened sprite");
        }
        finally { g.Invoke(() => { g.Backend.DrawToBackBuffer = false; return 0; }); }
    }

    /// <summary>
    /// Checks scale, placement and orientation of a camera's picture when it is shown as an
    /// interface image.
    /// </summary>
    [SkippableFact]
    public void SecondCameraDrawsIntoATextureThatTheInterfaceShows()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // The preview camera looks far away at a yellow sprite and draws into a 64x64 texture.
        var target = new Texture("preview", 64, 64) { IsRenderTarget = true };
        var previewCam = new GameObject("RoleCamera");
        // Far outside the main camera's view, which reaches only 3.2 units to each side, so the
        // model can appear on screen only by way of the texture.
        previewCam.transform.position = new Vector3(100, 100, -1);
        var cam = previewCam.AddComponent<Camera>();
        cam.orthographicSize = 1f;
        cam.targetTexture = target;
        cam.backgroundColor = new Color(0, 0, 0.5f);
        // The model: top half yellow, bottom half red, so an upside-down preview would show.
        var model = new byte[20 * 40 * 4];
        for (var i = 0; i < 20 * 40; i++)
        {
            // i / 20 is the row, counted from the top, so the first 20 of the 40 rows are yellow.
            // Blue is never set and stays 0.
            var top = i / 20 < 20;
            model[i * 4] = 255; model[i * 4 + 1] = (byte)(top ? 230 : 0); model[i * 4 + 3] = 255;
        }
        AddSprite("model", new Texture("model", 20, 40) { Pixels = model }, new Vector2(100, 100), ppu: 40);

        var image = new GameObject("preview image").AddComponent<ScreenImage>();
        image.texture = target;
        image.rect = new RectF(20, 20, 128, 128);

        var px = g.Render(host.Host.World, W, H);
        // Takes y up from the bottom, like the image's rectangle: y = 20 reads row 339. The
        // preview fills 20 to 148 both ways, so its centre is at 84.
        XColor Pixel(int x, int y) => px[(H - 1 - y) * W + x];
        // 2 units in 64 texels shown at 128 pixels: the 0.5 x 1 unit model is 32 x 64 pixels around (84, 84).
        Near(Pixel(84, 84 + 20), new Color(1f, 230 / 255f, 0), what: "upper half of the model");
        Near(Pixel(84, 84 - 20), Color.red, what: "lower half of the model");
        // The model spans 68 to 100 across and 52 to 116 up. This probe at x = 110 and the next at
        // y = 124 miss it but are still inside the preview, so they must show the preview's own
        // background.
        Near(Pixel(84 + 26, 84 + 20), new Color(0, 0, 0.5f), what: "preview background beside the model");
        Near(Pixel(84, 84 + 40), new Color(0, 0, 0.5f), what: "preview background above the model");
        Near(Pixel(300, 200), Color.black, what: "main camera background");
    }

    /// <summary>
    /// Tests two screen effects in turn in one world. Probes are offsets from the middle of the
    /// centre row.
    /// </summary>
    [SkippableFact]
    public void DarkeningLeavesTheLitSpotAndBlurSoftensEdges()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.white));
        var effects = ScreenEffects.Of(host.Host.World);
        effects.Set("dark", new ScreenEffect(Color.black) { Holes = [new LitHole(new Vector2(W / 2f, H / 2f), 60)], SmoothLength = 20 });
        var dark = g.Render(host.Host.World, W, H);
        Near(dark[(H / 2) * W + W / 2], Color.white, what: "lit spot");
        Near(dark[(H / 2) * W + W / 2 + 100], Color.black, what: "dark beyond the spot");
        // 70 pixels out lies in the soft band between the radius of 60 and 60 + 20 = 80. It must
        // be neither fully lit nor fully dark; a hard edge would give 255 or 0.
        var edge = dark[(H / 2) * W + W / 2 + 70];
        Assert.InRange(edge.R, (byte)20, (byte)235);

        // Without this the darkness would still cover the frames used for the blur.
        effects.Clear();
        // 40 x 400 texels make a bar of 1 x 10 units, much taller than the view, so only its left
        // and right edges are seen and the centre row is blurred sideways alone.
        AddSprite("bar", Solid("black", 40, 400, 0, 0, 0), new Vector2(0, 0));
        var sharp = g.Render(host.Host.World, W, H);
        effects.Set("blur", new ScreenEffect(Color.clear, Blur: 3));
        var soft = g.Render(host.Host.World, W, H);
        var y = H / 2 * W;
        // The bar is 100 px wide around the centre: its edge is hard without blur and graded with it.
        Near(sharp[y + W / 2 + 53], Color.white, what: "sharp edge outside");
        // The bar ends 50 pixels from the centre, so this pixel is 3 beyond it: pure white when
        // sharp, and some grey once black has spread over the edge.
        Assert.InRange(soft[y + W / 2 + 53].R, (byte)30, (byte)225);
        Near(soft[y + W / 2], Color.black, tolerance: 40, what: "blurred bar middle");
        Near(soft[y + 20], Color.white, tolerance: 20, what: "blurred far field");
    }

    /// <summary>
    /// Covers two separate things in one frame: the alpha of a PNG read from disk, and a quad cut
    /// by its clip rectangle.
    /// </summary>
    [SkippableFact]
    public void PngTexturesBlendWithPremultipliedAlphaAndClipRectsCutQuads()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // A 4x4 PNG of red at half alpha, written by the device itself.
        var path = Path.Combine(Path.GetTempPath(), $"vessaro-half-red-{Environment.ProcessId}.png");
        try
        {
            g.Invoke(() =>
            {
                using var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(g.Backend.Device, 4, 4);
                // The colour is stored straight, with red at 255 beside an alpha of 128, so the
                // multiplication has to happen on loading.
                tex.SetData(Enumerable.Repeat(new XColor((byte)255, (byte)0, (byte)0, (byte)128), 16).ToArray());
                using var file = File.Create(path);
                tex.SaveAsPng(file, 4, 4);
                return 0;
            });
            var texture = Texture.FromPngFile(path);
            Assert.NotNull(texture);
            AddSprite("glass", texture!, new Vector2(-1, 0), ppu: 4);

            // A white bar across the screen, clipped to a box on the right.
            var bar = new GameObject("bar").AddComponent<ScreenImage>();
            bar.texture = Texture.White;
            bar.rect = new RectF(0, 20, W, 40);
            bar.clip = new RectF(400, 0, 100, H);

            var px = g.Render(host.Host.World, W, H);
            var glass = At(px, new Vector2(-1, 0));
            // Red at 255 with alpha 128 comes to about 128 over black. Left unmultiplied it would
            // stay near 255, and multiplied twice it would fall to about 64; both are outside the
            // range.
            Assert.InRange(glass.R, (byte)118, (byte)138);
            Assert.True(glass.G < 8 && glass.B < 8, $"half red over black: {glass}");
            XColor Pixel(int x, int y) => px[(H - 1 - y) * W + x];
            Near(Pixel(450, 40), Color.white, what: "bar inside the clip");
            Near(Pixel(390, 40), Color.black, what: "bar left of the clip");
            Near(Pixel(510, 40), Color.black, what: "bar right of the clip");
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Shows the same file twice in one frame, once decoded ahead and once when drawn, and requires
    /// identical pixels.
    /// </summary>
    [SkippableFact]
    public void ImagesDecodedAheadOfTheFirstFrameDrawLikeImagesDecodedWhenFirstDrawn()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        var path = Path.Combine(Path.GetTempPath(), $"vessaro-ahead-{Environment.ProcessId}.png");
        try
        {
            // Left half red at half alpha, right half opaque blue.
            g.Invoke(() =>
            {
                using var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(g.Backend.Device, 8, 8);
                tex.SetData(Enumerable.Range(0, 64).Select(i => i % 8 < 4 ? new XColor((byte)255, (byte)0, (byte)0, (byte)128) : new XColor((byte)0, (byte)0, (byte)255, (byte)255)).ToArray());
                using var file = File.Create(path);
                tex.SaveAsPng(file, 8, 8);
                return 0;
            });
            AddSprite("ahead", Texture.FromPngFile(path)!, new Vector2(-1, 0), ppu: 8);
            // Takes in the images of the world as it stands at this call, hence the count of 1.
            // The second sprite must be added after it, or both would be decoded ahead and nothing
            // would be compared.
            var prefetch = Vessaro.Desktop.Rendering.TexturePrefetch.Start(host.Host.World);
            Assert.Equal(1, prefetch.Count);
            AddSprite("later", Texture.FromPngFile(path)!, new Vector2(1, 0), ppu: 8);

            g.Invoke(() => { g.Backend.UsePrefetch(prefetch); return 0; });
            var px = g.Render(host.Host.World, W, H);
            // The count falls to 0 once the frame has taken the prepared image, which proves that
            // it was used and not decoded anew.
            Assert.Equal(0, prefetch.Count);
            // One probe in each half of the image: half transparent red on the left, opaque blue
            // on the right. No tolerance is given, since both come from the same file.
            foreach (var dx in new[] { -0.25f, 0.25f })
            {
                var ahead = At(px, new Vector2(-1 + dx, 0));
                var later = At(px, new Vector2(1 + dx, 0));
                Assert.True(ahead == later, $"at {dx}: {ahead} decoded ahead, {later} when first drawn");
            }
            // Equality alone would also hold if neither image were drawn, so one half is checked
            // against its real colour.
            Near(At(px, new Vector2(1.25f, 0)), Color.blue, what: "the opaque half");
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The counterpart of ScreenText for the world pass: its run is placed and sized in world
    /// units. The sorting values are constant because it is the only thing in its scene.
    /// </summary>
    private sealed class WorldLabel : Component, IWorldDrawable
    {
        public TextRun? run;
        protected internal override void OnEnable() => DrawRegistry.Of(gameObject.world!).Add(this);
        protected internal override void OnDisable() => DrawRegistry.Of(gameObject.world!).Remove(this);
        public bool IsVisible => isActiveAndEnabled;
        public int SortingLayer => 0;
        public int SortingOrder => 0;
        public float SortY => 0;
        public int ObjectLayer => 0;
        public void Draw(DrawList list) { if (run != null) list.Text(run); }
    }

    /// <summary>
    /// Measures the same text at 40 pixels to get the box that 0.4 units should fill, then looks
    /// for ink inside it and anywhere else.
    /// </summary>
    [SkippableFact]
    public void TextInTheWorldIsSizedAndPlacedInWorldUnits()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // 0.4 units at 100 pixels per unit: a 40 pixel line whose top-left corner is the world point (1, 1).
        var label = new GameObject("damage").AddComponent<WorldLabel>();
        label.run = new TextRun("88", string.Empty, 0.4f, Ink, new Vector2(1, 1));
        var px = g.Render(host.Host.World, W, H);
        var size = g.Measure("88", string.Empty, 40f);
        // World (1, 1) is column 320 + 100 = 420 and row 180 - 100 = 80.
        int x0 = W / 2 + 100, yTop = H / 2 - 100;
        bool IsInk(XColor c) => c.G > 180 && c.R < 130;
        var inside = 0;
        for (var y = yTop; y < yTop + (int)size.Y; y++)
        for (var x = x0; x < x0 + (int)size.X; x++)
            if (IsInk(px[y * W + x])) inside++;
        Assert.True(inside > 100, $"ink inside the label box: {inside}");
        var outside = 0;
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            // Two pixels of slack on each side allow for smoothed glyph edges; past them the whole
            // frame must be free of ink.
            var inBox = x >= x0 - 2 && x < x0 + size.X + 2 && y >= yTop - 2 && y < yTop + size.Y + 2;
            if (!inBox && IsInk(px[y * W + x])) outside++;
        }
        Assert.Equal(0, outside);
    }

    /// <summary>
    /// Moves a fixed half unit at each Update, whatever the time step, so its position counts the
    /// updates that have run.
    /// </summary>
    private sealed class Walker : Component
    {
        protected internal override void Update() => transform.position += new Vector3(0.5f, 0, 0);
    }

    /// <summary>
    /// Drives rendering through the host's own frame loop instead of asking for a frame directly,
    /// to fix at which point of a step the picture is taken.
    /// </summary>
    [SkippableFact]
    public void ASteppingHostDrawsEachFrameAtItsDrawPointWithTheRealBackend()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        // 20 texels at 40 per unit make it half a unit wide, the same as one move, so its places
        // in successive frames do not overlap and each probe tells one frame from another.
        var sr = AddSprite("walker", Solid("white", 20, 20, 255, 255, 255), new Vector2(-2, 0), ppu: 40);
        sr.gameObject.AddComponent<Walker>();
        // The backend and the capture flag must be set before stepping, or there would be no frame
        // to read back afterwards.
        host.Host.Backend = g.AsBackend();
        host.Host.CaptureFrames = true;
        host.Host.Step(2);
        // Drawn after this frame's per-frame steps: two half-unit moves from -2.
        var px = g.ReadLastFrame();
        Assert.Equal(W * H, px.Length);
        Near(At(px, new Vector2(-1, 0)), Color.white, what: "where the walker is now");
        Near(At(px, new Vector2(-2, 0)), Color.black, what: "where it started");
        Near(At(px, new Vector2(-1.5f, 0)), Color.black, what: "where it was a frame ago");
    }

    /// <summary>Draws a frame with its draw calls listed: the calls and the pixels.</summary>
    private static (List<Vessaro.Desktop.Rendering.QuadBatch.Call> calls, XColor[] pixels) Traced(OffscreenGraphics g, World world)
    {
        var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
        g.Invoke(() => g.Backend.Trace = calls.Add);
        // The tuple holds the list itself, which the render fills before the method returns, so
        // the caller sees the frame's calls although the list was empty when first named.
        try { return (calls, g.Render(world, W, H)); }
        finally { g.Invoke(() => g.Backend.Trace = null); }
    }

    /// <summary>
    /// The number of quads tells whether the world was skipped, and the pixels tell whether that
    /// was right.
    /// </summary>
    [SkippableTheory]
    [InlineData(255, 2, "an opaque cover hides the world: only it and the label are drawn")]
    [InlineData(128, 3, "a see-through cover lets the world be drawn beneath it")]
    public void AFullScreenCoverDrawnOpaqueStopsTheWorldBeneathItFromBeingDrawn(byte coverAlpha, int quads, string what)
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(new Color(0.1f, 0.1f, 0.3f)));
        AddSprite("under", Solid("cover-under", 40, 40, 230, 30, 30), new Vector2(-1f, 0));
        var cover = new GameObject("cover").AddComponent<ScreenImage>();
        // The alpha is part of the name, so the two cases do not use one name for different
        // images.
        cover.texture = Solid($"cover-{coverAlpha}", 64, 36, 20, 200, 40, coverAlpha);
        cover.rect = new RectF(0, 0, W, H);
        var label = new GameObject("label").AddComponent<ScreenImage>();
        label.texture = Solid("cover-label", 8, 8, 255, 255, 255);
        label.rect = new RectF(500, 300, 40, 20);
        label.SortingOrder = 1;

        var (calls, px) = Traced(g, host.Host.World);
        Assert.True(calls.Sum(c => c.Quads) == quads, $"{what}: {calls.Sum(c => c.Quads)} quads drawn");
        // Row 360 - 310 and column 520 are the middle of the label, which spans 500 to 540 across
        // and 300 to 320 up.
        Near(px[(H - 310) * W + 520], Color.white, tolerance: 40, what: "the label on top");
        var under = At(px, new Vector2(-1f, 0));
        if (coverAlpha == 255) Near(under, new Color(20 / 255f, 200 / 255f, 40 / 255f), what: what);
        else Assert.True(under.R > 100, $"{what}: the sprite shows through, found {under}");
    }

    /// <summary>
    /// Renders three frames: one that makes the blur, one with nothing changed, and one after the
    /// sprite has moved. Draw call counts show when the work is done again.
    /// </summary>
    [SkippableFact]
    public void ABlurredBackgroundIsMadeOnceAndReusedUntilWhatIsBehindItChanges()
    {
        var g = RenderDevice.OrSkip();
        using var host = new HostScope(Scene(Color.black));
        var behind = AddSprite("behind", Solid("blur-behind", 40, 40, 230, 30, 30), new Vector2(-1f, 0));
        ScreenEffects.Of(host.Host.World).Set("blur", new ScreenEffect(new Color(0, 0, 0, 0.35f), 3f), screenOrder: 10);
        var window = new GameObject("window").AddComponent<ScreenImage>();
        window.texture = Solid("blur-window", 8, 8, 240, 240, 240);
        window.rect = new RectF(40, 20, 80, 40);
        // The same order as the effect, and the window must still be drawn on top of the blur and
        // not as part of it. It sits in the lower left, clear of the pixels probed later.
        window.SortingOrder = 10;

        var (first, made) = Traced(g, host.Host.World);
        var (again, reused) = Traced(g, host.Host.World);
        // The second frame pastes the kept background and draws the window: no world, no blur passes.
        Assert.True(again.Count < first.Count, $"{again.Count} draw calls the second time, {first.Count} the first");
        Assert.Equal(2, again.Count);
        // Reuse must not alter a single pixel, so the arrays are compared exactly.
        Assert.Equal(made, reused);

        behind.transform.position = new Vector3(1f, 0, 0);
        var (moved, remade) = Traced(g, host.Host.World);
        Assert.Equal(first.Count, moved.Count);
        // Compares the two blurred frames with each other and not with fixed colours, as the exact
        // result of the blur is not known here. The margin of 40 keeps small differences from
        // passing as a move.
        Assert.True(At(remade, new Vector2(1f, 0)).R > At(made, new Vector2(1f, 0)).R + 40, "the blur is made again where the sprite went");
        Assert.True(At(remade, new Vector2(-1f, 0)).R + 40 < At(made, new Vector2(-1f, 0)).R, "and no longer shows it where it was");
    }

    /// <summary>
    /// Ends a test's hold on static state: the world is reset and the screen goes back to its
    /// default size, since Scene started it at W by H. Being disposed through using, it does so
    /// after a failed assertion as well.
    /// </summary>
    private sealed class HostScope(HeadlessHost host) : IDisposable
    {
        public HeadlessHost Host { get; } = host;
        public void Dispose()
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }
}
