using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Run;

/// <summary>
/// The home hub's interactions, the one list the hub, the HUD's bubble, the hub's writer, its content
/// check and the autoplayer read. <see cref="All"/> is the order of the children of "NPC"; the figures
/// under "NpcRole" stand in <see cref="GameHome.NpcType"/> order (<see cref="ByCharacter"/>).
/// </summary>
public static class HomeInteractions
{
    public static readonly HomeInteraction StartCircle = new("start_circle", GameHome.NpcType.npc_cs, T_tips.UID.tips_npc_cs, GameHome.NpcType.npc_cs,
        11.6f, -1.4f, () => GameMapCtrl.Instance.OpenWindow());

    public static readonly HomeInteraction Upgrade = new("equipment_upgrade", GameHome.NpcType.npc_sj, T_tips.UID.tips_npc_sj, GameHome.NpcType.npc_sj,
        4.2f, 5.4f, () => EquipmentupgradeCtrl.Instance.OpenWindow());

    public static readonly HomeInteraction Compose = new("equipment_compose", GameHome.NpcType.npc_hc, T_tips.UID.tips_npc_hc, GameHome.NpcType.npc_hc,
        11.2f, 5.8f, () => EquipmentComposeCtrl.Instance.OpenWindow());

    // The idle posts open once the first chapter is won; before that the foreman says they are locked.
    public static readonly HomeInteraction Idle = new("idle_manner", GameHome.NpcType.npc_kq, T_tips.UID.tips_npc_kq, GameHome.NpcType.npc_kq,
        19.6f, 6.1f, () =>
        {
            if (PlayerSaveData.Instance.unlockChapter > 1) IdleCtrl.Instance.OpenWindow();
            else TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_npc_kq_lock));
        });

    // The herald has no screen of its own: it calls out a truth of the runs, and the tutorial has no line for it.
    public static readonly HomeInteraction Herald = new("ADlauncher", GameHome.NpcType.npc_jt, T_tips.UID.tips_npc_jt, GameHome.NpcType.None,
        23.2f, 5.6f, () => TipsLogCtrl.instance.ShowMsg(MainGameMgr.Tip(T_tips.UID.tips_funciton_unfinish)));

    public static readonly HomeInteraction Chests = new("equipment_extract", GameHome.NpcType.npc_bx, T_tips.UID.tips_npc_bx, GameHome.NpcType.npc_bx,
        3.6f, 0.6f, () => EquipmentExtractCtrl.Instance.OpenWindow());

    public static readonly HomeInteraction Shop = new("shop", GameHome.NpcType.npc_shop, T_tips.UID.tips_npc_shop, GameHome.NpcType.npc_shop,
        25.6f, 0.6f, () => ShopCtrl.Instance.OpenWindow());

    public static readonly HomeInteraction[] All = { StartCircle, Upgrade, Compose, Idle, Herald, Chests, Shop };

    /// <summary>The stamina stones, which stand round the teleporter the runs start from.</summary>
    public static readonly string StonesPath = "NPC/" + StartCircle.Name + "/Stone";

    /// <summary>The interactions by their figures' order under "NpcRole".</summary>
    public static IEnumerable<HomeInteraction> ByCharacter => All.OrderBy(i => i.Character);

    /// <summary>The interaction of that exact name, or null.</summary>
    public static HomeInteraction? Find(string? name) => Array.Find(All, i => i.Name == name);
}
