namespace Vessaro.Actors;

/// <summary>
/// The one place that knows which role kind belongs to which family. Everything else asks here instead of
/// comparing kind numbers, so a kind numbered after the room objects is still whatever its arm below says.
/// </summary>
public static class RoleKinds
{
    public static RoleFamily FamilyOf(this RoleType kind) => kind switch
    {
        RoleType.warrior or RoleType.Telnet or RoleType.Master or RoleType.strike => RoleFamily.Fighter,
        RoleType.Gear => RoleFamily.WallMechanism,
        RoleType.Pitfall => RoleFamily.Trap,
        RoleType.Box => RoleFamily.Box,
        _ => RoleFamily.None,
    };

    /// <summary>The family of a <c>T_Role_Info.RoleoType</c> cell.</summary>
    public static RoleFamily FamilyOf(int roleoType) => ((RoleType)roleoType).FamilyOf();

    public static bool IsFighter(this RoleType kind) => kind.FamilyOf() == RoleFamily.Fighter;

    public static bool IsFighter(int roleoType) => ((RoleType)roleoType).IsFighter();

    /// <summary>A wall mechanism, a trap or a box: placed by the room, never moved by an AI.</summary>
    public static bool IsRoomObject(this RoleType kind) => kind.FamilyOf() is RoleFamily.WallMechanism or RoleFamily.Trap or RoleFamily.Box;

    public static bool IsRoomObject(int roleoType) => ((RoleType)roleoType).IsRoomObject();

    /// <summary>Whether a <c>RoleoType</c> cell names a kind of some family.</summary>
    public static bool IsKnown(int roleoType) => FamilyOf(roleoType) != RoleFamily.None;
}
