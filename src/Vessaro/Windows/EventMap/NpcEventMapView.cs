using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>
/// The character chain of a rest room's donation box: a conversation of pages, one per tap, ending as
/// taken after the last page. It grants nothing itself.
/// </summary>
public sealed class NpcEventMapView : UIViewBase
{
    [NonSerialized] public EventMapItem? item;
    [NonSerialized] public GameObject? challengeBtn;
    [NonSerialized] public GameObject? ignoreBtn;
    [NonSerialized] private readonly NpcChainPages pages = new(id => Config.skillpassive.GetData(id));

    public T_skillpassive? nextPassive => pages.nextPassive;
    public bool active => pages.active;
    public bool nextClose => pages.nextClose;

    public override void OnShow()
    {
        if (transform.childCount > 0)
        {
            item = SwapView<EventMapItem>(transform.GetChild(0).gameObject);
            if (item != null) item.CallBack = BackSel;
        }
        challengeBtn = SwapChild("BtnObject/ChallengeBtn");
        ignoreBtn = SwapChild("BtnObject/IgnoreBtn");
        if (SwapText("BtnObject/ChallengeBtn/Text") is { } challenge) challenge.text = UIUtil.Tips(T_tips.UID.tips_event_btn_1);
        if (SwapText("BtnObject/IgnoreBtn/Text") is { } ignore) ignore.text = UIUtil.Tips(T_tips.UID.tips_event_btn_2);
        AddBtnClickListener(challengeBtn, CallBackSel);
        AddBtnClickListener(ignoreBtn, CallBackSel);
    }

    public void Open()
    {
        var first = pages.Open(EventMapCtrl.Instance.currMapEvent?.Rest_npc ?? 0);
        gameObject.SetActive(true);
        challengeBtn?.SetActive(false);
        ignoreBtn?.SetActive(true);
        ShowPage(first);
    }

    /// <summary>Whether a page follows the one the next tap shows.</summary>
    public bool NextPassive() => pages.NextPassive();

    private void ShowPage(T_skillpassive? page)
    {
        if (item == null) return;
        if (page == null) item.Hide();
        else item.SetData(page.PassiveID, (int)LuckMapEvent.Altar);
    }

    private void Tap()
    {
        switch (pages.Tap(out var page))
        {
            case NpcChainPages.Step.Page:
                ShowPage(page);
                break;
            case NpcChainPages.Step.Finish:
                EventMapCtrl.Instance.Finish(true);
                break;
        }
    }

    public void CallBackSel(object go)
    {
        var clicked = EventTriggerListener.ObjectOf(go);
        if (clicked == ignoreBtn || clicked == challengeBtn) Tap();
    }

    /// <summary>The card's accept turns the page too.</summary>
    public void BackSel(int type, int id, int num) => Tap();

    /// <summary>The window's close control turns the page rather than refusing the chain.</summary>
    public void ExternalClose()
    {
        if (pages.active) Tap();
    }

    public void Close()
    {
        pages.Close();
        gameObject.SetActive(false);
        item?.Hide();
    }
}
