using Vessaro.Desktop.Hosting;

namespace Vessaro.Tests.Desktop;

/// <summary>The shared offscreen GL device of the render checks; a machine without one skips them with the reason.</summary>
internal static class RenderDevice
{
    public static OffscreenGraphics OrSkip()
    {
        var g = OffscreenGraphics.TryGet(out var reason);
        Skip.If(g == null, reason);
        return g!;
    }
}
