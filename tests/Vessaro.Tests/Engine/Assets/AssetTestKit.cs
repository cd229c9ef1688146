using System.Buffers.Binary;
using System.IO.Compression;
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Tests.Engine.Assets;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vessaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Writes a file (folders made as needed) and returns its full path.</summary>
    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public string Sub(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public static class TestPng
{
    /// <summary>A real RGBA PNG of the given size, one flat colour.</summary>
    public static byte[] Make(int width, int height)
    {
        var raw = new byte[(width * 4 + 1) * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                raw.AsSpan(y * (width * 4 + 1) + 1 + x * 4, 4).Fill(200);
        return Png(width, height, z => z.Write(raw));
    }

    /// <summary>
    /// A real RGBA PNG of the given size, all transparent, compressed a row at a time: made without its
    /// pixels in memory and small as a file however many it has (16384 x 16384 is about 1 MB). With
    /// <paramref name="headerSecond"/> its image header comes behind the chunk of a phone's images ("CgBI",
    /// whose pixels are raw deflate), which a decoder skips before taking the header's size all the same.
    /// </summary>
    public static byte[] Clear(int width, int height, bool headerSecond = false, byte bitDepth = 8)
    {
        var row = new byte[width * 4 * (bitDepth / 8) + 1];
        return Png(width, height, z =>
        {
            for (var y = 0; y < height; y++) z.Write(row);
        }, headerSecond, bitDepth);
    }

    private static byte[] Png(int width, int height, Action<Stream> writeRows, bool headerSecond = false, byte bitDepth = 8)
    {
        using var compressed = new MemoryStream();
        using (Stream z = headerSecond ? new DeflateStream(compressed, CompressionLevel.Optimal, leaveOpen: true) : new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            writeRows(z);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        if (headerSecond) Chunk(png, "CgBI", [0x50, 0x00, 0x20, 0x06]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typed));
        s.Write(buf);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
