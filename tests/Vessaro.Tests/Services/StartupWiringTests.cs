/*
 * Checks that start-up connects the game's real tables and sound files to the running services.
 * Two tests boot the full scene through BootWithTables and then inspect the audio index, the
 * reminder calls and the objects in the world. The third skips the boot, loads the sound table and
 * bundles by hand and goes through the packaged files the other way round, from file to sound id.
 */
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Services;
using Vessaro.Tables;
using Vessaro.Tests.Core;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Services;

[Collection(WorldCollection.Name)]
public sealed class StartupWiringTests
{
    /// <summary>The boot scene over the game's own tables, up to "GameReady".</summary>
    private static void BootWithTables(GameRig fx, AppConst.WorkModeDef mode)
    {
        // The tables are copied from the test output into the rig's packaged folder before the
        // scene is built, so they are there when the boot looks for them.
        var built = Path.Combine(AppContext.BaseDirectory, "content", "Config");
        var into = Path.Combine(fx.Packaged, "Config");
        Directory.CreateDirectory(into);
        foreach (var file in Directory.GetFiles(built, "*.bytes")) File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        var boot = BootScene.Build(new BootScene.Settings(mode, 1));
        // The wait has a limit, so a boot that stalls fails here instead of hanging the run.
        Assert.True(fx.Host.StepUntil(() => boot.isGameReady, 45 * 10));
    }

    [Theory]
    [InlineData(AppConst.WorkModeDef.Develop)]
    [InlineData(AppConst.WorkModeDef.Release)]
    public void Start_up_indexes_the_sound_table_and_brings_the_stamina_reminder_up_to_date(AppConst.WorkModeDef mode)
    {
        using var fx = GameRig.ForBoot();
        BootWithTables(fx, mode);
        var audio = AudioManager.instance!;
        Assert.NotEmpty(Config.gameSound.itemData);
        // Both key sets are sorted because dictionary order is not guaranteed. Equality means that
        // no table row is missing from the index and none is extra.
        Assert.Equal(Config.gameSound.itemData.Keys.Order(), audio.audioPathDict.Keys.Order());

        // A new player starts at the cap: nothing is due, so the reminder is cancelled.
        var notify = CoreMgr.Notify!;
        Assert.True(PlayerSaveData.Instance.CheckIsMaxStamina());
        Assert.Equal(new NotificationCall("CloseAndroidReminder", 1, 0, "", ""), Assert.Single(notify.Calls));

        var release = mode == AppConst.WorkModeDef.Release;
        // These three objects exist once in Release and not at all in Develop. MyTest below is the
        // reverse, and CrashReportTool is there in both modes.
        foreach (var name in new[] { "VideoAdTool", "AnalyticsTool", "SecondVideoAdTool" })
            Assert.Equal(release ? 1 : 0, fx.Host.World.Objects.Count(o => o.name == name));
        Assert.Single(fx.Host.World.Objects, o => o.name == "CrashReportTool");
        Assert.Equal(release ? 0 : 1, fx.Host.World.Objects.Count(o => o.name == "MyTest"));
    }

    [Fact]
    public void Every_sound_id_of_the_table_plays_or_is_a_logged_miss_when_its_file_is_absent()
    {
        using var fx = GameRig.ForBoot();
        BootWithTables(fx, AppConst.WorkModeDef.Develop);
        var audio = AudioManager.instance!;
        // Opened after the boot, so errors logged during start-up do not count.
        using var log = new LogCapture();
        // Each id goes through both calls whatever its type, so a mismatch of type and call must
        // not break anything either.
        foreach (var id in audio.audioPathDict.Keys)
        {
            audio.PlaySound(id, false);
            audio.PlaySpeech(id);
        }
        audio.PlayBgMusic(Config.gameSound.itemData.Values.First(r => r.Type == 1).Id);
        fx.Host.StepSeconds(1.2f);
        // Missing files have to show up as errors, yet none may begin with "audio:", which
        // separates an expected miss from the failures this test rejects.
        Assert.NotEmpty(log.Errors);                           // the fixture ships no sound files
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("audio:", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_packaged_sound_file_has_a_sound_id_and_loads_as_a_clip()
    {
        using var rig = GameRig.ForServices();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Config.gameSound = new T_gameSoundMgr();
        Config.gameSound.ReadBytes(File.ReadAllBytes(Path.Combine(content, "Config", "T_gameSound.bytes")), "T_gameSound");
        CoreMgr.assetBundle = new ABMgr { source = new AssetLibrarySource(new Vessaro.Engine.Assets.AssetLibrary(Path.Combine(content, "bundles"))) };
        CoreMgr.assetBundle.Initialize();
        var audio = new GameObject("AudioManager").AddComponent<AudioManager>();
        // Builds the index from Config.gameSound, so the table has to be read before this call.
        audio.InitAudioPathDict();

        // Pairs the type number used in the sound table with the folder that holds its files.
        var folders = new[] { (1, "bgm"), (2, "sound"), (3, "speech") };
        foreach (var (type, folder) in folders)
        {
            var files = Directory.GetFiles(Path.Combine(content, "bundles", "sound", folder)).Select(Path.GetFileNameWithoutExtension).ToList();
            Assert.NotEmpty(files);
            foreach (var name in files)
            {
                // A match needs the same type, the file name without extension as path, and a
                // bundle name with exactly one slash: "a/b" qualifies, "a/b/c" does not.
                var entry = audio.audioPathDict.Values.FirstOrDefault(e => e.type == type && e.path == name && e.bundleName.Count(c => c == '/') == 1);
                Assert.True(entry != null, folder + "/" + name + " has no sound id");
                var clip = audio.GetAudioClip(entry!.id);
                // The pattern rejects a null clip as well as one of zero length.
                Assert.True(clip is { length: > 0f }, folder + "/" + name + " does not load");
            }
        }
    }
}
