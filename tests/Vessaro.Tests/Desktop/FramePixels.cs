using System.Numerics;
using Vessaro.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>Finds world points in a 1280x720 frame drawn offscreen, rows from the top.</summary>
internal static class FramePixels
{
    public const int W = 1280, H = 720;

    public static (int x, int y) Pixel(Camera cam, Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), cam.WorldToTargetMatrix(W, H));
        return ((int)p.X, H - 1 - (int)p.Y);
    }

    /// <summary>How many pixels in a box around a world point (half sizes in world units) are like the colour.</summary>
    public static int Count(XColor[] img, Camera cam, Vector3 at, float halfW, float halfH, Func<XColor, bool> like)
    {
        var (cx, cy) = Pixel(cam, at);
        var k = H / (2f * cam.orthographicSize);
        var n = 0;
        for (var y = (int)(cy - halfH * k); y <= cy + halfH * k; y++)
            for (var x = (int)(cx - halfW * k); x <= cx + halfW * k; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && like(img[y * W + x])) n++;
        return n;
    }

    public static int Count(XColor[] img, Camera cam, Vector3 at, float half, Func<XColor, bool> like) =>
        Count(img, cam, at, half, half, like);
}
