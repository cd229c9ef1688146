/*
 * Declares the mapMonsterGroup rows; several may share an Enermy_id and stay in file order.
 */
namespace Vessaro.Tables;

[Table(11, "mapMonsterGroup", Grouped = true)]
public sealed partial class T_mapMonsterGroup : ByteBase
{
    [TableKey] public int Enermy_id;
    public string[] Enermy_group = Array.Empty<string>();
    public int Monster_force_time;
}
