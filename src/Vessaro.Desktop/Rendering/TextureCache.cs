using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;
using Texture = Vessaro.Engine.Rendering.Texture;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Uploads engine textures on first use (a PNG file, raw pixels, or a render target) with alpha
/// premultiplied, and makes each texture's grey copy when the disabled look first needs it (a flash needs no
/// copy: the batch draws the image itself white). Images up to <see cref="TexturePages.MaxPacked"/> pixels on
/// a side share packed pages, so what a frame draws from many atlases batches together; a drawn image is
/// a <see cref="Placed"/> region of a device texture. The upload lives in <see cref="Texture.BackendHandle"/>;
/// a handle from another device is replaced. No pixels are kept once uploaded; a released texture
/// (<see cref="Texture.ReleaseUpload"/>) gives back its device textures, or its share of a page.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Where an image lives on the device: a texture and the pixel rectangle of the image in it.</summary>
    internal readonly record struct Placed(Texture2D? Texture, int X, int Y, int Width, int Height, OpaqueCells? Opaque = null);

    internal sealed class Entry : ITextureUpload
    {
        public required TextureCache Cache;
        public required GraphicsDevice Device;
        public required string Name;
        public Placed Image;
        public Placed GreyImage;
        public bool Failed;
        /// <summary>The packaged image drawn in place of a copy that could not be decoded, so its grey copy is made from it too.</summary>
        public string? Instead;
        public long LastDrawn { get; set; }

        public void Release() => Cache.Release(this);
    }

    private readonly GraphicsDevice device;
    private readonly TexturePages pages;
    private readonly List<Entry> owned = new();
    private readonly List<Texture2D> ownTextures = new();

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        pages = new TexturePages(device);
    }

    /// <summary>Images decoded ahead of the first frame, taken from here when they are first drawn.</summary>
    public TexturePrefetch? Prefetch { get; set; }

    /// <summary>Shared pages made so far (for benchmarks and checks).</summary>
    public int PageCount => pages.PageCount;

    /// <summary>Every image uploaded so far with the device texture it lives in (the benchmarks' trace).</summary>
    internal IEnumerable<(string Name, Placed Image, Placed Grey)> Uploaded() =>
        owned.Where(e => e.Image.Texture != null).Select(e => (e.Name, e.Image, e.GreyImage));

    /// <summary>The world frame being drawn, stamped on what it draws.</summary>
    public long FrameStamp { get; set; }

    /// <summary>Bytes of pixels decoded from files since the count was last taken (garbage once uploaded).</summary>
    public long DecodedSinceAsked { get; set; }

    /// <summary>Uploads let go since the count was last taken.</summary>
    public int ReleasedSinceAsked { get; set; }

    /// <summary>The uploaded image; its texture is null (logged once) when it cannot be loaded.</summary>
    public Placed Get(Texture texture)
    {
        var entry = EntryOf(texture);
        entry.LastDrawn = FrameStamp;
        if (entry.Image.Texture is { IsDisposed: false } || entry.Failed) return entry.Image;
        if (texture.IsRenderTarget)
        {
            var rt = MakeTarget(texture);
            entry.Image = rt == null ? default : new Placed(rt, 0, 0, rt.Width, rt.Height);
        }
        else
        {
            var pixels = LoadPixels(texture, entry, out var w, out var h);
            entry.Image = pixels == null ? default : Place(pixels, w, h, texture.Name);
        }
        entry.Failed = entry.Image.Texture == null;
        return entry.Image;
    }

    /// <summary>Marks an image drawn in this frame without drawing it (it shows in a kept image); nothing when it is not uploaded.</summary>
    public void Stamp(Texture texture)
    {
        if (texture.BackendHandle is Entry e && e.Device == device) e.LastDrawn = FrameStamp;
    }

    /// <summary>The render target behind a target texture (made on first use).</summary>
    public RenderTarget2D? GetTarget(Texture texture)
    {
        if (!texture.IsRenderTarget) return null;
        return Get(texture).Texture as RenderTarget2D;
    }

    /// <summary>The desaturated copy of a texture (the disabled look); render targets give their own image.</summary>
    public Placed GetGrey(Texture texture)
    {
        var image = Get(texture);
        if (image.Texture == null || texture.IsRenderTarget) return image;
        var entry = EntryOf(texture);
        if (entry.GreyImage.Texture is { IsDisposed: false }) return entry.GreyImage;
        var pixels = LoadPixels(texture, entry, out var w, out var h);
        if (pixels == null) return image;
        for (var b = 0; b < w * h * 4; b += 4)
        {
            var y = (byte)Math.Min(255, (int)(0.299f * pixels[b] + 0.587f * pixels[b + 1] + 0.114f * pixels[b + 2] + 0.5f));
            pixels[b] = pixels[b + 1] = pixels[b + 2] = y;
        }
        entry.GreyImage = Place(pixels, w, h, texture.Name + " (grey)");
        return entry.GreyImage;
    }

    private Entry EntryOf(Texture texture)
    {
        if (texture.BackendHandle is Entry e && e.Device == device) return e;
        var entry = new Entry { Cache = this, Device = device, Name = texture.Name, LastDrawn = FrameStamp };
        texture.BackendHandle = entry;
        owned.Add(entry);
        return entry;
    }

    /// <summary>Packed into a shared page when small enough, else a texture of its own.</summary>
    private Placed Place(byte[] pixels, int w, int h, string name)
    {
        var opaque = OpaqueCells.Of(pixels, w, h);
        if (pages.TryAdd(pixels, w, h, out var page, out var x, out var y)) return new Placed(page, x, y, w, h, opaque);
        var own = new Texture2D(device, w, h) { Name = name };
        own.SetData(pixels, 0, w * h * 4);
        ownTextures.Add(own);
        return new Placed(own, 0, 0, w, h, opaque);
    }

    private void Release(Entry entry)
    {
        if (entry.Device != device || !owned.Remove(entry)) return;
        Free(entry.Image);
        Free(entry.GreyImage);
        entry.Image = entry.GreyImage = default;
        entry.Failed = false;
        ReleasedSinceAsked++;
    }

    private void Free(Placed placed)
    {
        if (placed.Texture is not { } t) return;
        if (ownTextures.Remove(t)) t.Dispose();
        else pages.Remove(t, placed.X, placed.Y, placed.Width, placed.Height);
    }

    private RenderTarget2D? MakeTarget(Texture texture)
    {
        try
        {
            var rt = new RenderTarget2D(device, Math.Max(1, texture.Width), Math.Max(1, texture.Height), false,
                SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents) { Name = texture.Name };
            ownTextures.Add(rt);
            return rt;
        }
        catch (Exception e)
        {
            EngineLog.Error($"texture '{texture.Name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>The texture's pixels, premultiplied RGBA, rows from the top, in an array of the caller's own; null (logged) when it has none or they cannot be read.</summary>
    private byte[]? LoadPixels(Texture texture, Entry entry, out int width, out int height)
    {
        width = height = 0;
        try
        {
            if (texture.Pixels is { } raw)
            {
                if (raw.Length < texture.Width * texture.Height * 4)
                {
                    EngineLog.Error($"texture '{texture.Name}' has {raw.Length} bytes, not {texture.Width}x{texture.Height} RGBA");
                    return null;
                }
                var pixels = new byte[texture.Width * texture.Height * 4];
                PngPixels.Premultiply(raw, pixels, texture.Width * texture.Height);
                width = texture.Width;
                height = texture.Height;
                return pixels;
            }
            if (texture.SourcePath is { } path)
            {
                if (entry.Instead is { } instead) return DecodeFile(instead, out width, out height);
                var decoded = DecodeFile(path, out width, out height);
                if (decoded != null || texture.PackagedPath is not { } packaged) return decoded;
                decoded = DecodePackaged(texture, path, packaged, out width, out height);
                if (decoded != null) entry.Instead = packaged;
                return decoded;
            }
            EngineLog.Error($"texture '{texture.Name}' has no pixels, file or target");
        }
        catch (Exception e)
        {
            EngineLog.Error($"texture '{texture.Name}' could not be loaded: {e.Message}");
        }
        return null;
    }

    /// <summary>The pixels of an image file, decoded ahead when the prefetch took it (its failure logged there), else now; null (logged) when they cannot be.</summary>
    private byte[]? DecodeFile(string path, out int width, out int height)
    {
        width = height = 0;
        byte[]? decoded;
        if (Prefetch != null && Prefetch.TryTake(path, out var ready))
        {
            if (ready is not { } r) return null;
            (decoded, width, height) = (r.Pixels, r.Width, r.Height);
        }
        else decoded = PngPixels.Decode(path, out width, out height);
        DecodedSinceAsked += decoded?.Length ?? 0;
        return decoded;
    }

    /// <summary>
    /// A copy that was sound when looked up and cannot be decoded now (swapped since) is drawn as the packaged
    /// image it stands for, when that has the size the copy's sprites were cut to; else neither is drawn.
    /// </summary>
    private byte[]? DecodePackaged(Texture texture, string copy, string packaged, out int width, out int height)
    {
        var decoded = DecodeFile(packaged, out width, out height);
        if (decoded == null) return null;
        if (width == texture.Width && height == texture.Height)
        {
            EngineLog.Error($"image {copy} in the data folder could not be decoded; drawing the packaged {packaged}");
            return decoded;
        }
        EngineLog.Error($"image {copy} in the data folder could not be decoded, and the packaged {packaged} is {width} x {height}, not its {texture.Width} x {texture.Height}: neither is drawn");
        width = height = 0;
        return null;
    }

    public void Dispose()
    {
        foreach (var e in owned)
        {
            e.Image = e.GreyImage = default;
            e.Failed = false;
        }
        owned.Clear();
        foreach (var t in ownTextures) t.Dispose();
        ownTextures.Clear();
        pages.Dispose();
    }
}
