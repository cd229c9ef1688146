using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Diagnostics;
using Texture = Vessaro.Engine.Rendering.Texture;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Uploads engine textures on first use (a PNG file, raw pixels, or a render target) with alpha
/// premultiplied, and makes each texture's white silhouette (white, same alpha) when a flash first
/// needs it. The upload lives in <see cref="Texture.BackendHandle"/>; a handle from another device is
/// replaced.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    internal sealed class Entry
    {
        public required GraphicsDevice Device;
        public Texture2D? Image;
        public Texture2D? Silhouette;
        public Texture2D? GreyImage;
        public bool Failed;
    }

    private readonly GraphicsDevice device;
    private readonly List<Entry> owned = new();

    public TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>The uploaded image, or null (logged once) when it cannot be loaded.</summary>
    public Texture2D? Get(Texture texture)
    {
        var entry = EntryOf(texture);
        if (entry.Image is { IsDisposed: false } || entry.Failed) return entry.Image;
        entry.Image = Upload(texture);
        entry.Failed = entry.Image == null;
        return entry.Image;
    }

    /// <summary>The render target behind a target texture (made on first use).</summary>
    public RenderTarget2D? GetTarget(Texture texture)
    {
        if (!texture.IsRenderTarget) return null;
        return Get(texture) as RenderTarget2D;
    }

    /// <summary>The white silhouette of a texture; render targets have none and give their own image.</summary>
    public Texture2D? GetSilhouette(Texture texture)
    {
        var image = Get(texture);
        if (image == null || texture.IsRenderTarget) return image;
        var entry = EntryOf(texture);
        if (entry.Silhouette is { IsDisposed: false }) return entry.Silhouette;
        var pixels = new Microsoft.Xna.Framework.Color[image.Width * image.Height];
        image.GetData(pixels);
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i].A;
            pixels[i] = new Microsoft.Xna.Framework.Color(a, a, a, a);
        }
        var white = new Texture2D(device, image.Width, image.Height);
        white.SetData(pixels);
        entry.Silhouette = white;
        return white;
    }

    /// <summary>The desaturated copy of a texture (the disabled look); render targets give their own image.</summary>
    public Texture2D? GetGrey(Texture texture)
    {
        var image = Get(texture);
        if (image == null || texture.IsRenderTarget) return image;
        var entry = EntryOf(texture);
        if (entry.GreyImage is { IsDisposed: false }) return entry.GreyImage;
        var pixels = new Microsoft.Xna.Framework.Color[image.Width * image.Height];
        image.GetData(pixels);
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var y = (byte)Math.Min(255, (int)(0.299f * p.R + 0.587f * p.G + 0.114f * p.B + 0.5f));
            pixels[i] = new Microsoft.Xna.Framework.Color(y, y, y, p.A);
        }
        var grey = new Texture2D(device, image.Width, image.Height);
        grey.SetData(pixels);
        entry.GreyImage = grey;
        return grey;
    }

    private Entry EntryOf(Texture texture)
    {
        if (texture.BackendHandle is Entry e && e.Device == device) return e;
        var entry = new Entry { Device = device };
        texture.BackendHandle = entry;
        owned.Add(entry);
        return entry;
    }

    private Texture2D? Upload(Texture texture)
    {
        try
        {
            if (texture.IsRenderTarget)
                return new RenderTarget2D(device, Math.Max(1, texture.Width), Math.Max(1, texture.Height), false,
                    SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            if (texture.Pixels is { } raw)
            {
                if (raw.Length < texture.Width * texture.Height * 4)
                {
                    EngineLog.Error($"texture '{texture.Name}' has {raw.Length} bytes, not {texture.Width}x{texture.Height} RGBA");
                    return null;
                }
                var pixels = new Microsoft.Xna.Framework.Color[texture.Width * texture.Height];
                for (int i = 0, b = 0; i < pixels.Length; i++, b += 4)
                {
                    var a = raw[b + 3];
                    pixels[i] = new Microsoft.Xna.Framework.Color((byte)(raw[b] * a / 255), (byte)(raw[b + 1] * a / 255), (byte)(raw[b + 2] * a / 255), a);
                }
                var made = new Texture2D(device, texture.Width, texture.Height);
                made.SetData(pixels);
                return made;
            }
            if (texture.SourcePath is { } path)
                return Texture2D.FromFile(device, path, DefaultColorProcessors.PremultiplyAlpha);
            EngineLog.Error($"texture '{texture.Name}' has no pixels, file or target");
        }
        catch (Exception e)
        {
            EngineLog.Error($"texture '{texture.Name}' could not be loaded: {e.Message}");
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var e in owned)
        {
            e.Image?.Dispose();
            e.Silhouette?.Dispose();
            e.GreyImage?.Dispose();
            e.Image = e.Silhouette = e.GreyImage = null;
            e.Failed = false;
        }
        owned.Clear();
    }
}
