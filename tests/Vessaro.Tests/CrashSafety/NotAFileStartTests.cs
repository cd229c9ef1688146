using System.Diagnostics;
using Vessaro.Core;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Storage;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// The whole game started over a data folder where a stored file is no regular file (a named pipe, a link
/// to /dev/zero) or is larger than any the game writes: the save or its previous generation, a table
/// copy, the stored bundle index or version. Each is damage as it stands, never read: the start goes on
/// with the other generation or the packaged file, names what it set aside, and the hero can attack. How
/// long each start took is written to the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class NotAFileStartTests(ITestOutputHelper output)
{
    /// <summary>One byte past the 16 MiB a stored file may hold.</summary>
    private const int PastTheLimit = 16 * 1024 * 1024 + 1;

    /// <summary>Puts <paramref name="planted"/> at <paramref name="path"/>: <paramref name="whole"/> padded past the limit, or what is no file.</summary>
    private static void Plant(string path, OddFile planted, byte[] whole)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        SpecialFiles.Plant(path, planted, () => SpecialFiles.Padded(whole, PastTheLimit));
    }

    /// <summary>Starts the game, letting go of a start stuck in a pipe's open; false in <paramref name="waited"/> when nothing held the pipe.</summary>
    private bool Start(WholeGameStart game, string name, string planted, out bool waited)
    {
        using var watch = SpecialFiles.KindAt(planted) == "fifo" ? new PipeWatch(planted, TimeSpan.FromSeconds(5)) : null;
        var clock = Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{name}: start-up to the {(WholeGameStart.ContinuePromptShown ? "continue prompt" : "home hub")} in {clock.Elapsed.TotalSeconds:0.00} s of wall time");
        waited = watch is { HeldOpen: true };
        return started;
    }

    /// <summary>The hero wears a weapon whose attack skill the tables have.</summary>
    private static bool HeroCanAttack() =>
        PlayerSaveData.GetPlayerWerEquipSkillId() is [var skill, ..] && skill != 0 && Config.skilldata.HasData(skill);

    public static TheoryData<OddFile, bool> SaveCases()
    {
        var cases = new TheoryData<OddFile, bool>();
        foreach (var planted in Enum.GetValues<OddFile>())
        foreach (var atPrevious in new[] { false, true })
            cases.Add(planted, atPrevious);
        return cases;
    }

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void A_save_generation_that_is_no_file_or_too_large_is_set_aside_unread_and_the_other_generation_is_played(OddFile planted, bool atPrevious)
    {
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var damaged = atPrevious ? game.SettingsPath + ".bak" : game.SettingsPath;
        if (!atPrevious) File.Move(game.SettingsPath, game.SettingsPath + ".bak");
        Plant(damaged, planted, PlayedProfile.Bytes);

        var started = Start(game, $"{(atPrevious ? "settings.json.bak" : "settings.json")} as {planted}", damaged, out var waited);

        Assert.True(started, "the game did not reach its title and home hub");
        Assert.False(waited, "the start waited on the pipe");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.True(HeroCanAttack(), "the hero has no attack");
        Assert.Contains(atPrevious
            ? "Parts of the save " + game.SettingsPath + " could not be read: its previous generation ("
            : "The save " + game.SettingsPath + " was damaged; the previous save was loaded", game.Notice);
        Assert.NotEmpty(game.Errors(damaged));
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
        var aside = Assert.Single(Directory.GetFileSystemEntries(game.Data, Path.GetFileName(damaged) + ".damaged-*"));
        Assert.Equal(planted switch { OddFile.NamedPipe => "fifo", OddFile.LinkToDevZero => "symbolic link", _ => "regular file" }, SpecialFiles.KindAt(aside));
    }

    public static TheoryData<string, OddFile> CopyCases()
    {
        var cases = new TheoryData<string, OddFile>();
        foreach (var file in new[] { "Config/T_Item.bytes", ABManifest.VersionFileName, ABManifest.FileName })
        foreach (var planted in Enum.GetValues<OddFile>())
            cases.Add(file, planted);
        return cases;
    }

    [Theory]
    [MemberData(nameof(CopyCases))]
    public void A_table_or_bundle_index_copy_that_is_no_file_or_too_large_is_not_read_and_the_packaged_one_is_used_and_named(string file, OddFile planted)
    {
        var packaged = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, file));
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var path = Path.Combine(game.Data, file);
        // The stored index is read only beside a stored version that matches the packaged one.
        if (file == ABManifest.FileName) game.Put(ABManifest.VersionFileName, File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, ABManifest.VersionFileName)));
        Plant(path, planted, packaged);

        var started = Start(game, $"{file} as {planted}", path, out var waited);

        Assert.True(started, "the game did not reach its title and home hub");
        Assert.False(waited, "the start waited on the pipe");
        Assert.Equal(0, game.Session.Exceptions);
        Assert.True(WholeGameStart.ContinuePromptShown, "the saved run is not offered");
        Assert.True(HeroCanAttack(), "the hero has no attack");
        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.NotEmpty(game.Errors(path));
        if (file.StartsWith("Config/", StringComparison.Ordinal))
            Assert.Equal(Count(packaged), Config.LoadedManagers().Single(m => m.TableName == "T_Item").Rows.Count());
        // The stored copies are the packaged ones again.
        else Assert.Equal(packaged, File.ReadAllBytes(path));
        using var after = game.Reopen();
        Assert.Empty(PlayedProfile.Lost(after));
    }

    [Theory]
    [InlineData(ABManifest.VersionFileName)]
    [InlineData(ABManifest.FileName)]
    public void A_folder_at_the_stored_index_or_version_is_named_kept_beside_and_replaced_and_progress_is_saved(string file)
    {
        var packaged = File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, file));
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        if (file == ABManifest.FileName) game.Put(ABManifest.VersionFileName, File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, ABManifest.VersionFileName)));
        var path = Path.Combine(game.Data, file);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept.txt"), "the player's own");

        Assert.True(game.Start(), "the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        Assert.DoesNotContain("Progress is not being saved", game.Notice);
        Assert.Null(CoreMgr.assetBundle.unwritableDataFolder);
        Assert.Contains(Path.GetFileName(path) + " in " + game.Data, game.Notice);
        Assert.NotEmpty(game.Errors(path, "a folder"));
        Assert.Equal(packaged, File.ReadAllBytes(path));
        var aside = Assert.Single(Directory.GetDirectories(game.Data, file + ".damaged-*"));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        PlayerSaveData.AddGolds(5);
        game.StepUntil(() => !PlayerSaveData.Store.HasPendingChanges, 2);
        using var after = game.Reopen();
        Assert.Equal(PlayerSaveData.GetGolds(), after.GetInt(PlayerSaveData.GoldKey));
    }

    private static int Count(byte[] table) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(table);
}
