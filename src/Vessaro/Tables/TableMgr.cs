using System.Collections;
using Vessaro.Core;
using Vessaro.Engine.IO;

namespace Vessaro.Tables;

/// <summary>
/// Shared loader of every table manager: decodes a file row by row into the manager's
/// <c>itemData</c>, preferring the writable data folder's copy over the packaged one.
/// </summary>
public abstract class TableMgr<TRow> : ITableMgr where TRow : ByteBase, new()
{
    private static readonly string Name = typeof(TRow).Name;

    public int size { get; private set; }
    public string TableName => Name;
    public string RelativePath => "Config/" + Name + ".bytes";
    public abstract IEnumerable<ByteBase> Rows { get; }

    protected abstract void FileRow(TRow row);
    public abstract void Clear();

    /// <summary>Before the first row of a file is filed.</summary>
    protected virtual void BeginRows() { }

    /// <summary>The row being filed, counted from 1 (the first row under a designer table's header).</summary>
    protected int RowNumber { get; private set; }

    /// <summary>Makes room for up to <paramref name="rows"/> more rows.</summary>
    protected virtual void Reserve(int rows) { }

    public string? CopyInUse { get; private set; }

    private byte[]? packagedBytes;
    private string? packagedSource;

    public IEnumerator ReadConfig()
    {
        CopyInUse = null;
        var packagedPath = DataFolder.Combine(DataFolder.Packaged, RelativePath);
        var packaged = ReadFile(packagedPath);
        if (packaged == null) Loger.Error(Name + " packaged table missing or unreadable: " + packagedPath);
        // Kept for a copy that fails the checks made once every table is in.
        packagedBytes = packaged;
        packagedSource = packagedPath;
        // The packaged file comes in as a request on some platforms; give it its frame.
        yield return null;

        var overridePath = DataFolder.Combine(DataFolder.Writable, RelativePath);
        var copy = ReadFile(overridePath);
        if (copy is { Length: 0 })
        {
            // An interrupted copy, not a table: an empty table is the four bytes of a row count of 0.
            Loger.Error(Name + " override " + overridePath + " is empty (0 bytes), not a table; using the packaged table " + packagedPath);
            DamagedTables.Add(overridePath);
            copy = null;
        }
        if (copy != null)
        {
            Loger.Info(" File.ReadAllBytes:" + copy.Length);
            var result = ReadBytes(copy, overridePath!);
            // A repeated key or a split group is refused at build time: in a copy it is damage like any other.
            if (result.Faulted || result.Refused) UsePackagedOverDamaged(overridePath!, result.RowsRead, packaged, packagedPath);
            else CopyInUse = overridePath;
        }
        else
        {
            var faulted = ReadBytes(packaged ?? Array.Empty<byte>(), packagedPath ?? RelativePath).Faulted;
            // The packaged table is the one in use: missing or damaged, it is what the player must hear of.
            if (packaged == null || faulted) DamagedTables.Add(packagedPath ?? RelativePath);
        }
        Loger.Info(Name + " Config load Complete, size:" + size);
    }

    // The rows of a damaged override before its fault are part of a table, and part of a table is not the
    // game the designers made: the packaged table is used whole instead.
    private void UsePackagedOverDamaged(string overridePath, int rowsRead, byte[]? packaged, string? packagedPath)
    {
        DamagedTables.Add(overridePath);
        if (packaged == null)
        {
            // Nothing whole to fall back on; the override's complete rows are all there is.
            Loger.Error(Name + " override " + overridePath + " is damaged and the packaged table " + packagedPath + " is missing; keeping the override's " + rowsRead + " complete row(s)");
            DamagedTables.Add(packagedPath);
            return;
        }
        Loger.Error(Name + " override " + overridePath + " is damaged; using the packaged table " + packagedPath + " whole instead of its " + rowsRead + " complete row(s)");
        Clear();
        if (ReadBytes(packaged, packagedPath!).Faulted) DamagedTables.Add(packagedPath);
    }

    public void SetCopyAside(string why)
    {
        var copy = CopyInUse;
        if (copy == null) return;
        CopyInUse = null;
        Loger.Error(Name + " override " + copy + " " + why + "; using the packaged table " + packagedSource + " whole instead");
        DamagedTables.Add(copy);
        Clear();
        if (packagedBytes == null)
        {
            Loger.Error(Name + " packaged table " + packagedSource + " is missing; the table is empty");
            DamagedTables.Add(packagedSource ?? RelativePath);
            return;
        }
        if (ReadBytes(packagedBytes, packagedSource ?? RelativePath).Faulted) DamagedTables.Add(packagedSource);
    }

