namespace Vessaro.Core;

/// <summary>One opened bundle: its assets by name and kind.</summary>
public interface IAssetBundle
{
    /// <summary>The asset named <paramref name="assetName"/> that is a <paramref name="kind"/>, or null.</summary>
    object? LoadAsset(string assetName, Type kind);

    /// <summary>The bundle is no longer held: what it uploaded may go.</summary>
    void Close() { }
}
