namespace Vessaro.Actors;

/// <summary>
/// The meaning of <c>T_Role_Info.RoleoType</c>: 1 to 4 are fighters, 5 a fixed mechanism on the wall,
/// 6 a spike trap, 7 a pushable box. The game compares the number.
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
