using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.Core;

/// <summary>The game started over a data folder it cannot write, or one that stops taking writes after a normal start.</summary>
[Collection(WorldCollection.Name)]
public sealed class UnwritableDataFolderTests
{
    public enum Fault { FileWhereTheFolderShouldBe, ReadOnlyDisk, FullDisk }

    private const string ToastLine = TipsLogCtrl.LogPrefix;

    /// <summary>Makes writes into the rig's data folder fail the given way; returns how to mend it.</summary>
    private static Action Break(GameRig rig, Fault fault)
    {
        switch (fault)
        {
            case Fault.FileWhereTheFolderShouldBe:
                Directory.Delete(rig.Data, true);
                File.WriteAllText(rig.Data, "a file, not the data folder");
                return () => { File.Delete(rig.Data); Directory.CreateDirectory(rig.Data); };
            default:
                // The tests run with rights that permissions cannot take away, so the disk's answer is injected.
                var message = fault == Fault.ReadOnlyDisk ? "Read-only file system" : "No space left on device";
                AtomicFile.WriteFault = path => path.StartsWith(rig.Data, StringComparison.Ordinal) ? new IOException(message) : null;
                return () => AtomicFile.WriteFault = null;
        }
    }

    private static string Reason(Fault fault) => fault switch
    {
        Fault.FileWhereTheFolderShouldBe => "already exists",
        Fault.ReadOnlyDisk => "Read-only file system",
        _ => "No space left on device",
    };

    private static List<string> Lines(GameRig rig, LogLevel level, params string[] parts) => rig.Log.Lines(level, parts);

    /// <summary>A boot rig whose packaged folder also holds the shipped tables (the notice text is a tips row) and the interface bundles (the toast window).</summary>
    private static GameRig NewRig()
    {
        var rig = GameRig.ForBoot();
        var tables = Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "Config");
        Directory.CreateDirectory(Path.Combine(rig.Packaged, "Config"));
        foreach (var file in Directory.GetFiles(tables)) File.Copy(file, Path.Combine(rig.Packaged, "Config", Path.GetFileName(file)));
        var ui = Path.Combine(Vessaro.Tests.Tables.Tables.ShippedContent, "bundles", "ui");
        foreach (var file in Directory.GetFiles(ui, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(rig.Packaged, "bundles", "ui", Path.GetRelativePath(ui, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        ABManifest.WriteIndex(rig.Packaged);
        return rig;
    }

    /// <summary>Boots until the title is armed: the start-up overlay has completed.</summary>
    private static bool BootToTitle(GameRig rig)
    {
        rig.Boot();
        return rig.Host.StepUntil(() => LoginCtrl.Instance.isArmed, 45 * 30);
    }

    [Theory]
    [InlineData(Fault.FileWhereTheFolderShouldBe)]
    [InlineData(Fault.ReadOnlyDisk)]
    [InlineData(Fault.FullDisk)]
    public void A_first_start_that_cannot_write_reaches_the_title_and_says_progress_cannot_be_saved_and_where(Fault fault)
    {
        using var rig = NewRig();
        Break(rig, fault);
        var notices = new List<string>();
        rig.Boot();
        rig.Step();
        CoreMgr.Listen(EventMsg.LOADING, (_, _) => notices.Add(LoadingUI.Instance!.notice));

        Assert.True(rig.Host.StepUntil(() => LoginCtrl.Instance.isArmed, 45 * 30));

        var folderLine = Assert.Single(Lines(rig, LogLevel.Error, "data folder " + rig.Data + " cannot be written", Reason(fault), "progress cannot be saved"));
        Assert.Contains(ABManifest.VersionFileName, folderLine);
        Assert.Equal(rig.Data, CoreMgr.assetBundle.unwritableDataFolder);
        Assert.Contains("role", CoreMgr.assetBundle.manifest!.Bundles);
        var notice = LoadingUI.Instance!.notice;
        Assert.Equal(Vessaro.Tables.Config.tips.GetData(T_tips.UID.tips_progress_not_saved)!.Text.Replace("{0}", rig.Data), notice);
        Assert.Contains("Progress is not being saved", notice);
        Assert.Equal(notice, LoadingUI.Instance.Notice!.text);
        // Said from the first progress report on, while the start-up screen shows.
        Assert.Equal(notice, notices.First());

        // The profile's writes fail too and are logged with the settings path; the start-up screen has
        // told the player already, so no toast repeats it while the writes keep failing.
        Assert.NotEmpty(Lines(rig, LogLevel.Error, "settings not saved to " + rig.SettingsPath, Reason(fault)));
        PlayerSaveData.AddGolds(5);
        rig.Step(10);
        Assert.Empty(Lines(rig, LogLevel.Info, ToastLine));
        Assert.Empty(Lines(rig, LogLevel.Error, "T_tips"));
        if (fault != Fault.FileWhereTheFolderShouldBe) Assert.Empty(Directory.GetFiles(rig.Data));
    }

    [Fact]
    public void A_first_start_that_can_write_shows_no_notice()
    {
        using var rig = NewRig();

        Assert.True(BootToTitle(rig));

        Assert.Null(CoreMgr.assetBundle.unwritableDataFolder);
        Assert.Equal("", LoadingUI.Instance!.notice);
        Assert.Empty(Lines(rig, LogLevel.Info, ToastLine));
    }

    [Theory]
    [InlineData(Fault.FileWhereTheFolderShouldBe)]
    [InlineData(Fault.FullDisk)]
    public void A_folder_that_stops_taking_writes_logs_every_lost_change_tells_the_player_once_and_saves_when_it_can(Fault fault)
    {
        using var rig = NewRig();
        Assert.True(BootToTitle(rig));
        rig.Step(45);
        var gold = PlayerSaveData.GetGolds();
        // Paused, so that only the changes made here reach the store (the game's timers stand still).
        rig.timeScale = 0;
        var mend = Break(rig, fault);
        int Lost() => Lines(rig, LogLevel.Error, "settings not saved to " + rig.SettingsPath, Reason(fault), "tried again").Count;

        PlayerSaveData.AddGolds(5);
        rig.Step();
        Assert.Equal(1, Lost());
        rig.Step(5);
        Assert.Equal(1, Lost());
        PlayerSaveData.AddGolds(7);
        rig.Step(45);
        Assert.Equal(2, Lost());

        Assert.Single(Lines(rig, LogLevel.Info, ToastLine, "Progress is not being saved", rig.Data));
        var toast = TipsLogCtrl.instance.tipsView!.GetComponentsInChildren<TipsLogItem>().Single();
        Assert.StartsWith("Progress is not being saved", toast.tipdesc!.text, StringComparison.Ordinal);
        Assert.True(rig.Store.IsFailing);
        Assert.Equal(gold + 12, PlayerSaveData.GetGolds());

        mend();
        rig.Step();
        Assert.False(rig.Store.IsFailing);
        rig.Restart();
        Assert.Equal(gold + 12, new SettingsStore(rig.SettingsPath).GetInt(PlayerSaveData.GoldKey));
    }
}
