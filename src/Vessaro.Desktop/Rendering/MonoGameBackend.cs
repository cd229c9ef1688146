using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Rendering;
using EColor = Vessaro.Engine.Color;
using Texture = Vessaro.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// Executes a frame's passes on the graphics device. Screen passes draw into an offscreen scene
/// target (so effects can read back what was drawn) that <see cref="Present"/> copies to the window;
/// camera passes with a target texture draw into that texture's render target.
/// </summary>
public sealed class MonoGameBackend : IRenderBackend, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly TextureCache textures;
    private readonly EffectRenderer effects;
    private readonly GlyphSink glyphs;
    private readonly BlurredBackdrop backdrop;
    private readonly StillGround ground;
    private readonly ScreenImages screenImages;
    private RenderTarget2D? scene;
    private readonly HashSet<Texture> reportedTargets = new();
    private Texture2D white = null!;

    public FontLibrary Fonts { get; }
    public GraphicsDevice Device => device;

    public MonoGameBackend(GraphicsDevice device, FontLibrary fonts)
    {
        this.device = device;
        Fonts = fonts;
        batch = new QuadBatch(device);
        textures = new TextureCache(device);
        effects = new EffectRenderer(device, batch);
        glyphs = new GlyphSink(device, batch);
        screenImages = new ScreenImages(device);
        backdrop = new BlurredBackdrop(screenImages);
        ground = new StillGround(screenImages);
        white = new Texture2D(device, 1, 1) { Name = "white" };
        white.SetData([XColor.White]);
    }

    /// <summary>The screen image of the last frame drawn through the scene target (valid until the next frame or a resize).</summary>
    public RenderTarget2D? SceneTarget => scene;

    /// <summary>Draw calls the last <see cref="Render"/> issued (batches end where the texture, clip or blend changes).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draw calls the last <see cref="Present"/> issued: the copy of the scene target to the window, or none.</summary>
    public int LastPresentDrawCalls { get; private set; }

    /// <summary>Every image uploaded so far and the device texture it lives in (the benchmarks' trace).</summary>
    internal IEnumerable<(string Name, TextureCache.Placed Image, TextureCache.Placed Grey)> UploadedImages() => textures.Uploaded();

    /// <summary>When set, told of every draw call (the benchmarks' trace of a frame).</summary>
    internal Action<QuadBatch.Call>? Trace
    {
        get => batch.Trace;
        set => batch.Trace = value;
    }

    /// <summary>
    /// Draws frames without a screen effect straight into the window's back buffer when it has the frame's
    /// size, saving the full-screen copy <see cref="Present"/> makes otherwise (effects read back what
    /// was drawn, so their frames still go through the scene target).
    /// </summary>
    public bool DrawToBackBuffer { get; set; }

    /// <summary>Keeps the ground that holds still in an image of its own (see <see cref="StillGround"/>); off, every frame draws it (for checks).</summary>
    internal bool KeepStillGround { get; set; } = true;

    /// <summary>Draws a large quad's opaque core without blending (see <see cref="DrawCoreUnblended"/>); off, such quads draw whole (for checks).</summary>
    internal bool SplitOpaqueCores { get; set; } = true;

    /// <summary>The last frame was drawn into the back buffer.</summary>
    private bool inBackBuffer;

    public void Render(RenderFrame frame)
    {
        textures.FrameStamp = frame.FrameCount;
        batch.DrawCalls = 0;
        var pp = device.PresentationParameters;
        var shownFrom = FirstShown(frame);
        // Behind a blur, the screen up to it is drawn into an image of its own, and drawn again only when it changes.
        var blur = BlurredBackdrop.LastBlur(frame, shownFrom);
        var behindBlur = blur.Pass >= 0;
        // Behind a blur the backdrop holds the ground too; else what has held still at the start is pasted.
        var keepGround = KeepStillGround && !behindBlur;
        if (!keepGround) ground.Forget();
        if (!behindBlur) backdrop.Forget();
        else if (!backdrop.Holds(frame, shownFrom, blur)) MakeBackdrop(frame, shownFrom, blur);
        var (firstPass, firstCommand) = behindBlur ? (blur.Pass, blur.Command + 1) : shownFrom;
        var still = keepGround ? ground.PlanFor(frame, shownFrom) : StillGround.Plan.None;
        if (still.Make) MakeGround(frame, still);
        else if (still.Any) StampHeld();
        inBackBuffer = DrawToBackBuffer && pp.BackBufferWidth == frame.ScreenWidth && pp.BackBufferHeight == frame.ScreenHeight && !HasScreenEffect(frame, firstPass, firstCommand);
        if (!inBackBuffer) EnsureScene(frame.ScreenWidth, frame.ScreenHeight);
        var passes = frame.Passes;
        for (var i = 0; i < passes.Count; i++)
        {
            var screen = passes[i].Target == null;
            // Passes into textures before the blur drew with the backdrop (or drew the same then).
            if (i < firstPass && (screen || behindBlur)) continue;
            var from = screen && i == firstPass ? firstCommand : 0;
            var paste = behindBlur && i == firstPass ? backdrop.Kept : null;
            if (i == still.Pass)
            {
                from = still.Until;
                paste = ground.Image;
            }
            RunPassLogged(frame, i, new PassRun(from, passes[i].List.Count, paste, null));
        }
        batch.Flush();
        device.SetRenderTarget(null);
        LastDrawCalls = batch.DrawCalls;
        // Decoded pixels are garbage once uploaded (and so is what the prefetch decoded for passes the first frame
        // did not draw), but they sit in the large object heap, resident, until allocation alone triggers a collection.
        var collect = textures.DecodedSinceAsked >= CollectAfterDecoded;
        if (textures.Prefetch is { } prefetch)
        {
            // Only the first frame was decoded ahead; nothing else will ask for the rest.
            collect |= prefetch.Count > 0;
            prefetch.Drop();
            textures.Prefetch = null;
        }
        if (collect)
        {
            textures.DecodedSinceAsked = 0;
            GC.Collect();
        }
        if (textures.ReleasedSinceAsked > 0)
        {
            textures.ReleasedSinceAsked = 0;
            NativeHeap.Trim();
        }
    }

    /// <summary>Bytes of pixels decoded since the last collection after which the heap is collected.</summary>
    private const long CollectAfterDecoded = 4 << 20;

    /// <summary>Images decoded ahead for the first frame (see <see cref="TexturePrefetch"/>).</summary>
    public void UsePrefetch(TexturePrefetch? prefetch) => textures.Prefetch = prefetch;

    /// <summary>Shared texture pages made and not yet freed (for checks).</summary>
    internal int TexturePageCount => textures.PageCount;

    /// <summary>A screen effect at or after where the frame starts to show.</summary>
    private static bool HasScreenEffect(RenderFrame frame, int firstPass, int firstCommand)
    {
        var passes = frame.Passes;
        for (var p = firstPass; p < passes.Count; p++)
        {
            if (passes[p].Target != null || passes[p].List.EffectCount == 0) continue;
            var span = passes[p].List.Span;
            for (var i = p == firstPass ? firstCommand : 0; i < span.Length; i++)
                if (span[i].Kind == DrawKind.Effect) return true;
        }
        return false;
    }

    /// <summary>Copies the last frame to the window's back buffer (nothing to do when it was drawn there).</summary>
    public void Present(int backBufferWidth, int backBufferHeight)
    {
        LastPresentDrawCalls = 0;
        if (inBackBuffer) return;
        device.SetRenderTarget(null);
        device.Clear(XColor.Black);
        if (scene == null) return;
        batch.Begin(backBufferWidth, backBufferHeight);
        batch.SetBlend(BlendState.Opaque);
        batch.Add(scene, new(0, 0), new(backBufferWidth, 0), new(backBufferWidth, backBufferHeight), new(0, backBufferHeight), 0, 0, 1, 1, XColor.White);
        var before = batch.DrawCalls;
        batch.Flush();
        LastPresentDrawCalls = batch.DrawCalls - before;
        batch.SetBlend(BlendState.AlphaBlend);
    }

    /// <summary>The pixels of the last frame, rows from the top, RGBA.</summary>
    public XColor[] ReadScene()
    {
        if (inBackBuffer)
        {
            var pp = device.PresentationParameters;
            var shown = new XColor[pp.BackBufferWidth * pp.BackBufferHeight];
            device.GetBackBufferData(shown);
            return shown;
        }
        if (scene == null) return [];
        var data = new XColor[scene.Width * scene.Height];
        scene.GetData(data);
        return data;
    }

    public void SaveScenePng(string path)
    {
        if (scene == null && !inBackBuffer) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        if (inBackBuffer)
        {
            var pp = device.PresentationParameters;
            using var shown = new Texture2D(device, pp.BackBufferWidth, pp.BackBufferHeight);
            shown.SetData(ReadScene());
            shown.SaveAsPng(stream, shown.Width, shown.Height);
            return;
        }
        scene!.SaveAsPng(stream, scene.Width, scene.Height);
    }

    private void EnsureScene(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (scene is { IsDisposed: false } && scene.Width == w && scene.Height == h) return;
        scene?.Dispose();
        scene = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents) { Name = "scene" };
    }

    /// <summary>Draws the screen from where it starts to show up to and including the blur into the backdrop's image.</summary>
    private void MakeBackdrop(RenderFrame frame, (int Pass, int Command) shownFrom, (int Pass, int Command) blur)
    {
        var image = backdrop.Image(frame.ScreenWidth, frame.ScreenHeight);
        for (var i = 0; i <= blur.Pass; i++)
        {
            var screen = frame.Passes[i].Target == null;
            if (screen && i < shownFrom.Pass) continue;
            var from = screen && i == shownFrom.Pass ? shownFrom.Command : 0;
            RunPassLogged(frame, i, new PassRun(from, i == blur.Pass ? blur.Command + 1 : frame.Passes[i].List.Count, null, image));
        }
        batch.Flush();
        backdrop.Made(frame, shownFrom, blur);
    }

    /// <summary>Draws the ground the plan found into the ground's image.</summary>
    private void MakeGround(RenderFrame frame, StillGround.Plan plan)
    {
        RunPassLogged(frame, plan.Pass, new PassRun(plan.From, plan.Until, null, ground.Image));
        batch.Flush();
        ground.Made();
    }

    /// <summary>What the pasted ground shows counts as drawn, so its images are not let go as unused.</summary>
    private void StampHeld()
    {
        foreach (ref readonly var c in ground.Held) textures.Stamp(c.Texture ?? Texture.White);
    }

    private void RunPassLogged(RenderFrame frame, int index, PassRun run)
    {
        try { RunPass(frame.Passes[index], run); }
        catch (Exception e) { EngineLog.Error($"render pass failed: {e}"); }
    }

    /// <summary>
    /// How much of a pass runs: its commands from <see cref="From"/> up to <see cref="Until"/> (a pass started past
    /// its beginning is covered, so it is not cleared), first pasting <see cref="Paste"/> (the blurred backdrop, the
    /// still ground) when set; a screen pass draws into <see cref="Into"/> when set.
    /// </summary>
    private readonly record struct PassRun(int From, int Until, RenderTarget2D? Paste, RenderTarget2D? Into);

    private void RunPass(RenderPass pass, PassRun run)
    {
        var from = run.From;
        RenderTarget2D? target;
        if (pass.Target == null) target = run.Into ?? (inBackBuffer ? null : scene!);
        else
        {
            var rt = textures.GetTarget(pass.Target);
            if (rt == null)
            {
                if (reportedTargets.Add(pass.Target)) EngineLog.Error($"camera target '{pass.Target.Name}' is not a render target texture");
                return;
            }
            target = rt;
        }
        device.SetRenderTarget(target);
        var width = target?.Width ?? device.PresentationParameters.BackBufferWidth;
        var height = target?.Height ?? device.PresentationParameters.BackBufferHeight;
        batch.Begin(width, height);
        opaqueRun = 0;
        if (pass.Clear is { } c && from == 0) device.Clear(Premultiply(c));
        if (run.Paste is { } image) batch.Paste(image);
        var m = pass.Transform;
        var span = pass.List.Span;
        for (var index = from; index < run.Until; index++)
        {
            ref readonly var cmd = ref span[index];
            batch.SetClip(cmd.Clip is { } clip ? Bounds(clip, m) : null);
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(cmd, m, pass.Target);
                    break;
                case DrawKind.Text when cmd.Text != null:
                    DrawText(cmd, m);
                    break;
                case DrawKind.Effect when cmd.EffectInfo != null && target != null:
                    batch.SetClip(null);
                    effects.Apply(cmd.EffectInfo, target, white);
                    device.SetRenderTarget(target);
                    batch.Begin(target.Width, target.Height);
                    break;
            }
        }
        batch.Flush();
    }

    private void DrawQuad(in DrawCommand cmd, in Matrix3x2 m, Texture? currentTarget)
    {
        var source = cmd.Texture ?? Texture.White;
        if (source == currentTarget) return; // a target cannot be read while drawn into
        // A flash draws the image itself white (a camera's target, which has no silhouette, draws as it is).
        var flash = cmd.WhiteFlash && !source.IsRenderTarget;
        var placed = cmd.Grey && !cmd.WhiteFlash ? textures.GetGrey(source) : textures.Get(source);
        if (placed.Texture is not { } tex) return;
        batch.SetWhite(flash);
        var color = cmd.WhiteFlash ? new EColor(1, 1, 1, cmd.Color.a) : cmd.Color;
        var q = cmd.Corners;
        var bl = Vector2.Transform(q.BL, m);
        var br = Vector2.Transform(q.BR, m);
        var tr = Vector2.Transform(q.TR, m);
        var tl = Vector2.Transform(q.TL, m);
        var packed = Premultiply(color);
        // Texture pixels of the image are offset to where it sits in its (possibly shared) device texture.
        var offset = new Vector2(placed.X, placed.Y);
        if (cmd.UvCorners is { } c)
        {
            batch.SetBlend(BlendState.AlphaBlend);
            // Cut quads (radial fills) carry their own texture point per corner.
            batch.Add(tex, Vertex(bl, c.BL + offset, tex, packed), Vertex(br, c.BR + offset, tex, packed),
                Vertex(tr, c.TR + offset, tex, packed), Vertex(tl, c.TL + offset, tex, packed));
            return;
        }
        var uv = cmd.Uv;
        float u0, v0, u1, v1;
        if (uv.Width == 0 && uv.Height == 0) uv = new RectF(0, 0, placed.Width, placed.Height);
        // What shows only opaque pixels at full alpha draws the same without blending, and cheaper; but one small
        // quad is not worth ending a blended batch for: a large one or a run of them (floor tiles) is.
        var opaque = ShowsOnlyOpaque(cmd, placed, uv, bl, br, tr, tl);
        if (!opaque && DrawCoreUnblended(cmd, placed, tex, uv, bl, br, tr, tl, packed)) return;
        opaqueRun = opaque ? opaqueRun + 1 : 0;
        var unblended = opaque && (batch.Blend == BlendState.Opaque || opaqueRun >= OpaqueBatchRun
            || MathF.Abs((br.X - bl.X) * (tl.Y - bl.Y) - (br.Y - bl.Y) * (tl.X - bl.X)) >= OpaqueBatchArea);
        batch.SetBlend(unblended ? BlendState.Opaque : BlendState.AlphaBlend);
        u0 = (placed.X + uv.X) / tex.Width;
        v0 = (placed.Y + uv.Y) / tex.Height;
        u1 = (placed.X + uv.XMax) / tex.Width;
        v1 = (placed.Y + uv.YMax) / tex.Height;
        batch.Add(tex, bl, br, tr, tl, u0, v0, u1, v1, packed);
    }

    /// <summary>
    /// A large upright quad of an image with an opaque core and a soft or transparent rim (a chapter backdrop) drawn
    /// as its rim, blended, and its core without blending, so the screenful under the floor costs no read-back. The
    /// core stops a texel short of the rim, where filtering reads only opaque pixels, so each pixel comes out as
    /// drawing the quad whole makes it. False (nothing drawn) when the quad does not qualify.
    /// </summary>
    private bool DrawCoreUnblended(in DrawCommand cmd, in TextureCache.Placed placed, Texture2D tex, RectF uv,
        Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Microsoft.Xna.Framework.Color packed)
    {
        if (!SplitOpaqueCores || placed.Opaque?.Core is not { } core || cmd.Color.a < 1f || cmd.WhiteFlash || cmd.Grey) return false;
        if (bl.X != tl.X || br.X != tr.X || bl.Y != br.Y || tl.Y != tr.Y || uv.Width <= 0 || uv.Height <= 0) return false;
        if (MathF.Abs((tr.X - tl.X) * (tl.Y - bl.Y)) < CoreSplitShare * batch.TargetWidth * batch.TargetHeight) return false;
        // Texel columns and rows (continuous, from the image's top-left) where filtering reads the core alone.
        var s0 = MathF.Max(uv.X, core.X0 + 1);
        var s1 = MathF.Min(uv.XMax, core.X1);
        var t0 = MathF.Max(uv.Y, core.Y0 + 1);
        var t1 = MathF.Min(uv.YMax, core.Y1);
        if (s1 - s0 < 2 || t1 - t0 < 2) return false;
        // Along each axis: the quad's edge, the core's two edges, the other edge; texels and target pixels alike.
        var (us, vs, xs, ys) = (coreU, coreV, coreX, coreY);
        var (px, py) = (placed.X, placed.Y);
        (us[0], us[1], us[2], us[3]) = (uv.X, s0, s1, uv.XMax);
        (vs[0], vs[1], vs[2], vs[3]) = (uv.Y, t0, t1, uv.YMax);
        (xs[0], xs[3], ys[0], ys[3]) = (tl.X, tr.X, tl.Y, bl.Y);
        for (var k = 1; k <= 2; k++)
        {
            xs[k] = tl.X + (us[k] - uv.X) / uv.Width * (tr.X - tl.X);
            ys[k] = tl.Y + (vs[k] - uv.Y) / uv.Height * (bl.Y - tl.Y);
        }
        batch.SetBlend(BlendState.AlphaBlend);
        Cell(0, 0, 3, 1);
        Cell(0, 1, 1, 2);
        Cell(2, 1, 3, 2);
        Cell(0, 2, 3, 3);
        batch.SetBlend(BlendState.Opaque);
        Cell(1, 1, 2, 2);
        opaqueRun = 0;
        return true;

        // The part from grid column c0 to c1 and row r0 to r1 (rows from the quad's top).
        void Cell(int c0, int r0, int c1, int r1)
        {
            if (us[c1] <= us[c0] || vs[r1] <= vs[r0]) return;
            batch.Add(tex, new Vector2(xs[c0], ys[r1]), new Vector2(xs[c1], ys[r1]), new Vector2(xs[c1], ys[r0]), new Vector2(xs[c0], ys[r0]),
                (px + us[c0]) / tex.Width, (py + vs[r0]) / tex.Height, (px + us[c1]) / tex.Width, (py + vs[r1]) / tex.Height, packed);
        }
    }

    // The split's grid lines, kept so drawing allocates nothing.
    private readonly float[] coreU = new float[4], coreV = new float[4], coreX = new float[4], coreY = new float[4];

    /// <summary>The share of the target a quad must cover for its core to be drawn apart.</summary>
    private const float CoreSplitShare = 0.125f;

    /// <summary>Pixels an opaque quad must cover to start a batch of its own without blending (a 96-pixel square), or the opaque quads in a row that may.</summary>
    private const float OpaqueBatchArea = 96 * 96;
    private const int OpaqueBatchRun = 8;

    /// <summary>Opaque quads drawn in a row just now.</summary>
    private int opaqueRun;

    /// <summary>True when every pixel the quad draws comes out fully opaque: the image pixels it samples are, and so is its colour.</summary>
    private bool ShowsOnlyOpaque(in DrawCommand cmd, in TextureCache.Placed placed, RectF uv, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) =>
        !cmd.WhiteFlash && !cmd.Grey && cmd.UvCorners == null && cmd.Color.a >= 1f && placed.Opaque is { } cells
        && SampledTexels.Of(bl, br, tr, tl, uv, batch.TargetWidth, batch.TargetHeight, out var x0, out var y0, out var x1, out var y1)
        && cells.CoversPixels(x0, y0, x1, y1);

    /// <summary>
    /// Where the frame starts to show: the last quad of a screen pass that covers the whole screen with
    /// opaque pixels hides every screen pass and command before it. Passes into target textures are kept,
    /// since what they draw may be shown above it. (0, 0) when nothing covers the screen.
    /// </summary>
    public (int Pass, int Command) FirstShown(RenderFrame frame)
    {
        var passes = frame.Passes;
        for (var p = passes.Count - 1; p >= 0; p--)
        {
            var pass = passes[p];
            if (pass.Target != null) continue;
            var span = pass.List.Span;
            for (var i = span.Length - 1; i >= 0; i--)
                if (span[i].Kind == DrawKind.Quad && CoversScreen(span[i], pass.Transform, frame.ScreenWidth, frame.ScreenHeight)) return (p, i);
        }
        return (0, 0);
    }

    private bool CoversScreen(in DrawCommand cmd, in Matrix3x2 m, int width, int height)
    {
        if (cmd.Color.a < 1f || cmd.WhiteFlash || cmd.Grey || cmd.UvCorners != null) return false;
        if (cmd.Clip is { } clip)
        {
            var b = Bounds(clip, m);
            if (b.X > 0f || b.Y > 0f || b.XMax < width || b.YMax < height) return false;
        }
        var q = cmd.Corners;
        var bl = Vector2.Transform(q.BL, m);
        var br = Vector2.Transform(q.BR, m);
        var tr = Vector2.Transform(q.TR, m);
        var tl = Vector2.Transform(q.TL, m);
        if (bl.Y != br.Y || tl.Y != tr.Y || bl.X != tl.X || br.X != tr.X) return false;
        if (MathF.Min(bl.X, br.X) > 0f || MathF.Max(bl.X, br.X) < width || MathF.Min(bl.Y, tl.Y) > 0f || MathF.Max(bl.Y, tl.Y) < height) return false;
        var placed = textures.Get(cmd.Texture ?? Texture.White);
        if (placed.Texture == null || placed.Opaque is not { } cells) return false;
        var uv = cmd.Uv;
        if (uv.Width == 0 && uv.Height == 0) uv = new RectF(0, 0, placed.Width, placed.Height);
        return SampledTexels.Of(bl, br, tr, tl, uv, width, height, out var x0, out var y0, out var x1, out var y1) && cells.CoversPixels(x0, y0, x1, y1);
    }

    private static VertexPositionColorTexture Vertex(Vector2 at, Vector2 texel, Texture2D tex, Microsoft.Xna.Framework.Color color) =>
        new(new Microsoft.Xna.Framework.Vector3(at.X, at.Y, 0), color,
            new Microsoft.Xna.Framework.Vector2(texel.X / tex.Width, texel.Y / tex.Height));

    private void DrawText(in DrawCommand run, in Matrix3x2 m)
    {
        if (string.IsNullOrEmpty(run.Text) || run.Size <= 0) return;
        var face = Fonts.Face(run.Font);
        if (face == null) return;
        // Pixels per pass unit along the pass's axes; the interface pass has 1.
        var unit = new Vector2(m.M11, m.M12).Length();
        var pixelSize = run.Size * unit;
        var atlas = FontLibrary.AtlasSize(pixelSize);
        var font = face.GetFont(atlas);
        // Glyph offsets come in atlas pixels, y down from the line's top-left corner.
        var k = pixelSize / atlas / MathF.Max(unit, 1e-6f);
        var rot = Matrix3x2.CreateRotation(run.Rotation * MathF.PI / 180f);
        batch.SetBlend(BlendState.AlphaBlend);
        batch.SetWhite(false);
        opaqueRun = 0;
        glyphs.ToTarget = Matrix3x2.CreateScale(k, -k) * rot * Matrix3x2.CreateTranslation(run.TopLeft) * m;
        font.DrawText(glyphs, run.Text, Microsoft.Xna.Framework.Vector2.Zero, Premultiply(run.Color));
    }

    /// <summary>The pixel bounds of a clip rectangle under the pass transform.</summary>
    private static RectF Bounds(RectF r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    internal static XColor Premultiply(EColor c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
        effects.Dispose();
        backdrop.Dispose();
        ground.Dispose();
        screenImages.Dispose();
        white.Dispose();
        scene?.Dispose();
        scene = null;
    }

    /// <summary>Receives text glyphs as quads and places them into the batch under a transform.</summary>
    private sealed class GlyphSink(GraphicsDevice device, QuadBatch batch) : IFontStashRenderer2
    {
        public Matrix3x2 ToTarget = Matrix3x2.Identity;

        public GraphicsDevice GraphicsDevice => device;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            batch.Add(texture, Place(bottomLeft), Place(bottomRight), Place(topRight), Place(topLeft));
        }

        private VertexPositionColorTexture Place(in VertexPositionColorTexture v)
        {
            var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), ToTarget);
            return new VertexPositionColorTexture(new(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
        }
    }
}
