/*
 * Holds one row of the action table, keyed by Id, with its state given as a STATETYPE. A new row
 * starts at NONE, as an enum field begins at 0.
 */
namespace Vessaro.Tables;

[Table(6, "action")]
public sealed partial class T_action : ByteBase
{
    public enum STATETYPE
    {
        NONE = 0,
        IDLE = 1,
        MOVE = 2,
        DEAD = 3,
        HURT = 4,
        READY = 5,
        SKILL = 6,
    }

    [TableKey] public int Id;
    public string Name = string.Empty;
    public STATETYPE StateType;
    public string Animation = string.Empty;
    public float CountTime;
    public float Speed;
    public float Attacktimepoint;
    public int HurtEffect;
    public int Sound;
}
