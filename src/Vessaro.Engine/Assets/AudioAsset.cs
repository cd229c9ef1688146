namespace Vessaro.Engine.Assets;

/// <summary>A sound file found in a bundle: the audio layer opens and decodes it.</summary>
public sealed record AudioAsset(string Name, string Path)
{
    /// <summary>True for Ogg Vorbis (streamed music), false for WAV.</summary>
    public bool IsOgg => Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
}
