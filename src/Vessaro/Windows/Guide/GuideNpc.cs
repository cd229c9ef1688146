using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>
/// The home characters under their three numberings: the hub's kind (npc_cs 0 .. npc_kq 6, None 7),
/// the tutorial target id (<see cref="T_guide.NPC_ROLE_ID"/>) and the tutorial's previous-character id
/// (<see cref="T_guide.NPC_ROLE_ID_PREVIOUS"/>, which has no npc_jt).
/// </summary>
public static class GuideNpc
{
    public const int None = 7;

    private static readonly T_guide.NPC_ROLE_ID[] RoleIdByKind =
    {
        T_guide.NPC_ROLE_ID.npc_cs, T_guide.NPC_ROLE_ID.npc_sj, T_guide.NPC_ROLE_ID.npc_shop, T_guide.NPC_ROLE_ID.npc_hc,
        T_guide.NPC_ROLE_ID.npc_bx, T_guide.NPC_ROLE_ID.npc_jt, T_guide.NPC_ROLE_ID.npc_kq, T_guide.NPC_ROLE_ID.NONE,
    };

    private static readonly T_guide.NPC_ROLE_ID_PREVIOUS[] PreviousIdByKind =
    {
        T_guide.NPC_ROLE_ID_PREVIOUS.npc_cs, T_guide.NPC_ROLE_ID_PREVIOUS.npc_sj, T_guide.NPC_ROLE_ID_PREVIOUS.npc_shop,
        T_guide.NPC_ROLE_ID_PREVIOUS.npc_hc, T_guide.NPC_ROLE_ID_PREVIOUS.npc_bx, T_guide.NPC_ROLE_ID_PREVIOUS.NONE,
        T_guide.NPC_ROLE_ID_PREVIOUS.npc_kq, T_guide.NPC_ROLE_ID_PREVIOUS.NONE,
    };

    /// <summary>Whether a target id names a character (1 to 7).</summary>
    public static bool IsCharacter(T_guide.NPC_ROLE_ID roleId) => (int)roleId is >= 1 and <= 7;

    /// <summary>The hub kind of a target id; anything outside 1 to 7 is <see cref="None"/>.</summary>
    public static int KindOf(T_guide.NPC_ROLE_ID roleId)
    {
        if (!IsCharacter(roleId)) return None;
        return Array.IndexOf(RoleIdByKind, roleId);
    }

    public static T_guide.NPC_ROLE_ID RoleIdOf(int kind) =>
        kind >= 0 && kind < RoleIdByKind.Length ? RoleIdByKind[kind] : T_guide.NPC_ROLE_ID.NONE;

    public static T_guide.NPC_ROLE_ID_PREVIOUS PreviousIdOf(int kind) =>
        kind >= 0 && kind < PreviousIdByKind.Length ? PreviousIdByKind[kind] : T_guide.NPC_ROLE_ID_PREVIOUS.NONE;
}
