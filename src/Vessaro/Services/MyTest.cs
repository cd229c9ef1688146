/*
 * Binds function keys to inventory and window actions in Start, then polls them in Update and runs
 * the action of each key that went down. The actions change the player's saved data through
 * PlayerSaveData, choosing equipment from the config table by rarity where needed. The work mode
 * is checked in Start and Update, not in the public static methods, which act for whoever calls
 * them.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.Windows;

namespace Vessaro.Services;

/// <summary>
/// Developer hot keys: F1 to F4 open home windows, the others grant or wipe test inventory. They wipe
/// player data, so they work only outside Release; in Release the component does nothing.
/// </summary>
public sealed class MyTest : Component
{
    public readonly Dictionary<KeyCode, Action> keyEvent = new();

    public const string IdleInfoKey = "IdleInfo";

    /// <summary>
    /// Computed on each read, so it follows the current work mode.
    /// </summary>
    public bool isActiveHere => AppConst.WorkMode != AppConst.WorkModeDef.Release;

    protected override void Start()
    {
        // Clearing comes before the mode check, so in Release the map is left empty.
        keyEvent.Clear();
        if (!isActiveHere) return;
        keyEvent[KeyCode.F1] = () => EquipmentCheckCtrl.Instance.OpenWindow();
        keyEvent[KeyCode.F2] = () => EquipmentupgradeCtrl.Instance.OpenWindow();
        keyEvent[KeyCode.F3] = () => EquipmentComposeCtrl.Instance.OpenWindow();
        keyEvent[KeyCode.F4] = () => IdleCtrl.Instance.OpenWindow();
        keyEvent[KeyCode.F5] = AddLowestRarityPieces;
        keyEvent[KeyCode.F6] = ClearEquipment;
        keyEvent[KeyCode.F7] = AddOneOfEach;
        keyEvent[KeyCode.F9] = ClearGoods;
        keyEvent[KeyCode.F10] = ClearIdleKey;
        keyEvent[KeyCode.F11] = LogWornSkills;
        keyEvent[KeyCode.F12] = AddTopRarityPieces;
    }

    protected override void Update()
    {
        // Checked again each frame: the work mode decides, whatever was bound.
        if (!isActiveHere) return;
        // Actions must not add or remove bindings, since that would break this enumeration. Two
        // keys pressed in one frame both act.
        foreach (var (key, action) in keyEvent)
            if (Input.GetKeyDown(key)) action();
    }

    private static IEnumerable<T_equipmentBasic> Equipment => Config.equipmentBasic.itemData.Values;

    public static void AddLowestRarityPieces()
    {
        Loger.Log("所有 最低品质装备来 7件");
        // Declared outside both loops, so levels run on from row to row: the first row gets 1 to
        // 7, the second 8 to 14.
        var level = 1;
        foreach (var row in Equipment.Where(r => r.Equipment_rarity == 1).ToList())
            for (var i = 0; i < 7; i++)
            {
                PlayerSaveData.AddOneEquipInfo(row.Equipment_id, level);
                // Levels stay within 1 to 49. Seven rows use them all up, and the eighth starts at
                // 1 again.
                level = level >= 49 ? 1 : level + 1;
            }
    }

    public static void ClearEquipment()
    {
        Loger.Log("清掉所有装备");
        PlayerSaveData.GetEquipInfoList().Clear();
        // Saved after the clearing, so that what is stored reflects it.
        PlayerSaveData.SaveEqupInfo();
    }

    public static void AddOneOfEach()
    {
        Loger.Log("所有装备来一件");
        foreach (var row in Equipment.ToList()) PlayerSaveData.AddOneEquipInfo(row.Equipment_id, 1);
    }

    public static void ClearGoods()
    {
        PlayerSaveData.GetGoodsInfoList().Clear();
        PlayerSaveData.SaveGoodsInfo();
    }

    public static void ClearIdleKey()
    {
        var store = PlayerSaveData.Store;
        store.SetString(IdleInfoKey, string.Empty);
        // Removes the key itself, so the blank just written does not stay behind as an entry; Save
        // comes after both changes.
        store.DeleteKey(IdleInfoKey);
        store.Save();
    }

    public static void LogWornSkills()
    {
        foreach (var id in PlayerSaveData.GetPlayerWerEquipSkillId()) Loger.Log(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void AddTopRarityPieces()
    {
        // One piece per rarity 5 row, at level 50, one above the highest level
        // AddLowestRarityPieces gives.
        foreach (var row in Equipment.Where(r => r.Equipment_rarity == 5).ToList()) PlayerSaveData.AddOneEquipInfo(row.Equipment_id, 50);
    }
}
