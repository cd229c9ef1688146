using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;
using BlendState = Microsoft.Xna.Framework.Graphics.BlendState;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>What the desktop renderer draws a cheaper way shows exactly the pixels of drawing it plainly.</summary>
[Collection(WorldCollection.Name)]
public sealed class DrawnAlikeTests
{
    /// <summary>
    /// SamePixels also uses W to turn an index into a position, so each image it compares must be
    /// rendered at this width.
    /// </summary>
    private const int W = 640, H = 360;

    private static HeadlessHost Scene()
    {
        var host = HeadlessHost.Start(screenWidth: W, screenHeight: H);
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -1);
        var camera = cam.AddComponent<Camera>();
        // As half the view's height, 1.8 gives 3.6 units over 360 pixels: 100 pixels to a unit and
        // a view 6.4 units wide. The sizes and positions in the tests below are chosen against
        // that scale.
        camera.orthographicSize = 1.8f;
        camera.backgroundColor = new Color(0.1f, 0.15f, 0.3f);
        return host;
    }

    /// <summary>An image whose colour and alpha vary pixel by pixel, with a clear rim (a sprite's soft edge).</summary>
    private static byte[] Varied(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                // The casts wrap past 255, so colours repeat across a large image instead of
                // saturating.
                px[i] = (byte)(x * 9 + seed * 40);
                px[i + 1] = (byte)(y * 13 + seed * 70);
                px[i + 2] = (byte)((x + y) * 5);
                // For a seed of zero or more, alpha inside the rim runs from 90 to 255 and cannot
                // wrap. The ground test passes seeds down to -25, where the remainder can be
                // negative: at (1, 1) it is 7 + 3 - 25 = -15, giving 75, still not clear.
                px[i + 3] = rim ? (byte)0 : (byte)(90 + (x * 7 + y * 3 + seed) % 166);
            }
        return px;
    }

    /// <summary>
    /// The ppu is image pixels per world unit: 24 pixels at 9 are about 2.67 units, or 267 screen
    /// pixels. The renderer is returned so that a test can change it between renders.
    /// </summary>
    private static SpriteRenderer Add(string name, Texture tex, Vector2 at, float ppu, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Whole(tex, ppu);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>Every pixel alike; with a <paramref name="tolerance"/>, no channel further apart than that.</summary>
    private static void SamePixels(XColor[] expected, XColor[] actual, string what, int tolerance = 0)
    {
        // Checked first, because the loop indexes both arrays by the expected length.
        Assert.Equal(expected.Length, actual.Length);
        var differing = 0;
        var first = -1;
        for (var i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            // Alpha is not compared; only the three colour channels decide.
            if (Math.Abs(e.R - a.R) <= tolerance && Math.Abs(e.G - a.G) <= tolerance && Math.Abs(e.B - a.B) <= tolerance) continue;
            differing++;
            if (first < 0) first = i;
        }
        // The message is built even when all pixels match, and first is then -1, so the inner
        // condition keeps it from indexing the arrays. Index 1290 would be reported as (10, 2),
        // since 2 * 640 + 10 = 1290.
        Assert.True(differing == 0, $"{what}: {differing} pixels differ, the first at ({first % W}, {first / W}): {(first < 0 ? "" : $"{expected[first]} expected, {actual[first]} found")}");
    }

    /// <summary>
    /// The cases are a full-strength flash, one faded by the renderer's own alpha, and one turned
    /// so that its edges cross the pixel grid at a slant.
    /// </summary>
    [SkippableTheory]
    [InlineData(1f, 0f)]
    [InlineData(0.55f, 0f)]
    [InlineData(1f, 33f)]
    public void A_flash_draws_the_image_itself_white_exactly_as_its_white_silhouette_would(float alpha, float degrees)
    {
        var g = RenderDevice.OrSkip();
        var host = Scene();
        try
        {
            var px = Varied(24, 20, 1);
            var image = new Texture("flash-image", 24, 20) { Pixels = px };
            // The silhouette as it used to be made: white where the image is, at the image's alpha.
            var white = (byte[])px.Clone();
            // Steps over whole pixels and leaves the fourth byte, alpha, as it was. The array is a
            // clone because px is still the real image's data.
            for (var i = 0; i < white.Length; i += 4) white[i] = white[i + 1] = white[i + 2] = 255;
            var silhouette = new Texture("flash-silhouette", 24, 20) { Pixels = white };
            // Magnified, so filtering mixes each pixel with its neighbours' alpha, on a background it blends with.
            Add("under", new Texture("flash-under", 4, 4) { Pixels = Varied(4, 4, 2) }, new Vector2(0.2f, 0.1f), 2f, order: -1);
            var sprite = Add("flashed", image, new Vector2(0.13f, -0.07f), 9f);
            sprite.color = new Color(1f, 1f, 1f, alpha);
            sprite.transform.localEulerAngles = new Vector3(0, 0, degrees);

            // One renderer serves both renders, so tint, place and turn are the same and only the
            // image and the flash differ. The silhouette must be rendered before whiteFlash is
            // set.
            sprite.sprite = Sprite.Whole(silhouette, 9f);
            var expected = g.Render(host.World, W, H);
            sprite.sprite = Sprite.Whole(image, 9f);
            sprite.whiteFlash = true;
            var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
            g.Invoke(() => g.Backend.Trace = calls.Add);
            XColor[] flashed;
            try { flashed = g.Render(host.World, W, H); }
            finally { g.Invoke(() => g.Backend.Trace = null); }

            // The shader reaches white by another order of the same products: a float's rounding may move a channel by one step.
            SamePixels(expected, flashed, $"flash at alpha {alpha}, turned {degrees} degrees", tolerance: 1);
            // No copy of the image is made for it: what is drawn comes from the one page both images share.
            Assert.Single(calls.Select(c => c.Texture).Distinct());
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }

    [SkippableFact]
    public void The_ground_that_holds_still_is_pasted_from_its_own_image_and_every_frame_shows_what_drawing_it_whole_shows()
    {
        var g = RenderDevice.OrSkip();
        var host = Scene();
        try
        {
            // A ground of soft-edged tiles that overlap (over one screen of blended quads), each tile of its own image,
            // and on it a figure that moves.
            var tiles = new List<SpriteRenderer>();
            // Makes 9 rows of 15, 135 tiles, with the tile at (x, y) at index (y + 4) * 15 + (x +
            // 7). Each is 16 / 30 * 1.05 = 0.56 units wide on a step of 0.45, hence the overlap.
            for (var y = -4; y <= 4; y++)
                for (var x = -7; x <= 7; x++)
                {
                    var tile = Add($"tile {x},{y}", new Texture($"ground-{x}-{y}", 16, 16) { Pixels = Varied(16, 16, x * 3 + y) }, new Vector2(x * 0.45f, y * 0.45f), 30f, "Background");
                    tile.transform.localScale = new Vector3(1.05f, 1.05f, 1f);
                    tiles.Add(tile);
                }
            var figure = Add("figure", new Texture("ground-figure", 12, 18) { Pixels = Varied(12, 18, 5) }, new Vector2(0.3f, 0.2f), 20f);

            // Gives the reference picture of the scene as it stands now, with the kept ground
            // switched off for this one render only.
            XColor[] Whole()
            {
                g.Invoke(() => g.Backend.KeepStillGround = false);
                try { return g.Render(host.World, W, H); }
                finally { g.Invoke(() => g.Backend.KeepStillGround = true); }
            }
            (List<Vessaro.Desktop.Rendering.QuadBatch.Call> Calls, XColor[] Pixels) Kept()
            {
                var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
                g.Invoke(() => g.Backend.Trace = calls.Add);
                // The tuple takes the reference to the list before Render runs, and Render then
                // fills that same list, so the caller gets the finished trace.
                try { return (calls, g.Render(host.World, W, H)); }
                finally { g.Invoke(() => g.Backend.Trace = null); }
            }
            // A paste is recognised by all three signs together: the kept image's name, no
            // blending, and a single quad.
            static bool Pasted(List<Vessaro.Desktop.Rendering.QuadBatch.Call> calls) =>
                calls.Any(c => c.Texture.Name == "still ground" && c.Blend == BlendState.Opaque && c.Quads == 1);

            var whole = Whole();
            // ToList runs the four renders here, once and in order. Left lazy, each later pass
            // over the frames would render again and upset the count of still frames.
            var frames = Enumerable.Range(0, 4).Select(_ => Kept()).ToList();
            Assert.False(Pasted(frames[0].Calls) || Pasted(frames[1].Calls), "a ground is kept only once it has held still over three frames");
            Assert.True(Pasted(frames[2].Calls) && Pasted(frames[3].Calls), "then it is pasted");
            // Drawing the ground afresh would take 135 quads, so fewer than 10 leaves room only
            // for the paste and a few others.
            Assert.True(frames[3].Calls.Sum(c => c.Quads) < 10, $"and not drawn again: {frames[3].Calls.Sum(c => c.Quads)} quads");
            foreach (var (f, i) in frames.Select((f, i) => (f, i))) SamePixels(whole, f.Pixels, $"frame {i + 1}");

            figure.transform.position = new Vector3(-0.4f, -0.3f, 0);
            // The shortcut is rendered before its reference here and below, so it has to cope with
            // the change on the very first frame after it.
            var moved = Kept();
            Assert.True(Pasted(moved.Calls), "what moves over the ground leaves it kept");
            SamePixels(Whole(), moved.Pixels, "the figure moved over the kept ground");

            // Index 40 is the tile at x = 3, y = -2, well inside the view. From it to the end of
            // the list are 95 tiles, which leaves a margin over the 60 quads asked for below.
            tiles[40].color = new Color(1f, 0.3f, 0.3f, 1f);
            var changed = Kept();
            SamePixels(Whole(), changed.Pixels, "a tile of the ground changed");
            Assert.True(changed.Calls.Sum(c => c.Quads) > 60, "the ground from the changed tile on is drawn again");

            Camera.main!.transform.position = new Vector3(0.37f, 0.21f, -1f);
            var panned = Kept();
            Assert.False(Pasted(panned.Calls), "a camera that moves draws the ground whole");
            SamePixels(Whole(), panned.Pixels, "the camera moved");
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }

    [SkippableFact]
    public void Images_shown_only_through_the_kept_ground_count_as_drawn_and_are_not_let_go_as_unused()
    {
        var g = RenderDevice.OrSkip();
        var host = Scene();
        try
        {
            var ground = new Texture("stamped-ground", 16, 16) { Pixels = Varied(16, 16, 3) };
            for (var y = -4; y <= 4; y++)
                for (var x = -7; x <= 7; x++)
                    Add($"tile {x},{y}", ground, new Vector2(x * 0.45f, y * 0.45f), 30f, "Background").transform.localScale = new Vector3(1.05f, 1.05f, 1f);
            // Here the host's own steps draw the frames, so the frame number stamped on the upload
            // can be compared with the host's.
            host.Backend = g.AsBackend();
            host.CaptureFrames = true;
            // Ten steps are more than the three still frames a ground needs before it is pasted,
            // so the traced step that follows finds it already kept.
            host.Step(10);
            var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
            g.Invoke(() => g.Backend.Trace = calls.Add);
            try { host.Step(); }
            finally { g.Invoke(() => g.Backend.Trace = null); }
            Assert.Equal("still ground", calls[0].Texture.Name);
            // The paste is the only call, so the tile image itself is not drawn in this frame. Its
            // LastDrawn must still equal this frame's number, or an image visible on screen would
            // look unused.
            Assert.Single(calls);
            var upload = Assert.IsAssignableFrom<ITextureUpload>(ground.BackendHandle);
            Assert.Equal(host.LastFrame!.FrameCount, upload.LastDrawn);
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }

    /// <summary>A backdrop's art: opaque pixels of varied colour inside a transparent margin of two pixels.</summary>
    private static byte[] Framed(int w, int h)
    {
        // Keeps the varied colours and overwrites only alpha. At 180 by 110 the opaque core is 176
        // by 106 pixels.
        var px = Varied(w, h, 4);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[(y * w + x) * 4 + 3] = x < 2 || y < 2 || x >= w - 2 || y >= h - 2 ? (byte)0 : (byte)255;
        return px;
    }

    /// <summary>
    /// At 25 pixels per unit the image is 7.2 by 4.4 units, larger than the 6.4 by 3.6 view, so its
    /// rim falls outside. At 60 it is 3 by 1.83 units, and the rim blends with what lies under it
    /// on the screen.
    /// </summary>
    [SkippableTheory]
    [InlineData("magnified beyond the screen", 25f, false)]
    [InlineData("mirrored", 25f, true)]
    [InlineData("wholly on the screen", 60f, false)]
    public void A_large_image_with_a_transparent_rim_draws_its_core_without_blending_and_shows_what_drawing_it_whole_shows(string what, float ppu, bool mirrored)
    {
        var g = RenderDevice.OrSkip();
        var host = Scene();
        try
        {
            Add("under", new Texture("core-under", 8, 8) { Pixels = Varied(8, 8, 6) }, new Vector2(-1.5f, 0.4f), 1f, order: -1);
            var backdrop = Add("backdrop", new Texture("core-backdrop", 180, 110) { Pixels = Framed(180, 110) }, new Vector2(0.11f, -0.06f), ppu);
            if (mirrored) backdrop.flipX = true;
            Add("over", new Texture("core-over", 12, 18) { Pixels = Varied(12, 18, 7) }, new Vector2(0.3f, 0.2f), 20f, order: 1);

            // Every frame draws the scene whole here: a kept ground would be pasted without blending too.
            g.Invoke(() => g.Backend.KeepStillGround = false);
            XColor[] whole, split;
            var calls = new List<Vessaro.Desktop.Rendering.QuadBatch.Call>();
            try
            {
                g.Invoke(() => g.Backend.SplitOpaqueCores = false);
                whole = g.Render(host.World, W, H);
                g.Invoke(() => g.Backend.SplitOpaqueCores = true);
                // Tracing starts only after the whole render, so the calls examined below belong
                // to the split one alone.
                g.Invoke(() => g.Backend.Trace = calls.Add);
                split = g.Render(host.World, W, H);
            }
            finally
            {
                g.Invoke(() => g.Backend.Trace = null);
                g.Invoke(() => g.Backend.SplitOpaqueCores = true);
                g.Invoke(() => g.Backend.KeepStillGround = true);
            }

            SamePixels(whole, split, what);
            // The only image with opaque pixels is the backdrop's: an unblended call is its core.
            Assert.Contains(calls, c => c.Blend == BlendState.Opaque && c.Quads == 1);
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }
}
