using Vessaro.Tables;
using Vessaro.UI;

namespace Vessaro.Windows;

/// <summary>The chest guide's controller: the step it shows next (1 at first).</summary>
public sealed class GuideBoxCtrl : WindowCtrl<GuideBoxCtrl, GuideBoxView>
{
    public int index = 1;

    public override T_UIItem.UID WindowId => T_UIItem.UID.GUIDE_BOX_VIEW;

    public override void BackView(object view)
    {
        base.BackView(view);
        if (mainView != null) mainView.index = index;
    }

    public void ShowGuideType(int step)
    {
        index = step;
        mainView?.ShowGuideType(step);
    }
}
