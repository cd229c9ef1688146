using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.Tests.Run;
using Xunit.Abstractions;

namespace Vessaro.Tests.CrashSafety;

/// <summary>
/// Each table damaged in the data folder's override (cut, garbage, empty, or a row count that disagrees with
/// its length), under a played profile: the whole game still starts. How long each start took is written to
/// the test output.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DamagedTableStartTests(ITestOutputHelper output)
{
    public enum Damage { CutShort, Garbage, ZeroBytes, HugeRowCount, RowCountOfZero, RowCountOneShort }

    public static TheoryData<string, Damage> Cases()
    {
        var cases = new TheoryData<string, Damage>();
        foreach (var table in TableCatalog.Loaded)
        foreach (var damage in Enum.GetValues<Damage>())
            // A count that undercounts needs rows to leave out.
            if (damage is not (Damage.RowCountOfZero or Damage.RowCountOneShort) || RowCount(Packaged(table)) > 0)
                cases.Add(table.Name, damage);
        return cases;
    }

    private static byte[] Packaged(TableInfo table) => File.ReadAllBytes(Path.Combine(RunRig.PackagedContent, table.RelativePath));

    private static int RowCount(byte[] file) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file);

    private static byte[] WithRowCount(byte[] file, int count)
    {
        var copy = file.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy, count);
        return copy;
    }

    private static byte[] Damaged(byte[] packaged, Damage damage, int seed) => damage switch
    {
        // An interrupted copy: the first half.
        Damage.CutShort => packaged[..(packaged.Length / 2)],
        Damage.Garbage => Garbage(packaged.Length, seed),
        Damage.ZeroBytes => [],
        // The rows as shipped under a row count of int.MaxValue.
        Damage.HugeRowCount => [0xFF, 0xFF, 0xFF, 0x7F, .. packaged[4..]],
        // The rows as shipped under a count that leaves all of them, or the last, after the declared rows.
        Damage.RowCountOfZero => WithRowCount(packaged, 0),
        _ => WithRowCount(packaged, RowCount(packaged) - 1),
    };

    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[Math.Max(length, 16)];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_table_override_still_starts_the_game_on_the_whole_packaged_table_is_named_on_the_start_up_screen_and_in_the_log_and_loses_nothing_saved(string table, Damage damage)
    {
        var info = TableCatalog.Loaded.Single(t => t.Name == table);
        using var game = new WholeGameStart(PlayedProfile.Bytes);
        var packaged = Packaged(info);
        game.Put(info.RelativePath, Damaged(packaged, damage, info.LoadOrder));
        var path = Path.Combine(game.Data, info.RelativePath);

        var whole = info.CreateManager();
        whole.ReadBytes(packaged, info.RelativePath);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var started = game.Start();
        output.WriteLine($"{table} {damage}: start-up to the continue prompt in {clock.Elapsed.TotalSeconds:0.00} s of wall time");
        Assert.True(started, $"{table} {damage}: the game did not reach its title and home hub");

        Assert.Equal(0, game.Session.Exceptions);
        // None of the damaged copy's rows are played with: the packaged table is in use, whole.
        Assert.Equal(whole.Rows.Count(), Vessaro.Tables.Config.LoadedManagers().Single(m => m.TableName == table).Rows.Count());
        Assert.Contains(Path.GetFileName(path) + " in " + Path.GetDirectoryName(path), game.Notice);
        Assert.NotEmpty(game.Errors(table, path));
        using var after = game.Reopen();
        var lost = PlayedProfile.Lost(after);
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}