    /// <summary>Synchronous form that reads only the override copy (nothing in the game calls it).</summary>
    public void GetReadConfig()
    {
        var overridePath = DataFolder.Combine(DataFolder.Writable, RelativePath);
        var copy = ReadFile(overridePath);
        if (copy is { Length: 0 })
        {
            Loger.Error(Name + " override " + overridePath + " is empty (0 bytes), not a table; read as no rows");
            copy = null;
        }
        if (copy != null) Loger.Info(" File.ReadAllBytes:" + copy.Length);
        // No copy reads as a row count of 0.
        ReadBytes(copy ?? new byte[4], overridePath ?? RelativePath);
    }

    private int repeatedKeys, splitGroups;

    public TableReadResult ReadBytes(byte[] bytes, string source)
    {
        repeatedKeys = 0;
        splitGroups = 0;
        try
        {
            var result = Decode(bytes, source);
            return result with { RepeatedKeys = repeatedKeys, SplitGroups = splitGroups };
        }
        catch (Exception e)
        {
            // Whatever fails while reading a file makes that file damaged, never the start-up's failure.
            Loger.Error(Name + " table file " + source + " could not be read (" + e.GetType().Name + ": " + e.Message + ")");
            return new TableReadResult(0, true, repeatedKeys, splitGroups);
        }
    }

    private TableReadResult Decode(byte[] bytes, string source)
    {
        var stream = new ByteStream(bytes);
        var head = new TRow();
        head.SetStream(stream);
        // An empty file is an empty table, not a broken one.
        var count = bytes.Length == 0 ? 0 : head.ReadInt();
        size = count;
        if (stream.Faulted)
        {
            size = 0;
            Loger.Error(Name + " table file " + source + " is cut short before its row count");
            return new TableReadResult(0, true);
        }
        if (count < 0)
        {
            Loger.Error(Name + " table file " + source + " has a negative row count " + count);
            return new TableReadResult(0, true);
        }
        // Room for the rows up front, so the key index is not regrown and copied as a big table loads; a
        // corrupt count reserves no more than the file's own size could back.
        Reserve(Math.Min(count, stream.Remaining / 16));
        BeginRows();
        for (var i = 0; i < count; i++)
        {
            var row = new TRow();
            row.Deserialization(stream);
            if (stream.Faulted)
            {
                Loger.Error(Name + " table file " + source + " is cut short or corrupt at row " + (i + 1) + " of " + count
                            + " (" + stream.FaultReason + "); kept " + i + " complete row(s)");
                return new TableReadResult(i, true);
            }
            RowNumber = i + 1;
            FileRow(row);
        }
        if (stream.Remaining > 0)
        {
            // The rows the file declares end before the file does: its count is wrong (rows would be lost) or it is not this table.
            Loger.Error(Name + " table file " + source + " has " + stream.Remaining + " byte(s) after the " + count
                        + " row(s) its count declares; its row count does not match its length");
            return new TableReadResult(count, true);
        }
        return new TableReadResult(count, false);
    }

    // A pipe, a device, a folder or a file past the limit at a table's name is damage, and not read at all.
    private static byte[]? ReadFile(string? path)
    {
        if (path == null) return null;
        var file = StoredFile.Read(path);
        if (file.IsRead) return file.Bytes;
        if (file.State == StoredFileState.Missing) return null;
        Loger.Error(Name + " cannot read " + path + ": " + file.Problem);
        DamagedTables.Add(path);
        return null;
    }

    protected void LogRepeat(string key)
    {
        repeatedKeys++;
        Loger.Error(Name + " is Repeat KEY = " + key);
    }

    /// <summary>A row of a group whose rows above stop at <paramref name="lastRowBefore"/>, another group's rows between.</summary>
    protected void LogSplitGroup(string key, int lastRowBefore)
    {
        splitGroups++;
        Loger.Error(Name + " group " + key + " is split across the file: row " + RowNumber + " stands apart from the group's rows above it, the last at row "
                    + lastRowBefore + " (rows counted from the first under the header); a group's rows stand together: move row " + RowNumber
                    + " up to follow row " + lastRowBefore);
    }

    protected void LogMiss(string key) => Loger.Error(Name + " not find >> id:" + key);

    protected static string PairKey(int a, int b) => a.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + b.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
