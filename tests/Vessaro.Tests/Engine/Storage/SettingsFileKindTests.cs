/*
 * Puts a named pipe, a link to /dev/zero, a socket, an over-long file or a link to a moved save
 * where a settings generation should be, and checks how SettingsStore loads and then saves. Each
 * test writes two real generations, replaces one or both, opens another store on the same path,
 * and only then changes a value and flushes, so loading and setting aside are checked apart. The
 * gold value tells which generation was played: 1 is the older, 2 the newer.
 */
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// A generation of the save that is no regular file (a named pipe, a link to a device, a socket) or is
/// larger than any save can be: damage as it stands, never read, set aside at the first save with the
/// other generation played.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SettingsFileKindTests : IDisposable
{
    /// <summary>One byte past the 16 MiB a stored file may hold.</summary>
    private const int PastTheLimit = 16 * 1024 * 1024 + 1;

    private readonly TempFolder temp = new();
    private string SettingsPath => temp.Sub("settings.json");

    public void Dispose() => temp.Dispose();

    public enum Planted { NamedPipe, LinkToDevZero, Socket, TooLarge }

    /// <summary>
    /// Crosses the four kinds with both positions, which gives 8 cases. A kind added to the enum
    /// joins by itself, but Plant would make it a socket and AssertSameKind would check its length
    /// until both switches know it.
    /// </summary>
    public static TheoryData<Planted, bool> Cases()
    {
        var cases = new TheoryData<Planted, bool>();
        foreach (var planted in Enum.GetValues<Planted>())
        foreach (var atPrevious in new[] { false, true })
            cases.Add(planted, atPrevious);
        return cases;
    }

    /// <summary>Gold 1 in the previous generation, gold 2 in the main file.</summary>
    private void SaveTwoGenerations()
    {
        // Two flushes are needed: the first creates the main file with gold 1, the second leaves
        // that one as the .bak and puts gold 2 in the main file.
        using var store = new SettingsStore(SettingsPath);
        store.SetInt("gold", 1);
        store.Flush();
        store.SetInt("gold", 2);
        store.Flush();
    }

    /// <summary>Puts <paramref name="planted"/> in place of the generation at <paramref name="path"/>.</summary>
    private static IDisposable? Plant(string path, Planted planted)
    {
        // Read before the delete, because the over-long case pads these very bytes.
        var whole = File.ReadAllBytes(path);
        File.Delete(path);
        if (planted == Planted.TooLarge)
        {
            // Whole JSON, only too long: read as it stands, it would load.
            File.WriteAllBytes(path, SpecialFiles.Padded(whole, PastTheLimit));
            // A plain file needs nothing held open, and the callers' using declarations accept
            // null.
            return null;
        }
        return SpecialFiles.Plant(path, planted switch
        {
            Planted.NamedPipe => NotAFile.NamedPipe,
            Planted.LinkToDevZero => NotAFile.LinkToDevZero,
            _ => NotAFile.Socket,
        });
    }

    private static void AssertSameKind(string aside, Planted planted)
    {
        switch (planted)
        {
            case Planted.NamedPipe: Assert.Equal("fifo", SpecialFiles.KindAt(aside)); break;
            case Planted.LinkToDevZero: Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget); break;
            case Planted.Socket: Assert.Equal("socket", SpecialFiles.KindAt(aside)); break;
            // The exact length shows that the file was set aside whole, neither cut nor rewritten.
            default: Assert.Equal(PastTheLimit, new FileInfo(aside).Length); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_generation_that_is_no_regular_file_or_too_large_is_damage_unread_and_set_aside_at_the_first_save(Planted planted, bool atPrevious)
    {
        SaveTwoGenerations();
        var damaged = atPrevious ? SettingsPath + ".bak" : SettingsPath;
        using var listener = Plant(damaged, planted);
        // Opening a pipe for reading normally blocks until the other end is opened, so the watch
        // must exist before the constructor below runs. For the other kinds it is null and the
        // pattern in the assertion gives false.
        using var watch = planted == Planted.NamedPipe ? new PipeWatch(damaged, TimeSpan.FromSeconds(3)) : null;
        using var log = new LogCapture();

        using var store = new SettingsStore(SettingsPath);

        Assert.False(watch is { HeldOpen: true }, "the store waited on the pipe");
        // With the main file damaged the .bak is played, so gold is 1; with the .bak damaged the
        // main file is played, so gold is 2.
        Assert.Equal(atPrevious ? SettingsSource.Main : SettingsSource.Previous, store.Source);
        Assert.Equal(atPrevious ? 2 : 1, store.GetInt("gold"));
        Assert.NotEmpty(log.Lines(LogLevel.Error, damaged));
        Assert.NotNull(atPrevious ? store.PreviousFileProblem : store.MainFileProblem);

        store.SetInt("gold", 3);
        Assert.True(store.Flush());

        // The pattern starts with the damaged file's full name, so "settings.json.damaged-*"
        // cannot match something set aside from the .bak.
        var aside = Assert.Single(Directory.GetFileSystemEntries(temp.Path, Path.GetFileName(damaged) + ".damaged-*"));
        AssertSameKind(aside, planted);
        Assert.Equal(3, new SettingsStore(SettingsPath).GetInt("gold"));
        // The generation that could be read stays the previous one.
        Assert.Equal(atPrevious ? 2 : 1, new SettingsStore(store.PreviousPath).GetInt("gold"));
    }

    [Theory]
    [InlineData(Planted.NamedPipe)]
    [InlineData(Planted.LinkToDevZero)]
    [InlineData(Planted.TooLarge)]
    public void With_both_generations_so_the_store_starts_empty_and_sets_both_aside_at_the_first_save(Planted planted)
    {
        SaveTwoGenerations();
        using var main = Plant(SettingsPath, planted);
        using var previous = Plant(SettingsPath + ".bak", planted);
        // The store may open either name while loading, so each pipe has its own watch.
        using var watch = planted == Planted.NamedPipe ? new PipeWatch(SettingsPath, TimeSpan.FromSeconds(3)) : null;
        using var watchPrevious = planted == Planted.NamedPipe ? new PipeWatch(SettingsPath + ".bak", TimeSpan.FromSeconds(3)) : null;

        using var store = new SettingsStore(SettingsPath);

        Assert.False(watch is { HeldOpen: true } || watchPrevious is { HeldOpen: true }, "the store waited on a pipe");
        Assert.Equal(SettingsSource.Unreadable, store.Source);
        Assert.Empty(store.Keys);
        store.SetInt("gold", 4);
        Assert.True(store.Flush());
        AssertSameKind(Assert.Single(Directory.GetFileSystemEntries(temp.Path, "settings.json.damaged-*")), planted);
        AssertSameKind(Assert.Single(Directory.GetFileSystemEntries(temp.Path, "settings.json.bak.damaged-*")), planted);
        Assert.Equal(4, new SettingsStore(SettingsPath).GetInt("gold"));
    }

    [Fact]
    public void A_save_linked_from_elsewhere_is_read_through_the_link_and_the_first_save_replaces_the_link_not_the_file()
    {
        SaveTwoGenerations();
        var elsewhere = temp.Sub("other-disk/settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.Move(SettingsPath, elsewhere);
        File.CreateSymbolicLink(SettingsPath, elsewhere);
        // Taken before the store opens, so the comparison after the save would show any write that
        // went through the link.
        var kept = File.ReadAllBytes(elsewhere);

        using var store = new SettingsStore(SettingsPath);
        Assert.Equal((SettingsSource.Main, 2), (store.Source, store.GetInt("gold")));
        store.SetInt("gold", 5);
        Assert.True(store.Flush());

        Assert.Equal(kept, File.ReadAllBytes(elsewhere));
        // A null LinkTarget means that the name now holds a file of its own.
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(5, new SettingsStore(SettingsPath).GetInt("gold"));
    }
}
