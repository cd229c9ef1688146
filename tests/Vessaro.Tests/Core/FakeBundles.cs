/*
 * Gives ABMgr a bundle source without files: With and WithTemplate fill the nested dictionaries
 * and return the same object for chaining, and Open wraps a bundle's dictionary for reading.
 */
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.Tests.Core;

/// <summary>Bundles held in memory: bundle name to asset name to asset.</summary>
internal sealed class FakeBundles : IBundleSource
{
    public readonly Dictionary<string, Dictionary<string, object>> Bundles = new();
    /// <summary>
    /// Names in the order asked for, misses and repeats included, because Open notes the name
    /// before looking it up.
    /// </summary>
    public readonly List<string> Opened = new();

    public FakeBundles With(string bundle, string asset, object value)
    {
        if (!Bundles.TryGetValue(bundle, out var map)) Bundles[bundle] = map = new Dictionary<string, object>();
        // Setting the same asset name again replaces the earlier value.
        map[asset] = value;
        return this;
    }

    public FakeBundles WithTemplate(string bundle, string name) => With(bundle, name, GameObject.CreateTemplate(name));

    public IAssetBundle? Open(string bundleName, out string where)
    {
        where = "memory:" + bundleName;
        Opened.Add(bundleName);
        return Bundles.TryGetValue(bundleName, out var map) ? new Bundle(map) : null;
    }

    private sealed class Bundle(Dictionary<string, object> map) : IAssetBundle
    {
        /// <summary>
        /// Names match exactly, case included. A wrong kind gives null just like a missing name,
        /// for example a template asked for as a sprite.
        /// </summary>
        public object? LoadAsset(string assetName, Type kind) =>
            map.TryGetValue(assetName, out var v) && kind.IsInstanceOfType(v) ? v : null;
    }
}
