/*
 * Supplies Map_id as the int key for T_mapbox rows.
 */
namespace Vessaro;

public sealed class T_mapboxMgr : GroupedTableMgr<T_mapbox>
{
    protected override int KeyOf(T_mapbox row) => row.Map_id;
}
