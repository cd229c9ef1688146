using System.Collections;
using Vessaro.Engine;
using Vessaro.Engine.Assets;

namespace Vessaro.Core;

/// <summary>
/// Once the hero has been placed at home or in a depth and the new screen has settled, the art it has not
/// drawn since the change goes back to the disk: the uploads of those textures are let go, so the window
/// holds what one screen shows, not everything seen since start-up. What is drawn again is read anew.
/// </summary>
internal static class UploadSweep
{
    public const float SettleSeconds = 3f;

    /// <summary>The sweep as a stepwise routine, run by the component that placed the hero (stopped with it).</summary>
    public static IEnumerator AfterSettle()
    {
        var since = World.Current.Time.frameCount;
        yield return new WaitForSeconds(SettleSeconds);
        var library = (CoreMgr.assetBundle.source as AssetLibrarySource)?.Library;
        var released = library?.ReleaseUploadsNotDrawnSince(since) ?? 0;
        if (library != AssetLibrary.Shared) released += AssetLibrary.Shared.ReleaseUploadsNotDrawnSince(since);
        if (released > 0) Loger.Info("uploads let go after the screen changed: " + released);
    }
}
