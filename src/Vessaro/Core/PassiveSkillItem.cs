/*
 * Carries a mutable integer id, which reads 0 until it is assigned.
 */
namespace Vessaro;

public partial class PassiveSkillItem
{
    public int id;
}
