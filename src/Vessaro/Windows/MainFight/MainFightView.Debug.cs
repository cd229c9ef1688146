/*
 * Sends each test button's click to one handler, DebugMsg, which picks the action by the clicked
 * object's name and takes its numbers from three text fields. BindDeveloperButtons has to run
 * first, because it hooks up the clicks and fills testInputs; until then InputNumber gives null
 * and the actions that need a number do nothing. The actions change the player's save or the
 * current run, while ShowPower and SetPkMode only write status texts.
 */
using System.Globalization;
using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Windows;

// The developer panel: status texts and test buttons, visible from the start in the Editor and Debug work
// modes, otherwise only after the boot scene's debug button (which does nothing in Release). Its labels are
// developer texts, never shown to players.
public sealed partial class MainFightView
{
    /// <summary>
    /// Each name is both a child of "TestBtn" and a case in DebugMsg, so a rename must reach the
    /// scene, this list and the switch together.
    /// </summary>
    public static readonly string[] TestButtons =
        ["skillBtn", "ClearBtn", "equipBtn", "closeBtn", "goldBtn", "diamondBtn", "chapterBtn", "depthBtn", "goodsBtn"];

    /// <summary>Equipment groups the "all equipment" button leaves out.</summary>
    public static readonly int[] SkippedEquipGroups = [7, 9, 14];

    public const int MaxOwnedOfOneKind = 21;

    private void BindDeveloperButtons()
    {
        testBtn = SwapChild("TestBtn");
        foreach (var name in TestButtons) AddBtnClickListener(SwapChild("TestBtn/" + name), DebugMsg);
        // Fields are found by position, so a second bind must empty the list first or new fields
        // would land after the old ones.
        testInputs.Clear();
        foreach (var name in new[] { "InputField", "InputField2", "InputField3" }) testInputs.Add(SwapInputField("TestBtn/" + name));
    }

    /// <summary>Shows the developer buttons and panel; never in a Release build, whoever asks.</summary>
    public void OpenDebug()
    {
        if (AppConst.WorkMode == AppConst.WorkModeDef.Release) return;
        testBtn?.SetActive(true);
        playerState?.SetActive(true);
    }

    /// <summary>
    /// Both arguments are ignored: the number comes from the save, which must be up to date before
    /// this is called.
    /// </summary>
    public void ShowPower(string name, object? payload)
    {
        if (powerModeTxt != null) powerModeTxt.text = "体力:" + PlayerSaveData.Instance.pow.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPkMode(int type, int num)
    {
        if (pkModeTxt == null) return;
        var rescue = type == 1;
        // The int.MaxValue default keeps the text a plain count. With a threshold of 5, a num of 4
        // shows the count and 5 shows the mode as open.
        var open = num >= Config.GetConfigValue(rescue ? ConfigIds.AngelModeCount : ConfigIds.DevilModeCount, int.MaxValue);
        pkModeTxt.text = open
            ? rescue ? "救赎模式开启" : "杀戮模式开启"
            : (rescue ? "救赎:" : "杀戮:") + num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number in test input <paramref name="index"/>, or null when it is empty or not a whole number.</summary>
    private int? InputNumber(int index)
    {
        var field = index < testInputs.Count ? testInputs[index] : null;
        var text = field?.text?.Trim() ?? string.Empty;
        // A leading sign is accepted, so "-5" gives -5, while "1.5" or a number beyond int gives
        // null.
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    public void DebugMsg(object clicked)
    {
        var name = (clicked as GameObject)?.name;
        var first = InputNumber(0);
        switch (name)
        {
            case "skillBtn":
                if (first is { } passive) MainGameMgr.Current?.AddNewPassSkill(passive);
                break;
            case "ClearBtn":
                StartLogic.Instance?.ClearAll();
                break;
            case "closeBtn":
                testBtn?.SetActive(false);
                playerState?.SetActive(false);
                break;
            case "goldBtn":
                if (first is { } gold) PlayerSaveData.AddGolds(gold);
                break;
            case "diamondBtn":
                if (first is { } diamonds) PlayerSaveData.AddDiamonds(diamonds);
                break;
            case "chapterBtn":
                // One past the table's count is allowed: with 10 chapters, 1 to 11 are taken and 0
                // or 12 is ignored.
                if (first is { } chapter && chapter > 0 && chapter <= Config.Chapter.itemData.Count + 1) PlayerSaveData.Instance.unlockChapter = chapter;
                break;
            case "depthBtn":
                if (first is { } depth && depth is > 0 and <= 5 && MainGameMgr.Current is { } run) run.currDepth = depth;
                break;
            case "equipBtn":
                AddEveryEquipment();
                break;
            case "goodsBtn":
                AddGoods(InputNumber(1), InputNumber(2));
                break;
        }
    }

    private static void AddEveryEquipment()
    {
        // Taken once before adding, so pressing again adds only kinds still missing.
        var owned = PlayerSaveData.GetEquipInfoList().Select(e => e.itemId).ToHashSet();
        foreach (var row in Config.equipmentBasic.itemData.Values)
        {
            if (SkippedEquipGroups.Contains(row.Equipment_group) || owned.Contains(row.Equipment_id)) continue;
            PlayerSaveData.AddOneEquipInfo(row.Equipment_id, 50);
        }
    }

    private static void AddGoods(int? id, int? count)
    {
        if (id is not { } itemId || count is not { } n) return;
        // The item table is asked first, so an id present in both tables is added as goods.
        if (Config.Item.HasData(itemId))
        {
            PlayerSaveData.AddGoodsInfo(itemId, n);
            return;
        }
        if (!Config.equipmentBasic.HasData(itemId) || n <= 0) return;
        for (var i = 0; i < n; i++)
        {
            // Recounted on each pass because each add can raise it: with 19 owned and n = 5, two
            // are added and the loop stops at 21.
            if (PlayerSaveData.GetEquipInfoList().Count(e => e.itemId == itemId) >= MaxOwnedOfOneKind) break;
            PlayerSaveData.AddOneEquipInfo(itemId, 10);
        }
    }
}
