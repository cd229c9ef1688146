namespace Vessaro.Core;

/// <summary>
/// The engine's bundle layer as the bundle manager sees it: opens one bundle folder by its
/// lower-case name, preferring the writable data folder's copy to the packaged one.
/// </summary>
public interface IBundleSource
{
    /// <summary>The bundle, or null when no folder of that name exists. <paramref name="where"/> names what was opened, for the log.</summary>
    IAssetBundle? Open(string bundleName, out string where);
}
