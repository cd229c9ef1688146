/*
 * Declares the skillpassivelist rows, grouped by Key into chains.
 */
namespace Vessaro.Tables;

[Table(33, "skillpassivelist", Grouped = true)]
public sealed partial class T_skillpassivelist : ByteBase
{
    [TableKey] public int Key;
    /// <summary>
    /// GetSortedChain orders a chain by this value: rows with 2, 1, 2 come out as 1, then both 2s
    /// in file order.
    /// </summary>
    public int Index;
    public string[] Passive_requirements = Array.Empty<string>();
    public int Skillid;
}
