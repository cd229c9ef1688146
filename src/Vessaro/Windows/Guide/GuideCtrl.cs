using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The tutorial checklist's controller.</summary>
public sealed class GuideCtrl : WindowCtrl<GuideCtrl, GuideView>
{
    public override T_UIItem.UID WindowId => T_UIItem.UID.GUIDE_VIEW;

    /// <summary>Closes the checklist and forgets it (a depth starts loading, or the tutorial has ended).</summary>
    public override void Remove()
    {
        var view = mainView;
        if (view == null) return;
        view.OnClose();
        mainView = null;
    }

    public void SetCheckBox(int index) => mainView?.SetCheckBox(index);

    public void ShowEnd() => mainView?.ShowEnd();

    /// <summary>Hides or shows the checklist, while a blurring window is over it for instance.</summary>
    public void SetShow(bool isTure) => mainView?.gameObject.SetActive(isTure);
}
