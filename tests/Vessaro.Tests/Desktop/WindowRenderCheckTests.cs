using System.Numerics;
using Vessaro.Desktop.Hosting;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Assets;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Tests.Desktop;

/// <summary>
/// Loads a small window template from the fixture bundles, puts it under a 1920x1080 reference canvas
/// and checks the drawn frame: sliced panel, fills, grey look, rich text and a labelled button.
/// Positions below are in reference units from the window's centre, taken from the template file.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class WindowRenderCheckTests
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "bundles");

    // Colours painted into ui/testwindow/window.png.
    private static readonly XColor Corner = new(200, 40, 40);
    private static readonly XColor Edge = new(40, 80, 200);
    private static readonly XColor Centre = new(240, 220, 120);
    private static readonly XColor BarFill = new(40, 200, 80);
    private static readonly XColor IconBottomLeft = new(250, 140, 30);
    private static readonly XColor GemColour = new(220, 40, 160);
    private static readonly XColor ButtonFace = new(30, 40, 90);
    private static readonly XColor RedInk = new(0xe0, 0x20, 0x20);
    private static readonly XColor Background = new(20, 60, 100);

    // The window is 1400 x 900; the panel border 12, 16, 20, 24 (l, b, r, t) is drawn twice as wide
    // through the pixels-per-unit multiplier of 0.5.
    private const float HalfW = 700, HalfH = 450, BorderL = 24, BorderB = 32, BorderR = 40, BorderT = 48;

    /// <summary>A world with a camera (for the background), a reference canvas and the window copied under it.</summary>
    private static (Scope scope, GameObject window) Scene(int width, int height)
    {
        var host = HeadlessHost.Start(screenWidth: width, screenHeight: height);
        var scope = new Scope();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -1);
        cam.AddComponent<Camera>().backgroundColor = ToColor(Background);

        var canvasObject = GameObject.CreateRect("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1920, 1080);

        using var log = new LogCapture();
        var template = new AssetLibrary(FixtureRoot).LoadTemplate("ui/testwindow", "TestWindow");
        Assert.NotNull(template);
        var problems = log.Entries.Where(e => e.Level >= LogLevel.Warning && e.Text.Contains("testwindow", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Text)));
        var window = SceneObject.Instantiate(template!, canvasObject.transform);
        // One ordinary frame first, so starts and per-frame updates (the button's tint) have run.
        host.Step();
        return (scope, window);
    }

    private static Color ToColor(XColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, 1f);

    /// <summary>A read-back frame addressed in window reference units (y up from the window's centre).</summary>
    private sealed class Frame(XColor[] pixels, int width, int height)
    {
        public readonly float Scale = MathF.Min(width / 1920f, height / 1080f);
        public int Width => width;
        public int Height => height;

        public (int x, int y) ToPixel(float rx, float ry) =>
            ((int)MathF.Floor(width / 2f + rx * Scale), (int)MathF.Floor(height / 2f + ry * Scale));

        /// <summary>Pixel by column and row counted from the bottom.</summary>
        public XColor Pixel(int x, int y) => pixels[(height - 1 - y) * width + x];

        public XColor At(float rx, float ry)
        {
            var (x, y) = ToPixel(rx, ry);
            return Pixel(x, y);
        }

        /// <summary>The pixels of a reference-unit box, with their columns.</summary>
        public IEnumerable<(int x, int y, XColor c)> Box(float rx0, float ry0, float rx1, float ry1)
        {
            var (x0, y0) = ToPixel(rx0, ry0);
            var (x1, y1) = ToPixel(rx1, ry1);
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                yield return (x, y, Pixel(x, y));
        }
    }

    private static bool Close(XColor a, XColor b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static void Near(XColor actual, XColor expected, string what, int tolerance = 12) =>
        Assert.True(Close(actual, expected, tolerance), $"{what}: expected about {expected}, found {actual}");

    private static Frame RenderAndSave(OffscreenGraphics g, int width, int height, string fileName)
    {
        // Kept (overwritten each run) so the last frame can be looked at.
        var path = Path.Combine(Path.GetTempPath(), fileName);
        g.RenderToPng(World.Current, width, height, path);
        var bytes = File.ReadAllBytes(path);
        Assert.True(Texture.TryReadPngSize(bytes, out var pw, out var ph) && pw == width && ph == height,
            "the PNG has the frame's size");
        var px = g.Invoke(() =>
        {
            using var tex = Microsoft.Xna.Framework.Graphics.Texture2D.FromFile(g.Backend.Device, path);
            var data = new XColor[tex.Width * tex.Height];
            tex.GetData(data);
            return data;
        });
        return new Frame(px, width, height);
    }

    /// <summary>Points of the sliced panel: corners, the middle of each edge band, and both sides of each band's inner line.</summary>
    private static List<(float x, float y, XColor colour, string what)> PanelPoints()
    {
        var d = new List<(float, float, XColor, string)>();
        void Add(float x, float y, string colour, string what) =>
            d.Add((x, y, colour switch { "corner" => Corner, "edge" => Edge, "centre" => Centre, _ => Background }, what));
        Add(-HalfW + BorderL / 2, -HalfH + BorderB / 2, "corner", "bottom-left corner");
        Add(HalfW - BorderR / 2, -HalfH + BorderB / 2, "corner", "bottom-right corner");
        Add(-HalfW + BorderL / 2, HalfH - BorderT / 2, "corner", "top-left corner");
        Add(HalfW - BorderR / 2, HalfH - BorderT / 2, "corner", "top-right corner");
        Add(-HalfW + 4, -HalfH + 4, "corner", "outermost bottom-left");
        Add(HalfW - 4, HalfH - 4, "corner", "outermost top-right");
        Add(-HalfW + BorderL / 2, 0, "edge", "left band");
        Add(HalfW - BorderR / 2, 0, "edge", "right band");
        Add(300, -HalfH + BorderB / 2, "edge", "bottom band");
        Add(300, HalfH - BorderT / 2, "edge", "top band");
        // Six units inside and outside each band's inner line: a swapped or unscaled border moves the line.
        Add(-HalfW + BorderL - 6, 0, "edge", "inside the left band");
        Add(-HalfW + BorderL + 6, 0, "centre", "just right of the left band");
        Add(HalfW - BorderR + 6, 0, "edge", "inside the right band");
        Add(HalfW - BorderR - 6, 0, "centre", "just left of the right band");
        Add(300, -HalfH + BorderB - 6, "edge", "inside the bottom band");
        Add(300, -HalfH + BorderB + 6, "centre", "just above the bottom band");
        Add(300, HalfH - BorderT + 6, "edge", "inside the top band");
        Add(300, HalfH - BorderT - 6, "centre", "just below the top band");
        Add(300, 150, "centre", "stretched middle");
        Add(-HalfW - 20, 0, "background", "left of the window");
        Add(0, HalfH + 20, "background", "above the window");
        return d;
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void WindowTemplateDrawsEachPartWhereAndHowItIsAuthored(int width, int height)
    {
        var g = RenderDevice.OrSkip();
        var (scope, _) = Scene(width, height);
        using (scope)
        {
            var f = RenderAndSave(g, width, height, $"vessaro-window-check-{width}x{height}.png");

            // Sliced panel.
            foreach (var (x, y, colour, what) in PanelPoints())
                Near(f.At(x, y), colour, $"{what} at {x},{y} ({width}x{height})");
            // The seams between slices are clean: the pixels on either side of each inner line have
            // their slice's own colour, not a blend of both (the borders are magnified here).
            foreach (var (lineX, atY, outer, inner, what) in new[]
            {
                (-HalfW + BorderL, 0f, Edge, Centre, "left seam"), (HalfW - BorderR, 0f, Edge, Centre, "right seam"),
                (-HalfW + BorderL, HalfH - BorderT / 2, Corner, Edge, "top-left corner seam"),
                (HalfW - BorderR, -HalfH + BorderB / 2, Corner, Edge, "bottom-right corner seam"),
            })
            {
                var (sx, sy) = f.ToPixel(lineX, atY);
                var outside = lineX < 0 ? sx - 1 : sx + 1;
                var inside = lineX < 0 ? sx + 1 : sx - 1;
                Near(f.Pixel(outside, sy), outer, $"{what}, border side");
                Near(f.Pixel(inside, sy), inner, $"{what}, middle side");
            }
            foreach (var (lineY, atX, outer, inner, what) in new[]
            {
                (-HalfH + BorderB, 300f, Edge, Centre, "bottom seam"), (HalfH - BorderT, 300f, Edge, Centre, "top seam"),
                (HalfH - BorderT, -HalfW + BorderL / 2, Corner, Edge, "left band's top seam"),
                (-HalfH + BorderB, HalfW - BorderR / 2, Corner, Edge, "right band's bottom seam"),
            })
            {
                var (sx, sy) = f.ToPixel(atX, lineY);
                var outside = lineY < 0 ? sy - 1 : sy + 1;
                var inside = lineY < 0 ? sy + 1 : sy - 1;
                Near(f.Pixel(sx, outside), outer, $"{what}, border side");
                Near(f.Pixel(sx, inside), inner, $"{what}, middle side");
            }

            // Horizontal fill at one half: the left half of the bar shows the left half of its sprite
            // (all green; the white right half of the sprite never shows), the right half is empty.
            const float barX0 = -600, barW = 600, barY = 150;
            foreach (var t in new[] { 0.03f, 0.25f, 0.47f })
                Near(f.At(barX0 + barW * t, barY), BarFill, $"bar filled at {t}");
            foreach (var t in new[] { 0.53f, 0.75f, 0.97f })
                Near(f.At(barX0 + barW * t, barY), Centre, $"bar empty at {t}");

            // Radial fill at a quarter from the bottom, clockwise: the bottom-left quadrant only,
            // out to its corner, with the matching quadrant of the sprite.
            const float iconX = -450, iconY = -150, q = 60;
            Near(f.At(iconX - q, iconY - q), IconBottomLeft, "icon bottom-left quadrant");
            Near(f.At(iconX - 112, iconY - 112), IconBottomLeft, "icon bottom-left corner");
            Near(f.At(iconX - 112, iconY - 8), IconBottomLeft, "icon bottom-left, by the middle line");
            Near(f.At(iconX - 8, iconY - 112), IconBottomLeft, "icon bottom-left, by the bottom middle");
            Near(f.At(iconX + q, iconY - q), Centre, "icon bottom-right quadrant empty");
            Near(f.At(iconX - q, iconY + q), Centre, "icon top-left quadrant empty");
            Near(f.At(iconX + q, iconY + q), Centre, "icon top-right quadrant empty");
            Near(f.At(iconX + 8, iconY - 112), Centre, "icon just right of the start line");
            Near(f.At(iconX - 112, iconY + 8), Centre, "icon just above the end line");
            var iconPixels = f.Box(iconX - 120, iconY - 120, iconX + 120, iconY + 120).ToList();
            var covered = iconPixels.Count(p => Close(p.c, IconBottomLeft, 24)) / (float)iconPixels.Count;
            Assert.InRange(covered, 0.23f, 0.26f);
            Assert.DoesNotContain(iconPixels, p => p.c.B > 200); // no other quadrant of the sprite shows

            // Grey look: the pink gem comes out as its own brightness in grey.
            var luma = (int)MathF.Round(0.299f * GemColour.R + 0.587f * GemColour.G + 0.114f * GemColour.B);
            foreach (var (gx, gy) in new[] { (-100f, -150f), (-180f, -230f), (-20f, -70f) })
            {
                var c = f.At(gx, gy);
                Assert.True(Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3, $"grey gem at {gx},{gy} is {c}");
                Near(c, new XColor(luma, luma, luma), $"grey gem brightness at {gx},{gy}");
            }

            // Rich text: red ink in the first word, the half-transparent blue blended over the panel in
            // the last, the text's own dark colour between them, and nothing of either outside the line.
            var blueOverPanel = new XColor((0x20 + Centre.R + 1) / 2, (0x50 + Centre.G) / 2, (0xff + Centre.B + 1) / 2);
            var red = new List<int>();
            var blue = new List<int>();
            var dark = new List<int>();
            foreach (var (x, _, c) in f.Box(-600, 280, 600, 380))
            {
                if (Close(c, RedInk, 16)) red.Add(x);
                else if (Close(c, blueOverPanel, 16)) blue.Add(x);
                else if (c.R < 70 && c.G < 70 && c.B < 70) dark.Add(x);
            }
            var minInk = (int)(400 * f.Scale * f.Scale);
            Assert.True(red.Count > minInk, $"red ink pixels {red.Count}");
            Assert.True(blue.Count > minInk, $"half blue ink pixels {blue.Count}");
            Assert.True(dark.Count > minInk, $"plain ink pixels {dark.Count}");
            Assert.True(red.Max() < dark.Min() && dark.Max() < blue.Min(),
                $"runs in order: red {red.Min()}..{red.Max()}, plain {dark.Min()}..{dark.Max()}, blue {blue.Min()}..{blue.Max()}");
            // The runs follow on like one line of the real font: no gaps or overlaps between them.
            var lineWidth = g.Measure("RED plain BLUE", "default", 72 * f.Scale).X;
            Assert.InRange(blue.Max() - red.Min(), lineWidth * 0.9f, lineWidth + 2);
            var (textLeft, _) = f.ToPixel(-600, 0);
            Assert.InRange(red.Min(), textLeft, textLeft + (int)(20 * f.Scale));
            // The clear panel above and below the line, between the bands and the bar.
            foreach (var (y0, y1) in new[] { (190f, 275f), (385f, HalfH - BorderT) })
                Assert.DoesNotContain(f.Box(-HalfW + BorderL, y0, HalfW - BorderR, y1), p => Close(p.c, RedInk, 16) || Close(p.c, blueOverPanel, 16));

            // Button: its dark face, and the white label over it, centred.
            const float bx = 350, by = -150;
            Near(f.At(bx - 180, by + 60), ButtonFace, "button face away from the label");
            Near(f.At(bx - 196, by), new XColor(150, 160, 200), "button border");
            var white = f.Box(bx - 192, by - 72, bx + 192, by + 72).Where(p => p.c.R > 225 && p.c.G > 225 && p.c.B > 225).ToList();
            Assert.True(white.Count > minInk, $"label ink pixels {white.Count}");
            // Centred both ways (capitals sit a little above the line's middle: allow for the descent).
            var (midX, midY) = f.ToPixel(bx, by);
            var slack = (int)(16 * f.Scale);
            Assert.InRange((white.Min(p => p.x) + white.Max(p => p.x)) / 2, midX - slack, midX + slack);
            Assert.InRange((white.Min(p => p.y) + white.Max(p => p.y)) / 2, midY - slack, midY + slack);
        }
    }

    [SkippableFact]
    public void CanvasGroupAtHalfAlphaHalvesWhatTheWindowAddsOverTheBackground()
    {
        var g = RenderDevice.OrSkip();
        var (scope, window) = Scene(1280, 720);
        using (scope)
        {
            var full = RenderAndSave(g, 1280, 720, "vessaro-window-check-full.png");
            window.GetComponent<CanvasGroup>()!.alpha = 0.5f;
            var half = RenderAndSave(g, 1280, 720, "vessaro-window-check-half.png");
            static XColor Mix(XColor a, XColor b) => new((a.R + b.R) / 2, (a.G + b.G) / 2, (a.B + b.B) / 2);
            (float x, float y, string what)[] panelOnly =
            [
                (-HalfW + BorderL / 2, -HalfH + BorderB / 2, "panel corner"),
                (-HalfW + BorderL / 2, 0, "panel edge"),
                (300, 150, "panel middle"),
            ];
            foreach (var (x, y, what) in panelOnly)
                Near(half.At(x, y), Mix(full.At(x, y), Background), $"{what} at half alpha (full {full.At(x, y)})", tolerance: 4);
            // A graphic on the panel is halved too, over the halved panel.
            var halfPanel = Mix(full.At(300, 150), Background);
            foreach (var (x, y, what) in new[] { (-510f, -210f, "filled icon"), (-100f, -150f, "grey gem") })
                Near(half.At(x, y), Mix(full.At(x, y), halfPanel), $"{what} at half alpha (full {full.At(x, y)})", tolerance: 4);
            Near(half.At(-HalfW - 20, 0), Background, "background beside the window");
        }
    }

    [Fact]
    public void TitleLaidOutWithOneMeasuringIsLaidOutAgainWithTheNext()
    {
        // Without a device: a window laid out before the real fonts arrive (or on another thread)
        // must not keep run offsets from the old measuring.
        HeadlessHost.Start(screenWidth: 1280, screenHeight: 720);
        using var scope = new Scope();
        var canvasObject = GameObject.CreateRect("Canvas");
        canvasObject.AddComponent<Canvas>();
        var window = SceneObject.Instantiate(new AssetLibrary(FixtureRoot).LoadTemplate("ui/testwindow", "TestWindow")!, canvasObject.transform);
        var title = window.transform.Find("Title")!.gameObject.GetComponent<Text>()!;

        float BlueRunOffset(float perChar)
        {
            using var measuring = TextMetrics.UseOnThisThread((s, _, size) => new Vector2(s.Length * size * perChar, size));
            var line = Assert.Single(title.GetLines(out _, out _));
            Assert.Equal(["RED", " plain ", "BLUE"], line.Runs.Select(r => r.Text));
            Assert.Equal(14 * 72 * perChar, line.Width, 2);
            return line.Runs[2].X;
        }

        Assert.Equal(10 * 72 * 0.5f, BlueRunOffset(0.5f), 2);
        Assert.Equal(10 * 72 * 0.3f, BlueRunOffset(0.3f), 2);
    }

    private sealed class Scope : IDisposable
    {
        public void Dispose()
        {
            World.Reset();
            Vessaro.Engine.Screen.SetSize(Vessaro.Engine.Screen.DefaultWidth, Vessaro.Engine.Screen.DefaultHeight);
        }
    }
}
