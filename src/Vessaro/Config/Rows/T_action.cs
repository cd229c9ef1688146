/*
 * Holds one action row, linking a state type to an animation with its timing, effect and sound
 * values, and reads or writes it in one fixed order.
 */
namespace Vessaro;

public sealed class T_action : ByteBase
{
    /// <summary>
    /// Persisted by number through a short, so reordering names is harmless only while each keeps
    /// its value.
    /// </summary>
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

    public int Id;
    public string Name = string.Empty;
    public STATETYPE StateType;
    public string Animation = string.Empty;
    public float CountTime;
    public float Speed;
    public float Attacktimepoint;
    public int HurtEffect;
    public int Sound;

    public T_action() { }

    public override void Read()
    {
        Id = ReadInt();
        Name = ReadString();
        // The cast accepts numbers outside the enum: 6 gives SKILL, but 7 gives an unnamed state
        // that a switch must handle in its default case.
        StateType = (STATETYPE)ReadShort();
        Animation = ReadString();
        CountTime = ReadFloat();
        Speed = ReadFloat();
        Attacktimepoint = ReadFloat();
        HurtEffect = ReadInt();
        Sound = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Id);
        WriteExcelString(Name);
        WriteShort((short)StateType);
        WriteExcelString(Animation);
        WriteFloat(CountTime);
        WriteFloat(Speed);
        WriteFloat(Attacktimepoint);
        WriteInt(HurtEffect);
        WriteInt(Sound);
    }

    public T_action Clone() => (T_action)MemberwiseClone();
}
