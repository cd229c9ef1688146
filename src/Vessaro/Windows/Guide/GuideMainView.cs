/*
 * Moves the player forward through three panels, each button's handler asking Page for the next
 * one. OnShow must find the nodes before Page has anything to switch. No page number is stored, so
 * the active objects are the only record of progress.
 */
using Vessaro.Engine;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>Three help pages, always starting on the first; the last one's button closes them.</summary>
[BackKey(BackKeyRule.Close)]
public sealed class GuideMainView : UIBaseWindow
{
    [NonSerialized] public GameObject? BtnFirst, BtnNext, BtnClose, tap1, tap2, tap3;

    public override void OnShow()
    {
        base.OnShow();
        BtnFirst = SwapChild("BtnFirst");
        BtnNext = SwapChild("BtnNext");
        BtnClose = SwapChild("BtnClose");
        tap1 = SwapChild("Middle/tap1");
        tap2 = SwapChild("Middle/tap2");
        tap3 = SwapChild("Middle/tap3");
        if (BtnFirst != null) AddBtnClickListener(BtnFirst, _ => ClickFirst());
        if (BtnNext != null) AddBtnClickListener(BtnNext, _ => ClickNext());
        if (BtnClose != null) AddBtnClickListener(BtnClose, _ => ClickClose());
        // Fill searches inactive children too, so texts on pages not yet shown are set here as
        // well.
        TipsLabels.Fill(gameObject);
        Page(1);
    }

    public override void Show() => Page(1);

    public void ClickFirst() => Page(2);

    public void ClickNext() => Page(3);

    public void ClickClose() => OnClose();

    /// <summary>
    /// Page(2) leaves only tap2 and BtnNext on; a number outside 1 to 3 would hide all six objects.
    /// </summary>
    private void Page(int page)
    {
        tap1?.SetActive(page == 1);
        tap2?.SetActive(page == 2);
        tap3?.SetActive(page == 3);
        BtnFirst?.SetActive(page == 1);
        BtnNext?.SetActive(page == 2);
        BtnClose?.SetActive(page == 3);
    }
}
