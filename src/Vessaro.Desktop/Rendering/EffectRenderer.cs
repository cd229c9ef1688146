using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Full-screen looks without custom shaders. Blur: what the target holds is halved into smaller
/// targets a few times, each step averaging four offset taps, then scaled back up the same way and
/// written over the target. Darkening with lit spots: a mask target is filled with the tint, each spot
/// scales its alpha down with a soft radial texture, and the mask is drawn over the target.
/// </summary>
internal sealed class EffectRenderer : IDisposable
{
    private const int MaxLevels = 5;

    /// <summary>Running average of the taps: the k-th tap is mixed in with weight 1/k, so brightness is kept exactly.</summary>
    private static readonly BlendState[] Mix = Enumerable.Range(0, 5).Select(k => k < 2 ? BlendState.Opaque : new BlendState
    {
        ColorSourceBlend = Blend.BlendFactor, ColorDestinationBlend = Blend.InverseBlendFactor,
        AlphaSourceBlend = Blend.BlendFactor, AlphaDestinationBlend = Blend.InverseBlendFactor,
        BlendFactor = new XColor(1f / k, 1f / k, 1f / k, 1f / k),
    }).ToArray();

    /// <summary>Destination scaled by one minus the source alpha: a spot removes darkness where it is lit.</summary>
    private static readonly BlendState Erase = new()
    {
        ColorSourceBlend = Blend.Zero, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly List<RenderTarget2D> levels = new();
    private readonly Dictionary<int, Texture2D> spots = new();
    private RenderTarget2D? mask;

    public EffectRenderer(GraphicsDevice device, QuadBatch batch)
    {
        this.device = device;
        this.batch = batch;
    }

    public void Apply(ScreenEffect effect, RenderTarget2D target, Texture2D white)
    {
        batch.Flush();
        if (effect.Blur > 0f) Blur(target, Math.Clamp((int)MathF.Round(effect.Blur), 1, MaxLevels));
        if (effect.Tint.a <= 0f) return;
        if (effect.Holes is { Count: > 0 } holes) DarkenAround(target, effect, holes);
        else
        {
            device.SetRenderTarget(target);
            batch.Begin(target.Width, target.Height);
            FullQuad(white, target.Width, target.Height, MonoGameBackend.Premultiply(effect.Tint));
            batch.Flush();
        }
    }

    private void Blur(RenderTarget2D target, int count)
    {
        var chain = new List<RenderTarget2D> { target };
        for (var i = 1; i <= count; i++)
        {
            var w = Math.Max(1, target.Width >> i);
            var h = Math.Max(1, target.Height >> i);
            if (w < 2 || h < 2) break;
            chain.Add(Level(i - 1, w, h));
        }
        // Down: each level samples the bigger one with four taps half a source pixel off the centre.
        for (var i = 1; i < chain.Count; i++) Taps(chain[i - 1], chain[i]);
        // Up: back to the target, spreading again at each step.
        for (var i = chain.Count - 1; i >= 1; i--) Taps(chain[i], chain[i - 1]);
    }

    private void Taps(RenderTarget2D source, RenderTarget2D into)
    {
        device.SetRenderTarget(into);
        device.Clear(XColor.Transparent);
        batch.Begin(into.Width, into.Height);
        var du = 1f / source.Width;
        var dv = 1f / source.Height;
        var k = 1;
        foreach (var (ox, oy) in new[] { (-du, -dv), (du, -dv), (-du, dv), (du, dv) })
        {
            batch.SetBlend(Mix[k++]);
            batch.Add(source, new(0, 0), new(into.Width, 0), new(into.Width, into.Height), new(0, into.Height), ox, oy, 1 + ox, 1 + oy, XColor.White);
        }
        batch.Flush();
        batch.SetBlend(BlendState.AlphaBlend);
    }

    private void DarkenAround(RenderTarget2D target, ScreenEffect effect, IReadOnlyList<LitHole> holes)
    {
        var m = mask;
        if (m == null || m.Width != target.Width || m.Height != target.Height)
        {
            m?.Dispose();
            m = mask = new RenderTarget2D(device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(m);
        device.Clear(MonoGameBackend.Premultiply(effect.Tint));
        batch.Begin(m.Width, m.Height);
        batch.SetBlend(Erase);
        var soft = MathF.Max(0f, effect.SmoothLength);
        foreach (var hole in holes)
        {
            var outer = MathF.Max(1f, hole.Radius + soft);
            var spot = Spot(soft / outer);
            var c = hole.Center;
            batch.Add(spot, new(c.X - outer, c.Y - outer), new(c.X + outer, c.Y - outer), new(c.X + outer, c.Y + outer), new(c.X - outer, c.Y + outer),
                0, 0, 1, 1, XColor.White);
        }
        batch.Flush();
        device.SetRenderTarget(target);
        batch.Begin(target.Width, target.Height);
        batch.SetBlend(BlendState.AlphaBlend);
        FullQuad(m, target.Width, target.Height, XColor.White);
        batch.Flush();
    }

    private void FullQuad(Texture2D tex, int w, int h, XColor color) =>
        batch.Add(tex, new(0, 0), new(w, 0), new(w, h), new(0, h), 0, 0, 1, 1, color);

    /// <summary>A round spot: fully lit inside, fading to nothing over the outer <paramref name="softPart"/> of its radius.</summary>
    private Texture2D Spot(float softPart)
    {
        var key = (int)MathF.Round(Math.Clamp(softPart, 0f, 1f) * 32);
        if (spots.TryGetValue(key, out var t) && !t.IsDisposed) return t;
        const int size = 128;
        var edge = key / 32f;
        var pixels = new XColor[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            var lit = edge <= 0f ? (d <= 1f ? 1f : 0f) : Math.Clamp((1f - d) / edge, 0f, 1f);
            lit = lit * lit * (3f - 2f * lit);
            pixels[y * size + x] = new XColor(lit, lit, lit, lit);
        }
        t = new Texture2D(device, size, size);
        t.SetData(pixels);
        spots[key] = t;
        return t;
    }

    private RenderTarget2D Level(int index, int w, int h)
    {
        while (levels.Count <= index) levels.Add(null!);
        var rt = levels[index];
        if (rt == null || rt.IsDisposed || rt.Width != w || rt.Height != h)
        {
            rt?.Dispose();
            rt = levels[index] = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return rt;
    }

    public void Dispose()
    {
        foreach (var rt in levels) rt?.Dispose();
        levels.Clear();
        foreach (var s in spots.Values) s.Dispose();
        spots.Clear();
        mask?.Dispose();
        mask = null;
    }
}
