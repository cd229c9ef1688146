/*
 * Keys T_Effect rows by Id for the UniqueTableMgr base class.
 */
namespace Vessaro;

public sealed class T_EffectMgr : UniqueTableMgr<T_Effect>
{
    protected override int KeyOf(T_Effect row) => row.Id;
}
