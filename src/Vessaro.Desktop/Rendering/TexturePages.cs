using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Shared device textures ("pages") that small images are packed into as they are first drawn, so
/// sprites of different atlases (a monster, its shot, the hit effect) draw in one batch instead of one
/// draw call each. Each image keeps a one-pixel border of its own edge pixels, so filtering at its edge
/// samples what clamping a texture of its own would. Images larger than <see cref="MaxPacked"/> on a side
/// are not packed.
/// </summary>
internal sealed class TexturePages : IDisposable
{
    /// <summary>4096 is the size every device of the profile the game asks for can make; one page holds a fight's art.</summary>
    public const int PageSize = 4096;
    public const int MaxPacked = 2048;
    private const int Border = 1;

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly SkylinePacker Packer = new(PageSize);
    }

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();

    public TexturePages(GraphicsDevice device) => this.device = device;

    public int PageCount => pages.Count;

    /// <summary>
    /// Packs an image of <paramref name="width"/> by <paramref name="height"/> premultiplied pixels (rows from
    /// the top); false when it is too large to share a page.
    /// </summary>
    public bool TryAdd(XColor[] pixels, int width, int height, out Texture2D page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (width <= 0 || height <= 0 || width > MaxPacked || height > MaxPacked || pixels.Length < width * height) return false;
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        Page? into = null;
        var at = (X: 0, Y: 0);
        foreach (var p in pages)
            if (p.Packer.TryPlace(w, h, out at.X, out at.Y)) { into = p; break; }
        if (into == null)
        {
            into = new Page(new Texture2D(device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = "page " + pages.Count });
            pages.Add(into);
            if (!into.Packer.TryPlace(w, h, out at.X, out at.Y)) return false;
        }
        into.Texture.SetData(0, new XRectangle(at.X, at.Y, w, h), Extrude(pixels, width, height), 0, w * h);
        page = into.Texture;
        x = at.X + Border;
        y = at.Y + Border;
        return true;
    }

    private static XColor[] Extrude(XColor[] pixels, int width, int height)
    {
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        var outPixels = new XColor[w * h];
        for (var row = 0; row < h; row++)
        {
            var sy = Math.Clamp(row - Border, 0, height - 1);
            for (var col = 0; col < w; col++)
            {
                var sx = Math.Clamp(col - Border, 0, width - 1);
                outPixels[row * w + col] = pixels[sy * width + sx];
            }
        }
        return outPixels;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }
}
