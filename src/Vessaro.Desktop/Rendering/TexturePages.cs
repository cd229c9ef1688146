using Microsoft.Xna.Framework.Graphics;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Shared device textures ("pages") that small images are packed into as they are first drawn, so
/// sprites of different atlases (a monster, its shot, the hit effect) draw in one batch instead of one
/// draw call each. Each image keeps a one-pixel border of its own edge pixels, so filtering at its edge
/// samples what clamping a texture of its own would. Images larger than <see cref="MaxPacked"/> on a side
/// are not packed. A page whose images have all been let go is freed.
/// </summary>
internal sealed class TexturePages : IDisposable
{
    /// <summary>
    /// Two of the largest packed images side by side with their borders, two and a half rows of them tall.
    /// A page is device memory whether it is filled or not (20 MB at this size), so pages are kept small; but
    /// the home's art and the first fight's (the interface, the hero, the home, the fight's tiles, shots and
    /// monsters) must fit one page together, or the fight's draw calls switch between two.
    /// </summary>
    public const int PageWidth = 2 * (MaxPacked + 2 * Border) + 8;
    public const int PageHeight = 5 * (MaxPacked + 2 * Border) / 2 + 15;
    public const int MaxPacked = 1024;
    private const int Border = 1;

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly SkylinePacker Packer = new(PageWidth, PageHeight);
        // Slots of images let go, borders included.
        public readonly List<(int X, int Y, int W, int H)> Free = new();
        public int Images;
    }

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();
    private int made;

    public TexturePages(GraphicsDevice device) => this.device = device;

    public int PageCount => pages.Count;

    /// <summary>
    /// Packs an image of <paramref name="width"/> by <paramref name="height"/> premultiplied RGBA pixels (rows
    /// from the top); false when it is too large to share a page.
    /// </summary>
    public bool TryAdd(byte[] rgba, int width, int height, out Texture2D page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (width <= 0 || height <= 0 || width > MaxPacked || height > MaxPacked || rgba.Length < width * height * 4) return false;
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        Page? into = null;
        var at = (X: 0, Y: 0);
        foreach (var p in pages)
            if (p.Packer.TryPlace(w, h, out at.X, out at.Y)) { into = p; break; }
        // Only when no page has room left are the slots of released images used, so the images of one
        // screen keep filling the same pages and batch together.
        if (into == null)
            foreach (var p in pages)
            {
                var slot = p.Free.FindIndex(f => f.W >= w && f.H >= h);
                if (slot < 0) continue;
                at = (p.Free[slot].X, p.Free[slot].Y);
                p.Free.RemoveAt(slot);
                into = p;
                break;
            }
        if (into == null)
        {
            into = new Page(new Texture2D(device, PageWidth, PageHeight, false, SurfaceFormat.Color) { Name = "page " + made++ });
            pages.Add(into);
            if (!into.Packer.TryPlace(w, h, out at.X, out at.Y)) return false;
        }
        Upload(into.Texture, rgba, width, height, at.X, at.Y);
        into.Images++;
        page = into.Texture;
        x = at.X + Border;
        y = at.Y + Border;
        return true;
    }

    /// <summary>
    /// The image packed into <paramref name="page"/> at (<paramref name="x"/>, <paramref name="y"/>) was let go:
    /// its slot is free for another as large or smaller, and the page goes with its last image.
    /// </summary>
    public void Remove(Texture2D page, int x, int y, int width, int height)
    {
        var i = pages.FindIndex(p => p.Texture == page);
        if (i < 0) return;
        pages[i].Free.Add((x - Border, y - Border, width + 2 * Border, height + 2 * Border));
        if (--pages[i].Images > 0) return;
        pages[i].Texture.Dispose();
        pages.RemoveAt(i);
    }

    // The image straight from its own pixels, then its border: each edge row and column repeated outward.
    private static void Upload(Texture2D page, byte[] rgba, int width, int height, int left, int top)
    {
        page.SetData(0, new XRectangle(left + Border, top + Border, width, height), rgba, 0, width * height * 4);
        var row = new byte[(width + 2 * Border) * 4];
        EdgeRow(rgba, width, 0, row);
        page.SetData(0, new XRectangle(left, top, width + 2 * Border, 1), row, 0, row.Length);
        EdgeRow(rgba, width, height - 1, row);
        page.SetData(0, new XRectangle(left, top + height + Border, width + 2 * Border, 1), row, 0, row.Length);
        var column = new byte[height * 4];
        EdgeColumn(rgba, width, height, 0, column);
        page.SetData(0, new XRectangle(left, top + Border, 1, height), column, 0, column.Length);
        EdgeColumn(rgba, width, height, width - 1, column);
        page.SetData(0, new XRectangle(left + width + Border, top + Border, 1, height), column, 0, column.Length);
    }

    private static void EdgeRow(byte[] rgba, int width, int sourceRow, byte[] into)
    {
        Buffer.BlockCopy(rgba, sourceRow * width * 4, into, Border * 4, width * 4);
        for (var b = 0; b < Border; b++)
        {
            Buffer.BlockCopy(rgba, sourceRow * width * 4, into, b * 4, 4);
            Buffer.BlockCopy(rgba, (sourceRow * width + width - 1) * 4, into, (Border + width + b) * 4, 4);
        }
    }

    private static void EdgeColumn(byte[] rgba, int width, int height, int sourceColumn, byte[] into)
    {
        for (var r = 0; r < height; r++) Buffer.BlockCopy(rgba, (r * width + sourceColumn) * 4, into, r * 4, 4);
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }
}
