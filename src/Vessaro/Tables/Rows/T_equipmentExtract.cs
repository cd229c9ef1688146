/*
 * Declares the equipmentExtract rows, loaded at position 17 and kept in groups that share a
 * Chest_position.
 */
namespace Vessaro.Tables;

[Table(17, "equipmentExtract", Grouped = true)]
public sealed partial class T_equipmentExtract : ByteBase
{
    /// <summary>
    /// An ordinary column, not the key: rows with different Chest_id values land in one group when
    /// their Chest_position is equal.
    /// </summary>
    public int Chest_id;
    [TableKey] public int Chest_position;
    public int ChestPriority;
    public int ChestGroup;
    public int Buy_limit;
    public int Daily_limit_count;
    public string Chest_icon = string.Empty;
    public string Chest_bg = string.Empty;
    public int Chest_highest_rarity;
    public int Free_chest_CD;
    public string Cost = string.Empty;
    public string Chest_open_date = string.Empty;
    public string Chest_close_date = string.Empty;
    public string Chest_name = string.Empty;
    public string Chest_desc = string.Empty;
}
