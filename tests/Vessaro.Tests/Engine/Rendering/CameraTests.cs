/*
 * Checks how a camera maps between world units and pixels, which camera counts as the main one and
 * which object layers its mask lets through. Each test resets the world, and Make builds an object
 * with a camera on it. The screen size is static state, so tests that depend on it set it before
 * they create the camera.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Rendering;

[Collection(WorldCollection.Name)]
public sealed class CameraTests
{
    private static Camera Make(Vector3 position, float size, float rotation = 0f, Texture? target = null)
    {
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.localRotationZ = rotation;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.targetTexture = target;
        return cam;
    }

    /// <summary>
    /// Compares by distance, since the pixel positions come from float divisions such as 640 / 60
    /// and would not match exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // screen w, h, camera x, y, size, rotation, world point
    [InlineData(1280, 720, 0f, 0f, 5f, 0f, 3f, -2f)]
    [InlineData(1280, 720, 12.5f, -7f, 6.5f, 0f, 20f, -9f)]
    [InlineData(1920, 1080, 3f, 4f, 0.5f, 0f, 3.1f, 3.9f)]
    [InlineData(720, 1280, -40f, 100f, 9f, 0f, -44f, 108f)]
    [InlineData(800, 600, 1f, 1f, 4f, 30f, -2f, 5f)]
    public void WorldAndScreenPointsRoundTrip(int w, int h, float cx, float cy, float size, float rotation, float wx, float wy)
    {
        World.Reset();
        Screen.SetSize(w, h);
        var cam = Make(new Vector3(cx, cy, -1), size, rotation);
        var world = new Vector3(wx, wy, 0);
        var screen = cam.WorldToScreenPoint(world);
        // Z is the distance in front of the camera: the point at z = 0 seen from z = -1 gives 1.
        // The way back needs this value to return to z = 0.
        Assert.Equal(1f, screen.Z, 4);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        // Puts the static size back so that later tests do not inherit this one.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    [Fact]
    public void ScreenPointsArePixelsFromTheBottomLeftScaledByTheOrthographicSize()
    {
        World.Reset();
        Screen.SetSize(1280, 720);
        var cam = Make(new Vector3(3, 4, -1), 6f);
        // 720 pixels show 12 units: 60 pixels per unit, the camera's position at the centre.
        Near(new Vector3(640, 360, 1), cam.WorldToScreenPoint(new Vector3(3, 4, 0)));
        // The bottom edge lies at 4 - 6 = -2 and the top at 4 + 6 = 10, while the side edges are
        // 640 / 60 units from x = 3.
        Near(new Vector3(0, 0, 1), cam.WorldToScreenPoint(new Vector3(3 - 640 / 60f, -2, 0)));
        Near(new Vector3(1280, 720, 1), cam.WorldToScreenPoint(new Vector3(3 + 640 / 60f, 10, 0)));
        Assert.Equal(60f, cam.pixelsPerUnit);
        var view = cam.ViewRect();
        Assert.Equal(12f, view.Height, 4);
        Assert.Equal(12f * 1280 / 720, view.Width, 4);
        Assert.Equal(-2f, view.Y, 4);

        // Halving the size doubles the zoom.
        cam.orthographicSize = 3f;
        Near(new Vector3(640 + 120, 360, 1), cam.WorldToScreenPoint(new Vector3(4, 4, 0)));
    }

    [Fact]
    public void ACameraWithATargetTextureUsesTheTexturesSize()
    {
        World.Reset();
        Screen.SetSize(1280, 720);
        var target = new Texture("rt", 256, 128) { IsRenderTarget = true };
        var cam = Make(Vector3.Zero, 2f, target: target);
        Assert.Equal((256, 128, 2f), (cam.pixelWidth, cam.pixelHeight, cam.aspect));
        // Size 2 shows 4 units on 128 pixels, so one unit is 32 pixels from the centre at (128,
        // 64). The screen's 720 pixels would have given 180. The camera stands at z = 0, hence a
        // depth of 0.
        Near(new Vector3(128 + 32, 64, 0), cam.WorldToScreenPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheLowestScreenCamera()
    {
        World.Reset();
        Assert.Null(Camera.main);
        var preview = Make(Vector3.Zero, 1, target: new Texture("rt", 8, 8) { IsRenderTarget = true });
        // The lowest depth of all, which shows that a camera drawing into a texture is passed over
        // whatever its depth.
        preview.depth = -10;
        Assert.Null(Camera.main);
        var high = Make(Vector3.Zero, 1);
        high.depth = 3;
        var low = Make(Vector3.Zero, 1);
        low.depth = 1;
        Assert.Same(low, Camera.main);
        // The tag outranks depth: high has depth 3 against 1 for low.
        high.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(high, Camera.main);
        high.gameObject.SetActive(false);
        Assert.Same(low, Camera.main);
        low.enabled = false;
        // Only the preview camera is still active here, and it does not qualify.
        Assert.Null(Camera.main);
    }

    [Fact]
    public void CullingMaskSelectsObjectLayers()
    {
        World.Reset();
        var cam = Make(Vector3.Zero, 1);
        Assert.True(cam.Sees(0) && cam.Sees(LayerMask.NameToLayer("enemy")));
        cam.cullingMask = LayerMask.GetMask("player", "enemy");
        Assert.True(cam.Sees(LayerMask.NameToLayer("player")));
        Assert.False(cam.Sees(LayerMask.NameToLayer("effect")));
        // A mask has 32 bits, so layer numbers run from 0 to 31; the ones just outside must give
        // false rather than throw.
        Assert.False(cam.Sees(-1));
        Assert.False(cam.Sees(32));
    }
}
