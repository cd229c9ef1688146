using System.Text.Json;
using Vessaro.Core;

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
                else
                {
                    try
                    {
                        record = read != null ? read(element) : element.Deserialize<T>(Options);
                        if (record == null) problem = "missing fields";
                    }
                    catch (Exception e)
                    {
                        problem = e.Message;
                    }
                }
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

    /// <summary>An int of a counter object by name: a JSON number or a numeric text; false when absent or not a whole number.</summary>
    public static bool TryInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var p)) return false;
        return p.ValueKind switch
        {
            JsonValueKind.Number => p.TryGetInt32(out value),
            JsonValueKind.String => int.TryParse(p.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value),
            _ => false,
        };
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

    public void Keep(string keptText, string readablePart)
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
