/*
 * Lays out a small content folder on disk, one role bundle with an optional index, next to an
 * empty data folder, and starts a headless host over them. The folders are configured before the
 * shared library is reset and the host starts, and the static managers are cleared last so that
 * nothing from an earlier test shows through.
 */
using Vessaro.Engine.Assets;
using Vessaro.Engine.Hosting;
using Vessaro.Engine.IO;

namespace Vessaro.Tests.Core;

/// <summary>A packaged content folder and a data folder of its own, and a headless world with the process state reset.</summary>
internal sealed class BootFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vessaro-boot-" + Guid.NewGuid().ToString("N"));
    public string Packaged => Path.Combine(Root, "content");
    public string Data => Path.Combine(Root, "data");
    public HeadlessHost Host { get; }

    public BootFixture(bool withIndex = true)
    {
        Directory.CreateDirectory(Path.Combine(Packaged, "bundles", "role"));
        File.WriteAllText(Path.Combine(Packaged, "bundles", "role", "1000.json"), "{\"name\":\"1000\"}");
        // Written after the bundle file, since the index describes what is already in the folder.
        if (withIndex) ABManifest.WriteIndex(Packaged);
        Directory.CreateDirectory(Data);
        DataFolder.Configure(writable: Data, packaged: Packaged);
        AssetLibrary.ResetShared();
        Host = HeadlessHost.Start(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc));
        CoreMgr.ResetForTests();
        StartOver.ResetForTests();
        LoadingUI.ResetForTests();
        LoginCtrl.Instance.ClearData();
    }

    public void Dispose()
    {
        DataFolder.Configure();
        AssetLibrary.ResetShared();
        CoreMgr.ResetForTests();
        // An IOException here only leaves a temporary folder behind and does not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
