/*
 * Supplies Push_key as the enum key for T_push rows.
 */
namespace Vessaro;

public sealed class T_pushMgr : EnumTableMgr<T_push, T_push.PUSH_KEY>
{
    protected override T_push.PUSH_KEY KeyOf(T_push row) => row.Push_key;
}
