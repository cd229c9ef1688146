using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Rendering;
using EColor = Vessaro.Engine.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// What the first shown screen pass draws first and has held still over the last frames (the ground: a
/// chapter backdrop, the floor and wall tiles, the hub's grass), drawn once into an image of its own and
/// pasted each frame instead, until one of those commands changes or the camera moves. A software
/// rasteriser pays for every pixel of every quad, and the ground is one to two screens of them, most of it
/// blended (its tiles have soft edges); the paste is one screen, opaque and unfiltered. The pass beyond the
/// ground is drawn over the paste as it was drawn over the ground, so the picture is the same to the bit.
/// Only quads of images are kept: what a camera target shows can change without its command changing.
/// </summary>
internal sealed class StillGround(ScreenImages images) : IDisposable
{
    /// <summary>Screens of quads the ground must fill to be worth its paste, which fills one.</summary>
    public const float WorthScreens = 1f;

    private readonly record struct PassKey(int Index, int From, int Width, int Height, EColor? Clear, Matrix3x2 Transform);

    /// <summary>What the plan says: the ground is the commands of <see cref="Pass"/> up to <see cref="Until"/>, to be drawn into the image first when <see cref="Make"/>.</summary>
    public readonly record struct Plan(int Pass, int From, int Until, bool Make)
    {
        public static Plan None => new(-1, 0, 0, false);
        public bool Any => Pass >= 0;
    }

    // The leading keepable commands of the ground pass as the last frame drew them, and how many of them had
    // then held still since the frame before.
    private readonly List<DrawCommand> last = new();
    private PassKey lastKey;
    private int lastStill;

    // What the image holds.
    private readonly List<DrawCommand> held = new();
    private PassKey heldKey;
    private bool holds;
    private RenderTarget2D? image;

    /// <summary>The commands the image holds (valid while the plan says so), so what they draw is stamped as drawn.</summary>
    public ReadOnlySpan<DrawCommand> Held => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(held);

    /// <summary>The image the ground is drawn into and pasted from (made at the screen's size).</summary>
    public RenderTarget2D? Image => image;

    /// <summary>
    /// Where the ground of <paramref name="frame"/> ends, shown from <paramref name="shownFrom"/>: the kept image
    /// when it still holds what the frame draws first, else a new one when enough of the frame has held still.
    /// </summary>
    public Plan PlanFor(RenderFrame frame, (int Pass, int Command) shownFrom)
    {
        var p = shownFrom.Pass;
        while (p < frame.Passes.Count && frame.Passes[p].Target != null) p++;
        if (p >= frame.Passes.Count) return Nothing();
        var pass = frame.Passes[p];
        var from = p == shownFrom.Pass ? shownFrom.Command : 0;
        // Started at its beginning the pass must clear, or what lay on the screen before would be kept too.
        if (from == 0 && pass.Clear == null) return Nothing();
        var key = new PassKey(p, from, pass.Width, pass.Height, from == 0 ? pass.Clear : null, pass.Transform);
        var span = pass.List.Span;
        var end = from;
        while (end < span.Length && Keepable(span[end])) end++;
        var leading = span[from..end];

        // Kept only what the last three frames drew alike, so a camera that stopped for a frame is not caught mid-way.
        var still = key == lastKey ? leading.CommonPrefixLength(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(last)) : 0;
        var steady = Math.Min(still, lastStill);
        lastKey = key;
        lastStill = still;
        last.Clear();
        last.AddRange(leading);

        if (holds && key == heldKey && image is { IsDisposed: false } kept && kept.Width == pass.Width && kept.Height == pass.Height
            && held.Count <= leading.Length && leading[..held.Count].SequenceEqual(Held))
            return new Plan(p, from, from + held.Count, false);
        holds = false;
        if (steady == 0 || Area(leading[..steady], pass.Transform, pass.Width, pass.Height) < WorthScreens * pass.Width * pass.Height) return Plan.None;
        held.Clear();
        held.AddRange(leading[..steady]);
        heldKey = key;
        if (image == null || image.IsDisposed || image.Width != pass.Width || image.Height != pass.Height)
        {
            images.Give(image);
            image = images.Take(pass.Width, pass.Height, "still ground");
        }
        return new Plan(p, from, from + steady, true);
    }

    /// <summary>The image now holds the ground the plan made.</summary>
    public void Made() => holds = true;

    /// <summary>No ground this frame (a blur stands in for the whole screen): the image is let go.</summary>
    public void Forget()
    {
        holds = false;
        lastStill = 0;
        last.Clear();
        images.Give(image);
        image = null;
    }

    private Plan Nothing()
    {
        lastStill = 0;
        last.Clear();
        holds = false;
        return Plan.None;
    }

    private static bool Keepable(in DrawCommand c) => c.Kind == DrawKind.Quad && c.Texture is not { IsRenderTarget: true };

    /// <summary>The target pixels the quads' bounding boxes cover, each clipped to the target, overlaps counted again.</summary>
    private static float Area(ReadOnlySpan<DrawCommand> quads, in Matrix3x2 m, int width, int height)
    {
        var area = 0f;
        foreach (ref readonly var c in quads)
        {
            var a = Vector2.Transform(c.Corners.BL, m);
            var b = Vector2.Transform(c.Corners.BR, m);
            var d = Vector2.Transform(c.Corners.TR, m);
            var e = Vector2.Transform(c.Corners.TL, m);
            var min = Vector2.Max(Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), Vector2.Zero);
            var max = Vector2.Min(Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)), new Vector2(width, height));
            if (max.X > min.X && max.Y > min.Y) area += (max.X - min.X) * (max.Y - min.Y);
        }
        return area;
    }

    public void Dispose() => Forget();
}
