/*
 * Draws a part of a texture, chosen by uvRect, as one tinted quad over the node's rectangle.
 */
using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>Any texture (a render target too) over the node's rectangle; <see cref="uvRect"/> is in 0..1 from the bottom-left.</summary>
[TemplateComponent]
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public RectF uvRect = new(0, 0, 1, 1);
    public bool grey;

    protected internal override void Populate(in UiDrawContext ctx)
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var tex = texture ?? Texture.White;
        var quad = rt.WorldQuad(r);
        // Fractions from the bottom become texels from the top: at height 100, a uvRect with Y 0
        // and height 0.25 starts at row 75.
        var uv = new RectF(uvRect.X * tex.Width, (1 - uvRect.YMax) * tex.Height, uvRect.Width * tex.Width, uvRect.Height * tex.Height);
        ctx.Quad(tex, quad, uv, DrawColor(ctx), grey);
    }

    public override void SetNativeSize()
    {
        if (texture == null) return;
        var rt = rectTransform;
        // Joined anchors make the size delta below the full size, whatever the parent measures.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }
}
