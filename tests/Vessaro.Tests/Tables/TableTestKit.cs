/*
 * Prepares table data for tests: TempDataFolders points the static DataFolder at folders of its
 * own, while Tables makes rows, raw bytes and the shipped set. A test creates the folders first,
 * writes packaged or override bytes into them, and disposes them last. DataFolder is configured
 * through static calls, so only one TempDataFolders can be in force at a time.
 */
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;
using Vessaro.TableBuilder;
using Vessaro.Tables;

namespace Vessaro.Tests.Tables;

/// <summary>A packaged and a writable data folder of its own, removed afterwards.</summary>
internal sealed class TempDataFolders : IDisposable
{
    public string Packaged { get; }
    public string Writable { get; }

    public TempDataFolders(string? packaged = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "vessaro-tables-" + Guid.NewGuid().ToString("N"));
        // A caller's packaged folder lies outside the unique root, so Dispose leaves it in place,
        // though a Config directory is created in it.
        Packaged = packaged ?? Path.Combine(root, "content");
        Writable = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(Packaged, "Config"));
        Directory.CreateDirectory(Path.Combine(Writable, "Config"));
        DataFolder.Configure(Writable, Packaged);
    }

    public void WritePackaged(string table, byte[] bytes) => File.WriteAllBytes(Path.Combine(Packaged, "Config", table + ".bytes"), bytes);
    public void WriteOverride(string table, byte[] bytes) => File.WriteAllBytes(Path.Combine(Writable, "Config", table + ".bytes"), bytes);

    public void Dispose()
    {
        // Drops the redirect before the folders it points at are deleted.
        DataFolder.Configure();
        try { Directory.Delete(Path.GetDirectoryName(Writable)!, true); } catch (IOException) { }
    }
}

internal static class Tables
{
    public static byte[] File(params ByteBase[] rows) => TableCsvCodec.Serialize(rows);

    public static T_config Cfg(int uid, string name, int value) => new() { Uid = uid, Name = name, Value = value };

    /// <summary>The shipped table files of the test output (built from content/tables by the build).</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public static void LoadShipped() =>
        Vessaro.Tables.Config.LoadFromBytes(t => System.IO.File.ReadAllBytes(Path.Combine(ShippedContent, t.RelativePath)));

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Four bytes in the machine's own byte order, for joining with Concat.
    /// </summary>
    public static byte[] Int(int v) => BitConverter.GetBytes(v);
}
