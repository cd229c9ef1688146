using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;
using Vessaro.Engine.UI;
using Vessaro.Profile;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The tutorial checklist: a title that shrinks into the side list, the six steps with the finished
/// ones ticked, and at the end a closing sequence after which the list goes away.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class GuideView : UIBaseWindow
{
    public const float TitleHold = 1.5f, TitleShrink = 1f, EndHold = 3f;

    [NonSerialized] public GameObject? npcCkbox, SidePanel, TitlePanel;
    [NonSerialized] public Text? TitleText;
    [NonSerialized] public readonly List<NpcCheckObjectItem> checkBoxs = new();
    [NonSerialized] public Vector3 FirstPostion;
    [NonSerialized] public Sequence? seText;

    public override void OnShow()
    {
        base.OnShow();
        npcCkbox = SwapChild("SidePanel/Content");
        SidePanel = SwapChild("SidePanel");
        TitlePanel = SwapChild("TitlePanel");
        TitleText = SwapText("TitlePanel/TitleText");
        if (npcCkbox != null)
        {
            var position = 1;
            foreach (var child in npcCkbox.transform.Children)
            {
                var item = SwapView<NpcCheckObjectItem>(child.gameObject)!;
                item.SetIndex(position++);
                checkBoxs.Add(item);
            }
        }
        TipsLabels.Fill(gameObject);
        SidePanel?.SetActive(false);
        if (TitlePanel != null) FirstPostion = TitlePanel.transform.position;
    }

    public override void Show()
    {
        LieUnderHud();
        var step = PlayerSaveData.Instance.guideIndex;
        foreach (var item in checkBoxs) item.SetIsSel(item.indext < step);
        if (TitleText != null) TitleText.text = UIUtil.Tips(T_tips.UID.tips_guide_title_start);
        StopSequence();
        SidePanel?.SetActive(false);
        if (TitlePanel == null || SidePanel == null) return;
        var title = TitlePanel.transform;
        title.position = FirstPostion;
        title.localScale = Vector3.One;
        var side = SidePanel.transform.position;
        seText = Tween.Sequence().SetTarget(this);
        seText.Insert(TitleHold, title.TweenScale(0f, TitleShrink))
            .Insert(TitleHold, title.TweenMove(side, TitleShrink))
            .InsertCallback(TitleHold + TitleShrink, () =>
            {
                SidePanel.SetActive(true);
                var row = Config.guide.GetData(PlayerSaveData.Instance.guideIndex);
                if (row != null) GuideFlow.Instance.CheckIsGuide((int)row.Npc_role_id);
            });
    }

    /// <summary>
    /// The list is drawn under the fight HUD, which shares its layer: a character's greeting bubble speaks
    /// over it, and the HUD keeps the list's corner free of its own controls.
    /// </summary>
    private void LieUnderHud()
    {
        var hud = MainFightCtrl.Instance.mainView;
        if (hud == null || !SceneObject.IsAlive(hud) || hud.transform.parent != transform.parent) return;
        var at = hud.transform.GetSiblingIndex();
        if (transform.GetSiblingIndex() > at) transform.SetSiblingIndex(at);
    }

    /// <summary>Ticks the step at list position <paramref name="position"/> (from 0).</summary>
    public void SetCheckBox(int position)
    {
        if (position >= 0 && position < checkBoxs.Count) checkBoxs[position].SetIsSel(true);
    }

    /// <summary>The tutorial is done: the list folds away, the title comes back, and after a while the checklist closes.</summary>
    public void ShowEnd()
    {
        StopSequence();
        if (TitleText != null) TitleText.text = UIUtil.Tips(T_tips.UID.tips_guide_title_finish);
        Loger.Log("ShowEnd");
        seText = Tween.Sequence().SetTarget(this);
        if (SidePanel != null) seText.Insert(0.5f, SidePanel.transform.TweenScale(0f, 1f));
        if (TitlePanel != null)
        {
            seText.Insert(1.5f, TitlePanel.transform.TweenScale(1f, 1f));
            seText.Insert(1.5f, TitlePanel.transform.TweenMove(FirstPostion, 1f));
        }
        seText.InsertCallback(2.5f + EndHold, () => GuideCtrl.Instance.Remove());
    }

    private void StopSequence()
    {
        seText?.Kill();
        seText = null;
    }

    // Hidden behind a blurring window the sequences run on, so the checklist still ends and closes.
    public override void OnRelease() => StopSequence();
}
