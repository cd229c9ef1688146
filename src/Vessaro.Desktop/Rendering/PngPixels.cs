using StbImageSharp;
using Vessaro.Engine.Diagnostics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Vessaro.Desktop.Rendering;

/// <summary>Reads image files into premultiplied pixels (rows from the top) without the graphics device, on any thread.</summary>
internal static class PngPixels
{
    /// <summary>The pixels of an image file, or null (logged) when it cannot be read.</summary>
    public static XColor[]? Decode(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            var raw = image.Data;
            var pixels = new XColor[width * height];
            for (int i = 0, b = 0; i < pixels.Length; i++, b += 4)
            {
                var a = raw[b + 3];
                pixels[i] = new XColor((byte)(raw[b] * a / 255), (byte)(raw[b + 1] * a / 255), (byte)(raw[b + 2] * a / 255), a);
            }
            return pixels;
        }
        catch (Exception e)
        {
            EngineLog.Error($"image not readable: {path}: {e.Message}");
            return null;
        }
    }
}
