/*
 * Runs the start-up check of ABMgr.CheckManifest against a packaged folder and a data folder made
 * afresh by GameRig for each test. RunCheck plays that routine alone to its end and tells whether
 * it let start-up go on; the missing-version test builds the boot scene and steps the host
 * instead, to see what the screen does. What was stored is judged by comparing file text on both
 * sides. The work mode is static, so it has to be set, by Develop or by the scene's settings,
 * before the check runs.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Core;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need: the work mode, the event
/// hub and the scene singletons are static, and a test running beside them would change them
/// midway.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class VersionCheckTests
{
    /// <summary>
    /// The callback is the only sign of success: a check that stops early still runs to its end,
    /// but never calls it, so the result stays false.
    /// </summary>
    private static bool RunCheck(ABMgr mgr)
    {
        var ok = false;
        RoutineRunner.RunToEnd(mgr.CheckManifest(() => ok = true));
        return ok;
    }

    private static void Develop()
    {
        AppConst.WorkMode = AppConst.WorkModeDef.Develop;
    }

    private static string StoredManifest(GameRig fx) => Path.Combine(fx.Data, ABManifest.FileName);
    private static string StoredVersion(GameRig fx) => Path.Combine(fx.Data, ABManifest.VersionFileName);

    [Fact]
    public void First_launch_stores_the_version_and_the_index_and_goes_on()
    {
        using var fx = GameRig.ForBoot();
        Develop();
        var mgr = new ABMgr();

        Assert.True(RunCheck(mgr));

        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.VersionFileName)), File.ReadAllText(StoredVersion(fx)));
        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.FileName)), File.ReadAllText(StoredManifest(fx)));
        Assert.NotNull(mgr.manifest);
        Assert.Contains("role", mgr.manifest!.Bundles);
    }

    [Fact]
    public void The_same_package_keeps_the_stored_index_and_new_content_refreshes_it()
    {
        using var fx = GameRig.ForBoot();
        Develop();
        // The first check fills the data folder; the second, with a new ABMgr, then starts from
        // stored copies and carries nothing over in memory.
        Assert.True(RunCheck(new ABMgr()));
        // A marker in the stored copy shows whether it was replaced.
        var marked = File.ReadAllText(StoredManifest(fx)).Replace("\"hash\"", "\"hash\"", StringComparison.Ordinal) + " ";
        // The space at the end is the marker: JSON ignores it, so the copy still reads as the same
        // index, while a comparison of the text tells it from the packaged one.
        File.WriteAllText(StoredManifest(fx), marked);

        Assert.True(RunCheck(new ABMgr()));
        Assert.Equal(marked, File.ReadAllText(StoredManifest(fx)));

        // Any content change gives a new version when the build writes the index again.
        Directory.CreateDirectory(Path.Combine(fx.Packaged, "bundles", "effect"));
        File.WriteAllText(Path.Combine(fx.Packaged, "bundles", "effect", "5001.json"), "{\"name\":\"5001\"}");
        ABManifest.WriteIndex(fx.Packaged);
        var mgr = new ABMgr();
        Assert.True(RunCheck(mgr));

        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.FileName)), File.ReadAllText(StoredManifest(fx)));
        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.VersionFileName)), File.ReadAllText(StoredVersion(fx)));
        Assert.Contains("effect", mgr.manifest!.Bundles);
    }

    [Fact]
    public void A_damaged_stored_version_or_index_counts_as_missing()
    {
        using var fx = GameRig.ForBoot();
        Develop();
        // Both copies are spoiled together, so neither can vouch for the other.
        File.WriteAllText(StoredVersion(fx), "{ not json");
        File.WriteAllText(StoredManifest(fx), "garbage");

        Assert.True(RunCheck(new ABMgr()));
        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.FileName)), File.ReadAllText(StoredManifest(fx)));
    }

    [Fact]
    public void Stored_copies_replace_links_planted_in_the_data_folder_and_never_write_through_them()
    {
        using var fx = GameRig.ForBoot();
        Develop();
        var outside = Path.Combine(fx.Root, "outside");
        Directory.CreateDirectory(outside);
        foreach (var name in new[] { "victim-version", "victim-manifest" }) File.WriteAllText(Path.Combine(outside, name), "keep " + name);
        File.CreateSymbolicLink(StoredVersion(fx), Path.Combine(outside, "victim-version"));
        File.CreateSymbolicLink(StoredManifest(fx), Path.Combine(outside, "victim-manifest"));
        // This link's target does not exist. Writing through the link would create "planted", so
        // its absence afterwards shows that the temporary name was not followed.
        File.CreateSymbolicLink(StoredVersion(fx) + ".tmp", Path.Combine(outside, "planted"));

        Assert.True(RunCheck(new ABMgr()));

        Assert.Equal("keep victim-version", File.ReadAllText(Path.Combine(outside, "victim-version")));
        Assert.Equal("keep victim-manifest", File.ReadAllText(Path.Combine(outside, "victim-manifest")));
        Assert.False(File.Exists(Path.Combine(outside, "planted")));
        // Reading a path follows a link, so equal text alone would not prove a replacement;
        // LinkTarget is null only when the path is no link.
        foreach (var stored in new[] { StoredVersion(fx), StoredManifest(fx) }) Assert.Null(new FileInfo(stored).LinkTarget);
        Assert.Equal(File.ReadAllText(Path.Combine(fx.Packaged, ABManifest.FileName)), File.ReadAllText(StoredManifest(fx)));
    }

    [Fact]
    public void A_missing_packaged_version_stops_start_up_with_its_log()
    {
        using var fx = GameRig.ForBoot(withIndex: false);
        using var log = new LogCapture();
        BootScene.Build(new BootScene.Settings(AppConst.WorkModeDef.Develop, 1));
        var loads = new List<object?>();

        fx.Host.Step();
        // Added after the first step, so a LOADING event sent during that step is not recorded;
        // the list covers the 360 (45 * 8) passed to Step next.
        CoreMgr.events!.AddEventListener(EventMsg.LOADING, (e, d) => loads.Add(d));
        fx.Host.Step(45 * 8);

        Assert.Contains("version  不存在 ：[manifest.json]", log.Errors);
        Assert.Empty(loads);
        Assert.NotNull(StartOver.Instance);
        Assert.Equal(0f, StartOver.Instance!.imgShow1Alpha);
        Assert.False(LoadingUI.Instance!.isShow);
        Assert.Null(MainGameMgr.Current);
    }

    [Fact]
    public void A_missing_packaged_index_stops_start_up()
    {
        using var fx = GameRig.ForBoot();
        Develop();
        // Only the index goes and the version stays, so the check gets past the version and stops
        // at the index, with nothing stored for it.
        File.Delete(Path.Combine(fx.Packaged, ABManifest.FileName));
        using var log = new LogCapture();

        Assert.False(RunCheck(new ABMgr()));
        Assert.True(log.Has("StreamingAssets  不存在 ：[manifest.json]"));
        Assert.False(File.Exists(StoredManifest(fx)));
    }
}
