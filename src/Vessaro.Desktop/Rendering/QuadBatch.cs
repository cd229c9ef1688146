using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Collects textured quads with any corner positions (rotated, sheared, mirrored) in target pixels
/// (origin bottom-left, y up) and draws them in batches: a batch ends when the texture, the clip, the
/// blend or the look (as drawn, or white) changes. Colours are premultiplied, like the textures.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    // The white look (a hit's flash): every colour becomes white at the pixel's own coverage. The effect's fog does
    // it, set to cover everything in white; it mixes towards white times alpha, so premultiplied pixels stay so.
    private readonly BasicEffect white;
    private bool inWhite;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private int quads;
    private Texture2D? texture;
    private XRectangle? clip;
    private BlendState blend = BlendState.AlphaBlend;
    private SamplerState sampler = SamplerState.LinearClamp;
    private int width = 1, height = 1;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        white = new BasicEffect(device)
        {
            TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false,
            FogEnabled = true, FogColor = Microsoft.Xna.Framework.Vector3.One, FogStart = 0, FogEnd = 0,
        };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v;
            indices[i + 4] = (short)(v + 2);
            indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Starts drawing into a target of this size in pixels.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        Flush();
        width = Math.Max(1, targetWidth);
        height = Math.Max(1, targetHeight);
        var projection = XMatrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        Project(effect, projection);
        Project(white, projection);
        clip = null;
        blend = BlendState.AlphaBlend;
        inWhite = false;
    }

    private static void Project(BasicEffect e, in XMatrix projection)
    {
        e.World = XMatrix.Identity;
        e.View = XMatrix.Identity;
        e.Projection = projection;
    }

    /// <summary>Draw calls issued since the counter was last reset (for benchmarks).</summary>
    public int DrawCalls { get; set; }

    /// <summary>One draw call as issued, for the benchmarks' trace of a frame.</summary>
    internal readonly record struct Call(Texture2D Texture, BlendState Blend, int Quads, int QuadsOutside, XRectangle? Clip, int TargetWidth, int TargetHeight, float Area);

    /// <summary>
    /// When set, told of every draw call with the target pixels its quads cover and how many of them lie
    /// wholly outside the target (the benchmarks' trace; nothing is measured when unset).
    /// </summary>
    internal Action<Call>? Trace { get; set; }

    public int TargetWidth => width;
    public int TargetHeight => height;

    /// <summary>The clip in target pixels with the origin bottom-left; null draws everywhere.</summary>
    public void SetClip(Engine.Rendering.RectF? pixels)
    {
        XRectangle? next = null;
        if (pixels is { } r)
        {
            var x0 = (int)MathF.Floor(Math.Clamp(r.X, 0, width));
            var x1 = (int)MathF.Ceiling(Math.Clamp(r.XMax, 0, width));
            var y0 = (int)MathF.Floor(Math.Clamp(r.Y, 0, height));
            var y1 = (int)MathF.Ceiling(Math.Clamp(r.YMax, 0, height));
            // The device wants the rectangle from the top.
            next = new XRectangle(x0, height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        if (next == clip) return;
        Flush();
        clip = next;
    }

    /// <summary>The blend of the quads being collected.</summary>
    public BlendState Blend => blend;

    public void SetBlend(BlendState state)
    {
        if (state == blend) return;
        Flush();
        blend = state;
    }

    /// <summary>Draws what comes next white at its own alpha (a flash) or as it is.</summary>
    public void SetWhite(bool on)
    {
        if (on == inWhite) return;
        Flush();
        inWhite = on;
    }

    public void SetSampler(SamplerState state)
    {
        if (state == sampler) return;
        Flush();
        sampler = state;
    }

    /// <summary>Covers the whole target with an image of its size, pixel for pixel and without blending, and draws it now.</summary>
    public void Paste(Texture2D image)
    {
        SetBlend(BlendState.Opaque);
        SetSampler(SamplerState.PointClamp);
        Add(image, new(0, 0), new(width, 0), new(width, height), new(0, height), 0, 0, 1, 1, Microsoft.Xna.Framework.Color.White);
        Flush();
        SetSampler(SamplerState.LinearClamp);
        SetBlend(BlendState.AlphaBlend);
    }

    /// <summary>Adds a quad; corners bottom-left, bottom-right, top-right, top-left with their texture coordinates (0..1, v from the top).</summary>
    public void Add(Texture2D tex,
        in System.Numerics.Vector2 bl, in System.Numerics.Vector2 br, in System.Numerics.Vector2 tr, in System.Numerics.Vector2 tl,
        float u0, float v0, float u1, float v1, Microsoft.Xna.Framework.Color color)
    {
        if (clip is { Width: 0 } or { Height: 0 }) return;
        if (tex != texture || quads == MaxQuads)
        {
            Flush();
            texture = tex;
        }
        var i = quads * 4;
        vertices[i] = new(new(bl.X, bl.Y, 0), color, new(u0, v1));
        vertices[i + 1] = new(new(br.X, br.Y, 0), color, new(u1, v1));
        vertices[i + 2] = new(new(tr.X, tr.Y, 0), color, new(u1, v0));
        vertices[i + 3] = new(new(tl.X, tl.Y, 0), color, new(u0, v0));
        quads++;
    }

    /// <summary>Adds a quad from ready vertices (text glyphs), already in target pixels.</summary>
    public void Add(Texture2D tex, in VertexPositionColorTexture bl, in VertexPositionColorTexture br, in VertexPositionColorTexture tr, in VertexPositionColorTexture tl)
    {
        if (clip is { Width: 0 } or { Height: 0 }) return;
        if (tex != texture || quads == MaxQuads)
        {
            Flush();
            texture = tex;
        }
        var i = quads * 4;
        vertices[i] = bl;
        vertices[i + 1] = br;
        vertices[i + 2] = tr;
        vertices[i + 3] = tl;
        quads++;
    }

    public void Flush()
    {
        if (quads == 0 || texture == null)
        {
            quads = 0;
            return;
        }
        device.BlendState = blend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = sampler;
        if (clip is { } c)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = c;
        }
        else device.RasterizerState = unclipped;
        var look = inWhite ? white : effect;
        look.Texture = texture;
        foreach (var pass in look.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
            DrawCalls++;
        }
        if (Trace != null)
        {
            var (area, outside) = Coverage();
            Trace(new Call(texture, blend, quads, outside, clip, width, height, area));
        }
        quads = 0;
    }

    /// <summary>
    /// The target pixels the pending quads cover inside the target, overlaps counted again (what the
    /// rasteriser fills; each quad's share inside is taken from its bounding box), and how many lie wholly outside it.
    /// </summary>
    private (float Area, int Outside) Coverage()
    {
        var area = 0f;
        var outside = 0;
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            var sum = 0f;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var k = 0; k < 4; k++)
            {
                var a = vertices[v + k].Position;
                var b = vertices[v + (k + 1) % 4].Position;
                sum += a.X * b.Y - b.X * a.Y;
                x0 = MathF.Min(x0, a.X);
                y0 = MathF.Min(y0, a.Y);
                x1 = MathF.Max(x1, a.X);
                y1 = MathF.Max(y1, a.Y);
            }
            var box = (x1 - x0) * (y1 - y0);
            var inside = MathF.Max(0, MathF.Min(x1, width) - MathF.Max(x0, 0)) * MathF.Max(0, MathF.Min(y1, height) - MathF.Max(y0, 0));
            if (inside <= 0f) outside++;
            else area += MathF.Abs(sum) / 2f * (box > 0f ? inside / box : 1f);
        }
        return (area, outside);
    }

    public void Dispose()
    {
        effect.Dispose();
        white.Dispose();
        clipped.Dispose();
        unclipped.Dispose();
    }
}
