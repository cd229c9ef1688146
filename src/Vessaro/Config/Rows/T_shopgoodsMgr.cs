/*
 * Supplies Goods_type, not Goods_id, as the key for T_shopgoods rows.
 */
namespace Vessaro;

public sealed class T_shopgoodsMgr : GroupedTableMgr<T_shopgoods>
{
    protected override int KeyOf(T_shopgoods row) => row.Goods_type;
}
