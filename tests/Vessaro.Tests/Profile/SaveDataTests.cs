/*
 * Covers the JSON files that SaveData keeps in the Data folder, and its age calculation. The file
 * tests set the static AppConst.WorkMode to Release first and put Editor back in a finally, since
 * the mode outlives the test. LoadJson answers null for a missing, refused or unreadable file
 * alike, so the tests also look at the folder itself.
 */
using Vessaro.Core;
using Vessaro.Engine.IO;
using Vessaro.Profile;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Engine.Storage;

namespace Vessaro.Tests.Profile;

[Collection(WorldCollection.Name)]
public sealed class SaveDataTests
{
    [Fact]
    public void Data_files_round_trip_and_names_that_leave_the_folder_are_refused()
    {
        using var f = GameRig.ForProfile();
        AppConst.WorkMode = AppConst.WorkModeDef.Release;
        try
        {
            SaveData.WriteJson("notes", "{\"a\":1}");
            Assert.Equal("{\"a\":1}", SaveData.LoadJson("notes"));
            Assert.True(File.Exists(Path.Combine(DataFolder.Writable, "Data", "notes.json")));
            Assert.Null(SaveData.LoadJson("missing"));

            // A refused name throws nothing: the write is dropped and the read gives null. The
            // listing afterwards shows that no stray file was left in the folder.
            foreach (var bad in new[] { "../settings", "a/b", "..", "", "a\0b" })
            {
                SaveData.WriteJson(bad, "x");
                Assert.Null(SaveData.LoadJson(bad));
            }
            Assert.Equal(["notes.json"], Directory.GetFiles(Path.Combine(DataFolder.Writable, "Data")).Select(Path.GetFileName));
        }
        finally { AppConst.WorkMode = AppConst.WorkModeDef.Editor; }
    }

    public enum Damage { NamedPipe, LinkToDevZero, Socket, TooLarge }

    [Theory]
    [InlineData(Damage.NamedPipe, "fifo")]
    [InlineData(Damage.LinkToDevZero, "symbolic link")]
    [InlineData(Damage.Socket, "socket")]
    [InlineData(Damage.TooLarge, "regular file")]
    public void A_data_file_that_is_no_file_or_too_large_is_kept_aside_unread_and_reads_as_none(Damage damage, string keptAs)
    {
        using var rig = GameRig.ForProfile();
        AppConst.WorkMode = AppConst.WorkModeDef.Release;
        try
        {
            var path = Path.Combine(DataFolder.Writable, "Data", "notes.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var listener = damage switch
            {
                Damage.TooLarge => WriteLarge(path),
                _ => SpecialFiles.Plant(path, damage switch { Damage.NamedPipe => NotAFile.NamedPipe, Damage.Socket => NotAFile.Socket, _ => NotAFile.LinkToDevZero }),
            };
            // Opening a pipe for reading can block until a writer appears, so only this case is
            // watched. For the others watch is null, and the HeldOpen pattern below is then false.
            using var watch = damage == Damage.NamedPipe ? new PipeWatch(path, TimeSpan.FromSeconds(2)) : null;

            Assert.Null(SaveData.LoadJson("notes"));

            Assert.False(watch is { HeldOpen: true }, "the read waited on the pipe");
            var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "notes.json.damaged-*"));
            // The kind shows that the entry itself was moved aside: a link is still a link, not a
            // copy of what it points to.
            Assert.Equal(keptAs, SpecialFiles.KindAt(aside));
            Assert.Contains(rig.Log.Errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
            // The name is free again: the next write makes a file of the game's own there.
            SaveData.WriteJson("notes", "{\"a\":1}");
            Assert.Equal("{\"a\":1}", SaveData.LoadJson("notes"));
        }
        finally { AppConst.WorkMode = AppConst.WorkModeDef.Editor; }
    }

    /// <summary>
    /// One byte over the limit is the smallest size that must be refused. There is nothing to
    /// dispose here, and using accepts null.
    /// </summary>
    private static IDisposable? WriteLarge(string path)
    {
        File.WriteAllBytes(path, SpecialFiles.Padded("{}"u8.ToArray(), StoredFile.MaxBytes + 1));
        return null;
    }

    /// <summary>
    /// June 2000 to March 2026 is 26 years less 3 months, 25.75, which rounds to 25.8. The same
    /// month gives 0, and a birth month after the current one gives -1, not a negative fraction.
    /// </summary>
    [Theory]
    [InlineData(2000, 6, 2026, 3, 25.8)]
    [InlineData(2026, 1, 2026, 7, 0.5)]
    [InlineData(2026, 3, 2026, 3, 0)]
    [InlineData(2020, 1, 2021, 4, 1.2)]   // 1.25 goes to the even tenth
    [InlineData(2026, 5, 2026, 3, -1)]
    [InlineData(2027, 1, 2026, 3, -1)]
    public void Age_is_years_and_months_to_one_decimal(double by, double bm, double ny, double nm, double expected) =>
        Assert.Equal(expected, SaveData.GetAge(by, bm, ny, nm));
}
