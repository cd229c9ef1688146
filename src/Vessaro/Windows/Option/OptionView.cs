using Vessaro.Boot;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The options window: it pauses the game while open and shows either the passives the hero holds in
/// this run (with a detail per passive) or the settings (music, sound, the joystick's touch mode, a
/// shake switch and a language button). Continue resumes; home closes at home, and in a run asks
/// before it ends the run through its result.
/// </summary>
[BackKey(BackKeyRule.Close, CloseButton = "Panel/ContinueBtn")]
public sealed class OptionView : UIBaseWindow
{
    public const string BackHomeQuestion = "Confirm back to Home?";
    public const string BackHomeTitle = "Warn";

    [NonSerialized] public GameObject? colse, mainSceneBtn, continueBtn, optionBtn, optionBtnIm1, optionBtnIm2, DetailPanel, debugBtn;
    [NonSerialized] public OptionViewDtl? optionPanel;
    [NonSerialized] public OpMetamagicView? Metamagic;
    [NonSerialized] public Text? nameTxt, descTxt, titleTxt;

    public override void OnShow()
    {
        base.OnShow();
        colse = SwapChild("Image");
        optionPanel = SwapView<OptionViewDtl>("Panel/Content_2");
        Metamagic = SwapView<OpMetamagicView>("Panel/Content_1");
        mainSceneBtn = SwapChild("Panel/MainSceneBtn");
        continueBtn = SwapChild("Panel/ContinueBtn");
        optionBtn = SwapChild("Panel/OptionBtn");
        optionBtnIm1 = SwapChild("Panel/OptionBtn/Image1");
        optionBtnIm2 = SwapChild("Panel/OptionBtn/Image2");
        DetailPanel = SwapChild("Panel/Detail");
        nameTxt = SwapText("Panel/Detail/Name");
        descTxt = SwapText("Panel/Detail/Desc");
        titleTxt = SwapText("Panel/Title/Text");
        debugBtn = SwapChild("Panel/DebugBtn");
        AddBtnClickListener(colse, clickColse);
        AddBtnClickListener(continueBtn, clickContnue);
        AddBtnClickListener(optionBtn, clickOption);
        AddBtnClickListener(mainSceneBtn, clickMainScene);
        // The log console is a developer's tool: a player never sees its button.
        var developer = AppConst.WorkMode != AppConst.WorkModeDef.Release;
        EquipScreenArt.SetActive(debugBtn, developer);
        if (developer) AddBtnClickListener(debugBtn, CallDebug);
    }

    public override void Show()
    {
        base.Show();
        Metamagic?.SetData();
        optionPanel?.SetData();
        OptionCtrl.Instance.SetTiemScale(0f, true);
        DefaultShowWin();
    }

    /// <summary>At home the settings, in a run the passives.</summary>
    public void DefaultShowWin()
    {
        var home = MainGameMgr.instance.IsHome;
        optionPanel?.SetActive(home);
        Metamagic?.SetActive(!home);
        EquipScreenArt.SetActive(optionBtnIm1, !home);
        EquipScreenArt.SetActive(optionBtnIm2, home);
        SetTitle(home);
    }

    private void SetTitle(bool settings)
    {
        if (titleTxt != null) titleTxt.text = UIUtil.Tips(settings ? T_tips.UID.tips_title_pause_2 : T_tips.UID.tips_title_pause_1);
    }

    public void clickOption(object go)
    {
        var settings = !(optionPanel?.GetActiveSelf() ?? false);
        optionPanel?.SetActive(settings);
        Metamagic?.SetActive(!settings);
        EquipScreenArt.SetActive(optionBtnIm1, !settings);
        EquipScreenArt.SetActive(optionBtnIm2, settings);
        EquipScreenArt.SetActive(DetailPanel, false);
        SetTitle(settings);
    }

    public void clickColse(object go)
    {
        if (DetailPanel is { activeSelf: true })
        {
            DetailPanel.SetActive(false);
            return;
        }
        OptionCtrl.Instance.Close();
    }

    public void clickContnue(object go)
    {
        OptionCtrl.Instance.Close();
        EquipScreenArt.SetActive(DetailPanel, false);
    }

    public void clickMainScene(object go)
    {
        if (MainGameMgr.instance.IsHome)
        {
            OptionCtrl.Instance.Close();
            return;
        }
        var box = MessageBoxCtrl.Instance;
        box.backSelFun = yes =>
        {
            if (!yes) return;
            OptionCtrl.Instance.Close();
            MainGameMgr.instance.SetOutDie();
            LevelFinishCtrl.Instance.OpenWindow();
        };
        box.ShowBox(BackHomeQuestion, BackHomeTitle);
    }

    /// <summary>Shows the name and description of one held passive.</summary>
    public void ShowMetaMagicDtl(int id)
    {
        var row = Config.skillpassive.GetData(id);
        if (row == null) return;
        if (nameTxt != null) nameTxt.text = row.Passive_name;
        if (descTxt != null) descTxt.text = row.Passive_desc;
        EquipScreenArt.SetActive(DetailPanel, true);
    }

    public void ResSet() => Metamagic?.ClearItme();

    public void CallDebug(object go) => StartLogic.Instance?.OpenDebug(true);

    /// <summary>Returns home; nothing calls it.</summary>
    public void SelCallBack() => MainGameMgr.instance.BackHome();

    public override void OnRelease()
    {
        if (OptionCtrl.IsMade && ReferenceEquals(OptionCtrl.Instance.mainView, this)) OptionCtrl.Instance.mainView = null;
    }
}
