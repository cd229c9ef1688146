namespace Vessaro.Actors;

/// <summary>
/// The meaning of <c>T_Role_Info.RoleoType</c>: warrior 1, Telnet 2, Master 3 and strike 4 are fighters, Gear 5
/// a fixed mechanism on the wall, Pitfall 6 a spike trap, Box 7 a pushable box. The numbers are stored in the
/// table; which family a kind belongs to is <see cref="RoleKinds.FamilyOf(RoleType)"/>'s alone, so a new kind
/// takes the next free number whatever its family.
/// </summary>
public enum RoleType
{
    warrior = 1,
    Telnet = 2,
    Master = 3,
    strike = 4,
    Gear = 5,
    Pitfall = 6,
    Box = 7,
}
