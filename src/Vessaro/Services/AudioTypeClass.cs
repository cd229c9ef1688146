namespace Vessaro.Services;

/// <summary>One entry of the sound index: where the clip of a sound id lives.</summary>
public sealed class AudioTypeClass
{
    public int id;
    public string path = string.Empty;
    public int type;
    public string bundleName = string.Empty;
}
