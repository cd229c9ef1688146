/*
 * Tries DataFolderLock.TryTake on a free folder, an owned one, a missing one and things that are
 * not folders, checking the result, the lock handed out and the problem text. xUnit makes a new
 * instance for each test, so each works in a TempFolder of its own. Listing turns the state of
 * that folder into one string, to be compared before and after.
 */
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Engine.IO;

/// <summary>The data folder's owner: one at a time, taken without writing anything, free once given up.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Sorted, so that the order of enumeration cannot matter. A file adds its length and write
    /// time, so a new, removed or rewritten file changes the string; a folder's own write time is
    /// not in it and is compared apart.
    /// </summary>
    private static string Listing(string folder) =>
        string.Join("\n", Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order()
            .Select(p => p + " " + (File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "folder")));

    [Fact]
    public void A_folder_owned_by_one_lock_is_refused_to_the_next_which_changes_nothing_and_it_is_free_once_given_up()
    {
        temp.Write("settings.json", "{}");
        var before = Listing(temp.Path);
        var modified = Directory.GetLastWriteTimeUtc(temp.Path);

        Assert.Equal(DataFolderLockResult.Taken, DataFolderLock.TryTake(temp.Path, out var first, out _));
        Assert.Equal(DataFolderLockResult.HeldByAnother, DataFolderLock.TryTake(temp.Path, out var second, out var problem));
        Assert.Null(second);
        Assert.Contains(temp.Path, problem);
        Assert.Equal(before, Listing(temp.Path));
        // An entry made and deleted again would leave the listing as it was, but move the folder's
        // write time.
        Assert.Equal(modified, Directory.GetLastWriteTimeUtc(temp.Path));

        first!.Dispose();
        Assert.Equal(DataFolderLockResult.Taken, DataFolderLock.TryTake(temp.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_is_not_there_cannot_be_locked_and_is_not_made()
    {
        var missing = temp.Sub("missing");

        Assert.Equal(DataFolderLockResult.Unavailable, DataFolderLock.TryTake(missing, out var held, out var problem));

        Assert.Null(held);
        Assert.Contains(missing, problem);
        Assert.False(Directory.Exists(missing));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(NotAFile.NamedPipe)]
    [InlineData(NotAFile.LinkToNamedPipe)]
    [InlineData(NotAFile.LinkToDevZero)]
    [InlineData(NotAFile.Socket)]
    public void Anything_but_a_folder_at_the_name_is_refused_at_once_as_no_folder(NotAFile? kind)
    {
        var folder = temp.Sub("vessaro");
        using var listener = kind is { } planted ? SpecialFiles.Plant(folder, planted) : null;
        if (kind == null) File.WriteAllText(folder, "a file, not the data folder");
        // For a link the pipe lies beside it, under the added ".pipe"; the other kinds have no
        // pipe to watch.
        var pipe = kind switch { NotAFile.NamedPipe => folder, NotAFile.LinkToNamedPipe => folder + ".pipe", _ => null };
        using var watch = pipe != null ? new PipeWatch(pipe, TimeSpan.FromSeconds(2)) : null;

        var result = DataFolderLock.TryTake(folder, out var held, out var problem);
        // Given up before the asserts, so that a failing one does not leave the folder locked.
        held?.Dispose();

        Assert.False(watch is { HeldOpen: true }, "the lock waited on the pipe");
        Assert.Equal(DataFolderLockResult.Unavailable, result);
        Assert.Null(held);
        Assert.Equal(folder + " is not a folder", problem);
    }
}
