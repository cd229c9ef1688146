/*
 * Keys T_BulletEffect rows by Id for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_BulletEffectMgr : UniqueTableMgr<T_BulletEffect>
{
    protected override int KeyOf(T_BulletEffect row) => row.Id;
}
