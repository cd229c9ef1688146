namespace Vessaro.Engine;

/// <summary>The size of the window's drawing area in pixels, kept up to date by the host.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Set by the host when the window opens or is resized; sizes below one pixel are raised to one.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
