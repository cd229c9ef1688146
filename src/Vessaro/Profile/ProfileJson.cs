using System.Text.Json;
using System.Text.Json.Nodes;
using Vessaro.Core;
using Vessaro.Engine.Storage;

namespace Vessaro.Profile;

/// <summary>The JSON form of the profile's records: fields and properties by their own names, integers as numbers.</summary>
internal static class ProfileJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Reads a stored array record by record. Records that cannot be read are skipped and the others
    /// kept; however many there are, one line logs how many were set aside, with the first of them.
    /// False when the text is not an array at all (logged with <paramref name="failText"/>).
    /// </summary>
    public static bool TryReadList<T>(string key, string text, string failText, List<T> into, out bool damaged, Func<JsonElement, T?>? read = null)
        where T : class
    {
        if (StreamList(key, text, failText, into, out damaged, read) is { } streamed) return streamed;
        damaged = false;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        // Whatever the reader meets (broken JSON, a text it cannot decode), the value is damaged.
        catch (Exception e)
        {
            damaged = true;
            Loger.Error(failText + e.Message + " | " + key + " kept as stored: " + Cut(text));
            DamagedSave.Add(key);
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                damaged = true;
                Loger.Error(failText + "not a list | " + key + " kept as stored: " + Cut(text));
                DamagedSave.Add(key);
                return false;
            }
            int index = 0, setAside = 0;
            string? first = null;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                T? record = null;
                string? problem = null;
                if (element.ValueKind != JsonValueKind.Object) problem = "not an object";
                else record = ReadRecord(element, read, out problem);
                if (problem != null && element.ValueKind != JsonValueKind.Null)
                {
                    setAside++;
                    first ??= "record " + index + " (" + problem + "): " + Cut(element.GetRawText());
                }
                if (record != null) into.Add(record);
                index++;
            }
            if (setAside > 0)
            {
                damaged = true;
                Loger.Error(failText + key + ": " + setAside + " of " + index + " records could not be read and are set aside, kept as stored until the list changes; the first, " + first);
            }
        }
        if (damaged) DamagedSave.Add(key);
        return true;
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// <see cref="TryReadList"/> a record at a time, as it reads a document: a list of millions of records
    /// that are not objects costs their bytes, not a document of them all. Null (nothing read) when the
    /// text is no list or its start cannot be read, for the document's reading to tell why.
    /// </summary>
    private static bool? StreamList<T>(string key, string text, string failText, List<T> into, out bool damaged, Func<JsonElement, T?>? read)
        where T : class
    {
        damaged = false;
        byte[] utf8;
        try { utf8 = StrictUtf8.GetBytes(text); }
        catch (Exception) { return null; }
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
        }
        catch (JsonException) { return null; }
        var records = new List<T>();
        int index = 0, setAside = 0;
        string? first = null;
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null)
                {
                    index++;
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    if (setAside++ == 0)
                    {
                        using var element = JsonDocument.ParseValue(ref reader);
                        first = "record " + index + " (not an object): " + Cut(element.RootElement.GetRawText());
                    }
                    else reader.Skip();
                    index++;
                    continue;
                }
                using var doc = JsonDocument.ParseValue(ref reader);
                var record = ReadRecord(doc.RootElement, read, out var problem);
                if (problem != null && setAside++ == 0) first = "record " + index + " (" + problem + "): " + Cut(doc.RootElement.GetRawText());
                if (record != null) records.Add(record);
                index++;
            }
            // Anything after the list makes the text no JSON, as it does for a document.
            reader.Read();
        }
        catch (JsonException e)
        {
            damaged = true;
            Loger.Error(failText + e.Message + " | " + key + " kept as stored: " + Cut(text));
            DamagedSave.Add(key);
            return false;
        }
        into.AddRange(records);
        if (setAside > 0)
        {
            damaged = true;
            Loger.Error(failText + key + ": " + setAside + " of " + index + " records could not be read and are set aside, kept as stored until the list changes; the first, " + first);
            DamagedSave.Add(key);
        }
        return true;
    }

    /// <summary>One stored object as a record; null with the reason when it cannot be read.</summary>
    private static T? ReadRecord<T>(JsonElement element, Func<JsonElement, T?>? read, out string? problem)
        where T : class
    {
        problem = null;
        try
        {
            var record = read != null ? read(element) : element.Deserialize<T>(Options);
            if (record == null) problem = "a field missing or holding no integer";
            return record;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A stored text as a log line shows it: whole up to 200 characters, else its start and its length.</summary>
    public static string Cut(string text) => text.Length <= 200 ? text : text[..200] + "... (" + text.Length + " characters)";

    /// <summary>Reads one stored object; null (logged) when it cannot be read.</summary>
    public static T? TryRead<T>(string key, string text, string failText) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null)
            {
                Loger.Error(failText + "empty record | " + key + ": " + Cut(text));
                DamagedSave.Add(key);
            }
            return value;
        }
        catch (Exception e)
        {
            Loger.Error(failText + e.Message + " | " + key + " kept as stored: " + Cut(text));
            DamagedSave.Add(key);
            return null;
        }
    }

    /// <summary>An int of a counter object by name, read as the settings store reads its integers; false when absent or holding none.</summary>
    public static bool TryInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var p)) return false;
        return p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value) || SettingsStore.LenientInt(p, out value) != null;
    }

    /// <summary>
    /// The stored record (an object, or a list of them) with the integer <paramref name="field"/> of each
    /// object passed through <paramref name="move"/>, all else as it stood; null when nothing changed or the
    /// text does not read as such a record (its reader reports that).
    /// </summary>
    public static string? MoveInts(string text, string field, Func<int, int> move)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Strict);
            var changed = false;
            foreach (var node in root is JsonArray list ? list.ToArray() : [root])
            {
                if (node is not JsonObject obj || obj[field] is not JsonValue value || !value.TryGetValue<int>(out var held)) continue;
                var moved = move(held);
                if (moved == held) continue;
                obj[field] = moved;
                changed = true;
            }
            return changed ? root!.ToJsonString() : null;
        }
        // Whatever the reader meets, the record is left to its own reader.
        catch (Exception)
        {
            return null;
        }
    }

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Reads a stored record whose values are numbers, true or false, lists and objects, never texts: a key
    /// that stands twice in one object is damage (a <see cref="JsonException"/>, as for text that is no
    /// JSON), and a number written in another form is read as the settings store reads its integers, each
    /// such reading noted in <paramref name="readAs"/>.
    /// </summary>
    public static T? ReadNumbers<T>(string text, List<string> readAs) where T : class
    {
        using var doc = JsonDocument.Parse(text, Strict);
        return Lenient(doc.RootElement, "", readAs).Deserialize<T>(Options);
    }

    private static JsonNode? Lenient(JsonElement e, string path, List<string> readAs)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject()) o[p.Name] = Lenient(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name, readAs);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                var i = 0;
                foreach (var v in e.EnumerateArray()) a.Add(Lenient(v, path + "[" + i++ + "]", readAs));
                return a;
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Number when e.TryGetInt32(out var whole):
                return JsonValue.Create(whole);
            case JsonValueKind.Number or JsonValueKind.String when SettingsStore.LenientInt(e, out var read) is { } how:
                readAs.Add(path + " holds " + how + " (" + Cut(e.GetRawText()) + "), read as " + read);
                return JsonValue.Create(read);
            default:
                return JsonNode.Parse(e.GetRawText());
        }
    }
}

/// <summary>
/// Keeps a stored text that could not be read in full from being replaced by what was readable of it,
/// until something really changes: a save of exactly the readable part writes nothing, and the first
/// save of a different content logs the old text once more before it is replaced.
/// </summary>
internal sealed class DamagedText
{
    private readonly string key;
    private string? kept;
    private string? readable;

    public DamagedText(string key) => this.key = key;

    /// <summary>Keeps <paramref name="keptText"/> until a save writes something other than <paramref name="readablePart"/>; with none, until the next save.</summary>
    public void Keep(string keptText, string? readablePart)
    {
        kept = keptText;
        readable = readablePart;
    }

    public bool ShouldWrite(string newText)
    {
        if (kept == null) return true;
        if (string.Equals(newText, readable, StringComparison.Ordinal)) return false;
        Loger.Error("====" + key + " is replaced after a change; the text it held was: " + kept);
        Clear();
        return true;
    }

    public void Clear()
    {
        kept = null;
        readable = null;
    }
}
