/*
 * Holds the experience figure and bonuses for one level, and reads or writes them in one fixed
 * order.
 */
namespace Vessaro;

public sealed class T_exp : ByteBase
{
    public int Level;
    public int Exp;
    public int Level_hp_bonus;
    public int Level_attack_bonus;
    public int Level_mp_bonus;
    public int Level_up_recover;

    public T_exp() { }

    /// <summary>
    /// Level comes first and is the key T_expMgr uses, so a shifted read would also file the row
    /// wrongly.
    /// </summary>
    public override void Read()
    {
        Level = ReadInt();
        Exp = ReadInt();
        Level_hp_bonus = ReadInt();
        Level_attack_bonus = ReadInt();
        Level_mp_bonus = ReadInt();
        Level_up_recover = ReadInt();
    }

    public override void Write()
    {
        WriteInt(Level);
        WriteInt(Exp);
        WriteInt(Level_hp_bonus);
        WriteInt(Level_attack_bonus);
        WriteInt(Level_mp_bonus);
        WriteInt(Level_up_recover);
    }

    public T_exp Clone() => (T_exp)MemberwiseClone();
}
