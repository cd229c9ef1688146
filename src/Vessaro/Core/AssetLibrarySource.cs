/*
 * Turns a bundle name into a handle that loads assets by name and type from one library folder.
 * Open checks that the library has the folder; the private Folder then passes its loads, and the
 * closing release, on to the shared library.
 */
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Rendering;

namespace Vessaro.Core;

/// <summary>The bundle manager's view of the engine's asset library: one bundle folder at a time.</summary>
public sealed class AssetLibrarySource(AssetLibrary library) : IBundleSource
{
    public AssetLibrary Library { get; } = library;

    public IAssetBundle? Open(string bundleName, out string where)
    {
        where = Path.Combine(Library.WritableRoot ?? Library.PackagedRoot, bundleName);
        if (!Library.HasFolder(bundleName))
        {
            where = Path.Combine(Library.PackagedRoot, bundleName);
            return null;
        }
        // An existing folder under the writable root is reported ahead of the packaged one. The
        // handle gets the bundle name, not this path.
        var local = Library.WritableRoot != null ? Path.Combine(Library.WritableRoot, bundleName) : null;
        where = local != null && Directory.Exists(local) ? local : Path.Combine(Library.PackagedRoot, bundleName);
        return new Folder(Library, bundleName);
    }

    private sealed class Folder(AssetLibrary library, string folder) : IAssetBundle
    {
        public object? LoadAsset(string assetName, Type kind)
        {
            if (kind == typeof(GameObject)) return library.LoadTemplate(folder, assetName);
            if (kind == typeof(Sprite)) return library.LoadSprite(folder, assetName);
            if (kind == typeof(AudioAsset)) return library.LoadSound(folder, assetName);
            if (kind == typeof(Texture)) return library.LoadTexture(folder, assetName);
            // The checks above match exact types only; anything else takes the general load, and a
            // result not of the asked kind becomes null.
            var any = library.LoadObject(folder, assetName);
            return any != null && kind.IsInstanceOfType(any) ? any : null;
        }

        public void Close() => library.ReleaseFolder(folder);
    }
}
