using Microsoft.Xna.Framework.Graphics;
using Vessaro.Engine.Rendering;

namespace Vessaro.Desktop.Rendering;

/// <summary>
/// The screen as it stands just after a blur behind a window, drawn into an image of its own and kept, so
/// that while nothing drawn before the blur changes (the world and the windows behind it held still), a
/// frame starts from this image instead of drawing all of that and blurring it again. Only the last blur
/// of a frame is kept; a frame without one lets the image go (to the still ground, see <see cref="ScreenImages"/>).
/// </summary>
internal sealed class BlurredBackdrop(ScreenImages images) : IDisposable
{
    private readonly ShownFrame behind = new();
    private RenderTarget2D? image;

    /// <summary>The last blurring effect on the screen at or after <paramref name="shownFrom"/>; (-1, -1) when there is none.</summary>
    public static (int Pass, int Command) LastBlur(RenderFrame frame, (int Pass, int Command) shownFrom)
    {
        var passes = frame.Passes;
        for (var p = passes.Count - 1; p >= shownFrom.Pass && p >= 0; p--)
        {
            if (passes[p].Target != null || passes[p].List.EffectCount == 0) continue;
            var span = passes[p].List.Span;
            var first = p == shownFrom.Pass ? shownFrom.Command : 0;
            for (var i = span.Length - 1; i >= first; i--)
                if (span[i] is { Kind: DrawKind.Effect, EffectInfo.Blur: > 0f }) return (p, i);
        }
        return (-1, -1);
    }

    /// <summary>True when the kept image is what <paramref name="frame"/> draws up to and including the blur at <paramref name="blur"/>.</summary>
    public bool Holds(RenderFrame frame, (int Pass, int Command) shownFrom, (int Pass, int Command) blur) =>
        image is { IsDisposed: false } kept && kept.Width == frame.ScreenWidth && kept.Height == frame.ScreenHeight
        && behind.Shows(frame, shownFrom, (blur.Pass, blur.Command + 1));

    /// <summary>The image to draw what comes up to the blur into, at the screen's size (made when there is none of that size).</summary>
    public RenderTarget2D Image(int width, int height)
    {
        if (image == null || image.IsDisposed || image.Width != width || image.Height != height)
        {
            images.Give(image);
            behind.Invalidate();
            image = images.Take(width, height, "blurred backdrop");
        }
        return image;
    }

    /// <summary>The image now holds what <paramref name="frame"/> draws up to and including the blur at <paramref name="blur"/>.</summary>
    public void Made(RenderFrame frame, (int Pass, int Command) shownFrom, (int Pass, int Command) blur) =>
        behind.Record(frame, shownFrom, (blur.Pass, blur.Command + 1));

    /// <summary>The kept image, pasted over the whole screen where the blur's frame starts.</summary>
    public RenderTarget2D? Kept => image;

    /// <summary>A frame without a blur: nothing to keep.</summary>
    public void Forget()
    {
        behind.Invalidate();
        images.Give(image);
        image = null;
    }

    public void Dispose() => Forget();
}
