/*
 * Holds one idle unlock row made of four ints, read and written in declaration order.
 */
namespace Vessaro;

public sealed class T_idle_unlock : ByteBase
{
    public int Idle_unlock_ID;
    public int Idle_worker_limit;
    public int Idle_unlock_chapter;
    public int Idle_unlock_deepth;

    public T_idle_unlock() { }

    /// <summary>
    /// With four ints in a row, swapping two reads would raise no type error and just exchange
    /// their values.
    /// </summary>
    public override void Read()
    {
        Idle_unlock_ID = ReadInt();
        Idle_worker_limit = ReadInt();
        Idle_unlock_chapter = ReadInt();
        Idle_unlock_deepth = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Idle_unlock_ID);
        WriteInt(Idle_worker_limit);
        WriteInt(Idle_unlock_chapter);
        WriteInt(Idle_unlock_deepth);
    }

    public T_idle_unlock Clone() => (T_idle_unlock)MemberwiseClone();
}
