/*
 * Holds one row of the BulletEffect table, keyed by Id. RandomAngle starts with length 0, so check
 * its length before indexing it.
 */
namespace Vessaro.Tables;

[Table(3, "BulletEffect")]
public sealed partial class T_BulletEffect : ByteBase
{
    [TableKey] public int Id;
    public string Name = string.Empty;
    public string BundleName = string.Empty;
    public string Ico = string.Empty;
    public float Speed;
    public float RangeDis;
    public int[] RandomAngle = Array.Empty<int>();
    public int Sound;
    public float HurtRange;
    public float StartTime;
    public float DurationTime;
    public float OutTime;
}
