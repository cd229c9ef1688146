namespace Vessaro.Desktop.Rendering;

/// <summary>
/// A font's table directory, read as the font reader reads it: a tag names the first entry that has it,
/// and an entry at offset 0 is no table at all. Made only when the directory and every table it lists
/// lie within the file.
/// </summary>
internal sealed class FontTables
{
    private readonly Dictionary<string, (long Offset, long Length)> first = new(StringComparer.Ordinal);

    public byte[] Data { get; }

    private FontTables(byte[] data) => Data = data;

    /// <summary>The tables of <paramref name="data"/>; null with the reason when its directory is not sound.</summary>
    public static FontTables? Read(byte[] data, out string? problem)
    {
        problem = null;
        if (data.Length < 12)
        {
            problem = $"it is {data.Length} bytes long, shorter than a font's header";
            return null;
        }
        var version = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            problem = $"it is no OpenType or TrueType font (it begins 0x{version:x8})";
            return null;
        }
        var count = data[4] << 8 | data[5];
        if (12L + 16L * count > data.Length)
        {
            problem = $"its directory of {count} tables runs past the end of the file ({data.Length} bytes)";
            return null;
        }
        var tables = new FontTables(data);
        for (var i = 0; i < count; i++)
        {
            var r = 12 + 16 * i;
            var tag = TagText(data, r);
            long offset = (uint)(data[r + 8] << 24 | data[r + 9] << 16 | data[r + 10] << 8 | data[r + 11]);
            long length = (uint)(data[r + 12] << 24 | data[r + 13] << 16 | data[r + 14] << 8 | data[r + 15]);
            if (offset + length > data.Length)
            {
                problem = $"its table '{tag}' (bytes {offset} to {offset + length}) lies past the end of the file ({data.Length} bytes)";
                return null;
            }
            tables.first.TryAdd(tag, (offset, length));
        }
        return tables;
    }

    /// <summary>The table the font reader takes for <paramref name="tag"/>, bounded to its own bytes; null when it has none.</summary>
    public FontBytes? Table(string tag) =>
        first.TryGetValue(tag, out var t) && t.Offset != 0 ? new FontBytes(Data, t.Offset, t.Offset + t.Length, $"table '{tag.TrimEnd()}'") : null;

    private static string TagText(byte[] data, int at)
    {
        Span<char> tag = stackalloc char[4];
        for (var k = 0; k < 4; k++) tag[k] = data[at + k] is >= 0x20 and < 0x7F ? (char)data[at + k] : '?';
        return new string(tag);
    }
}
