/*
 * Checks that two striped sprites look the same after their uploads are let go and made again. One
 * scene is rendered once as the reference, then three rounds release both textures, look at what
 * the backend still holds, and render again. Backend state is read through g.Invoke, while the
 * scene is built and rendered from the test itself. World and screen size are shared state, so
 * both are put back at the end even when an assertion fails.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Desktop;

/// <summary>Uploads let go and drawn again, on the desktop backend: device memory goes, the pixels come back.</summary>
[Collection(WorldCollection.Name)]
public sealed class TextureReleaseTests
{
    private const int W = 640, H = 360;

    /// <summary>
    /// Red and green change with column and row, so a shifted or swapped image would show in the
    /// frame. Red wraps past 255: column 36 gives 252, column 37 gives 259, stored as 3. Each third
    /// column has alpha 128, which brings blending into the comparison too.
    /// </summary>
    private static Texture Striped(string name, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = (byte)(x * 7);
                px[i + 1] = (byte)(y * 5);
                px[i + 2] = 200;
                px[i + 3] = (byte)(x % 3 == 0 ? 128 : 255);
            }
        return new Texture(name, w, h) { Pixels = px };
    }

    [SkippableFact]
    public void A_released_upload_frees_its_device_texture_and_is_drawn_alike_when_shown_again_and_so_on_each_time()
    {
        var g = RenderDevice.OrSkip();
        var host = HeadlessHost.Start(screenWidth: W, screenHeight: H);
        try
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 0, -1);
            var camera = cam.AddComponent<Camera>();
            camera.orthographicSize = 1.8f;
            camera.backgroundColor = Color.black;
            // One image small enough to share a page, one that gets a texture of its own.
            var small = Striped("release-small", 40, 30);
            var large = Striped("release-large", 1100, 20);
            foreach (var (t, at) in new[] { (small, new Vector2(-1.5f, 0)), (large, new Vector2(0, -1f)) })
            {
                var go = new GameObject(t.Name);
                go.transform.position = new Vector3(at, 0);
                go.AddComponent<SpriteRenderer>().sprite = Sprite.Whole(t, 40f);
            }

            // The reference frame comes first because drawing is what uploads the images; the page
            // count is meaningful only after it.
            var before = g.Render(host.World, W, H);
            var pages = g.Invoke(() => g.Backend.TexturePageCount);
            // Let go, drawn anew, let go again: each new upload is tracked like the first and goes the same way.
            for (var round = 1; round <= 3; round++)
            {
                // Cutting the eight characters of "release-" leaves the keys "small" and "large".
                // ToDictionary throws on a repeated key, so a stale upload listed beside its
                // successor fails here.
                var placed = g.Invoke(() => g.Backend.UploadedImages().Where(u => u.Name.StartsWith("release-", StringComparison.Ordinal)).ToDictionary(u => u.Name[8..], u => u.Image));
                Assert.Equal(2, placed.Count);
                Assert.NotSame(placed["small"].Texture, placed["large"].Texture);
                // Fetched before the release, since the backend no longer lists the image
                // afterwards.
                var largeDevice = placed["large"].Texture!;

                small.ReleaseUpload();
                large.ReleaseUpload();
                Assert.Null(small.BackendHandle);
                Assert.True(largeDevice.IsDisposed, $"round {round}: the image's own texture goes with it");
                Assert.DoesNotContain(g.Invoke(() => g.Backend.UploadedImages().Select(u => u.Name).ToList()), n => n.StartsWith("release-", StringComparison.Ordinal));

                // Nothing refills Pixels between rounds, so the second upload has to come from
                // what the texture still holds; the frames must match exactly, with no tolerance.
                var after = g.Render(host.World, W, H);
                Assert.Equal(before, after);
                Assert.True(g.Invoke(() => g.Backend.TexturePageCount) <= pages, $"round {round}: drawn again, the image takes no new page");
            }
        }
        finally
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }
}
