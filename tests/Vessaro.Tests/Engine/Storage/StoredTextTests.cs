using System.Buffers;
using System.Text;
using System.Text.Json;
using Vessaro.Engine.Storage;
using Vessaro.Tests.Engine.Assets;

namespace Vessaro.Tests.Engine.Storage;

/// <summary>
/// How the settings store writes its keys and texts: only the escapes JSON requires, every other character
/// as its UTF-8, so a value is written at about the size it is read at; and what earlier versions wrote, with
/// every character past ASCII escaped, still reads the same.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class StoredTextTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string SettingsPath => temp.Sub("settings.json");

    public void Dispose() => temp.Dispose();

    /// <summary>A text, how the file holds it, and how it reads back when that is not the text itself.</summary>
    public static TheoryData<string, string, string, string?> Texts() => new()
    {
        { "quotes and backslashes", "say \"hi\" \\ C:\\path\\", "say \\\"hi\\\" \\\\ C:\\\\path\\\\", null },
        { "control characters", "\0\u0001\b\f\n\r\t\u001F", "\\u0000\\u0001\\b\\f\\n\\r\\t\\u001F", null },
        { "delete and the C1 controls", "\u007F\u0085\u009F", "\u007F\u0085\u009F", null },
        { "what HTML and scripts escape", "<script>&amp;'+`</script>", "<script>&amp;'+`</script>", null },
        { "characters past ASCII", "名字 é ß Ω", "名字 é ß Ω", null },
        { "characters beyond the basic plane", "😀𝄞", "😀𝄞", null },
        { "line and paragraph separators", "a\u2028b\u2029c", "a\u2028b\u2029c", null },
        { "noncharacters and an unassigned one", "\uFFFE\uFFFF\u0378", "\uFFFE\uFFFF\u0378", null },
        { "halves of surrogate pairs", "a\uD800b\uDC00", "a\uFFFDb\uFFFD", "a\uFFFDb\uFFFD" },
    };

    private static string Repeated(string text, int times) => string.Concat(Enumerable.Repeat(text, times));

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_written_with_only_the_escapes_json_requires_as_a_value_a_long_value_and_a_key_and_reads_back(string what, string text, string written, string? readBack)
    {
        // Past the length from which a text's escaping is kept between writes.
        var times = 70_000 / text.Length + 1;
        var longText = Repeated(text, times);
        using (var store = new SettingsStore(SettingsPath))
        {
            store.SetString("short", text);
            store.SetString("long", longText);
            store.SetString(text, "a key");
            Assert.True(store.Flush());
        }

        var file = File.ReadAllText(SettingsPath, Encoding.UTF8);
        Assert.True(file.Contains("\"short\": \"" + written + "\"", StringComparison.Ordinal), what + " as a value");
        Assert.True(file.Contains("\"long\": \"" + Repeated(written, times) + "\"", StringComparison.Ordinal), what + " as a long value");
        Assert.True(file.Contains("\"" + written + "\": \"a key\"", StringComparison.Ordinal), what + " as a key");
        Assert.Equal(Encoding.UTF8.GetByteCount(written), StoredTextEncoder.WrittenLength(text));

        using var reopened = new SettingsStore(SettingsPath);
        Assert.Equal(SettingsSource.Main, reopened.Source);
        Assert.Equal(readBack ?? text, reopened.GetString("short"));
        Assert.Equal(Repeated(readBack ?? text, times), reopened.GetString("long"));
        Assert.Equal("a key", reopened.GetString(readBack ?? text));
    }

    [Fact]
    public void A_file_written_with_every_character_past_ascii_escaped_reads_the_same_and_is_written_again_at_the_size_of_its_texts()
    {
        // As earlier versions wrote it: quotes as \u0022, < as \u003C, every character past ASCII as \uXXXX.
        var texts = Texts().Select(row => (string)row[1]).Where(t => !t.Contains('\uD800', StringComparison.Ordinal)).ToList();
        texts.Add(new string('<', 100_000));
        texts.Add(Repeated("{\"uid\":1001,\"name\":\"弓\"},", 4_000));
        var old = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(old, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", SettingsStore.FormatVersion);
            w.WriteNumber("generation", 7);
            w.WriteStartObject("strings");
            for (var i = 0; i < texts.Count; i++) w.WriteString("text" + i, texts[i]);
            w.WriteString("名字", "a key past ASCII");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        File.WriteAllBytes(SettingsPath, old.WrittenSpan.ToArray());
        Assert.Contains("\\u0022uid\\u0022", File.ReadAllText(SettingsPath), StringComparison.Ordinal);

        using (var store = new SettingsStore(SettingsPath))
        {
            Assert.Equal(SettingsSource.Main, store.Source);
            Assert.Empty(store.SkippedOnRead);
            for (var i = 0; i < texts.Count; i++) Assert.Equal(texts[i], store.GetString("text" + i));
            Assert.Equal("a key past ASCII", store.GetString("名字"));
            store.SetInt("gold", 1);
            Assert.True(store.Flush());
        }

        // Written again, the file is its texts' own size and little more (it was over three times that).
        var size = new FileInfo(SettingsPath).Length;
        var textBytes = texts.Sum(t => StoredTextEncoder.WrittenLength(t));
        Assert.InRange(size, textBytes, textBytes + 1_000);
        using var reread = new SettingsStore(SettingsPath);
        for (var i = 0; i < texts.Count; i++) Assert.Equal(texts[i], reread.GetString("text" + i));
    }
}
