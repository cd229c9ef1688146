using System.Buffers.Binary;

namespace Vessaro.Tests.Engine.Audio;

/// <summary>
/// Ogg Vorbis files made of the short tone's pages (<see cref="DesktopAudioTests.ToneOgg"/>): its header pages,
/// then its one audio page (0.3 s at 16 kHz) as many times over as asked, each page numbered, timed and
/// summed as a sound file's are, so a decoder plays them all.
/// </summary>
internal static class TestOgg
{
    private const int SamplesAPage = 4800;

    /// <summary>The tone played <paramref name="repeats"/> times, its header giving <paramref name="rate"/> samples a second.</summary>
    public static byte[] Repeated(int repeats, int rate)
    {
        var pages = Pages(Convert.FromBase64String(DesktopAudioTests.ToneOgg));
        var identification = pages[0].ToArray();
        var at = identification.AsSpan().IndexOf("\u0001vorbis"u8) + 12;
        BinaryPrimitives.WriteInt32LittleEndian(identification.AsSpan(at), rate);
        using var file = new MemoryStream();
        file.Write(Sealed(identification));
        file.Write(pages[1]);
        for (var i = 0; i < repeats; i++)
        {
            var page = pages[2].ToArray();
            page[5] = (byte)(i == repeats - 1 ? 4 : 0);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), (long)SamplesAPage * (i + 1));
            BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), 2 + i);
            file.Write(Sealed(page));
        }
        return file.ToArray();
    }

    private static List<byte[]> Pages(byte[] file)
    {
        var pages = new List<byte[]>();
        for (var at = 0; at < file.Length;)
        {
            var segments = file[at + 26];
            var length = 27 + segments;
            for (var s = 0; s < segments; s++) length += file[at + 27 + s];
            pages.Add(file[at..(at + length)]);
            at += length;
        }
        return pages;
    }

    /// <summary>The page with its checksum written anew over its other bytes.</summary>
    private static byte[] Sealed(byte[] page)
    {
        page.AsSpan(22, 4).Clear();
        var crc = 0u;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000u) != 0 ? (crc << 1) ^ 0x04C11DB7u : crc << 1;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), crc);
        return page;
    }
}
