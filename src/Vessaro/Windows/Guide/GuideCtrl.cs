namespace Vessaro;

/// <summary>The tutorial checklist's controller.</summary>
public sealed class GuideCtrl : WindowCtrl<GuideCtrl, UIBaseWindow>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.GUIDEMAIN_VIEW;

    public void SetShow(bool show) => mainView?.SetShow(show);
}
