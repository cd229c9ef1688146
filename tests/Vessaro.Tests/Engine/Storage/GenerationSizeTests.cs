using System.Text;
using Vessaro.Engine;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// The store never commits a generation its own reader would refuse: one larger than a stored file may
/// hold is not written, and a text longer than its key may hold is set aside as the file is read.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GenerationSizeTests : IDisposable
{
    private const int MiB = 1024 * 1024;

    private readonly TempFolder temp = new();
    private string SettingsPath => temp.Sub("settings.json");

    public void Dispose()
    {
        SettingsStore.SavingFailed = null;
        SettingsStore.MostTextBytes = null;
        temp.Dispose();
    }

    [Fact]
    public void A_generation_larger_than_the_reader_takes_is_not_written_told_once_and_made_again_only_after_a_change()
    {
        var world = World.Reset();
        var told = new List<string>();
        SettingsStore.SavingFailed = (_, why) => told.Add(why);
        using var store = new SettingsStore(SettingsPath, world);
        store.SetInt("gold", 1);
        world.Step();
        store.SetInt("gold", 2);
        world.Step();
        var main = File.ReadAllBytes(SettingsPath);
        var previous = File.ReadAllBytes(store.PreviousPath);
        using var log = new LogCapture();

        // Six texts that fit one by one and not together; the sixth is the smallest.
        string[] keys = ["e", "a", "d", "b", "c", "f"];
        for (var i = 0; i < keys.Length; i++) store.SetString(keys[i], new string('x', (8 - i) * MiB / 2));
        store.SetInt("gold", 3);
        world.Step(3);

        Assert.True(store.HasPendingChanges);
        Assert.True(store.IsFailing);
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(main, File.ReadAllBytes(SettingsPath));
        Assert.Equal(previous, File.ReadAllBytes(store.PreviousPath));
        Assert.False(File.Exists(store.TemporaryPath));
        var why = Assert.Single(told);
        Assert.Contains("more than the 16 MiB a stored file may hold", why, StringComparison.Ordinal);
        var line = Assert.Single(log.Lines(LogLevel.Error, "settings not saved to " + SettingsPath, "progress is not being saved"));
        // The five largest, largest first, with the bytes each takes as written.
        Assert.Contains("the largest values: \"e\" in strings 4,194,304 bytes, \"a\" in strings 3,670,016 bytes, \"d\" in strings 3,145,728 bytes, "
                        + "\"b\" in strings 2,621,440 bytes, \"c\" in strings 2,097,152 bytes;", line, StringComparison.Ordinal);
        Assert.DoesNotContain("\"f\"", line, StringComparison.Ordinal);

        // Frames with no change try nothing again and log nothing; a change that still does not fit is one more line.
        world.Step(5);
        store.Flush();
        Assert.Single(log.Lines(LogLevel.Error, "settings not saved"));
        store.SetInt("gold", 4);
        world.Step();
        Assert.Equal(2, log.Lines(LogLevel.Error, "settings not saved").Count);
        Assert.Equal(main, File.ReadAllBytes(SettingsPath));

        // A change that brings it within the limit is written, with every change kept meanwhile.
        store.DeleteKey("e");
        world.Step();
        Assert.False(store.HasPendingChanges);
        Assert.False(store.IsFailing);
        Assert.Equal(3, store.WriteCount);
        Assert.InRange(new FileInfo(SettingsPath).Length, 12 * MiB, StoredFile.MaxBytes);
        Assert.Single(log.Lines(LogLevel.Info, "saved to", SettingsPath, "again"));
        using (var reread = new SettingsStore(SettingsPath))
        {
            Assert.Equal(SettingsSource.Main, reread.Source);
            Assert.Equal(4, reread.GetInt("gold"));
            Assert.Equal(["a", "b", "c", "d", "f", "gold"], reread.Keys.Order(StringComparer.Ordinal));
        }
        Assert.Equal(main, File.ReadAllBytes(store.PreviousPath));
        Assert.Single(told);
    }

    [Fact]
    public void A_generation_of_exactly_the_limit_is_written_and_read_back_and_one_a_byte_longer_is_not_written()
    {
        int fits;
        using (var store = new SettingsStore(SettingsPath))
        {
            store.SetString("bag", "");
            Assert.True(store.Flush());
            fits = StoredFile.MaxBytes - (int)new FileInfo(SettingsPath).Length;
            store.SetString("bag", new string('x', fits));
            Assert.True(store.Flush());
            Assert.Equal(StoredFile.MaxBytes, new FileInfo(SettingsPath).Length);
            store.SetString("bag", new string('x', fits + 1));
            Assert.False(store.Flush());
        }
        using var reread = new SettingsStore(SettingsPath);
        Assert.Equal(SettingsSource.Main, reread.Source);
        Assert.Equal(fits, reread.GetString("bag").Length);
    }

    [Fact]
    public void A_text_longer_than_its_key_may_hold_as_written_is_left_out_named_and_kept_beside_in_the_file_as_read()
    {
        SettingsStore.MostTextBytes = key => key.StartsWith("id", StringComparison.Ordinal) ? 300 : int.MaxValue;
        // 100 quotes as an earlier version wrote them: 600 bytes read, 200 written, within the bound.
        var escaped = string.Concat(Enumerable.Repeat("\\u0022", 100));
        var file = "{\"format\":1,\"generation\":4,\"ints\":{\"gold\":50,\"idLong\":3},\"strings\":{"
                   + "\"idShort\":\"" + escaped + "\",\"idLong\":\"" + new string('<', 301) + "\",\"idExact\":\"" + new string('é', 150) + "\","
                   + "\"idAsNumber\":" + new string('9', 400) + ",\"other\":\"" + new string('<', 5_000) + "\"}}";
        var bytes = Encoding.UTF8.GetBytes(file);
        File.WriteAllBytes(SettingsPath, bytes);
        using var log = new LogCapture();

        var store = new SettingsStore(SettingsPath);

        Assert.Equal(SettingsSource.Main, store.Source);
        Assert.Equal(new string('"', 100), store.GetString("idShort"));
        Assert.Equal(new string('é', 150), store.GetString("idExact"));
        Assert.Equal(new string('<', 5_000), store.GetString("other"));
        Assert.False(store.Holds("idLong", SettingsKind.String));
        Assert.False(store.Holds("idAsNumber", SettingsKind.String));
        Assert.Equal((50, 3), (store.GetInt("gold"), store.GetInt("idLong")));
        Assert.Equal(["idLong", "idAsNumber"], store.SkippedOnRead);
        var logged = Assert.Single(log.Lines(LogLevel.Error, SettingsPath, "\"idLong\" holds a text of 301 bytes", "more than the 300"));
        Assert.True(logged.Length < 1_000, logged);

        // The first save keeps the file as read beside it; what was left out is not written again.
        store.SetInt("gold", 51);
        Assert.True(store.Flush());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(temp.Path, "settings.json.too-long-*"))));
        using var reread = new SettingsStore(SettingsPath);
        Assert.Empty(reread.SkippedOnRead);
        Assert.Equal(["gold", "idExact", "idLong", "idShort", "other"], reread.Keys.Order(StringComparer.Ordinal));
        Assert.Single(Directory.GetFiles(temp.Path, "settings.json.*-*"));
    }
}
