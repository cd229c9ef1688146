/*
 * Runs StoredFile's Read, Check and ReadStart against real entries in a temp folder. SpecialFiles
 * plants the pipes, links and sockets, and TempFolder writes the regular files. The tests then
 * compare the State, Bytes and Problem that come back. xUnit builds a new instance for each case,
 * so every case starts with its own folder.
 */
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>Reading a file of the data folder whatever stands at its name: never waiting on it, never reading past the limit.</summary>
public sealed class StoredFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(NotAFile.NamedPipe, "named pipe")]
    [InlineData(NotAFile.LinkToNamedPipe, "named pipe")]
    [InlineData(NotAFile.LinkToDevZero, "character device")]
    [InlineData(NotAFile.Socket, "socket")]
    public void What_is_no_regular_file_is_refused_at_once_and_nothing_is_read(NotAFile kind, string named)
    {
        var path = temp.Sub("settings.json");
        using var listener = SpecialFiles.Plant(path, kind);
        // Opening a pipe to read blocks until a writer comes, so pipe cases get a watch that opens
        // the write end after two seconds and frees a stuck read. For a link the watch needs the
        // pipe behind it, at path + ".pipe".
        using var watch = kind is NotAFile.NamedPipe or NotAFile.LinkToNamedPipe ? new PipeWatch(kind == NotAFile.NamedPipe ? path : path + ".pipe", TimeSpan.FromSeconds(2)) : null;

        var read = StoredFile.Read(path);
        var check = StoredFile.Check(path);
        var start = StoredFile.ReadStart(path, 24);

        Assert.False(watch is { HeldOpen: true }, "the read waited on the pipe");
        Assert.Equal(StoredFileState.NotAFile, read.State);
        Assert.Null(read.Bytes);
        Assert.Contains(named, read.Problem, StringComparison.Ordinal);
        // All three calls must give the same refusal, however much of the file was asked for.
        Assert.Equal(read, check);
        Assert.Equal(read, start);
    }

    [Fact]
    public void A_folder_is_refused_and_a_missing_name_or_a_link_that_leads_nowhere_is_missing()
    {
        Directory.CreateDirectory(temp.Sub("folder"));
        // The link exists but its target is never made, so the result has to come from where the
        // link leads.
        File.CreateSymbolicLink(temp.Sub("dangling"), temp.Sub("nothing-here"));

        Assert.Equal((StoredFileState.NotAFile, "a folder, not a file"), (StoredFile.Read(temp.Sub("folder")).State, StoredFile.Read(temp.Sub("folder")).Problem));
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(temp.Sub("absent")).State);
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(temp.Sub("dangling")).State);
        // Here the parent folder is absent too, which .NET reports with a different exception than
        // an absent file; both must come out as Missing.
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(temp.Sub("absent/below")).State);
    }

    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(99, 100, true)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(300_000, 100, false)]
    public void A_regular_file_is_read_whole_up_to_the_limit_and_refused_past_it(int length, int limit, bool read)
    {
        // The cast wraps past 255 (i = 37 gives 259, stored as 3), so neighbouring bytes differ
        // and a shifted read would show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var path = temp.Write("table.bytes", bytes);

        var file = StoredFile.Read(path, limit);

        Assert.Equal(read ? StoredFileState.Read : StoredFileState.TooLarge, file.State);
        // N0 groups digits by the current culture, as in 300,000, so the message must be formatted
        // the same way. The limit can be spelled out because every row uses 100.
        if (read) Assert.Equal(bytes, file.Bytes);
        else Assert.Contains("larger (" + length.ToString("N0") + " bytes) than the 100 bytes", file.Problem, StringComparison.Ordinal);
        Assert.Equal(file.State, StoredFile.Check(path, limit).State);
        // Check gives the verdict only: Bytes stays null even for a file within the limit.
        Assert.Null(StoredFile.Check(path, limit).Bytes);
    }

    /// <summary>
    /// A read of -1 marks a refusal: 101 bytes fail the limit of 100 though only 24 are wanted.
    /// Otherwise it is the smaller of length and count, so a 10-byte file gives 10.
    /// </summary>
    [Theory]
    [InlineData(10, 24, 100, 10)]
    [InlineData(100, 24, 100, 24)]
    [InlineData(101, 24, 100, -1)]
    [InlineData(0, 24, 100, 0)]
    public void The_start_of_a_file_is_read_from_the_checked_file_whose_whole_size_is_held_to_the_limit(int length, int count, int limit, int read)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 3 + 1)).ToArray();
        var path = temp.Write("image.png", bytes);

        var head = StoredFile.ReadStart(path, count, limit);

        if (read < 0) Assert.Equal(StoredFileState.TooLarge, head.State);
        else Assert.Equal(bytes[..read], head.Bytes);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_followed_and_checked_where_it_leads()
    {
        var target = temp.Write("elsewhere/save.json", "{\"format\":1}");
        File.CreateSymbolicLink(temp.Sub("settings.json"), target);
        // The limit of 100 must be held against the target's 200 bytes.
        var large = temp.Write("elsewhere/large.json", new byte[200]);
        File.CreateSymbolicLink(temp.Sub("large.json"), large);

        Assert.Equal("{\"format\":1}"u8.ToArray(), StoredFile.Read(temp.Sub("settings.json")).Bytes);
        Assert.Equal(StoredFileState.TooLarge, StoredFile.Read(temp.Sub("large.json"), 100).State);
    }

    [Fact]
    public void The_default_limit_reads_a_file_of_16_MiB_and_refuses_one_byte_more()
    {
        var path = temp.Sub("settings.json");
        // SetLength sizes the file without the test having to build a 16 MiB array.
        using (var file = File.Create(path)) file.SetLength(StoredFile.MaxBytes);
        Assert.Equal(StoredFile.MaxBytes, StoredFile.Read(path).Bytes!.Length);

        // OpenWrite does not truncate, so this only grows the same file by one byte.
        using (var file = File.OpenWrite(path)) file.SetLength(StoredFile.MaxBytes + 1L);
        Assert.Equal(StoredFileState.TooLarge, StoredFile.Read(path).State);
    }
}
