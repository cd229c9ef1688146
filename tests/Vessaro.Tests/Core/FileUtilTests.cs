/*
 * Tests the helpers for paths, digests, escapes, files, the log file and colours, mostly on real
 * files. The constructor makes a fresh temporary root the writable data folder; Dispose first
 * resets that static setting, then deletes the root. Several tests plant a pipe or symbolic links
 * and check both the helper's answer and that files outside the root are unchanged. Those outside
 * folders are removed by the tests themselves in finally blocks.
 */
using Vessaro.Core;
using Vessaro.Engine.IO;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class FileUtilTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "vessaro-files-" + Guid.NewGuid().ToString("N"));

    public FileUtilTests()
    {
        Directory.CreateDirectory(root);
        // DeletePath below judges paths against this writable folder. The packaged folder is only
        // named here, not created.
        DataFolder.Configure(writable: root, packaged: Path.Combine(root, "pkg"));
    }

    public void Dispose()
    {
        DataFolder.Configure();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Backslashes turn into forward slashes, and separators on both sides of the join become one:
    /// "a\b\" with "/c" gives "a/b/c". An empty first part still gets the slash, giving "/c".
    /// </summary>
    [Theory]
    [InlineData("a\\b\\", "/c", "a/b/c")]
    [InlineData("a/b", "c/d", "a/b/c/d")]
    [InlineData("", "c", "/c")]
    public void Paths_join_with_one_forward_slash(string a, string b, string expected) =>
        Assert.Equal(expected, PathUtil.CombinePath(a, b));

    [Fact]
    public void Digests_are_lower_case_hex_and_verify_ignores_case()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Hash.Get("abc"));
        Assert.True(MD5Hash.Verify("abc", "900150983CD24FB0D6963F7D28E17F72"));
        Assert.False(MD5Hash.Verify("abd", "900150983cd24fb0d6963f7d28e17f72"));
        // The text and stream forms have to agree on the same three bytes.
        Assert.Equal(MD5Hash.Get("abc"), MD5Hash.Get(new MemoryStream("abc"u8.ToArray())));
    }

    [Fact]
    public void Ideographs_escape_to_unicode_and_back()
    {
        var escaped = StringUtil.ConverToUnicode("hp体力ok");
        // Only the two ideographs change, each to a backslash, u and four lower-case hex digits;
        // the ASCII letters around them stay. Reading back also takes upper-case digits, as the
        // last check shows.
        Assert.Equal("hp\\u4f53\\u529bok", escaped);
        Assert.Equal("hp体力ok", StringUtil.ConverToUtf8(escaped));
        Assert.Equal("体", StringUtil.ConverToUtf8("\\u4F53"));
    }

    [Fact]
    public void Listings_give_sub_folders_first_relative_to_the_data_folder()
    {
        // Written first yet listed last: the listing goes down into sub-folders before it gives a
        // folder's own files, so "sub/deep/x.txt" leads. WriteFile creates the missing folders on
        // the way.
        UtilityFile.WriteFile(Path.Combine(root, "top.txt"), "t");
        UtilityFile.WriteFile(Path.Combine(root, "sub", "inner.bytes"), [1, 2]);
        UtilityFile.WriteFile(Path.Combine(root, "sub", "deep", "x.txt"), "x");

        Assert.Equal(["sub/deep/x.txt", "sub/inner.bytes", "top.txt"], UtilityFile.GetDirFiles(root));
        var texts = UtilityFile.GetFiles(root, "txt")!;
        // The extension is given without a dot, and "*" stands for every file. The results can be
        // opened as they are, unlike the relative names from GetDirFiles.
        Assert.Equal(2, texts.Count);
        Assert.All(texts, f => Assert.True(File.Exists(f)));
        Assert.Equal(3, UtilityFile.GetFiles(root, "*")!.Count);
        // A folder that does not exist gives an empty list and no exception.
        Assert.Empty(UtilityFile.GetDirFiles(Path.Combine(root, "missing")));
    }

    [Fact]
    public void Reads_of_missing_files_give_empty_results()
    {
        // The two reads differ in what they return for a missing file: text gives an empty string,
        // bytes give null. Callers have to test for the right one.
        Assert.Equal("", UtilityFile.ReadFile(Path.Combine(root, "none.txt")));
        Assert.Null(UtilityFile.ReadFileToBytes(Path.Combine(root, "none.bytes")));
        UtilityFile.WriteFile(Path.Combine(root, "b.bytes"), [1, 2, 3, 4]);
        // The shorter second write must replace the whole content, leaving one byte and none of
        // the former four.
        UtilityFile.WriteFile(Path.Combine(root, "b.bytes"), [9]);
        Assert.Equal([9], UtilityFile.ReadFileToBytes(Path.Combine(root, "b.bytes")));
    }

    [Fact]
    public void Reads_of_a_pipe_give_empty_results_without_waiting_on_it()
    {
        var path = Path.Combine(root, "odd.txt");
        // Opening a named pipe for reading normally blocks until a writer appears, so a helper
        // that simply opened it could hang. It has to be recognised as no ordinary file and
        // answered like a missing one.
        SpecialFiles.Plant(path, NotAFile.NamedPipe);
        using var watch = new PipeWatch(path, TimeSpan.FromSeconds(2));

        Assert.Equal("", UtilityFile.ReadFile(path));
        Assert.Null(UtilityFile.ReadFileToBytes(path));
        Assert.Equal("", MyUtil.md5file(path));

        Assert.False(watch.HeldOpen, "a read waited on the pipe");
        // Writing to the same name puts an ordinary file there, after which the digest is that of
        // the single byte 7.
        UtilityFile.WriteFile(path, [7]);
        Assert.Equal(MD5Hash.Get(new byte[] { 7 }), MyUtil.md5file(path));
    }

    [Fact]
    public void Emptying_a_folder_is_refused_outside_the_data_folder()
    {
        var outside = Path.Combine(Path.GetTempPath(), "vessaro-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "k");
        var inside = Path.Combine(root, "cache");
        UtilityFile.WriteFile(Path.Combine(inside, "a", "b.txt"), "b");
        UtilityFile.WriteFile(Path.Combine(inside, "c.txt"), "c");
        try
        {
            using var log = new LogCapture();
            // Four refusals: a folder elsewhere, the data folder itself, an empty path, and the
            // parent reached through "..". The last one needs the path resolved before it is
            // compared, as its text begins with the root.
            Assert.False(PathUtil.DeletePath(outside));
            Assert.False(PathUtil.DeletePath(root));
            Assert.False(PathUtil.DeletePath(""));
            Assert.False(PathUtil.DeletePath(Path.Combine(root, "..")));
            Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));

            Assert.True(PathUtil.DeletePath(inside));
            // Only the contents go; the folder itself stays, so callers can write into it at once.
            Assert.True(Directory.Exists(inside));
            Assert.Empty(Directory.EnumerateFileSystemEntries(inside));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void Emptying_a_folder_removes_links_and_never_touches_what_they_point_at()
    {
        var outside = Path.Combine(Path.GetTempPath(), "vessaro-outside-" + Guid.NewGuid().ToString("N"));
        UtilityFile.WriteFile(Path.Combine(outside, "deep", "keep.txt"), "k");
        UtilityFile.WriteFile(Path.Combine(outside, "keep.txt"), "k");
        var cache = Path.Combine(root, "cache");
        UtilityFile.WriteFile(Path.Combine(cache, "own.txt"), "o");
        // Three links lead outside: a folder and a file inside the cache, and one beside it that
        // looks like a cache folder of its own.
        Directory.CreateSymbolicLink(Path.Combine(cache, "linked-folder"), outside);
        File.CreateSymbolicLink(Path.Combine(cache, "linked-file"), Path.Combine(outside, "keep.txt"));
        Directory.CreateSymbolicLink(Path.Combine(root, "linked-cache"), outside);
        try
        {
            using var log = new LogCapture();

            // Reached through a link the folder lies outside the data folder: refused.
            Assert.False(PathUtil.DeletePath(Path.Combine(root, "linked-cache", "deep")));
            // The log text is checked too, so that the refusal is known to come from the link and
            // not from some other rule.
            Assert.True(log.Has("reached through a linked folder"));
            // A path that is a link loses the link only.
            Assert.True(PathUtil.DeletePath(Path.Combine(root, "linked-cache")));
            Assert.False(Directory.Exists(Path.Combine(root, "linked-cache")));
            // Links inside the folder are removed with it, their targets kept.
            Assert.True(PathUtil.DeletePath(cache));
            Assert.Empty(Directory.EnumerateFileSystemEntries(cache));
            // Both targets must survive: deleting recursively through "linked-folder" would have
            // removed them.
            Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
            Assert.True(File.Exists(Path.Combine(outside, "deep", "keep.txt")));

            // A NUL character cannot be part of a path. The answer is false, not an exception.
            Assert.False(PathUtil.DeletePath(Path.Combine(root, "a\0b")));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void Writing_a_file_replaces_a_link_standing_at_its_name()
    {
        var outside = Path.Combine(Path.GetTempPath(), "vessaro-outside-" + Guid.NewGuid().ToString("N"));
        UtilityFile.WriteFile(Path.Combine(outside, "victim.json"), "keep");
        var target = Path.Combine(root, "version.json");
        File.CreateSymbolicLink(target, Path.Combine(outside, "victim.json"));
        // A second link sits at the target's name plus ".tmp". Writing through it would create
        // planted.json outside the root, so the checks below want that file absent and the link
        // gone.
        File.CreateSymbolicLink(target + ".tmp", Path.Combine(outside, "planted.json"));
        try
        {
            Assert.True(UtilityFile.WriteFile(target, "mine"));
            Assert.True(UtilityFile.WriteFile(Path.Combine(root, "m.bytes"), [1, 2]));

            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "victim.json")));
            Assert.False(File.Exists(Path.Combine(outside, "planted.json")));
            // LinkTarget is null for an ordinary file, which shows that the link was replaced and
            // not followed.
            Assert.Null(new FileInfo(target).LinkTarget);
            Assert.Equal("mine", File.ReadAllText(target));
            Assert.False(File.Exists(target + ".tmp"));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_file_replaces_a_link_planted_at_its_name_and_never_writes_through_it(bool targetExists)
    {
        var outside = Path.Combine(Path.GetTempPath(), "vessaro-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.log");
        // Without a target the link dangles, and File.Exists answers false for it. Code that
        // relied on that check would overlook the link and create the file outside.
        if (targetExists) File.WriteAllText(victim, "keep");
        var log = Path.Combine(root, "logs", "vessaro.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        File.CreateSymbolicLink(log, victim);
        try
        {
            // The sink is disposed before the file is read back, so the line has been written out
            // and the file closed.
            using (var sink = new Vessaro.Engine.Diagnostics.FileLogSink(log))
                sink.Write(new Vessaro.Engine.Diagnostics.LogEntry(Vessaro.Engine.Diagnostics.LogLevel.Info, "a line of this run", DateTime.UnixEpoch));

            Assert.Null(new FileInfo(log).LinkTarget);
            Assert.Contains("a line of this run", File.ReadAllText(log));
            // The target keeps its text if it had any, and is not brought into being if it was
            // missing.
            if (targetExists) Assert.Equal("keep", File.ReadAllText(victim));
            else Assert.False(File.Exists(victim));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Theory]
    [InlineData("ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("nonsense", 0f, 0f, 0f, 0f)]
    public void Colour_texts_parse_with_or_without_hash(string text, float r, float g, float b, float a)
    {
        // Six digits mean full opacity: "ff8000" gives red 1, green 128/255, about 0.502, blue 0
        // and alpha 1. With eight, the last pair is the alpha. Unreadable text gives zero in all
        // four channels.
        var c = StringUtil.GetColorByStr(text);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
        // Turns the colour back into text, which has eight upper-case digits and no hash: "ff8000"
        // returns as "FF8000FF". The unreadable case has alpha 0 and is left out, as it has no
        // digits to compare with.
        if (a > 0) Assert.Equal(text.TrimStart('#').ToUpperInvariant().PadRight(8, 'F'), StringUtil.GetStrByColor(c));
    }
}
