/*
 * Declares the idle_unlock rows, one per Idle_unlock_ID, a repeat replacing the earlier row.
 */
namespace Vessaro.Tables;

[Table(30, "idle_unlock")]
public sealed partial class T_idle_unlock : ByteBase
{
    [TableKey] public int Idle_unlock_ID;
    public int Idle_worker_limit;
    public int Idle_unlock_chapter;
    public int Idle_unlock_deepth;
}
