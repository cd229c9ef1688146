/*
 * Declares the exp rows, one per Level; a repeated Level is logged and the later row wins.
 */
namespace Vessaro.Tables;

[Table(15, "exp")]
public sealed partial class T_exp : ByteBase
{
    [TableKey] public int Level;
    public int Exp;
    public int Level_hp_bonus;
    public int Level_attack_bonus;
    public int Level_mp_bonus;
    public int Level_up_recover;
}
