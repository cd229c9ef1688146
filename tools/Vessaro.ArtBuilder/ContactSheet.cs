/*
 * Draws the sprites of the built atlases onto one PNG so the art can be looked over at once. Write
 * reads each atlas index under content/bundles into a flat list of header and sprite items, gives
 * each item a position in a first pass, and draws them in a second. The first pass has to finish
 * before the bitmap exists, because it yields the sheet's height. Entry i of the positions belongs
 * to entry i of the items, so both passes must walk the list in the same order and round sizes
 * alike.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Vessaro.ArtBuilder;

/// <summary>Every sprite of every atlas on one sheet, labelled, at game size (large art scaled down).</summary>
public static class ContactSheet
{
    const int SheetW = 2400, Cell = 4, MaxDim = 256;

    public static void Write(string root, string outPath, string? filter = null, float zoom = 1)
    {
        var bundles = Path.Combine(root, "content", "bundles");
        var atlases = Directory.GetFiles(bundles, "*.atlas.json", SearchOption.AllDirectories)
            .Where(p => filter == null || p.Contains(filter)).OrderBy(p => p, StringComparer.Ordinal).ToList();
        using var font = LabelFont.Make(root, 11);
        using var head = LabelFont.Make(root, 18, bold: true);

        // first pass lays out, second draws
        var items = new List<(string label, bool header, SKBitmap? src, SKRectI rect, float scale)>();
        foreach (var path in atlases)
        {
            var idx = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var tex = SKBitmap.Decode(Path.Combine(Path.GetDirectoryName(path)!, (string)idx["texture"]!));
            items.Add(($"{Path.GetRelativePath(bundles, path)}  ({tex.Width}x{tex.Height})", true, null, default, 1));
            foreach (var s in idx["sprites"]!.AsArray())
            {
                int x = (int)s!["x"]!, y = (int)s["y"]!, w = (int)s["w"]!, h = (int)s["h"]!;
                // Shrinks art whose longer side exceeds MaxDim and leaves smaller art at 1, then
                // applies the zoom: a 512x128 sprite gets 0.5 and, at zoom 2, is back at 1.
                float scale = Math.Min(1f, MaxDim / (float)Math.Max(w, h)) * zoom;
                items.Add(((string)s["name"]!, false, tex, new SKRectI(x, y, x + w, y + h), scale));
            }
        }
        var pos = new List<(int x, int y)>();
        int cx = 8, cy = 8, rowH = 0;
        foreach (var it in items)
        {
            if (it.header)
            {
                // A header closes the row above it by its tallest cell, with a 16 px gap except at
                // the very top, and takes 28 px itself.
                cx = 8; cy += rowH + (pos.Count > 0 ? 16 : 0); rowH = 0;
                pos.Add((cx, cy)); cy += 28; continue;
            }
            // Small sprites still get a 72 px column to leave their label room, and 18 px below
            // hold the text: a 32x32 sprite at scale 1 takes 80x54.
            int w = Math.Max((int)(it.rect.Width * it.scale), 72) + Cell * 2, h = (int)(it.rect.Height * it.scale) + 18 + Cell;
            if (cx + w > SheetW) { cx = 8; cy += rowH; rowH = 0; }
            pos.Add((cx, cy));
            cx += w; rowH = Math.Max(rowH, h);
        }
        int height = cy + rowH + 8;
        using var sheet = new SKBitmap(SheetW, height);
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(40, 42, 48));
        using var checkA = new SKPaint { Color = new SKColor(58, 60, 68) };
        using var text = new SKPaint { Color = new SKColor(220, 220, 228), IsAntialias = true };
        using var headP = new SKPaint { Color = new SKColor(255, 210, 120), IsAntialias = true };
        using var sample = new SKPaint { IsAntialias = true };
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i]; var (x, y) = pos[i];
            if (it.header) { c.DrawText(it.label, x, y + 20, head, headP); continue; }
            int w = (int)(it.rect.Width * it.scale), h = (int)(it.rect.Height * it.scale);
            // An 8 px checkerboard shows where the sprite is transparent. Odd rows start 8 px in,
            // and the last squares are cut to the sprite's area.
            for (int yy = 0; yy < h; yy += 8)
                for (int xx = ((yy / 8) % 2) * 8; xx < w; xx += 16)
                    c.DrawRect(x + Cell + xx, y + Cell + yy, Math.Min(8, w - xx), Math.Min(8, h - yy), checkA);
            c.DrawBitmap(it.src!, it.rect, new SKRect(x + Cell, y + Cell, x + Cell + w, y + Cell + h), sample);
            c.DrawText(it.label, x + Cell, y + Cell + h + 12, font, text);
        }
        using var img = SKImage.FromBitmap(sheet);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outPath, data.ToArray());
        Console.WriteLine($"contact sheet {SheetW}x{height} -> {outPath}");
    }
}
