/*
 * Turns frame jobs into bitmaps and works out where those bitmaps sit in an atlas. Frame asks Pass
 * for up to three transparent pictures of the same layers (body, glow below, glow above) and
 * composites them with shadow, outline, flash and alpha. Pass fills in the SVG templates and draws
 * them under the frame's pivot transform. Pack then takes finished bitmaps and only computes
 * positions: it tries several widths through Layout and returns a size and placements, leaving the
 * drawing and disposal of the bitmaps to its caller.
 */
using SkiaSharp;

namespace Vessaro.ArtBuilder;

public static class Render
{
    /// <summary>Draws one frame: shadow, dark outline around the body, the body with its flash, all under the frame alpha.</summary>
    public static SKBitmap Frame(FrameJob job)
    {
        // Only the glow passes can return null, so the body is always there. It is disposed by
        // hand because the flash step may replace it.
        var body = Pass(job, "body")!;
        using var under = Pass(job, "under");
        using var over = Pass(job, "over");
        if (job.Flash > 0)
        {
            float f = (float)Math.Clamp(job.Flash, 0, 1);
            var fc = SKColor.Parse(job.FlashColor);
            float fr = fc.Red / 255f, fg = fc.Green / 255f, fb = fc.Blue / 255f;
            using var flashed = new SKBitmap(body.Info);
            using (var c = new SKCanvas(flashed))
            {
                c.Clear(SKColors.Transparent);
                // Each channel becomes (1 - f) * channel + f * flash colour, and alpha is kept, so
                // the silhouette does not change. With f 0.5 and white, a channel of 0.2 becomes
                // 0.6.
                using var p = new SKPaint
                {
                    ColorFilter = SKColorFilter.CreateColorMatrix(
                    [
                        1 - f, 0, 0, 0, f * fr,
                        0, 1 - f, 0, 0, f * fg,
                        0, 0, 1 - f, 0, f * fb,
                        0, 0, 0, 1, 0,
                    ]),
                };
                c.DrawBitmap(body, 0, 0, p);
            }
            body.Dispose();
            // The copy outlives this block, while flashed is disposed at its end.
            body = flashed.Copy();
        }

        var result = new SKBitmap(new SKImageInfo(job.W, job.H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(result))
        {
            c.Clear(SKColors.Transparent);
            using var layerPaint = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(255 * Math.Clamp(job.Alpha, 0, 1))) };
            // Everything up to Restore is gathered in one layer and faded once; fading each draw
            // by itself would let the outline and shadow show through the body.
            c.SaveLayer(layerPaint);
            if (job.Shadow is { } sh)
            {
                using var sp = new SKPaint { IsAntialias = true, Color = new SKColor(10, 8, 16, (byte)(255 * (sh.Length > 4 ? sh[4] : 0.35))) };
                c.DrawOval(new SKRect((float)(sh[0] - sh[2]), (float)(sh[1] - sh[3]), (float)(sh[0] + sh[2]), (float)(sh[1] + sh[3])), sp);
            }
            if (under != null) c.DrawBitmap(under, 0, 0);
            if (job.Outline != null && job.OutlineWidth > 0)
            {
                var col = SKColor.Parse(job.Outline);
                // SrcIn keeps the body's alpha but replaces its colour, giving a flat silhouette.
                using var op = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.SrcIn) };
                float w = (float)job.OutlineWidth;
                // Sixteen silhouettes, 22.5 degrees apart, are shifted by the outline width; the
                // body drawn afterwards covers their middle and leaves the rim.
                for (int k = 0; k < 16; k++)
                {
                    double a = k * Math.PI / 8;
                    c.DrawBitmap(body, (float)(Math.Cos(a) * w), (float)(Math.Sin(a) * w), op);
                }
            }
            c.DrawBitmap(body, 0, 0);
            if (over != null) c.DrawBitmap(over, 0, 0);
            c.Restore();
        }
        body.Dispose();
        return result;
    }

    static SKBitmap? Pass(FrameJob job, string pass)
    {
        var texts = job.Layers.Select(l => SvgTemplate.Instantiate(l, job.Vars, job.Colors, pass)).ToList();
        // Null tells Frame that no layer has a glow of this kind, which saves an empty bitmap.
        if (pass != "body" && texts.All(t => t == null)) return null;
        var bmp = new SKBitmap(new SKImageInfo(job.W, job.H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // pivot in canvas pixels (y down)
        float px = (float)(job.PivotX * job.W), py = (float)((1 - job.PivotY) * job.H);
        // The last transform called acts on the drawing first: raster scale, then stretch and
        // rotation about the pivot, then the offset, which therefore is neither rotated nor
        // stretched. A positive Dy moves the picture up.
        c.Translate((float)job.Dx, (float)-job.Dy);
        c.Translate(px, py);
        c.RotateDegrees((float)job.Rot);
        c.Scale((float)job.Sx, (float)job.Sy);
        c.Translate(-px, -py);
        c.Scale((float)job.Scale);
        foreach (var text in texts)
        {
            if (text == null) continue;
            using var svg = new Svg.Skia.SKSvg();
            svg.Settings.TypefaceProviders = [FontFiles.Shared];
            svg.FromSvg(text);
            if (svg.Picture != null) c.DrawPicture(svg.Picture);
        }
        return bmp;
    }
}

public sealed record Placed(FrameJob Job, SKBitmap Bmp, int X, int Y);

public static class Packer
{
    const int Pad = 2;

    /// <summary>Shelf packing in a fixed order (tallest first, then name) so the same input gives the same atlas.</summary>
    public static (int w, int h, List<Placed>) Pack(List<(FrameJob job, SKBitmap bmp)> items, int? fixedWidth = null)
    {
        var order = items.OrderByDescending(i => i.bmp.Height).ThenByDescending(i => i.bmp.Width).ThenBy(i => i.job.Name, StringComparer.Ordinal).ToList();
        long area = order.Sum(i => (long)(i.bmp.Width + Pad) * (i.bmp.Height + Pad));
        // Padding on both sides is counted, so even the widest bitmap fits a shelf of its own.
        int maxW = order.Count == 0 ? 1 : order.Max(i => i.bmp.Width + Pad * 2);
        // the narrowest power-of-two width whose packing is no taller than it is wide
        if (fixedWidth is int fw)
        {
            var (fh, fp) = Layout(order, Math.Max(fw, maxW));
            return (Math.Max(fw, maxW), fh, fp);
        }
        // the power-of-two width that gives the smallest power-of-two texture, the squarer one on a tie
        int best = -1; long bestArea = long.MaxValue; int bestSide = int.MaxValue;
        for (int width = 64; width <= 4096; width *= 2)
        {
            if (width < maxW) continue;
            int h = Layout(order, width).h;
            // Height is rounded up only for comparing; the returned height is the layout's own. If
            // width 64 needs 130 rows (64x256) and width 128 needs 70 (128x128), the areas tie and
            // 128 wins as squarer.
            int ph = 64; while (ph < h) ph *= 2;
            long a = (long)width * ph; int side = Math.Max(width, ph);
            if (a < bestArea || (a == bestArea && side < bestSide)) { best = width; bestArea = a; bestSide = side; }
        }
        var (height, placed) = Layout(order, best);
        return (best, height, placed);
    }

    static (int h, List<Placed>) Layout(List<(FrameJob job, SKBitmap bmp)> order, int width)
    {
        var placed = new List<Placed>();
        int x = Pad, y = Pad, shelf = 0;
        foreach (var (job, bmp) in order)
        {
            // A bitmap that would cross the right padding opens a new shelf below the tallest one
            // of the current shelf.
            if (x + bmp.Width + Pad > width) { x = Pad; y += shelf + Pad; shelf = 0; }
            placed.Add(new Placed(job, bmp, x, y));
            x += bmp.Width + Pad;
            shelf = Math.Max(shelf, bmp.Height);
        }
        return (y + shelf + Pad, placed);
    }
}
