using Vessaro.Engine.Audio;

namespace Vessaro.Tables;

/// <summary>
/// The content check of the bundles' WAV files: each is one the game's own reader decodes
/// (<see cref="WavDecoder"/>). The sound device refuses any other, a packaged one as much as a data folder
/// copy, so one shipped would only ever be silent.
/// </summary>
public static class SoundContentCheck
{
    public static List<string> Check(string bundleRoot)
    {
        var e = new List<string>();
        foreach (var (at, file) in BundleFiles.Read(bundleRoot, ".wav"))
        {
            if (!file.IsRead) e.Add($"{at}: not readable: {file.Problem}");
            else if (WavDecoder.Read(file.Bytes!, out var problem) == null) e.Add($"{at}: not a WAV the game plays: {problem}");
        }
        return e;
    }
}
