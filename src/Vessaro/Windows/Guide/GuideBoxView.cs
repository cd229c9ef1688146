using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The chest guide, which takes over the tutorial's chest step: first it has the player use the chest
/// character, then draw the rare chest; that second press completes the step.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class GuideBoxView : UIBaseWindow
{
    [NonSerialized] public GameObject? step_1, step_2;
    [NonSerialized] public int index = 1;
    [NonSerialized] private GameObject? actionButton;

    public override void OnShow()
    {
        base.OnShow();
        step_1 = SwapChild("step_1");
        step_2 = SwapChild("step_2");
        var text1 = SwapText("step_1/Text");
        if (text1 != null) text1.text = UIUtil.Tips(T_tips.UID.tips_guide_bx_interact_hint);
        var text2 = SwapText("step_2/Text");
        if (text2 != null) text2.text = UIUtil.Tips(T_tips.UID.tips_guide_bx_btn_hint);
        actionButton = SwapChild("step_1/BtnTouch");
        if (actionButton != null) AddBtnClickListener(actionButton, _ => ClickNcpTouch());
        var touch2 = SwapChild("step_2/BtnTouch");
        if (touch2 != null) AddBtnClickListener(touch2, _ => ClickRareTouch());
    }

    public override void Show() => ShowStep();

    /// <summary>The first step's button, which lies over the HUD's action button and takes its keys; null while it is not shown.</summary>
    public GameObject? ActionButton => isShow && step_1 is { activeInHierarchy: true } ? actionButton : null;

    public void ShowGuideType(int step)
    {
        index = step;
        ShowStep();
    }

    public void ShowStep()
    {
        step_1?.SetActive(false);
        step_2?.SetActive(false);
        if (index == 1) step_1?.SetActive(true);
        else if (index == 2) step_2?.SetActive(true);
    }

    /// <summary>Step 1: acts as the action button at the chest character, which opens the chest window.</summary>
    public void ClickNcpTouch()
    {
        GuideFlow.pressAction?.Invoke();
        // A hero who walked off the keeper opened nothing: the second step would press a chest that is not there.
        if (!EquipmentExtractCtrl.Instance.IsOpen) return;
        index = 2;
        GuideBoxCtrl.Instance.index = 2;
        ShowStep();
        // The chest window opened on top; the guide's second step must lie over it to be pressed.
        transform.SetAsLastSibling();
    }

    /// <summary>Step 2: completes the tutorial step, points at the next character and draws the rare chest.</summary>
    public void ClickRareTouch()
    {
        OnClose();
        var profile = PlayerSaveData.Instance;
        var g = profile.guideIndex;
        profile.AddGuideIndex();
        GuideCtrl.Instance.SetCheckBox(g - 1);
        if (Config.guide.HasData(g + 1)) GuideFlow.Instance.CheckIsGuide((int)Config.guide.GetData(g + 1)!.Npc_role_id);
        EquipmentExtractCtrl.Instance.ModelRareClick(null);
    }
}
