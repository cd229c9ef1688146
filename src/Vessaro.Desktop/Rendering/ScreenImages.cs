using Microsoft.Xna.Framework.Graphics;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The screen-sized image the renderer keeps between frames, handed between the blurred backdrop and the
/// still ground: the two never serve one frame (behind a blur the ground is part of the backdrop), so the
/// image one lets go is the other's next, and a window opened over the fight costs no second screen of memory.
/// </summary>
internal sealed class ScreenImages(GraphicsDevice device) : IDisposable
{
    private RenderTarget2D? spare;

    /// <summary>An image of the screen's size: the one let go last when it has that size, else a new one.</summary>
    public RenderTarget2D Take(int width, int height, string name)
    {
        var image = spare;
        spare = null;
        if (image is { IsDisposed: false } && image.Width == width && image.Height == height)
        {
            image.Name = name;
            return image;
        }
        image?.Dispose();
        return new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents) { Name = name };
    }

    /// <summary>An image no longer needed, kept for the next <see cref="Take"/> (the one kept before it goes).</summary>
    public void Give(RenderTarget2D? image)
    {
        if (image == null || image.IsDisposed || image == spare) return;
        spare?.Dispose();
        spare = image;
    }

    public void Dispose()
    {
        spare?.Dispose();
        spare = null;
    }
}
