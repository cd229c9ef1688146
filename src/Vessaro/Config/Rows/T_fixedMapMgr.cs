/*
 * Keys T_fixedMap rows by Special_map_id for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_fixedMapMgr : UniqueTableMgr<T_fixedMap>
{
    protected override int KeyOf(T_fixedMap row) => row.Special_map_id;
}
