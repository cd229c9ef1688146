using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The event-room window: hosts the ordinary offers, the vampire offer, the roulette and the character
/// chain, and shows the one its controller asks for. Its close control goes to whichever of them is open.
/// </summary>
[BackKey(BackKeyRule.OwnButtons)]
public sealed class EventMapView : UIBaseWindow
{
    [NonSerialized] public GameObject? title;
    [NonSerialized] public Text? titletxt;
    [NonSerialized] public GameObject? pauseButton;
    [NonSerialized] public GameObject? background;
    [NonSerialized] public NormalEventMapView? normalEventView;
    [NonSerialized] public DevilEventMapVeiw? devilEvnetView;
    [NonSerialized] public CircleEventMapView? circleEvnetView;
    [NonSerialized] public NpcEventMapView? npcEventView;

    public override void OnShow()
    {
        base.OnShow();
        title = SwapChild("Background/Title");
        titletxt = SwapText("Background/Title/Text");
        pauseButton = SwapChild("ClosePanel/CloseBtn");
        AddBtnClickListener(pauseButton, ClickClose);
        background = SwapChild("Background");
        normalEventView = SwapView<NormalEventMapView>("Background/NormalEventObjContainer");
        devilEvnetView = SwapView<DevilEventMapVeiw>("Background/VampireObjContainer");
        circleEvnetView = SwapView<CircleEventMapView>("Background/CircleObjContainer");
        npcEventView = SwapView<NpcEventMapView>("Background/NpcEventObjContainer");
        HideSubViews();
    }

    public override void Show()
    {
        OpenView(EventMapCtrl.Instance.selViewType);
        MainFightCtrl.Instance.SetIsOpenEventView(true);
    }

    /// <summary>Shows the sub-view of <paramref name="type"/>: 1 or 5 ordinary offers, 2 vampire, 3 roulette, 4 chain.</summary>
    public void OpenView(int type)
    {
        HideSubViews();
        title?.SetActive(type != 3);
        if (titletxt != null)
            titletxt.text = UIUtil.Tips(EventMapCtrl.Instance.selEvnetType == (int)LuckMapEvent.Challenge
                ? T_tips.UID.tips_event_challenge_title : T_tips.UID.tips_event_upgrade);
        // A close control hidden by a wheel that never stopped must not stay hidden for the next room.
        ShowPause(true);
        switch (type)
        {
            case 1:
            case 5:
                normalEventView?.Open();
                break;
            case 2:
                devilEvnetView?.Open();
                break;
            case 3:
                circleEvnetView?.Open();
                break;
            case 4:
                npcEventView?.Open();
                break;
        }
    }

    private void HideSubViews()
    {
        normalEventView?.gameObject.SetActive(false);
        devilEvnetView?.gameObject.SetActive(false);
        circleEvnetView?.gameObject.SetActive(false);
        npcEventView?.gameObject.SetActive(false);
    }

    public void ShowPause(bool isShow) => pauseButton?.SetActive(isShow);

    /// <summary>The close control: each sub-view answers it only while it is the one open.</summary>
    public void ClickClose(object go)
    {
        normalEventView?.ExternalClose();
        devilEvnetView?.ExternalClose();
        circleEvnetView?.ExternalClose();
        npcEventView?.ExternalClose();
    }

    /// <summary>Opens the options window over this one.</summary>
    public void ClickPause(object go) => OptionCtrl.Instance.OpenWindow();

    protected override void OnDisable()
    {
        EventMapCtrl.Instance.ClearOpening();
        normalEventView?.Close();
        devilEvnetView?.Close();
        circleEvnetView?.Close();
        npcEventView?.Close();
        CoreMgr.Send(EventMsg.ENTER_MAP_EVENT_OUT);
        MainFightCtrl.Instance.SetIsOpenEventView(false);
    }

    public override void OnRelease()
    {
        if (EventMapCtrl.Instance.mainView == this) EventMapCtrl.Instance.mainView = null;
    }
}
