using System.Text;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// The store's reader over saves damaged the ways a disk, an editor or a cut copy damages them (bytes
/// flipped, the file cut, escapes the decoder refuses, deep nesting, groups of the wrong shape), from one
/// fixed seed: opening never throws, every value reads, and a main file that cannot be read gives way to
/// the whole previous generation beside it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class MutatedSettingsFileTests : IDisposable
{
    private const int Saves = 600;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static readonly string[] Escapes =
        [@"\ud800", @"\udc00", @"\ud800\ud800", @"\udfff\ud800", @"\u0000", @"\uZZZZ", @"\", "\"", @"\\", @"\u00", "\u0001", "\u00ff"];

    /// <summary>A save as the game writes one: numbers, texts and records held as JSON texts.</summary>
    private static byte[] Pristine(string path)
    {
        using (var store = new SettingsStore(path))
        {
            store.SetInt("TotalCoins", 321);
            store.SetInt("chapter", 2);
            store.SetFloat("MusicVolume", 0.75f);
            store.SetString("AnalyticsInstallId", "a1b2c3d4");
            store.SetString("EquipInfo", """[{"uid":1,"itemId":10101,"level":3,"isWear":1,"isNew":0},{"uid":2,"itemId":10201,"level":1,"isWear":0,"isNew":1}]""");
            store.SetString("continue", """{"IsContinue":1,"Chapter":1,"Depth":2,"PassSkillList":[10001],"MapStruct":[]}""");
            store.SetString("名字", "文字 \"quoted\"\n");
            store.Flush();
        }
        return File.ReadAllBytes(path);
    }

    private static byte[] Mutate(byte[] save, Random random)
    {
        var text = Encoding.UTF8.GetString(save);
        switch (random.Next(7))
        {
            case 0:
            {
                var bytes = save.ToArray();
                for (var flips = random.Next(1, 9); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            }
            case 1:
                return save[..random.Next(save.Length)];
            case 2:
            {
                // An escape or a stray character inside a text, a key or between the tokens.
                var at = random.Next(text.Length);
                return Encoding.UTF8.GetBytes(text[..at] + Escapes[random.Next(Escapes.Length)] + text[at..]);
            }
            case 3:
            {
                // A value replaced by nesting deeper than any reader goes.
                var depth = random.Next(2) == 0 ? 70 : 5_000;
                var open = random.Next(2) == 0 ? '[' : '{';
                var nested = open == '['
                    ? new string('[', depth) + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return Encoding.UTF8.GetBytes(text.Replace("321", nested, StringComparison.Ordinal));
            }
            case 4:
            {
                // A group of the wrong shape.
                var group = new[] { "ints", "floats", "strings" }[random.Next(3)];
                var shape = new[] { "[1,2]", "12", "\"text\"", "null", "true" }[random.Next(5)];
                var start = text.IndexOf("\"" + group + "\"", StringComparison.Ordinal);
                var end = start < 0 ? -1 : text.IndexOf('}', start);
                if (end < 0) return save;
                return Encoding.UTF8.GetBytes(text[..start] + "\"" + group + "\": " + shape + text[(end + 1)..]);
            }
            case 5:
            {
                // Numbers no kind holds.
                var number = new[] { "1e999", "-1e999", "99999999999999999999", "1.5e-999", "-0", "0x10" }[random.Next(6)];
                return Encoding.UTF8.GetBytes(text.Replace("321", number, StringComparison.Ordinal).Replace("0.75", number, StringComparison.Ordinal));
            }
            default:
            {
                // Two mutations at once.
                return Mutate(Mutate(save, random), random);
            }
        }
    }

    [Fact]
    public void Mutated_saves_open_without_a_throw_read_every_value_and_fall_back_to_the_whole_previous_generation()
    {
        var path = temp.Sub("settings.json");
        var pristine = Pristine(path);
        var expected = new Dictionary<string, string>();
        using (var store = new SettingsStore(path))
            foreach (var key in store.Keys) expected[key] = store.Held(key)!;
        var random = new Random(20260310);

        for (var i = 0; i < Saves; i++)
        {
            var damaged = Mutate(pristine, random);
            File.WriteAllBytes(path, damaged);
            File.WriteAllBytes(path + ".bak", pristine);
            var shown = Encoding.UTF8.GetString(damaged[..Math.Min(damaged.Length, 300)]);

            SettingsStore? opened = null;
            var error = Record.Exception(() =>
            {
                opened = new SettingsStore(path);
                foreach (var key in opened.Keys)
                {
                    opened.GetInt(key);
                    opened.GetFloat(key);
                    opened.GetString(key);
                    opened.Held(key);
                }
            });
            Assert.True(error == null, $"save {i} threw {error}\n{shown}");
            using var store = opened!;
            Assert.True(store.Source is SettingsSource.Main or SettingsSource.Previous, $"save {i}: read as {store.Source}\n{shown}");
            if (store.Source == SettingsSource.Previous)
            {
                Assert.NotNull(store.MainFileProblem);
                foreach (var (key, held) in expected) Assert.Equal(held, store.Held(key));
            }
            // The next write keeps the damaged file beside it and writes a whole one.
            store.SetInt("written", i);
            Assert.True(store.Flush(), $"save {i}: the next write failed\n{shown}");
            using (var reread = new SettingsStore(path)) Assert.Equal(i, reread.GetInt("written", -1));
            foreach (var aside in Directory.GetFiles(temp.Path, "settings.json*.damaged-*")) File.Delete(aside);
        }
    }
}
