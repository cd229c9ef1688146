using System.Buffers.Binary;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Engine.Audio;

public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
}

/// <summary>
/// A sound asset: its name, the file it plays from, and its length in seconds (read from the file's
/// header, so it is known without a sound device). The backend loads the samples on first play.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float length, AudioFormat format = AudioFormat.Unknown, int sampleRate = 0, int channels = 0)
    {
        this.name = name;
        this.path = path;
        this.length = MathF.Max(0f, length);
        Format = format == AudioFormat.Unknown ? FormatOf(path) : format;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string name { get; }
    public string path { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float length { get; }

    public AudioFormat Format { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Whatever the backend keeps for this clip (decoded samples, a sound effect).</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"{name} ({length:0.###} s)";

    public static AudioFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".ogg" => AudioFormat.Ogg,
        _ => AudioFormat.Unknown,
    };

    /// <summary>
    /// A clip for a WAV or OGG file; null (logged) when it is missing, fails the stored-file checks (no
    /// regular file, past <see cref="ContentFile.MediaLimit"/>) or is not a sound file.
    /// </summary>
    public static AudioClip? FromFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        var file = StoredFile.Read(path, ContentFile.MediaLimit);
        if (!file.IsRead)
        {
            EngineLog.Error($"sound {path}: cannot read the file ({file.Problem})");
            return null;
        }
        try
        {
            using var stream = new MemoryStream(file.Bytes!, writable: false);
            var info = FormatOf(path) switch
            {
                AudioFormat.Wav => ReadWav(stream),
                AudioFormat.Ogg => ReadOgg(stream),
                _ => null,
            };
            if (info == null)
            {
                EngineLog.Error($"sound {path}: not a WAV or OGG file this game can play");
                return null;
            }
            return new AudioClip(name, path, info.Value.length, FormatOf(path), info.Value.rate, info.Value.channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"sound {path}: cannot read the file ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Length, rate and channels from a RIFF WAV header; null when it is not one, or when a chunk before the
    /// samples states more than the file holds (a stream cannot seek past 2 GiB, and no sound file so made plays).
    /// </summary>
    internal static (float length, int rate, int channels)? ReadWav(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate <= 0) return null;
                var available = Math.Min(size, (uint)Math.Max(0, s.Length - s.Position));
                return (available / (float)byteRate, rate, channels);
            }
            // Sizes as long: a size near 4 GiB and its pad byte add up past what a uint holds.
            long skip = size + (size & 1);
            if (skip > s.Length - s.Position) return null;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.Read(fmt) < 16) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                skip -= 16;
            }
            s.Seek(skip, SeekOrigin.Current);
        }
        return null;
    }

    /// <summary>Length, rate and channels of an Ogg Vorbis file: the identification header and the last page's granule.</summary>
    internal static (float length, int rate, int channels)? ReadOgg(Stream s)
    {
        var first = new byte[Math.Min(4096, (int)s.Length)];
        s.ReadExactly(first);
        var id = IndexOf(first, "\u0001vorbis"u8, 0);
        if (!first.AsSpan(0, Math.Min(4, first.Length)).SequenceEqual("OggS"u8) || id < 0 || id + 16 > first.Length) return null;
        var channels = first[id + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(id + 12));
        if (rate <= 0) return null;

        var tailSize = (int)Math.Min(s.Length, 65536);
        var tail = new byte[tailSize];
        s.Seek(-tailSize, SeekOrigin.End);
        s.ReadExactly(tail);
        long granule = -1;
        for (var at = IndexOf(tail, "OggS"u8, 0); at >= 0 && at + 14 <= tail.Length; at = IndexOf(tail, "OggS"u8, at + 4))
        {
            var g = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(at + 6));
            if (g > 0) granule = g;
        }
        return (granule > 0 ? (float)(granule / (double)rate) : 0f, rate, channels);
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern, int from)
    {
        if (from >= data.Length) return -1;
        var i = data.AsSpan(from).IndexOf(pattern);
        return i < 0 ? -1 : i + from;
    }
}
