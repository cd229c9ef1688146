using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The run result: the chapter's achievements, marked where the run met them, appearing one by one, and
/// the reward chest whose content depends on how many were met. Opening the chest is the way home.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class LevelFinishView : UIBaseWindow
{
    public const string DefaultChestIcon = "baoxiang1";

    [NonSerialized] public Image? levelIco;
    [NonSerialized] public GameObject? chestButton;
    [NonSerialized] public Text? tips;
    [NonSerialized] public readonly List<LevelFinishUnlockHint> finishs = new();
    [NonSerialized] public int rewardID;
    [NonSerialized] public List<FINISH_REWARD> rewardTop = new();
    [NonSerialized] private Text? title;
    // The chest is drawn once per showing: a second tap would draw and grant it again.
    [NonSerialized] private bool chestOpened;

    public override void OnShow()
    {
        base.OnShow();
        levelIco = SwapImage("ChestObject/LevelChestObject/Panel/ChestObject/chesticon");
        chestButton = SwapChild("Panel/ChestButton");
        AddBtnClickListener(chestButton, CallSelChest);
        tips = SwapText("ChestObject/LevelChestObject/HintText");
        if (tips != null) tips.text = UIUtil.Tips(T_tips.UID.tips_game_continue);
        if (HasChild("ChestObject/LevelChestObject/Ribbon/Title")) title = SwapText("ChestObject/LevelChestObject/Ribbon/Title");
        var rows = SwapChild("ChestObject/LevelChestObject/Panel/UnlockHit");
        if (rows == null) return;
        foreach (var child in rows.transform.Children.ToArray())
        {
            var row = SwapView<LevelFinishUnlockHint>(child.gameObject);
            if (row == null) continue;
            row.Hide();
            finishs.Add(row);
        }
    }

    public override void Show()
    {
        chestOpened = false;
        // However the run ended, it ends here: its chest pays once and the run is not offered again.
        MainGameMgr.instance.CloseRun();
        foreach (var row in finishs) row.Hide();
        var chapter = GameMapCtrl.Instance.selChapterCfg;
        if (title != null) title.text = chapter?.ChapterName ?? string.Empty;
        var data = MainGameMgr.instance.maindata;
        var (reward, met) = data.GetFinishChapterReward();
        rewardID = reward;
        rewardTop = met;
        // The chest shown is the reward's own when the chest table has a picture for it.
        if (levelIco != null && ChestIcon() is { } icon) UIUtil.SetSprite(levelIco, UIUtil.SpriteFolder, icon);
        var kinds = chapter?.Finish_reward_function ?? Array.Empty<int>();
        var hints = LevelFinishHints.Build(kinds, rewardTop.Select(k => (int)k).ToList(), finishs.Count, UIUtil.Tips);
        for (var i = 0; i < hints.Count; i++) SetData(i, hints[i].Text, hints[i].IsTrue);
    }

    /// <summary>Fills row <paramref name="index"/>, shown after (index + 1) × 0.5 s.</summary>
    public void SetData(int index, string tips, bool isTrue)
    {
        if (index < 0 || index >= finishs.Count) return;
        finishs[index].SetData(tips, index + 1, isTrue);
    }

    /// <summary>The chest icon of the reward group (the first position-0 chest offer of that group), or "baoxiang1".</summary>
    public string GetRewardIco() => ChestIcon() ?? DefaultChestIcon;

    private string? ChestIcon() => Config.equipmentExtract.itemData.GetValueOrDefault(0)?.Find(o => o.ChestGroup == rewardID)?.Chest_icon;

    public void CallSelChest(object go)
    {
        if (chestOpened) return;
        chestOpened = true;
        var chest = EquipmentExtractCtrl.Instance;
        chest.SetOpenOnlyResult(rewardID);
        chest.OpenWindow();
        chest.ESCSelFun = SelCallBack;
    }

    /// <summary>The chest's result was dismissed: this window closes, then the run manager goes home.</summary>
    public void SelCallBack()
    {
        LevelFinishCtrl.Instance.Close();
        MainGameMgr.instance.BackHome();
    }

    protected override void OnDisable()
    {
        foreach (var row in finishs) row.CancelTimer();
    }

    public override void OnRelease()
    {
        foreach (var row in finishs) row.CancelTimer();
        if (LevelFinishCtrl.Instance.mainView == this) LevelFinishCtrl.Instance.mainView = null;
    }
}
