using System.Collections;

namespace Vessaro.Tables;

/// <summary>The shape-independent face of a table manager, for the loader, the builder and the checks.</summary>
public interface ITableMgr
{
    string TableName { get; }
    string RelativePath { get; }
    int size { get; }
    /// <summary>The rows in file order (grouped tables flattened key by key).</summary>
    IEnumerable<ByteBase> Rows { get; }
    IEnumerator ReadConfig();
    void GetReadConfig();
    /// <summary>The data folder's copy the rows came from; null when they are the packaged table's.</summary>
    string? CopyInUse { get; }
    /// <summary>Drops the rows of the copy in use for the packaged table's, naming the copy damaged (logged with <paramref name="why"/>).</summary>
    void SetCopyAside(string why);
    /// <summary>Files every complete row of <paramref name="bytes"/>; <paramref name="source"/> names the file in logs.</summary>
    TableReadResult ReadBytes(byte[] bytes, string source);
    void Clear();
}
