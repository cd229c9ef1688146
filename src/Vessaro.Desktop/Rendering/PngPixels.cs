using StbImageSharp;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Rendering;

namespace Vessaro.Desktop.Rendering;

/// <summary>Reads image files into premultiplied RGBA bytes (rows from the top) without the graphics device, on any thread.</summary>
internal static class PngPixels
{
    /// <summary>
    /// The pixels of an image file, premultiplied in the decoder's own buffer, or null (logged) when it cannot
    /// be read: read through the stored-file checks, so a file swapped for a pipe or grown past
    /// <see cref="ContentFile.MediaLimit"/> since it was looked up is refused, not waited on, and one whose
    /// header gives a size past the bound (<see cref="Texture.PastBound(byte[])"/>), or does not give its size first,
    /// is refused before it is decoded. So is one whose image data does not inflate to exactly what its header
    /// needs (<see cref="PngCheck.Undecodable"/>, which stops one byte past it): the decoder, which grows its
    /// buffer for as long as the data inflates, gets only data that fills its header's pixels and no more.
    /// </summary>
    public static byte[]? Decode(string path, out int width, out int height)
    {
        width = height = 0;
        if (ContentFile.Read(path, ContentFile.MediaLimit, "image", Refuse) is not { } file)
        {
            EngineLog.Error($"image not readable: {path}");
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            Premultiply(image.Data, image.Data, width * height);
            return image.Data;
        }
        catch (Exception e)
        {
            EngineLog.Error($"image not readable: {path}: {e.Message}");
            return null;
        }
    }

    private static string? Refuse(byte[] file) => Texture.Undecodable(file) ?? PngCheck.Undecodable(file);

    /// <summary>Writes <paramref name="count"/> straight RGBA pixels of <paramref name="from"/> premultiplied into <paramref name="to"/> (may be the same array).</summary>
    public static void Premultiply(byte[] from, byte[] to, int count)
    {
        for (int i = 0, b = 0; i < count; i++, b += 4)
        {
            var a = from[b + 3];
            to[b] = (byte)(from[b] * a / 255);
            to[b + 1] = (byte)(from[b + 1] * a / 255);
            to[b + 2] = (byte)(from[b + 2] * a / 255);
            to[b + 3] = a;
        }
    }
}
